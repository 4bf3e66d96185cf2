/*
 * Dresses the surroundings of the drift lot with buildings, trees and floodlights. Buildings,
 * Trees and Floodlights are called from Build and work alike: each gathers coloured mesh parts in
 * a list, merges them into one mesh and hangs it on a new object. A part's last number picks its
 * material by position in the list given to Set, so parts and materials must be changed together.
 * Warehouse and Grandstand only append to lists that Buildings owns, one for what shows and one
 * for collision boxes. Trees and floodlights get no colliders here.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

public static partial class DriftTrackEnvironment
{
    /// <summary>
    /// Positions in the material list that Buildings passes to Set; reordering that list without
    /// these would paint walls as glass or roofs.
    /// </summary>
    const int Walls = 0, Windows = 1, Roofs = 2;

    /// <summary>Two warehouses behind the north wall, one behind the east wall, a grandstand on the west side and a race-control hut.</summary>
    static void Buildings(Runtime rt, Palette p, bool night)
    {
        var parts = new List<MeshPart>();
        // Full-size boxes in the same world coordinates as the parts, since the Buildings object
        // is never moved.
        var blocks = new List<(Vector3 Centre, Vector3 Size)>();
        Warehouse(parts, blocks, new Vector3(-60f, 0f, 322f), new Vector3(48f, 11f, 26f), new Color(0.62f, 0.66f, 0.7f));
        Warehouse(parts, blocks, new Vector3(10f, 0f, 318f), new Vector3(36f, 9f, 20f), new Color(0.72f, 0.6f, 0.45f));
        Warehouse(parts, blocks, new Vector3(335f, 0f, 60f), new Vector3(24f, 8f, 40f), new Color(0.58f, 0.62f, 0.58f));
        Grandstand(parts, blocks, new Vector3(-310f, 0f, 20f), 90f);
        // Race control: a two-storey hut with a glass band looking over the lot.
        var hut = new Vector3(-160f, 0f, -315f);
        parts.Add(MeshPart.At(MeshBuilder.Box(14f, 7f, 9f), hut + new Vector3(0f, 3.5f, 0f), new Color(0.85f, 0.85f, 0.82f), Walls));
        // The glass is 0.1 m wider and deeper than the hut, so it stands 5 cm proud on each side;
        // at equal size the faces would coincide and flicker.
        parts.Add(MeshPart.At(MeshBuilder.Box(14.1f, 1.6f, 9.1f), hut + new Vector3(0f, 5.2f, 0f), Color.White, Windows));
        parts.Add(MeshPart.At(MeshBuilder.Box(15f, 0.4f, 10f), hut + new Vector3(0f, 7.2f, 0f), new Color(0.3f, 0.3f, 0.32f), Roofs));
        blocks.Add((hut + new Vector3(0f, 3.5f, 0f), new Vector3(14f, 7f, 9f)));

        var obj = rt.CreateObject("Buildings");
        obj.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Buildings", parts.ToArray()),
            new Material("Walls", Color.White) { Glossiness = 0.1f },
            new Material("Windows", night ? new Color(1f, 0.85f, 0.55f) : new Color(0.25f, 0.32f, 0.4f))
            { Glossiness = 0.9f, Emission = night ? new Color(0.9f, 0.7f, 0.4f) : Color.Black },
            new Material("Roofs", p.AsphaltSnow > 0f ? new Color(0.92f, 0.93f, 0.95f) : Color.White) { Glossiness = 0.2f });
        // All the colliders sit on the one object, one box per building, so battens, doors and
        // roofs cost the physics nothing.
        foreach (var (centre, size) in blocks)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
        }
    }

    /// <summary>
    /// Takes the centre of the footprint in at and full extents in size. Walls add at to their
    /// position, but doors and windows use heights measured from zero, so at.Y must be 0.
    /// </summary>
    static void Warehouse(List<MeshPart> parts, List<(Vector3, Vector3)> blocks, Vector3 at, Vector3 size, Color cladding)
    {
        parts.Add(MeshPart.At(MeshBuilder.Box(size), at + new Vector3(0f, size.Y * 0.5f, 0f), cladding, Walls));
        // Ribbed cladding: thin vertical battens along the long faces.
        for (float x = -size.X * 0.5f + 1f; x < size.X * 0.5f; x += 2f)
            foreach (float side in new[] { -1f, 1f })
                parts.Add(MeshPart.At(MeshBuilder.Box(0.15f, size.Y, 0.1f), at + new Vector3(x, size.Y * 0.5f, side * size.Z * 0.5f), cladding * 0.85f, Walls));
        // Roller doors and a strip of high windows facing the lot (the side toward the centre).
        float face = at.Z > 0f && MathF.Abs(at.X) < 150f ? -1f : 1f;
        // True for the two northern warehouses, whose doors go on the Z side chosen by face.
        // Otherwise face is ignored and the doors go on the -X side, which fronts the lot only for
        // a building to its east.
        bool alongX = MathF.Abs(at.X) < 150f;
        for (int i = 0; i < 3; i++)
        {
            // Gives -1, 0 and 1 times 28% of the width: for 48 m, doors at -13.44, 0 and 13.44 m
            // from the middle.
            float off = (i - 1) * size.X * 0.28f;
            var door = alongX
                ? new Vector3(at.X + off, 2.6f, at.Z + face * size.Z * 0.5f)
                : new Vector3(at.X - size.X * 0.5f, 2.6f, at.Z + (i - 1) * size.Z * 0.28f);
            parts.Add(MeshPart.At(MeshBuilder.Box(alongX ? 6f : 0.2f, 5.2f, alongX ? 0.2f : 6f), door, new Color(0.35f, 0.37f, 0.4f), Walls));
        }
        // The band's centre is 1.8 m below the wall top. On the lowest warehouse, 8 m high, it
        // starts at 5.7 m, just clear of the 5.2 m doors.
        var band = alongX
            ? MeshPart.At(MeshBuilder.Box(size.X * 0.9f, 1f, 0.2f), new Vector3(at.X, size.Y - 1.8f, at.Z + face * size.Z * 0.5f), Color.White, Windows)
            : MeshPart.At(MeshBuilder.Box(0.2f, 1f, size.Z * 0.9f), new Vector3(at.X - size.X * 0.5f, size.Y - 1.8f, at.Z), Color.White, Windows);
        parts.Add(band);
        // A shallow pitched roof.
        float pitch = alongX ? MathF.Atan2(2f, size.Z * 0.5f) * MathEx.Rad2Deg : 0f;
        // The pitch is a 2 m rise over half the depth, about 8.7 degrees for 26 m. Each half is
        // centred 1 m above the walls, the middle of that rise; the other branch lays one flat
        // slab on the wall tops.
        if (alongX)
        {
            foreach (float side in new[] { -1f, 1f })
                parts.Add(MeshPart.At(MeshBuilder.Box(size.X + 0.6f, 0.3f, size.Z * 0.52f + 0.4f), at + new Vector3(0f, size.Y + 1f, side * size.Z * 0.25f), new Vector3(side * -pitch, 0f, 0f), new Color(0.55f, 0.25f, 0.2f), Roofs));
        }
        else parts.Add(MeshPart.At(MeshBuilder.Box(size.X + 0.6f, 0.3f, size.Z + 0.6f), at + new Vector3(0f, size.Y + 0.15f, 0f), new Color(0.4f, 0.42f, 0.45f), Roofs));
        blocks.Add((at + new Vector3(0f, size.Y * 0.5f, 0f), size));
    }

    /// <summary>Stepped seating facing east over the lot, under a roof on posts.</summary>
    static void Grandstand(List<MeshPart> parts, List<(Vector3, Vector3)> blocks, Vector3 at, float length)
    {
        const int rows = 9;
        for (int i = 0; i < rows; i++)
        {
            var seat = i % 2 == 0 ? new Color(0.2f, 0.35f, 0.75f) : new Color(0.85f, 0.85f, 0.85f);
            // Each row is 1.2 m further back, exactly one step's width, and 0.6 m higher, so steps
            // meet without gaps. The last, i = 8, is at at.X - 1.6 and 5.4 m high.
            float x = at.X + 8f - i * 1.2f, h = 0.6f + i * 0.6f;
            parts.Add(MeshPart.At(MeshBuilder.Box(1.2f, h, length), new Vector3(x, h * 0.5f, at.Z), new Color(0.6f, 0.6f, 0.58f), Walls));
            parts.Add(MeshPart.At(MeshBuilder.Box(0.5f, 0.35f, length - 1f), new Vector3(x + 0.2f, h + 0.17f, at.Z), seat, Walls));
        }
        // Comes to 9.5 m for nine rows, and sets both the post height and the roof's centre.
        float top = 0.6f + rows * 0.6f + 3.5f;
        // Eight posts make seven gaps, hence the division by 7; the first and last stand at the
        // ends of the stand. They are just behind the back row, whose rear edge is at at.X - 2.2.
        for (int i = 0; i <= 7; i++)
        {
            float z = at.Z - length * 0.5f + i * length / 7f;
            parts.Add(MeshPart.At(MeshBuilder.Box(0.3f, top, 0.3f), new Vector3(at.X - 2.5f, top * 0.5f, z), new Color(0.3f, 0.3f, 0.32f), Walls));
        }
        parts.Add(MeshPart.At(MeshBuilder.Box(14f, 0.3f, length + 2f), new Vector3(at.X + 2f, top, at.Z), new Vector3(0f, 0f, -6f), new Color(0.85f, 0.85f, 0.85f), Roofs));
        // Sponsor-free banner along the front rail.
        parts.Add(MeshPart.At(MeshBuilder.Box(0.1f, 1f, length), new Vector3(at.X + 8.7f, 1f, at.Z), new Color(0.9f, 0.2f, 0.15f), Walls));
        // One box for the whole stand, from at.X - 3 to at.X + 9 and 6 m high, so the steps are
        // not modelled for collision.
        blocks.Add((new Vector3(at.X + 3f, 3f, at.Z), new Vector3(12f, 6f, length)));
    }

    /// <summary>A belt of pines and round trees outside the walls, all in one mesh.</summary>
    static void Trees(Runtime rt, Palette p)
    {
        var rnd = rt.LocalRandom;
        // Unit shapes built once; each tree stretches them with its own matrix.
        var trunk = MeshBuilder.Cylinder(0.25f, 1f, 6);
        var pine = MeshBuilder.Cone(1f, 1f, 8);
        var round = MeshBuilder.Sphere(1f, 8, 5);
        var parts = new List<MeshPart>();
        for (int i = 0; i < 140; i++)
        {
            float a = rnd.Range(0f, MathF.PI * 2f), d = rnd.Range(330f, 520f);
            var at = new Vector3(MathF.Sin(a) * d, 0f, MathF.Cos(a) * d);
            // Keep the buildings' plots and the grandstand's view clear.
            if (at.Z > 300f && at.Z < 345f && at.X > -95f && at.X < 40f) continue;
            // The 55 is half the stand's 90 m plus a 10 m margin. These limits repeat positions
            // from Buildings, so move them together. A skipped tree is not replaced, and it draws
            // no height, shade or kind, so changing a limit also changes the later trees.
            if (at.X < -300f && at.X > -330f && MathF.Abs(at.Z - 20f) < 55f) continue;
            float h = rnd.Range(6f, 13f);
            var leaves = p.Leaves * rnd.Range(0.8f, 1.15f);
            // Scale comes before translation, or the offset would be stretched too. With h = 10
            // the trunk is 4 m long, centred 2 m up.
            parts.Add(new MeshPart(trunk, Matrix4x4.CreateScale(1f, h * 0.4f, 1f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, h * 0.2f, 0f)), new Color(0.35f, 0.25f, 0.17f)));
            // About six in ten are pines. WithAlpha sets the leaves opaque whatever the random
            // brightness factor did to alpha.
            if (rnd.Value < 0.6f)
                parts.Add(new MeshPart(pine, Matrix4x4.CreateScale(h * 0.28f, h * 0.8f, h * 0.28f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, h * 0.58f, 0f)), leaves.WithAlpha(1f)));
            else
                parts.Add(new MeshPart(round, Matrix4x4.CreateScale(h * 0.3f, h * 0.32f, h * 0.3f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, h * 0.65f, 0f)), leaves.WithAlpha(1f)));
        }
        rt.CreateObject("Trees").AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Trees", parts.ToArray()), new Material("Trees", Color.White) { Glossiness = 0f });
    }

    /// <summary>Floodlight masts along the walls; at night their lamps glow and throw pools of light on the tarmac.</summary>
    static void Floodlights(Runtime rt, bool night)
    {
        var parts = new List<MeshPart>();
        var pools = new List<MeshPart>();
        var spots = new List<(Vector3 At, float Yaw)>();
        // Nine masts per wall, from -280 to 280 m, each 3 m behind the barrier face. The yaw turns
        // local +Z, the lamp side, toward the lot.
        for (int i = -4; i <= 4; i++)
        {
            float o = i * 70f;
            spots.Add((new Vector3(o, 0f, -BarrierLine - 3f), 0f));
            spots.Add((new Vector3(o, 0f, BarrierLine + 3f), 180f));
            spots.Add((new Vector3(-BarrierLine - 3f, 0f, o), 90f));
            spots.Add((new Vector3(BarrierLine + 3f, 0f, o), -90f));
        }
        spots.Add((CircleCentre, 0f));
        const float height = 14f;
        var metal = new Color(0.45f, 0.46f, 0.48f);
        foreach (var (at, yaw) in spots)
        {
            var rot = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, yaw, 0f));
            // Offsets within the mast, then turns it, then moves it to its spot; turning last
            // would swing it round the world origin.
            Matrix4x4 Place(Vector3 local) => Matrix4x4.CreateTranslation(local) * rot * Matrix4x4.CreateTranslation(at);
            parts.Add(new MeshPart(MeshBuilder.Cylinder(0.18f, height, 8), Place(new Vector3(0f, height * 0.5f, 0f)), metal));
            parts.Add(new MeshPart(MeshBuilder.Box(2.4f, 0.2f, 0.2f), Place(new Vector3(0f, height, 0.2f)), metal));
            // The 1 selects the second material, Floodlamp.
            foreach (float x in new[] { -0.8f, 0f, 0.8f })
                parts.Add(new MeshPart(MeshBuilder.Box(0.6f, 0.4f, 0.25f), Place(new Vector3(x, height + 0.1f, 0.45f)), Color.White, 1));
            // The pool lies 14 m in front of the mast and 2 cm up, so it does not coincide with
            // the tarmac.
            var pool = Vector3.Transform(new Vector3(0f, 0.02f, 14f), rot) + at;
            // The mast in the drift circle is lit all round, so its pool is centred on it. Exact
            // equality works because the spot was stored from this same value.
            if (at == CircleCentre) pool = at + new Vector3(0f, 0.02f, 0f);
            pools.Add(new MeshPart(MeshBuilder.Plane(44f, 44f), Matrix4x4.CreateTranslation(pool), Color.White));
        }
        rt.CreateObject("Floodlights").AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Floodlights", parts.ToArray()),
            new Material("Mast", Color.White) { Glossiness = 0.4f },
            new Material("Floodlamp", night ? new Color(1f, 0.97f, 0.85f) : new Color(0.8f, 0.82f, 0.85f))
            { Unlit = night, Emission = night ? new Color(1f, 0.95f, 0.8f) : Color.Black, Glossiness = 0.9f });
        // By day the masts remain but the gathered pools are dropped and their texture is never
        // made.
        if (!night) return;
        // Light pools: soft warm blots over the tarmac, added rather than blended so they brighten what is under them.
        var poolMaterial = new Material("LightPool", new Color(1f, 0.85f, 0.6f, 1f)) { Unlit = true, Transparent = true, Texture = PoolTexture(), Glossiness = 0f };
        var obj = rt.CreateObject("LightPools");
        obj.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("LightPools", pools.ToArray()), poolMaterial).CastShadows = false;
    }

    static Texture2D PoolTexture()
    {
        const int n = 64;
        var t = new Texture2D("LightPool", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to -1..1 symmetrically: x = 0 gives -0.984 and x = 63 gives
                // 0.984.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                // Falls from 1 in the middle to 0 at the inscribed circle. The clamp keeps the
                // corners at 0, so the square plane shows a round spot and Pow never gets a
                // negative base, which would give NaN.
                float a = MathEx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                // Halfway out, 0.5 to the power 1.5 times 0.55 gives an alpha of about 0.19.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Pow(a, 1.5f) * 0.55f));
            }
        return t;
    }
}
