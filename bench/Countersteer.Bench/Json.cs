/*
 * Builds one JSON object as a single line of text from key and value pairs, written in the order
 * they are passed.
 */
using System.Globalization;
using System.Text;

namespace Countersteer.Bench;

/// <summary>One flat JSON object per line, numbers in invariant culture.</summary>
public static class Json
{
    public static string Line(params (string Key, object Value)[] fields)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(fields[i].Key).Append("\":");
            // Backslashes are doubled before quotes are escaped; the other way round, the
            // backslash added for a quote would itself be doubled. Doubles and floats keep three
            // decimals, so 0.0004 prints as 0.
            sb.Append(fields[i].Value switch
            {
                string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
                bool b => b ? "true" : "false",
                double d => Math.Round(d, 3).ToString(CultureInfo.InvariantCulture),
                float f => Math.Round(f, 3).ToString(CultureInfo.InvariantCulture),
                IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
                var o => "\"" + o + "\"",
            });
        }
        return sb.Append('}').ToString();
    }
}
