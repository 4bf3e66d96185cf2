using System.Globalization;
using System.Text;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The name other players see. It is cleaned the same way whether typed or read back from the profile, which a
/// player can edit: a megabyte of text or a newline in the stored name must not reach the settings field or a room.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 16;

    /// <summary>What others see when the player emptied the name.</summary>
    public const string Placeholder = "Driver";

    /// <summary>The stored name, cleaned; "" when there is none.</summary>
    public static string Read(IPreferences prefs) => Clean(prefs.GetString(ProfileKeys.PlayerName));

    /// <summary>The name as shown to other players: an empty one becomes the neutral placeholder.</summary>
    public static string ForOthers(string name) => Clean(name) is { Length: > 0 } clean ? clean : Placeholder;

    /// <summary>Printable characters only, runs of white space made one space, trimmed, at most 16 characters.</summary>
    public static string Clean(string? n)
    {
        if (string.IsNullOrEmpty(n)) return "";
        var kept = new StringBuilder(Math.Min(n.Length, MaxLength + 1));
        foreach (char ch in n)
        {
            // Nothing past the cap can change the result, so a huge stored name costs no more than a short one.
            if (kept.Length > MaxLength) break;
            if (char.IsWhiteSpace(ch))
            {
                if (kept.Length > 0 && kept[^1] != ' ') kept.Append(' ');
                continue;
            }
            if (Printable(ch)) kept.Append(ch);
        }
        string name = kept.ToString().Trim();
        if (name.Length > MaxLength) name = name[..MaxLength].TrimEnd();
        return name;
    }

    /// <summary>
    /// Letters, digits, marks, punctuation and symbols of the basic plane. Control and format characters (which can
    /// hide text or flip its direction for other players), private-use, unassigned and surrogate halves are not.
    /// </summary>
    static bool Printable(char ch) => char.GetUnicodeCategory(ch) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };
}
