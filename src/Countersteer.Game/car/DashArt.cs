using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The dashboard's pictures, painted once by code: dial faces with their ticks, the coloured arcs the gauges fill,
/// the needle. Angles are degrees counter-clockwise from straight up, the way the needle turns.
/// </summary>
public static class DashArt
{
    /// <summary>Top of the rev dial, rpm; the needle reaches it at pitch 9000 / 7000.</summary>
    public const int DialMaxRpm = 9000;
    public const int RedlineRpm = 7000;

    /// <summary>Boost dial: a 270° sweep from bottom-left to bottom-right, 0.75 of a turn of fill.</summary>
    public const float BoostStart = 135f, BoostSweep = 270f;

    static readonly Lazy<Texture2D> _tachFace = new(MakeTachFace);
    static readonly Lazy<Texture2D> _revArc = new(MakeRevArc);
    static readonly Lazy<Texture2D> _needle = new(MakeNeedle);
    static readonly Lazy<Texture2D> _boostFace = new(MakeBoostFace);
    static readonly Lazy<Texture2D> _boostArc = new(MakeBoostArc);
    static readonly Lazy<Texture2D> _segments = new(MakeSegments);

    public static Texture2D TachFace => _tachFace.Value;
    public static Texture2D RevArc => _revArc.Value;
    public static Texture2D Needle => _needle.Value;
    public static Texture2D BoostFace => _boostFace.Value;
    public static Texture2D BoostArc => _boostArc.Value;
    /// <summary>Dark lines across a bar, so a plain fill reads as lit segments.</summary>
    public static Texture2D Segments => _segments.Value;

    /// <summary>Where the rev needle points at <paramref name="rpm"/>.</summary>
    public static float RpmAngle(float rpm) => Dash.NeedleAngle(rpm / 7000f);

    // ---- faces ---------------------------------------------------------------------------------------------

    static Texture2D MakeTachFace()
    {
        const int size = 512;
        float c = size / 2f;
        var ticks = new List<(float Angle, float From, float To, float Width, Color Color)>();
        for (int rpm = 0; rpm <= DialMaxRpm; rpm += 250)
        {
            bool major = rpm % 1000 == 0, half = rpm % 500 == 0;
            var color = rpm >= RedlineRpm ? new Color(1f, 0.35f, 0.3f) : new Color(0.92f, 0.94f, 0.97f);
            ticks.Add((RpmAngle(rpm), major ? 192f : half ? 206f : 213f, 228f, major ? 3.6f : 1.8f, major ? color : color with { A = 0.75f }));
        }
        float redFrom = RpmAngle(DialMaxRpm), redTo = RpmAngle(RedlineRpm);
        return Paint("tach_face", size, (dx, dy, r, a) =>
        {
            var px = Face(r, a, c);
            // Redline band under the ticks.
            if (Within(a, redFrom, redTo)) px = Over(px, new Color(0.85f, 0.1f, 0.08f, 0.85f * Band(r, 214f, 230f)));
            foreach (var t in ticks) px = Over(px, t.Color with { A = t.Color.A * Tick(dx, dy, t.Angle, t.From, t.To, t.Width) });
            return px;
        });
    }

    static Texture2D MakeBoostFace()
    {
        const int size = 256;
        float c = size / 2f;
        return Paint("boost_face", size, (dx, dy, r, a) =>
        {
            var px = Face(r, a, c);
            // The dim track the boost arc lights up.
            if (Within(a, BoostStart - BoostSweep, BoostStart)) px = Over(px, new Color(1f, 1f, 1f, 0.08f * Band(r, 92f, 108f)));
            for (int i = 0; i <= 8; i++)
            {
                float angle = BoostStart - BoostSweep * i / 8f;
                var color = i >= 7 ? new Color(1f, 0.35f, 0.3f) : new Color(0.92f, 0.94f, 0.97f);
                px = Over(px, color with { A = Tick(dx, dy, angle, i % 2 == 0 ? 82f : 88f, 110f, i % 2 == 0 ? 2.6f : 1.6f) });
            }
            return px;
        });
    }

    /// <summary>A round dial: a brushed bezel lit from above, a thin dark rim, a face darker toward its edge.</summary>
    static Color Face(float r, float a, float c)
    {
        float bezel = Band(r, c - 18f, c - 0.5f);
        float face = Band(r, -1f, c - 19f);
        float light = 0.32f + 0.22f * MathF.Cos(a * MathEx.Deg2Rad);
        var px = new Color(light, light * 1.02f, light * 1.08f, bezel);
        float depth = r / c;
        var faceColor = Color.Lerp(new Color(0.1f, 0.11f, 0.14f, 0.94f), new Color(0.025f, 0.03f, 0.04f, 0.94f), depth);
        px = Over(px, faceColor with { A = faceColor.A * face });
        return Over(px, new Color(0f, 0f, 0f, 0.9f * Band(r, c - 20f, c - 17f)));
    }

    // ---- arcs ----------------------------------------------------------------------------------------------

    static Texture2D MakeRevArc()
    {
        // Radial fill starts at the left and runs clockwise; the builder turns the image so that start sits on 0 rpm.
        float sweepMax = 160f * DialMaxRpm / 7000f;
        return Paint("rev_arc", 512, (dx, dy, r, a) =>
        {
            float s = Mod(90f - a, 360f); // clockwise from the left
            if (s > sweepMax) return Color.Clear;
            float rpm = s / 160f * 7000f;
            var color = rpm < 4500f ? Color.Lerp(new Color(0.15f, 0.75f, 1f), new Color(0.55f, 0.95f, 1f), rpm / 4500f)
                : rpm < 6500f ? Color.Lerp(new Color(0.55f, 0.95f, 1f), new Color(1f, 0.6f, 0.15f), (rpm - 4500f) / 2000f)
                : Color.Lerp(new Color(1f, 0.6f, 0.15f), new Color(1f, 0.15f, 0.1f), MathEx.Clamp01((rpm - 6500f) / 700f));
            float core = Band(r, 180f, 191f), glow = MathF.Exp(-MathF.Pow((r - 185.5f) / 12f, 2f)) * 0.35f;
            return color with { A = MathF.Max(core, glow) };
        });
    }

    static Texture2D MakeBoostArc()
    {
        // Radial fill from the bottom, turned by the builder to start at the dial's bottom-left.
        return Paint("boost_arc", 256, (dx, dy, r, a) =>
        {
            float s = Mod(180f - a, 360f); // clockwise from the bottom
            if (s > BoostSweep) return Color.Clear;
            float t = s / BoostSweep;
            var color = t < 0.75f ? Color.Lerp(new Color(0.2f, 0.85f, 1f), new Color(1f, 0.55f, 0.15f), t / 0.75f)
                : Color.Lerp(new Color(1f, 0.55f, 0.15f), new Color(1f, 0.15f, 0.1f), (t - 0.75f) / 0.25f);
            float core = Band(r, 93f, 107f), glow = MathF.Exp(-MathF.Pow((r - 100f) / 10f, 2f)) * 0.35f;
            return color with { A = MathF.Max(core, glow) };
        });
    }

    // ---- needle and bar ------------------------------------------------------------------------------------

    /// <summary>52 × 512, drawn into a 30 × 300 box centred on the dial: the pivot is the middle, the tip up.</summary>
    static Texture2D MakeNeedle()
    {
        const int w = 52, h = 512;
        var tex = new Texture2D("needle", w, h);
        float cx = w / 2f, cy = h / 2f;
        const float tip = 222f, tail = 44f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f - cx, up = cy - (y + 0.5f); // up from the pivot
                float along = MathEx.Clamp01((up + tail) / (tip + tail));
                float half = MathEx.Lerp(9f, 2f, along);
                float inside = up <= tip && up >= -tail ? Coverage(half - MathF.Abs(px)) : 0f;
                inside *= Coverage(tip - up) * Coverage(up + tail);
                float glow = up <= tip + 6f && up >= -tail ? MathF.Exp(-MathF.Pow(MathF.Abs(px) / (half + 5f), 2f) * 2f) * 0.45f : 0f;
                var core = Color.Lerp(new Color(1f, 0.22f, 0.08f), new Color(1f, 0.75f, 0.55f), MathF.Max(0f, 1f - MathF.Abs(px) / half) * 0.6f);
                var c = new Color(1f, 0.25f, 0.05f, glow);
                c = Over(c, core with { A = inside });
                tex.SetPixel(x, y, c);
            }
        return tex;
    }

    static Texture2D MakeSegments()
    {
        const int w = 16, h = 128;
        var tex = new Texture2D("bar_segments", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, y % 12 < 2 ? new Color(0.03f, 0.035f, 0.05f, 0.9f) : Color.Clear);
        return tex;
    }

    // ---- painting helpers ----------------------------------------------------------------------------------

    /// <summary>Paints a square texture from a function of the offset from the centre, radius and angle (up = 0, CCW).</summary>
    static Texture2D Paint(string name, int size, Func<float, float, float, float, Color> pixel)
    {
        var tex = new Texture2D(name, size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(-dx, -dy) * MathEx.Rad2Deg;
                tex.SetPixel(x, y, pixel(dx, dy, r, a));
            }
        return tex;
    }

    /// <summary>Coverage of a pixel by a shape whose edge is <paramref name="inside"/> pixels away (negative outside).</summary>
    static float Coverage(float inside) => MathEx.Clamp01(inside + 0.5f);

    static float Band(float r, float from, float to) => Coverage(r - from) * Coverage(to - r);

    /// <summary>A radial tick at <paramref name="angle"/> from radius <paramref name="from"/> to <paramref name="to"/>.</summary>
    static float Tick(float dx, float dy, float angle, float from, float to, float width)
    {
        float rad = angle * MathEx.Deg2Rad;
        float ux = -MathF.Sin(rad), uy = -MathF.Cos(rad); // the tick's direction on screen (y down)
        float along = dx * ux + dy * uy;
        float across = MathF.Abs(dx * uy - dy * ux);
        return Coverage(width * 0.5f - across) * Coverage(along - from) * Coverage(to - along);
    }

    /// <summary>Whether angle <paramref name="a"/> lies in [from, to], going counter-clockwise from <paramref name="from"/>.</summary>
    static bool Within(float a, float from, float to) => Mod(a - from, 360f) <= Mod(to - from, 360f);

    static float Mod(float x, float m) => x - m * MathF.Floor(x / m);

    /// <summary>Straight-alpha "over".</summary>
    static Color Over(Color under, Color over)
    {
        float a = over.A + under.A * (1f - over.A);
        if (a <= 0f) return Color.Clear;
        float k = under.A * (1f - over.A);
        return new Color((over.R * over.A + under.R * k) / a, (over.G * over.A + under.G * k) / a, (over.B * over.A + under.B * k) / a, a);
    }
}
