using System.Text;

namespace Countersteer.Engine;

/// <summary>Nicknames and room names as the room service allows them: printable, trimmed, capped.</summary>
public static class Names
{
    /// <summary>
    /// Keeps letters, digits, punctuation, symbols and spaces, collapses the ends, and cuts to
    /// <paramref name="maxChars"/>; <paramref name="fallback"/> when nothing is left.
    /// </summary>
    public static string Clean(string raw, int maxChars, string fallback)
    {
        var sb = new StringBuilder(Math.Min(raw.Length, maxChars));
        foreach (var rune in raw.EnumerateRunes())
        {
            if (sb.Length >= maxChars) break;
            var cat = Rune.GetUnicodeCategory(rune);
            bool printable = Rune.IsLetterOrDigit(rune) || Rune.IsPunctuation(rune) || Rune.IsSymbol(rune) || rune.Value == ' ';
            if (!printable || cat == System.Globalization.UnicodeCategory.Format) continue;
            if (sb.Length + rune.Utf16SequenceLength > maxChars) break;
            sb.Append(rune.ToString());
        }
        var s = sb.ToString().Trim();
        return s.Length == 0 ? fallback : s;
    }
}
