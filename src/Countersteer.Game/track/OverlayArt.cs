using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>Pictures of the drift overlay drawn in code: the two spinning rings and the achievement badges.</summary>
public static class OverlayArt
{
    public const int BadgeSize = 96;

    static readonly Color Gold = new(1f, 0.78f, 0.2f);
    static readonly Color Ink = new(0.07f, 0.08f, 0.1f);

    /// <summary>The outer ring: twelve thick dashes, so its turning shows.</summary>
    public static Texture2D DashedRing(int size = 256) => Paint("ring dashed", size, p =>
    {
        float r = p.Length();
        float band = Coverage(MathF.Abs(r - 0.86f) - 0.09f, size);
        float a = MathF.Atan2(p.Y, p.X) / (2f * MathF.PI) * 12f;
        float gap = Coverage(0.18f - MathF.Abs(a - MathF.Round(a)), size * 0.25f);
        return Color.White.WithAlpha(band * (1f - gap) * 0.9f);
    });

    /// <summary>The inner ring: a thin circle with sixty ticks and a bright marker, like a rev dial.</summary>
    public static Texture2D TickRing(int size = 256) => Paint("ring ticks", size, p =>
    {
        float r = p.Length();
        float circle = Coverage(MathF.Abs(r - 0.9f) - 0.018f, size);
        float a = MathF.Atan2(p.Y, p.X) / (2f * MathF.PI) * 60f;
        bool inTickBand = r > 0.72f && r < 0.86f;
        float tick = inTickBand ? Coverage(MathF.Abs(a - MathF.Round(a)) * 0.105f - 0.012f, size) : 0f;
        // One long marker at the top, so the slower spin of this ring reads against the other.
        if (MathF.Abs(p.X) < 0.035f && p.Y < -0.62f && p.Y > -0.98f) return UiTheme.Accent.WithAlpha(1f);
        return Color.White.WithAlpha(MathF.Max(circle, tick * 0.8f) * 0.85f);
    });

    /// <summary>A stopwatch whose dial is filled to <paramref name="seconds"/> out of ten.</summary>
    public static Texture2D StopwatchBadge(float seconds, Color tile) => Paint($"badge {seconds} s", BadgeSize, p =>
    {
        var c = Badge(p, tile);
        var q = p - new Vector2(0f, 0.08f);
        float r = q.Length();
        // Crown and push button above the dial.
        if (MathF.Abs(p.X) < 0.09f && p.Y < -0.52f && p.Y > -0.7f) c = Color.White;
        if (MathF.Abs(p.X) < 0.2f && p.Y < -0.68f && p.Y > -0.78f) c = Color.White;
        if (r < 0.58f)
        {
            c = Color.White;
            // Clockwise from twelve o'clock.
            float turn = (MathF.Atan2(q.X, -q.Y) / (2f * MathF.PI) + 1f) % 1f;
            if (r < 0.48f) c = turn <= seconds / 10f ? Color.Lerp(tile, Ink, 0.35f) : new Color(0.92f, 0.93f, 0.95f);
            if (r < 0.07f) c = Ink;
        }
        return c;
    });

    /// <summary>A five-pointed star on the tile.</summary>
    public static Texture2D StarBadge(Color tile) => Paint("badge star", BadgeSize, p =>
    {
        var c = Badge(p, tile);
        float a = MathF.Atan2(p.X, -p.Y);
        float r = p.Length();
        // The star's edge swings between its inner and outer radius five times round.
        float k = MathF.Abs(((a / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = MathEx.Lerp(0.62f, 0.27f, k);
        if (r < edge) c = Gold;
        if (r < edge * 0.55f) c = Color.Lerp(Gold, Color.White, 0.5f);
        return c;
    });

    /// <summary>Three stacked chevrons: a combo that keeps climbing.</summary>
    public static Texture2D ChevronBadge(Color tile) => Paint("badge chevrons", BadgeSize, p =>
    {
        var c = Badge(p, tile);
        for (int i = 0; i < 3; i++)
        {
            float y = p.Y - (0.36f - i * 0.32f);
            float v = y + MathF.Abs(p.X) * 0.75f;
            if (MathF.Abs(p.X) < 0.5f && v > -0.1f && v < 0.06f) c = i == 2 ? Gold : Color.White;
        }
        return c;
    });

    /// <summary>A rounded white triangle pointing left, or right when <paramref name="right"/>.</summary>
    public static Texture2D Arrow(bool right, int size = 96) => Paint(right ? "arrow right" : "arrow left", size, p =>
    {
        float x = right ? -p.X : p.X;
        // Inside all three edges of a triangle with its tip at x = -0.6.
        float d = MathF.Max(-x - 0.6f, MathF.Max(x - 0.45f, MathF.Abs(p.Y) - (x + 0.6f) * 0.62f));
        return Color.White.WithAlpha(Coverage(d + 0.02f, size));
    });

    /// <summary>A round tile with a darker rim; clear outside.</summary>
    static Color Badge(Vector2 p, Color tile)
    {
        float r = p.Length();
        if (r > 0.97f) return Color.Clear;
        if (r > 0.86f) return (tile * 0.55f).WithAlpha(1f);
        // A little light from the top.
        return Color.Lerp(tile, Color.White, MathEx.Clamp01(-p.Y) * 0.18f).WithAlpha(1f);
    }

    /// <summary>0 outside, 1 inside, blended over about a pixel for a signed distance in the -1..1 picture space.</summary>
    static float Coverage(float distance, float size) => MathEx.Clamp01(0.5f - distance * size * 0.5f);

    /// <summary>Fills a square picture from a shader of the point (-1..1 both ways, y down), four samples a pixel.</summary>
    static Texture2D Paint(string name, int size, Func<Vector2, Color> shade)
    {
        var tex = new Texture2D(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f, (y + 0.25f + 0.5f * (s >> 1)) / size * 2f - 1f);
                    var c = shade(p);
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                }
                tex.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : Color.Clear);
            }
        return tex;
    }
}
