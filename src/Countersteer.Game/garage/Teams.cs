using Countersteer.Engine;

namespace Countersteer;

/// <summary>The teams a player can join: name, membership price and emblem colours, with emblems drawn in code.</summary>
public static class Teams
{
    public readonly record struct Team(string Name, int Price, Color Field, Color Mark, int Glyph);

    // Prices climb so that the first team is a reward for the first few drifts and the last one a long-term goal.
    public static readonly IReadOnlyList<Team> All =
    [
        new("SIDEWAYS CLUB", 2000, Color.FromHex("#2E6BE6"), Color.FromHex("#F3F5F8"), 0),
        new("SMOKE BRIGADE", 6000, Color.FromHex("#3A3F4B"), Color.FromHex("#FF8A4C"), 1),
        new("TOUGE KINGS", 15000, Color.FromHex("#B3122E"), Color.FromHex("#FFD24A"), 2),
        new("MIDNIGHT RUNNERS", 40000, Color.FromHex("#2A1E5C"), Color.FromHex("#7FE3FF"), 3),
        new("APEX SYNDICATE", 100000, Color.FromHex("#0F7A4A"), Color.FromHex("#F3F5F8"), 4),
    ];

    public static List<string> Names() => All.Select(t => t.Name).ToList();

    public static List<int> Prices() => All.Select(t => t.Price).ToList();

    static readonly Lazy<IReadOnlyList<Texture2D>> _emblems = new(() => All.Select(Emblem).ToArray());

    public static IReadOnlyList<Texture2D> Emblems => _emblems.Value;

    const int Size = 96;

    /// <summary>A shield with a rim and the team's mark; transparent around it.</summary>
    static Texture2D Emblem(Team team)
    {
        var tex = new Texture2D("emblem " + team.Name, Size, Size);
        var rim = Color.Lerp(team.Mark, team.Field, 0.25f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size;
                float edge = Shield(u, v);
                Color c = edge < 0f ? Color.Clear
                    : edge < 0.07f ? rim
                    : Glyph(team.Glyph, u, v) ? team.Mark : Shade(team.Field, v);
                tex.SetPixel(x, y, c);
            }
        return tex;
    }

    /// <summary>Distance inside a shield outline (negative outside): straight top, sides curving to a point below.</summary>
    static float Shield(float u, float v)
    {
        if (v < 0.06f || v > 0.96f) return -1f;
        // Half-width narrows from 0.9 at the shoulders to 0 at the tip.
        float half = v < 0.45f ? 0.9f : 0.9f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((v - 0.45f) / 0.51f, 2f)));
        return MathF.Min(half - MathF.Abs(u), (v - 0.06f) * 2f);
    }

    static Color Shade(Color c, float v) => Color.Lerp(c, new Color(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, 1f), v);

    static bool Glyph(int glyph, float u, float v)
    {
        float au = MathF.Abs(u);
        return glyph switch
        {
            // Two slanted bars: a car going sideways.
            0 => MathF.Abs(u + (v - 0.48f) * 1.1f - 0.18f) < 0.1f || MathF.Abs(u + (v - 0.48f) * 1.1f + 0.18f) < 0.1f,
            // Three puffs of smoke.
            1 => Disc(u + 0.28f, v - 0.55f, 0.2f) || Disc(u - 0.05f, v - 0.42f, 0.24f) || Disc(u - 0.32f, v - 0.58f, 0.17f),
            // A crown: a band with three spikes.
            2 => v > 0.55f && v < 0.68f && au < 0.48f || v > 0.3f && v <= 0.55f && Spike(au, v, 0f) | Spike(au, v, 0.38f),
            // A crescent moon.
            3 => Disc(u, v - 0.48f, 0.34f) && !Disc(u - 0.17f, v - 0.42f, 0.3f),
            // A chevron pointing up: the apex.
            _ => MathF.Abs(v - 0.72f + au * 0.7f) < 0.1f && au < 0.55f,
        };
    }

    static bool Spike(float au, float v, float at) => MathF.Abs(au - at) < (v - 0.3f) / 0.25f * 0.13f;

    static bool Disc(float x, float y, float r) => x * x + y * y < r * r;
}
