/*
 * Paints a small flag texture for each country, pixel by pixel, and keeps it beside the country's
 * name. The first read of Flags runs Flag once per name; Flag asks Pixel for the colour at each
 * pixel's centre, and Pixel passes the two intricate designs on to Stars and Union. Only position
 * ties a flag to its name, so Names and the cases in Pixel must keep the same order.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The dealership's countries of origin, indexed by a car's country_index, with flags drawn in code.</summary>
public static class Countries
{
    public static readonly IReadOnlyList<string> Names = ["JAPAN", "GERMANY", "FRANCE", "ITALY", "USA", "SWEDEN", "UNITED KINGDOM"];

    /// <summary>
    /// Lazy also delays drawing until White, initialised further down, has its value.
    /// </summary>
    static readonly Lazy<IReadOnlyList<Texture2D>> _flags = new(() => Names.Select((_, i) => Flag(i)).ToArray());

    public static IReadOnlyList<Texture2D> Flags => _flags.Value;

    const int W = 96, H = 64;

    static Texture2D Flag(int index)
    {
        var tex = new Texture2D("flag " + Names[index], W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                tex.SetPixel(x, y, Pixel(index, (x + 0.5f) / W, (y + 0.5f) / H));
        return tex;
    }

    static readonly Color White = new(0.96f, 0.96f, 0.96f);

    /// <summary>The flag's colour at u across, v down (both 0..1).</summary>
    static Color Pixel(int index, float u, float v) => index switch
    {
        0 => Sq(u - 0.5f, (v - 0.5f) * H / W) < 0.18f * 0.18f ? Color.FromHex("#BC002D") : White,
        1 => v < 1f / 3f ? new Color(0.05f, 0.05f, 0.05f) : v < 2f / 3f ? Color.FromHex("#DD0000") : Color.FromHex("#FFCE00"),
        2 => u < 1f / 3f ? Color.FromHex("#0055A4") : u < 2f / 3f ? White : Color.FromHex("#EF4135"),
        3 => u < 1f / 3f ? Color.FromHex("#009246") : u < 2f / 3f ? White : Color.FromHex("#CE2B37"),
        4 => Stars(u, v),
        5 => MathF.Abs(v - 0.5f) < 0.1f || MathF.Abs(u - 0.375f) < 0.075f ? Color.FromHex("#FECC02") : Color.FromHex("#006AA7"),
        _ => Union(u, v),
    };

    static float Sq(float x, float y) => x * x + y * y;

    static Color Stars(float u, float v)
    {
        if (u < 0.42f && v < 7f / 13f)
        {
            // A field of small white dots stands in for the stars at this size.
            float su = u / 0.42f * 6f, sv = v / (7f / 13f) * 5f;
            // Offset from the centre of the dot's cell in a 6 by 5 grid, -0.5 to 0.5 each way.
            float du = su - MathF.Floor(su) - 0.5f, dv = sv - MathF.Floor(sv) - 0.5f;
            return Sq(du, dv) < 0.06f ? White : Color.FromHex("#3C3B6E");
        }
        // Even stripes are red: v = 0.99 gives stripe 12, red like stripe 0.
        return (int)(v * 13f) % 2 == 0 ? Color.FromHex("#B22234") : White;
    }

    static Color Union(float u, float v)
    {
        var red = Color.FromHex("#C8102E");
        float x = u - 0.5f, y = (v - 0.5f) * H / W;
        // The first match wins, so the upright cross covers the diagonals and each red band covers
        // its white edging.
        if (MathF.Abs(x) < 0.06f || MathF.Abs(y) < 0.06f) return red;
        if (MathF.Abs(x) < 0.1f || MathF.Abs(y) < 0.1f) return White;
        // W / H turns y back into v - 0.5, so both diagonals run corner to corner.
        float d1 = MathF.Abs(x - y * W / H), d2 = MathF.Abs(x + y * W / H);
        if (d1 < 0.03f || d2 < 0.03f) return red;
        if (d1 < 0.08f || d2 < 0.08f) return White;
        return Color.FromHex("#012169");
    }
}
