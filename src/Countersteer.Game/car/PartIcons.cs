/*
 * Paints a 128-pixel picture for each distinct upgrade icon path and registers it under that path.
 * RegisterAll walks the cars' part lists and calls Draw once per new path. Draw builds a private
 * Icon and layers shapes on it back to front: tile, part drawing, then rank pips. The shape
 * methods describe themselves as signed distances, negative inside, and Fill turns those into
 * blended pixels, so the order of calls decides what covers what.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The shop's part icons, drawn in code: a rounded tile in the category's colour with a simple drawing of the part,
/// growing bolder with the variant's rank. Registered with the resources at boot, where the catalogue finds them.
/// </summary>
public static class PartIcons
{
    /// <summary>
    /// The part drawings use literal coordinates laid out for 128, while only the tile and the
    /// pixel loops follow this value, so changing it alone would misplace the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>Registers an icon for every non-stock variant any of the cars offers.</summary>
    public static void RegisterAll(ResourceLoader resources, IEnumerable<CarSpec> cars)
    {
        // Cars can share parts, so paths already seen are skipped. The first car listing a path
        // also sets the rank drawn on its icon.
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var car in cars)
            foreach (var (category, variants) in car.Parts)
                for (int i = 1; i < variants.Length; i++)
                {
                    // Index 0 is the stock part and gets no icon, which makes the index equal to
                    // the rank.
                    var path = PartsCatalogue.IconPath(category, variants[i]);
                    if (done.Add(path)) resources.Register(path, Draw(category, variants[i], i));
                }
    }

    /// <summary>The icon of one part; <paramref name="rank"/> is its place in the variant list (1 for the first upgrade).</summary>
    public static Texture2D Draw(string category, string part, int rank)
    {
        var icon = new Icon(category + "/" + part);
        var tile = category switch
        {
            "Exhaust" => new Color(0.78f, 0.36f, 0.16f),
            "Turbo" => new Color(0.2f, 0.45f, 0.8f),
            "Misc" => new Color(0.3f, 0.62f, 0.35f),
            "Coilovers" => new Color(0.62f, 0.25f, 0.62f),
            _ => new Color(0.45f, 0.45f, 0.5f),
        };
        // WithAlpha keeps the darkened rim opaque. The second tile sits 4 pixels further in with a
        // radius 4 smaller, so the rim has an even width round the corners.
        icon.RoundedRect(4, 4, Size - 8, Size - 8, 22, (tile * 0.55f).WithAlpha(1f));
        icon.RoundedRect(8, 8, Size - 16, Size - 16, 18, tile);
        var ink = new Color(0.96f, 0.96f, 0.94f);
        var shade = new Color(0.12f, 0.12f, 0.14f);
        switch (category)
        {
            case "Exhaust":
                int tips = part switch { "Twin" => 2, "Quad" => 4, "Titanium" => 2, _ => 1 };
                float r = part == "Cannon" ? 30f : tips == 4 ? 15f : 20f;
                for (int i = 0; i < tips; i++)
                {
                    // Centres the row on x = 64. Twin tips land at 41 and 87; four tips of radius
                    // 15 span about 2.4 to 125.6, and without the 0.9 squeeze the outer ones would
                    // run off the picture.
                    float cx = 64f + (i - (tips - 1) * 0.5f) * (r * 2.3f) * (tips == 4 ? 0.9f : 1f);
                    icon.Circle(cx, 64f, r, part == "Titanium" ? new Color(0.65f, 0.55f, 0.95f) : ink);
                    icon.Circle(cx, 64f, r * 0.7f, shade);
                }
                break;
            case "Turbo":
                // A snail housing: a spiral of shrinking discs and the outlet pipe.
                int snails = part == "Twin" ? 2 : 1;
                for (int k = 0; k < snails; k++)
                {
                    // Only a single housing grows with rank; a pair stays at 0.7 so both fit side
                    // by side.
                    float cx = snails == 2 ? 40f + k * 48f : 60f, scale = snails == 2 ? 0.7f : 1f + rank * 0.05f;
                    icon.Rect(cx, 64f - 30f * scale, 34f * scale, 18f * scale, ink);
                    for (int i = 0; i < 24; i++)
                    {
                        // The discs keep one size and their distance from the centre makes the
                        // spiral, growing from 8.4 to 20.8 pixels at scale 1.
                        float a = i / 24f * MathF.PI * 2f, rad = (14f + i * 0.9f) * scale;
                        icon.Circle(cx + MathF.Cos(a) * rad * 0.6f, 66f + MathF.Sin(a) * rad * 0.6f, 9f * scale, ink);
                    }
                    icon.Circle(cx, 66f, 10f * scale, shade);
                }
                break;
            case "Misc":
                // Height of the blade above the lid, in pixels. Lip and Ducktail stay under the
                // threshold of 10 and get no posts or end plates; an unlisted name sits highest.
                float lift = part switch { "Lip" => 0f, "Ducktail" => 6f, "Wing" => 26f, "SwanNeck" => 32f, _ => 36f };
                icon.RoundedRect(18, 78, 92, 22, 8, shade); // the boot lid
                icon.Rect(22f, 70f - lift, 84f, 10f, ink);
                if (lift > 10f)
                {
                    // Starts at 78 - lift and is lift tall, so the post's foot meets the lid's top
                    // edge at y = 78 for any height.
                    icon.Rect(38f, 78f - lift, 6f, lift, ink);
                    icon.Rect(84f, 78f - lift, 6f, lift, ink);
                    icon.Rect(20f, 62f - lift, 6f, 22f, ink);
                    icon.Rect(102f, 62f - lift, 6f, 22f, ink);
                }
                break;
            case "Coilovers":
                var spring = part switch
                {
                    "Street" => new Color(1f, 0.85f, 0.2f),
                    "Sport" => new Color(0.95f, 0.2f, 0.15f),
                    "Track" => new Color(0.3f, 0.5f, 1f),
                    _ => new Color(0.8f, 0.5f, 1f),
                };
                icon.Rect(58f, 18f, 12f, 92f, ink);
                // Higher ranks get fewer, wider-spaced coils: 6 at rank 1, 3 at rank 4. From rank
                // 7 the loop draws none.
                int coils = 7 - rank;
                for (int i = 0; i < coils; i++)
                    icon.Line(38f, 30f + i * 70f / coils, 90f, 30f + (i + 0.5f) * 70f / coils, 7f, spring);
                break;
            // Any other category gets a plain bumper on the grey tile, and a part name not tested
            // below adds nothing to it.
            default:
                icon.RoundedRect(16, 44, 96, 34, 14, ink);
                icon.RoundedRect(26, 52, 76, 14, 6, shade);
                if (part is "Splitter" or "Canards") icon.Rect(12f, 82f, 104f, 8f, shade);
                if (part == "Canards") { icon.Line(14f, 40f, 30f, 48f, 5f, shade); icon.Line(98f, 48f, 114f, 40f, 5f, shade); }
                if (part == "Diffuser") for (int i = 0; i < 5; i++) icon.Rect(30f + i * 16f, 80f, 4f, 18f, shade);
                if (part == "BullBar") { icon.Rect(14f, 28f, 100f, 7f, shade); icon.Rect(30f, 28f, 7f, 60f, shade); icon.Rect(91f, 28f, 7f, 60f, shade); }
                break;
        }
        // Rank pips along the bottom edge.
        for (int i = 0; i < rank; i++) icon.Circle(22f + i * 14f, 112f, 4f, ink);
        icon.Texture.MarkChanged();
        return icon.Texture;
    }

    /// <summary>Anti-aliased filled shapes over a clear picture; coordinates in pixels from the top left.</summary>
    sealed class Icon
    {
        public readonly Texture2D Texture;

        public Icon(string name) => Texture = new Texture2D("Icon " + name, Size, Size);

        /// <summary>
        /// Folds the point into one quadrant and measures to a box shrunk by r, then subtracts r to
        /// round the corners. r must not exceed half the shorter side, or the shrunk box turns
        /// inside out.
        /// </summary>
        public void RoundedRect(float x, float y, float w, float h, float r, Color c)
            => Fill(c, p =>
            {
                var q = Vector2.Abs(p - new Vector2(x + w * 0.5f, y + h * 0.5f)) - new Vector2(w * 0.5f - r, h * 0.5f - r);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            });

        public void Rect(float x, float y, float w, float h, Color c) => RoundedRect(x, y, w, h, 0.5f, c);

        public void Circle(float cx, float cy, float r, Color c) => Fill(c, p => Vector2.Distance(p, new Vector2(cx, cy)) - r);

        public void Line(float x0, float y0, float x1, float y1, float width, Color c)
        {
            var a = new Vector2(x0, y0); var b = new Vector2(x1, y1);
            Fill(c, p =>
            {
                var ab = b - a;
                // Clamping t to the segment gives round ends reaching half a width past each
                // point. The floor on the divisor avoids dividing by zero when both points
                // coincide, which draws a dot.
                float t = MathEx.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f));
                return Vector2.Distance(p, a + ab * t) - width * 0.5f;
            });
        }

        /// <summary>Covers every pixel inside the signed distance, with a one-pixel soft edge.</summary>
        void Fill(Color c, Func<Vector2, float> distance)
        {
            // Scans the whole picture for each shape, however small, so cost rises with the number
            // of shapes.
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Samples at the pixel's centre: distance -0.5 gives full cover, 0 gives half,
                    // 0.5 gives none.
                    float cover = MathEx.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f))) * c.A;
                    // Also keeps the divisor a above zero below.
                    if (cover <= 0f) continue;
                    var under = Texture.GetPixel(x, y);
                    // Source-over blending with colour not multiplied by alpha. Half cover on a
                    // clear pixel gives alpha 0.5 and the unmixed colour, so rims get no dark
                    // fringe; on an opaque pixel it gives an even mix.
                    float a = cover + under.A * (1f - cover);
                    float keep = under.A * (1f - cover);
                    Texture.SetPixel(x, y, new Color((c.R * cover + under.R * keep) / a, (c.G * cover + under.G * keep) / a, (c.B * cover + under.B * keep) / a, a));
                }
        }
    }
}
