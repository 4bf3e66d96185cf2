using System.Globalization;
using Raylib_cs;

namespace Countersteer.Desktop.Stats;

/// <summary>The F3 panel: frame rate, frame time p50/p95 and where the last second's frames went, top centre.</summary>
static class FrameReadout
{
    const int FontSize = 16, Line = 19, Pad = 10, Width = 260;

    public static void Draw(FrameSummary? s, long residentBytes, int draws, int shadowDraws)
    {
        // Name on the left, figure right-aligned in one column, so the figures line up in the proportional font.
        var rows = new List<(string Name, string Value)>();
        string title = s is null ? "measuring..." : Fmt($"{s.Fps:0} fps   {s.FrameMsP50:0.0} p50   {s.FrameMsP95:0.0} p95 ms");
        if (s is not null)
            foreach (var pass in Enum.GetValues<FramePass>())
                rows.Add((pass.ToString().ToLowerInvariant(), Fmt($"{s.Pass(pass):0.00} ms")));
        rows.Add(("draws", Fmt($"{draws} + {shadowDraws} shadow")));
        rows.Add(("memory", Fmt($"{residentBytes / (1024.0 * 1024.0):0} MB")));

        int x = (Raylib.GetScreenWidth() - Width) / 2, y = 84;
        Raylib.DrawRectangle(x, y, Width, (rows.Count + 1) * Line + Pad * 2, new Color(12, 14, 18, 200));
        Raylib.DrawText(title, x + Pad, y + Pad, FontSize, new Color(255, 214, 120, 255));
        var text = new Color(230, 232, 236, 255);
        for (int i = 0; i < rows.Count; i++)
        {
            int rowY = y + Pad + (i + 1) * Line;
            Raylib.DrawText(rows[i].Name, x + Pad, rowY, FontSize, text);
            Raylib.DrawText(rows[i].Value, x + Width - Pad - Raylib.MeasureText(rows[i].Value, FontSize), rowY, FontSize, text);
        }
    }

    static string Fmt(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
