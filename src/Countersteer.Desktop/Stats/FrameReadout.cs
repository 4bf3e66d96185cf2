using System.Globalization;
using Raylib_cs;

namespace Countersteer.Desktop.Stats;

/// <summary>The F3 panel: frame rate, frame time p50/p95 and where the last second's frames went, top centre.</summary>
static class FrameReadout
{
    const int FontSize = 16, Line = 19, Pad = 10, Width = 250;

    public static void Draw(FrameSummary? s, long residentBytes, int draws, int shadowDraws)
    {
        var lines = new List<string>();
        if (s is null) lines.Add("measuring...");
        else
        {
            lines.Add(Fmt($"{s.Fps:0} fps   {s.FrameMsP50:0.0} ms p50   {s.FrameMsP95:0.0} p95"));
            foreach (var pass in Enum.GetValues<FramePass>())
                lines.Add(Fmt($"{pass.ToString().ToLowerInvariant(),-9}{s.Pass(pass),6:0.00} ms"));
        }
        lines.Add(Fmt($"draws {draws} + {shadowDraws} shadow"));
        lines.Add(Fmt($"memory {residentBytes / (1024.0 * 1024.0):0} MB"));

        int x = (Raylib.GetScreenWidth() - Width) / 2, y = 84;
        Raylib.DrawRectangle(x, y, Width, lines.Count * Line + Pad * 2, new Color(12, 14, 18, 200));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], x + Pad, y + Pad + i * Line, FontSize, i == 0 ? new Color(255, 214, 120, 255) : new Color(230, 232, 236, 255));
    }

    static string Fmt(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
