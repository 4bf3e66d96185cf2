using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The city's pickup templates: a cash card and a mystery box, each with a 3 m trigger, a material of its own to
/// fade, and an "info" 3D text above it. Both start invisible and fade in.
/// </summary>
public static class PickupTemplates
{
    // 5 × 7 glyphs, one string per row, '#' lit.
    static readonly string[] Dollar = { "..#..", ".####", "#.#..", ".###.", "..#.#", "####.", "..#.." };
    static readonly string[] Question = { ".###.", "#...#", "....#", "..##.", "..#..", ".....", "..#.." };

    static readonly Lazy<Texture2D> CashFace = new(() => Face("CashFace", new Color(0.2f, 0.62f, 0.3f), new Color(0.95f, 0.9f, 0.45f), Dollar));
    static readonly Lazy<Texture2D> BoxFace = new(() => Face("BoxFace", new Color(0.55f, 0.2f, 0.75f), new Color(1f, 0.85f, 0.2f), Question));

    public static Template Cash() => new("CashItem", root =>
    {
        Shell(root, MeshBuilder.Box(1.6f, 1.6f, 0.12f), CashFace.Value);
        root.AddComponent<CashItem>().info = Info(root, new Color(0.55f, 1f, 0.45f));
    });

    /// <summary>A mystery box; <paramref name="cars"/> are the car prizes, as instance names.</summary>
    public static Template MysteryBox(IEnumerable<string> cars) => new("MysteryBoxItem", root =>
    {
        Shell(root, MeshBuilder.RoundedBox(new Vector3(1.3f), 0.12f, 2), BoxFace.Value);
        var box = root.AddComponent<MysteryBoxItem>();
        box.cars = cars.ToList();
        box.info = Info(root, new Color(1f, 0.85f, 0.3f));
    });

    static void Shell(SceneObject root, Mesh mesh, Texture2D face)
    {
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 3f, 3f);
        var material = new Material("Pickup", Color.White)
        {
            Texture = face, Transparent = true, Glossiness = 0.6f, Emission = new Color(0.2f, 0.2f, 0.2f),
            TintColor = new Color(0.5f, 0.5f, 0.5f, 0f),
        };
        root.AddComponent<MeshRenderer>().Set(mesh, material).CastShadows = false;
    }

    static TextMesh Info(SceneObject root, Color colour)
    {
        var info = root.AddChild("info");
        info.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var text = info.AddComponent<TextMesh>();
        text.CharacterSize = 0.7f;
        text.MaxPixelSize = 80f;
        text.Color = colour;
        return text;
    }

    /// <summary>A rounded card in <paramref name="back"/> with a border and a big glyph in <paramref name="ink"/>.</summary>
    static Texture2D Face(string name, Color back, Color ink, string[] glyph)
    {
        const int n = 64;
        var t = new Texture2D(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / n * 2f - 1f), dy = MathF.Abs((y + 0.5f) / n * 2f - 1f);
                float edge = MathF.Max(dx, dy);
                var c = edge > 0.86f ? ink : back * (1.1f - edge * 0.3f);
                // The glyph in the middle, 5 × 7 cells of 7 pixels.
                int gx = (x - 14) / 7, gy = (y - 7) / 7;
                if (x >= 14 && y >= 7 && gx < 5 && gy < 7 && glyph[gy][gx] == '#') c = ink;
                t.SetPixel(x, y, c.WithAlpha(edge > 0.97f ? 0f : 1f));
            }
        return t;
    }
}
