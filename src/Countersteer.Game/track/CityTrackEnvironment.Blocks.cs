/*
 * Raises the scenery on and around the city grid: buildings, parks, the plaza, lamp posts and the
 * towers beyond the wall. Build calls the block, plaza, skyline and lamp methods in turn; they
 * collect mesh parts in a list, merge it into one mesh and put box colliders on the same object
 * where cars must be stopped. Building and Tree only append to a list their caller owns. A part's
 * submesh number picks its material by position in the renderer's list. Everything except the
 * lamps draws from one seeded random source passed along, so adding, removing or reordering a draw
 * shifts the results that follow it.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

public static partial class CityTrackEnvironment
{
    /// <summary>
    /// Submesh numbers that double as positions in the BuildingMaterials array; change the order of
    /// one without the other and walls would be drawn as glass.
    /// </summary>
    const int Walls = 0, Windows = 1, Roofs = 2;

    /// <summary>
    /// Picked by a random index below the array's length, so adding or removing a colour repaints
    /// buildings all over the city.
    /// </summary>
    static readonly Color[] Facades =
    {
        new(0.78f, 0.72f, 0.62f), new(0.62f, 0.64f, 0.68f), new(0.72f, 0.5f, 0.4f), new(0.85f, 0.84f, 0.8f),
        new(0.5f, 0.55f, 0.6f), new(0.68f, 0.6f, 0.5f), new(0.45f, 0.42f, 0.4f), new(0.8f, 0.76f, 0.68f),
    };

    /// <summary>
    /// Makes fresh material instances on every call. Walls and roofs are white so that the tint
    /// comes from the colour each part carries.
    /// </summary>
    static Material[] BuildingMaterials() =>
    [
        new Material("Walls", Color.White) { Glossiness = 0.08f },
        new Material("Windows", new Color(0.28f, 0.36f, 0.46f)) { Glossiness = 0.95f },
        new Material("Roofs", Color.White) { Glossiness = 0.15f },
    ];

    /// <summary>
    /// One block: two rows of two or three buildings of mixed heights on the pavement, taller toward the middle of
    /// the city, each a box with wrap-round window bands, a darker shop floor, a parapet and sometimes a plant room.
    /// One mesh and one collider per building.
    /// </summary>
    static void BuildingBlock(Runtime rt, RandomSource rnd, int i, int j)
    {
        var c = CityLayout.BlockCentre(i, j);
        // Ground left for buildings once the pavement is taken off both sides: 60 - 2 × 3 = 54 m.
        float inner = CityLayout.BlockSize - CityLayout.Pavement * 2f;
        float baseY = CityLayout.KerbHeight;
        var block = rt.CreateObject($"Block {i},{j}");
        var parts = new List<MeshPart>();
        // Nearer the middle the towers rise.
        float centrality = 1f - MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Z)) / CityLayout.RingRoad;
        // Drawn once per block, so both rows share the same column widths: 27 m for two columns,
        // 18 m for three.
        int columns = rnd.RangeInclusive(2, 3);
        for (int col = 0; col < columns; col++)
            for (int row = 0; row < 2; row++)
            {
                float w = inner / columns, d = inner / 2f;
                // Centre of the lot, counted from the block's low corner. With three columns the x
                // offsets are -27 + 18 × 0.5 = -18, then 0 and 18.
                var lot = c + new Vector3(-inner * 0.5f + w * (col + 0.5f), 0f, -inner * 0.5f + d * (row + 0.5f));
                // A little gap between neighbours so the blocks read as separate buildings.
                float bw = w - rnd.Range(0.6f, 2.5f), bd = d - rnd.Range(0.6f, 2.5f);
                // Centrality is 1 - 200/240, about 0.17, in the outermost blocks and 1 - 120/240 =
                // 0.5 beside the plaza, so heights run from roughly 10 to 26 m at the edge and 13
                // to 37 m near the middle.
                float height = rnd.Range(9f, 20f) + centrality * rnd.Range(8f, 34f);
                // The brightness factor may scale alpha along with the colour, which is why alpha
                // is set back to 1 when the colour is passed on.
                var colour = Facades[rnd.Range(0, Facades.Length)] * rnd.Range(0.9f, 1.08f);
                Building(parts, lot + new Vector3(0f, baseY, 0f), bw, height, bd, colour.WithAlpha(1f), rnd);
                // The collider matches the main body only; the ledge, parapet and plant room stick
                // out of it.
                var box = block.AddComponent<BoxCollider>();
                box.Center = lot + new Vector3(0f, baseY + height * 0.5f, 0f);
                box.Size = new Vector3(bw, height, bd);
            }
        block.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge(block.Name, parts.ToArray()), BuildingMaterials());
    }

    /// <summary>
    /// Appends one building whose base centre is at foot, and adds no collider, so the caller
    /// decides whether it is solid. Window bands start at 4.6 m and stop while a full band still
    /// fits under the roof: a 13 m building gets three, at 4.6, 7.9 and 11.2 m.
    /// </summary>
    static void Building(List<MeshPart> parts, Vector3 foot, float w, float h, float d, Color colour, RandomSource rnd)
    {
        parts.Add(MeshPart.At(MeshBuilder.Box(w, h, d), foot + new Vector3(0f, h * 0.5f, 0f), colour, Walls));
        // Shop floor: a dark glazed band all round.
        parts.Add(MeshPart.At(MeshBuilder.Box(w + 0.08f, 2.6f, d + 0.08f), foot + new Vector3(0f, 1.7f, 0f), new Color(0.5f, 0.55f, 0.6f), Windows));
        // A ledge from 3.125 to 3.375 m, between the top of the shop glass at 3.0 m and the first
        // window band.
        parts.Add(MeshPart.At(MeshBuilder.Box(w + 0.5f, 0.25f, d + 0.5f), foot + new Vector3(0f, 3.25f, 0f), colour * 0.7f, Walls));
        // One window band per storey of 3.3 m above it.
        for (float y = 4.6f; y + 1.6f < h; y += 3.3f)
            parts.Add(MeshPart.At(MeshBuilder.Box(w + 0.06f, 1.5f, d + 0.06f), foot + new Vector3(0f, y + 0.75f, 0f), Color.White, Windows));
        // Parapet and roof.
        parts.Add(MeshPart.At(MeshBuilder.Box(w + 0.3f, 0.6f, d + 0.3f), foot + new Vector3(0f, h + 0.3f, 0f), colour * 0.85f, Roofs));
        parts.Add(MeshPart.At(MeshBuilder.Box(w - 0.6f, 0.1f, d - 0.6f), foot + new Vector3(0f, h + 0.05f, 0f), new Color(0.35f, 0.35f, 0.37f), Roofs));
        // A building with a plant room takes five more draws than one without, so this threshold
        // also affects every later building.
        if (rnd.Value < 0.6f)
        {
            float pw = w * rnd.Range(0.2f, 0.4f), pd = d * rnd.Range(0.2f, 0.4f), ph = rnd.Range(2f, 4f);
            // The offset of at most a quarter of the width plus a half-width of at most a fifth
            // reaches 0.45 of the width, so the room stays within the walls' outline.
            var at = foot + new Vector3(rnd.Range(-w * 0.25f, w * 0.25f), h + ph * 0.5f, rnd.Range(-d * 0.25f, d * 0.25f));
            parts.Add(MeshPart.At(MeshBuilder.Box(pw, ph, pd), at, new Color(0.6f, 0.6f, 0.62f), Roofs));
        }
    }

    /// <summary>A small park: lawn, a round fountain in the middle, trees round it. The basin and the trunks collide.</summary>
    static void Park(Runtime rt, RandomSource rnd, int i, int j)
    {
        // Lifted by the kerb height, so the fountain and trees stand on the lawn and not at road
        // level.
        var c = CityLayout.BlockCentre(i, j) + new Vector3(0f, CityLayout.KerbHeight, 0f);
        var park = rt.CreateObject($"Park {i},{j}");
        var parts = new List<MeshPart>();
        var stone = new Color(0.8f, 0.78f, 0.72f);
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(5f, 0.8f, 28), c + new Vector3(0f, 0.4f, 0f), stone));
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(4.5f, 0.05f, 28), c + new Vector3(0f, 0.78f, 0f), new Color(0.3f, 0.5f, 0.65f), Windows));
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.5f, 2.4f, 12), c + new Vector3(0f, 1.2f, 0f), stone));
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(1.4f, 0.3f, 16), c + new Vector3(0f, 2.4f, 0f), stone));
        var basin = park.AddComponent<BoxCollider>();
        basin.Center = c + new Vector3(0f, 0.4f, 0f);
        // A square stands in for the round basin of 5 m radius: its sides lie 1 m inside the rim
        // and its corners about 0.66 m outside it.
        basin.Size = new Vector3(8f, 0.8f, 8f);
        float r = CityLayout.BlockSize * 0.5f - 5f;
        // Fourteen places are tried, but at most twelve trees grow: places 0 and 7 lie on the
        // path's axis, where the jitter of 0.1 rad moves them at most 2.5 m sideways, under the 3
        // m limit.
        for (int k = 0; k < 14; k++)
        {
            float a = k / 14f * MathF.PI * 2f + rnd.Range(-0.1f, 0.1f);
            var at = c + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (r - rnd.Range(0f, 6f));
            // Keep the paths clear.
            if (MathF.Abs(at.X - c.X) < 3f || MathF.Abs(at.Z - c.Z) < 3f) continue;
            Tree(parts, park, at, rnd.Range(5f, 9f), rnd);
        }
        park.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge(park.Name, parts.ToArray()), BuildingMaterials());
    }

    /// <summary>
    /// Adds a tree of height h to the caller's mesh list and its trunk collider to owner. The crown
    /// spans about 0.31h to 0.99h, so it swallows the top of the trunk at 0.45h.
    /// </summary>
    static void Tree(List<MeshPart> parts, SceneObject owner, Vector3 at, float h, RandomSource rnd)
    {
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.2f, h * 0.45f, 6), at + new Vector3(0f, h * 0.225f, 0f), new Color(0.35f, 0.25f, 0.17f)));
        var leaves = new Color(0.2f, 0.38f, 0.15f) * rnd.Range(0.85f, 1.15f);
        parts.Add(MeshPart.At(MeshBuilder.Sphere(1f, 8, 5), at + new Vector3(0f, h * 0.65f, 0f), Vector3.Zero, leaves.WithAlpha(1f), Walls,
            new Vector3(h * 0.3f, h * 0.34f, h * 0.3f)));
        var trunk = owner.AddComponent<BoxCollider>();
        trunk.Center = at + new Vector3(0f, 1.5f, 0f);
        // The same size for every tree, and wider than the drawn trunk; the crown has no collider.
        trunk.Size = new Vector3(0.5f, 3f, 0.5f);
    }

    /// <summary>
    /// The plaza over the four middle blocks: pale paving at road level with a painted ring, planters with trees at
    /// its corners and benches along its edges, all outside the checkpoint hunt's square.
    /// </summary>
    static void Plaza(Runtime rt, RandomSource rnd)
    {
        float half = CityLayout.PlazaHalf;
        var plaza = rt.CreateObject("Plaza");
        var paving = MeshBuilder.Plane(half * 2f, half * 2f, 14, 14, "PlazaPaving");
        var uvs = paving.Uvs;
        for (int k = 0; k < uvs.Length; k++) uvs[k] *= half * 2f / 8f; // one 2 × 2 set of slabs per 8 m
        paving.Uvs = uvs;
        var colours = new Color[paving.VertexCount];
        // One draw per vertex, so changing the plane's subdivisions also changes the slabs,
        // planter trees and skyline made afterwards.
        for (int k = 0; k < colours.Length; k++) colours[k] = (Color.White * rnd.Range(0.92f, 1.04f)).WithAlpha(1f);
        paving.Colors = colours;
        var pave = plaza.AddChild("Paving");
        // Flat layers are stacked by millimetres so they don't flicker against each other: roads
        // at 0, paving at 6 mm, rings at 14 mm.
        pave.Transform.Position = new Vector3(0f, 0.006f, 0f);
        pave.AddComponent<MeshRenderer>().Set(paving, new Material("Paving", new Color(0.62f, 0.6f, 0.57f)) { Texture = SlabTexture(rnd), Glossiness = 0.1f }).CastShadows = false;

        var kit = new ShapeKit();
        for (int k = 0; k < 96; k++)
        {
            // The end angle of one step is computed exactly as the start of the next, so
            // neighbouring quads meet without gaps.
            float a0 = k / 96f * MathF.PI * 2f, a1 = (k + 1) / 96f * MathF.PI * 2f;
            Vector3 D(float a) => new(MathF.Sin(a), 0f, MathF.Cos(a));
            foreach (float radius in new[] { 20f, 44f })
            {
                var up = new Vector3(0f, 0.014f, 0f);
                kit.Quad(D(a0) * (radius - 0.3f) + up, D(a0) * (radius + 0.3f) + up, D(a1) * (radius + 0.3f) + up, D(a1) * (radius - 0.3f) + up, Vector3.UnitY, 0);
            }
        }
        var ring = plaza.AddChild("Rings");
        ring.AddComponent<MeshRenderer>().Set(kit.Build("PlazaRings"), new Material("PlazaPaint", new Color(0.95f, 0.8f, 0.3f)) { Glossiness = 0.1f }).CastShadows = false;

        var parts = new List<MeshPart>();
        // 70 - 6 = 64 m, so each 6 m planter spans 61 to 67 m and stays 3 m inside the plaza's
        // edge.
        float corner = half - 6f;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
            {
                var at = new Vector3(sx * corner, 0f, sz * corner);
                parts.Add(MeshPart.At(MeshBuilder.Box(6f, 0.8f, 6f), at + new Vector3(0f, 0.4f, 0f), new Color(0.55f, 0.52f, 0.48f)));
                parts.Add(MeshPart.At(MeshBuilder.Box(5.4f, 0.1f, 5.4f), at + new Vector3(0f, 0.82f, 0f), new Color(0.25f, 0.18f, 0.12f)));
                var planter = plaza.AddComponent<BoxCollider>();
                planter.Center = at + new Vector3(0f, 0.4f, 0f);
                planter.Size = new Vector3(6f, 0.8f, 6f);
                // Planted on top of the planter, which raises the trunk collider to 0.8 to 3.8 m.
                Tree(parts, plaza, at + new Vector3(0f, 0.8f, 0f), rnd.Range(7f, 10f), rnd);
            }
        plaza.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("PlazaProps", parts.ToArray()), BuildingMaterials());
    }

    /// <summary>Four square slabs in two stones with dark joints between them.</summary>
    static Texture2D SlabTexture(RandomSource rnd)
    {
        const int n = 64;
        var t = new Texture2D("PlazaSlabs", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Joints are one pixel wide and lie only on the low edge of each slab, so repeated
                // tiles meet in a single joint and not a double one.
                bool joint = x % 32 < 1 || y % 32 < 1;
                bool light = (x / 32 + y / 32) % 2 == 0;
                // Joint pixels skip the random draw, since only the chosen branch is evaluated.
                float v = joint ? 0.45f : (light ? 1f : 0.78f) * rnd.Range(0.95f, 1.03f);
                t.SetPixel(x, y, new Color(v, v * 0.98f, v * 0.94f));
            }
        return t;
    }

    /// <summary>Towers outside the wall, so the city does not end at a bare horizon. They only show; the wall stops the cars.</summary>
    static void Skyline(Runtime rt, RandomSource rnd)
    {
        var parts = new List<MeshPart>();
        // 252 + 8 = 260 m. Stepping 34 m from -260 gives 16 positions on each of four sides, 64
        // towers in all.
        float from = CityLayout.WallLine + 8f;
        for (float s = -from; s < from; s += 34f)
            foreach (var side in new[] { 0, 1, 2, 3 })
            {
                float w = rnd.Range(18f, 30f), d = rnd.Range(16f, 28f), h = rnd.Range(25f, 70f);
                // Half the depth is added so that the tower's near face, not its centre, stays at
                // least 8 m beyond the wall line.
                float off = from + d * 0.5f + rnd.Range(0f, 18f);
                var at = side switch
                {
                    0 => new Vector3(s, 0f, off),
                    1 => new Vector3(s, 0f, -off),
                    2 => new Vector3(off, 0f, s),
                    _ => new Vector3(-off, 0f, s),
                };
                // On the east and west sides depth runs along x, so the two sizes trade places.
                // This must follow the offset, which needs the depth as drawn.
                if (side >= 2) (w, d) = (d, w);
                Building(parts, at, w, h, d, Facades[rnd.Range(0, Facades.Length)].WithAlpha(1f), rnd);
            }
        var skyline = rt.CreateObject("Skyline");
        skyline.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Skyline", parts.ToArray()), BuildingMaterials()).CastShadows = false;
    }

    /// <summary>
    /// Lamp posts in the middle of every side of every block, a metre in from the kerb, their arms over the road.
    /// Corners stay clear, so a car cutting a junction meets kerb, not steel. One mesh; a thin collider each.
    /// </summary>
    static void StreetLights(Runtime rt)
    {
        var lights = rt.CreateObject("StreetLights");
        var parts = new List<MeshPart>();
        var metal = new Color(0.28f, 0.3f, 0.32f);
        const float height = 7f;
        // 30 - 1 = 29 m from the block's centre. For a plaza block centred at 40 m, the outer
        // lamps land at 69 m and pass the 68 m test below, while the inner ones at 11 m are
        // dropped.
        float inset = CityLayout.BlockSize * 0.5f - 1f;
        for (int i = 0; i < CityLayout.Blocks; i++)
            for (int j = 0; j < CityLayout.Blocks; j++)
            {
                var c = CityLayout.BlockCentre(i, j);
                bool plaza = CityLayout.KindOf(i, j) == BlockKind.Plaza;
                foreach (var (dx, dz) in new[] { (0f, 1f), (0f, -1f), (1f, 0f), (-1f, 0f) })
                {
                    var at = c + new Vector3(dx, 0f, dz) * inset;
                    // Inside the plaza only its outer edges have lamps.
                    if (plaza && MathF.Abs(at.X) < CityLayout.PlazaHalf - 2f && MathF.Abs(at.Z) < CityLayout.PlazaHalf - 2f) continue;
                    float baseY = plaza ? 0f : CityLayout.KerbHeight;
                    // Turns local +z, the way the arm is modelled, toward the street: direction
                    // (1, 0) gives 90 degrees.
                    float yaw = MathF.Atan2(dx, dz) * MathEx.Rad2Deg;
                    var rot = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, yaw, 0f));
                    // Row-vector order: the part is placed within the lamp, turned about the post,
                    // then moved to its spot. Turning first would leave every arm pointing along
                    // +z from its post.
                    Matrix4x4 Place(Vector3 local) => Matrix4x4.CreateTranslation(local) * rot * Matrix4x4.CreateTranslation(at + new Vector3(0f, baseY, 0f));
                    parts.Add(new MeshPart(MeshBuilder.Cylinder(0.1f, height, 8), Place(new Vector3(0f, height * 0.5f, 0f)), metal));
                    parts.Add(new MeshPart(MeshBuilder.Box(0.12f, 0.12f, 2.2f), Place(new Vector3(0f, height, 1.1f)), metal));
                    // Submesh 1 here is the glowing lamp material in this renderer's own list, not
                    // the windows of the buildings.
                    parts.Add(new MeshPart(MeshBuilder.Box(0.5f, 0.18f, 0.8f), Place(new Vector3(0f, height - 0.1f, 2.1f)), new Color(1f, 0.95f, 0.8f), 1));
                    var post = lights.AddComponent<BoxCollider>();
                    post.Center = at + new Vector3(0f, baseY + 2f, 0f);
                    // Covers only the lowest 4 m of the 7 m post; the arm and lamp head have no
                    // collider.
                    post.Size = new Vector3(0.3f, 4f, 0.3f);
                }
            }
        lights.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("StreetLights", parts.ToArray()),
            new Material("LampPost", Color.White) { Glossiness = 0.4f },
            new Material("Lamp", new Color(1f, 0.95f, 0.82f)) { Glossiness = 0.9f, Emission = new Color(0.25f, 0.22f, 0.15f) });
    }
}
