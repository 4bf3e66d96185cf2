using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>Pictures the game draws for itself: silhouettes, backdrops, rings.</summary>
public static class Artwork
{
    /// <summary>A car seen from above, nose up: body, glasshouse, wheels and lamps, on a transparent ground.</summary>
    public static Texture2D CarTopView(int width = 160, int height = 320)
    {
        var tex = new Texture2D("car top view", width, height);
        float w = width, h = height;
        var body = new Color(0.93f, 0.95f, 0.98f);
        var glass = new Color(0.12f, 0.14f, 0.18f);
        var tyre = new Color(0.06f, 0.06f, 0.07f);
        var lamp = new Color(1f, 0.95f, 0.7f);
        var tail = new Color(1f, 0.2f, 0.15f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) / w * 2f - 1f, (y + 0.5f) / h * 2f - 1f); // -1..1, y down
                Color c = Color.Clear;
                // Wheels stick out a little from the body's sides.
                foreach (float wy in new[] { -0.58f, 0.6f })
                    if (MathF.Abs(MathF.Abs(p.X) - 0.86f) < 0.12f && MathF.Abs(p.Y - wy) < 0.15f) c = tyre;
                float inside = RoundedBox(p, new Vector2(0.8f, 0.97f), 0.45f);
                if (inside <= 0f)
                {
                    // Shade toward the edges so the shape reads as a rounded shell.
                    float edge = MathEx.Clamp01(-inside * 9f);
                    c = Color.Lerp(body * 0.7f, body, edge).WithAlpha(1f);
                    if (RoundedBox(p - new Vector2(0f, 0.12f), new Vector2(0.62f, 0.26f), 0.15f) <= 0f)
                        c = Color.Lerp(body, Color.White, 0.25f); // roof
                    if (RoundedBox(p - new Vector2(0f, -0.24f), new Vector2(0.6f, 0.12f), 0.1f) <= 0f) c = glass; // windscreen
                    if (RoundedBox(p - new Vector2(0f, 0.46f), new Vector2(0.56f, 0.08f), 0.07f) <= 0f) c = glass; // rear window
                    if (p.Y < -0.88f && MathF.Abs(MathF.Abs(p.X) - 0.52f) < 0.16f) c = lamp;
                    if (p.Y > 0.9f && MathF.Abs(MathF.Abs(p.X) - 0.55f) < 0.15f) c = tail;
                }
                tex.SetPixel(x, y, c);
            }
        return tex;
    }

    /// <summary>A soft ring of tyre marks, drawn under the spinning silhouette.</summary>
    public static Texture2D SkidRing(int size = 512)
    {
        var tex = new Texture2D("skid ring", size, size);
        var grain = new RandomSource(1234);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float band = MathF.Max(0f, 1f - MathF.Abs(r - 0.8f) / 0.08f) + MathF.Max(0f, 1f - MathF.Abs(r - 0.6f) / 0.06f);
                float a = MathEx.Clamp01(band) * (0.35f + 0.2f * grain.Value);
                tex.SetPixel(x, y, new Color(0f, 0f, 0f, a));
            }
        return tex;
    }

    /// <summary>A dark vertical gradient with a faint warm glow low in the middle.</summary>
    public static Texture2D Backdrop(int width = 320, int height = 180)
    {
        var tex = new Texture2D("backdrop", width, height);
        var top = new Color(0.05f, 0.06f, 0.09f);
        var bottom = new Color(0.13f, 0.14f, 0.18f);
        var glow = new Color(1f, 0.35f, 0.12f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float v = y / (float)(height - 1);
                var c = Color.Lerp(top, bottom, v);
                float dx = (x / (float)width - 0.5f) * 1.6f, dy = (v - 0.5f) * 2.2f;
                float g = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy)) * 0.25f;
                tex.SetPixel(x, y, Color.Lerp(c, glow, g).WithAlpha(1f));
            }
        return tex;
    }

    /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
        return new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
