/*
 * Dresses the drift lot with painted lines, concrete barriers and loose cones. Each kind of
 * dressing is made in one pass that adds its own objects to the runtime. Paint is gathered as flat
 * quads in one ShapeKit, with rings and boxes broken down into arcs and strips, and becomes a
 * single mesh. Barrier blocks are merged for drawing in the same way, while their colliders sit on
 * separate objects; cones stay separate objects so that each can move. The course's paint uses the
 * same strip helper and paint height, so a change to either shows there too.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

public static partial class DriftTrackEnvironment
{
    /// <summary>
    /// Paint height in metres. The layers are stacked to keep coplanar faces from flickering:
    /// rubber at 0.008, lines at 0.012, kerbs at 0.014.
    /// </summary>
    const float LineY = 0.012f;

    /// <summary>Paint on the tarmac: the lot's edge line, the drift circle, a run-up lane, parking bays and rubber.</summary>
    static void Markings(Runtime rt, Palette p)
    {
        var kit = new ShapeKit();
        // These sub-mesh numbers must follow the order of the materials passed to Set below, and
        // Arc recognises rubber by the literal 2.
        const int White = 0, Yellow = 1, Rubber = 2;
        // Edge line all round, just inside the barriers.
        float e = BarrierLine - 2f;
        Strip(kit, new Vector3(-e, 0, -e), new Vector3(e, 0, -e), 0.3f, White);
        Strip(kit, new Vector3(e, 0, -e), new Vector3(e, 0, e), 0.3f, White);
        Strip(kit, new Vector3(e, 0, e), new Vector3(-e, 0, e), 0.3f, White);
        Strip(kit, new Vector3(-e, 0, e), new Vector3(-e, 0, -e), 0.3f, White);
        // The drift circle with a yellow clipping zone inside it.
        Ring(kit, CircleCentre, CircleRadius, 0.4f, 96, White, dashed: false);
        // 72 segments of 5 degrees with every second one drawn give 36 dashes.
        Ring(kit, CircleCentre, CircleRadius - 6f, 0.3f, 72, Yellow, dashed: true);
        Ring(kit, CircleCentre, 1.2f, 0.25f, 16, Yellow, dashed: false);
        // Start box round the spawn, behind the course's chequers.
        var s = Spawn.Position;
        Box(kit, s + new Vector3(0, 0, 0.5f), 3.4f, 6f, 0.2f, Yellow);
        // Parking bays along the north wall, in front of the warehouses.
        for (int i = 0; i <= 20; i++)
        {
            // 21 dividers 3 m apart, from x = -90 to -30, enclose 20 bays; the cross line after
            // the loop repeats those two ends and must change with the count.
            float x = -90f + i * 3f;
            Strip(kit, new Vector3(x, 0, e - 10f), new Vector3(x, 0, e), 0.15f, White);
        }
        Strip(kit, new Vector3(-90f, 0, e - 10f), new Vector3(-30f, 0, e - 10f), 0.15f, White);
        // Old rubber: dark arcs where cars have circled and a few long black streaks.
        var rnd = rt.LocalRandom;
        for (int i = 0; i < 14; i++)
        {
            // The radius falls between 6 m and 1 m inside the circle. Draws come from one
            // sequence, so adding or reordering one alters all the marks that follow.
            float r = CircleRadius - 4f + rnd.Range(-2f, 3f), a0 = rnd.Range(0f, 360f), len = rnd.Range(60f, 200f);
            Arc(kit, CircleCentre, r, 0.28f, a0, a0 + len, Rubber);
            // The second tyre's track runs 1.5 m further out, starts 4 degrees later and ends at
            // the same angle.
            Arc(kit, CircleCentre, r + 1.5f, 0.28f, a0 + 4f, a0 + len, Rubber);
        }
        for (int i = 0; i < 10; i++)
        {
            var from = OpenAreaCentre + new Vector3(rnd.Range(-110f, 110f), 0f, rnd.Range(-150f, 150f));
            float a0 = rnd.Range(0f, 360f);
            Arc(kit, from, rnd.Range(12f, 40f), 0.26f, a0, a0 + rnd.Range(40f, 110f), Rubber);
        }
        var marks = rt.CreateObject("Markings");
        marks.AddComponent<MeshRenderer>().Set(kit.Build("Markings"),
            new Material("LinePaint", p.Paint) { Glossiness = 0.1f },
            new Material("LineYellow", new Color(0.95f, 0.75f, 0.1f)) { Glossiness = 0.1f },
            new Material("Rubber", new Color(0.02f, 0.02f, 0.02f, 0.45f)) { Transparent = true, Glossiness = 0f }).CastShadows = false;
    }

    /// <summary>
    /// Lays a flat quad from a to b, half the width to either side. The two points must differ,
    /// since a zero-length direction cannot be normalised and would put NaN in the mesh.
    /// </summary>
    static void Strip(ShapeKit kit, Vector3 a, Vector3 b, float width, int subMesh, float y = LineY)
    {
        var dir = Vector3.Normalize(b - a);
        var side = new Vector3(dir.Z, 0f, -dir.X) * (width * 0.5f);
        var up = new Vector3(0f, y, 0f);
        kit.Quad(a - side + up, a + side + up, b + side + up, b - side + up, Vector3.UnitY, subMesh);
    }

    /// <summary>
    /// Takes half extents: the start box's 3.4 and 6 paint a rectangle 6.8 m by 12 m.
    /// </summary>
    static void Box(ShapeKit kit, Vector3 centre, float halfX, float halfZ, float width, int subMesh)
    {
        var c = new[] { new Vector3(-halfX, 0, -halfZ), new Vector3(halfX, 0, -halfZ), new Vector3(halfX, 0, halfZ), new Vector3(-halfX, 0, halfZ) };
        for (int i = 0; i < 4; i++) Strip(kit, centre + c[i], centre + c[(i + 1) % 4], width, subMesh);
    }

    static void Ring(ShapeKit kit, Vector3 centre, float radius, float width, int segments, int subMesh, bool dashed)
    {
        for (int i = 0; i < segments; i++)
            if (!dashed || i % 2 == 0) Arc(kit, centre, radius, width, i * 360f / segments, (i + 1) * 360f / segments, subMesh, 1);
    }

    /// <summary>
    /// Angles run as course yaw does, 0 at +z and 90 at +x. Without a step count there is one quad
    /// per 4 degrees and at least two, so a 60 degree sweep gets 15; Ring passes 1 because its
    /// segments are already short.
    /// </summary>
    static void Arc(ShapeKit kit, Vector3 centre, float radius, float width, float fromDeg, float toDeg, int subMesh, int steps = 0)
    {
        if (steps <= 0) steps = Math.Max(2, (int)((toDeg - fromDeg) / 4f));
        float y = subMesh == 2 ? LineY - 0.004f : LineY;
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / steps) * MathEx.Deg2Rad, a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / steps) * MathEx.Deg2Rad;
            Vector3 D(float a) => new(MathF.Sin(a), 0f, MathF.Cos(a));
            float ri = radius - width * 0.5f, ro = radius + width * 0.5f;
            var up = new Vector3(0f, y, 0f);
            kit.Quad(centre + D(a0) * ri + up, centre + D(a0) * ro + up, centre + D(a1) * ro + up, centre + D(a1) * ri + up, Vector3.UnitY, subMesh);
        }
    }

    /// <summary>Concrete barriers: the outer wall and a few runs inside to drift along. One collider per run.</summary>
    static void Barriers(Runtime rt)
    {
        var parts = new List<MeshPart>();
        void Run(string name, Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            // The collider's length lies along local z, so yaw is measured from +z: Wall 2 runs
            // (25, 0, 25) and turns 45 degrees.
            float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
            var obj = rt.CreateObject(name);
            obj.Transform.Position = (from + to) * 0.5f;
            obj.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 0.9f, len);
            box.Center = new Vector3(0f, 0.45f, 0f);
            // Visual blocks of 3 m with a hand's width between them, every other one striped red.
            int blocks = Math.Max(1, (int)(len / 3f));
            float block = len / blocks;
            var rot = MathEx.Euler(0f, yaw, 0f);
            for (int i = 0; i < blocks; i++)
            {
                var at = from + d * ((i + 0.5f) / blocks);
                // Row-vector order: the block is turned about its own centre first, then moved
                // into place.
                var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at);
                var concrete = new Color(0.68f, 0.67f, 0.64f);
                parts.Add(new MeshPart(JerseyBlock(block - 0.08f), m, concrete));
                var stripe = i % 2 == 0 ? new Color(0.75f, 0.12f, 0.1f) : new Color(0.92f, 0.92f, 0.9f);
                // The stripe is raised in the block's own space before the placement. At 0.32 m
                // wide it stands out from both flanks, which are about 0.2 m apart there.
                parts.Add(new MeshPart(MeshBuilder.Box(0.32f, 0.12f, block - 0.1f), Matrix4x4.CreateTranslation(0f, 0.84f, 0f) * m, stripe));
            }
        }
        // Half the 0.6 m collider thickness, which puts the inner faces exactly on BarrierLine.
        float b = BarrierLine + 0.3f;
        Run("Barrier S", new Vector3(-b, 0, -b), new Vector3(b, 0, -b));
        Run("Barrier E", new Vector3(b, 0, -b), new Vector3(b, 0, b));
        Run("Barrier N", new Vector3(b, 0, b), new Vector3(-b, 0, b));
        Run("Barrier W", new Vector3(-b, 0, b), new Vector3(-b, 0, -b));
        // In the open half, well clear of the course: a long wall to run along with a kink, and a short chicane.
        Run("Wall 1", new Vector3(-250f, 0, -60f), new Vector3(-250f, 0, 140f));
        Run("Wall 2", new Vector3(-250f, 0, 140f), new Vector3(-225f, 0, 165f));
        Run("Wall 3", new Vector3(-120f, 0, 180f), new Vector3(-90f, 0, 180f));
        Run("Wall 4", new Vector3(-110f, 0, 215f), new Vector3(-80f, 0, 215f));
        var barriers = rt.CreateObject("Barriers");
        barriers.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Barriers", parts.ToArray()), new Material("Concrete", Color.White) { Glossiness = 0.05f });
    }

    /// <summary>A concrete barrier's profile: wide foot, sloping flanks, narrow top.</summary>
    static Mesh JerseyBlock(float length)
    {
        var kit = new ShapeKit();
        // Eight points from the left foot over the top to the right foot. Both ends need the same
        // order for the loft to join them.
        Vector3[] Ring(float z) =>
        [
            new(-0.3f, 0f, z), new(-0.3f, 0.08f, z), new(-0.13f, 0.3f, z), new(-0.1f, 0.9f, z),
            new(0.1f, 0.9f, z), new(0.13f, 0.3f, z), new(0.3f, 0.08f, z), new(0.3f, 0f, z),
        ];
        // Side 7 closes the profile from the last point back to the first, which is the underside
        // resting on the ground, so it gets -1 in place of a sub-mesh.
        kit.Loft([Ring(-length * 0.5f), Ring(length * 0.5f)], (_, j) => j == 7 ? -1 : 0, 0, 0);
        return kit.Build("Jersey", 20f);
    }

    /// <summary>Cones that a car can knock about: a slalom in the open half, markers round the circle and at the course's hairpin.</summary>
    static void Cones(Runtime rt)
    {
        var mesh = ConeMesh();
        var material = new Material("Cone", Color.White) { Glossiness = 0.3f };
        var spots = new List<Vector3>();
        // Alternates between x = -63 and -57 every 10 m, from z = -120 to -50.
        for (int i = 0; i < 8; i++) spots.Add(new Vector3(-60f + (i % 2 == 0 ? -3f : 3f), 0f, -120f + i * 10f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI * 2f / 12f;
            spots.Add(CircleCentre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (CircleRadius + 1.5f));
        }
        // The hairpin's apex, on its inside line.
        foreach (var (from, to, inside, turn) in Course.Corners)
            if (MathF.Abs(turn) >= 180f)
                spots.Add(Course.Beside((from + to) / 2, inside * (CourseWidth * 0.5f + 2f)));
        int n = 0;
        foreach (var at in spots)
        {
            var cone = rt.CreateObject("Cone " + n++);
            cone.Transform.Position = at;
            var body = cone.AddComponent<Rigidbody>();
            body.Mass = 4f;
            var box = cone.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.36f, 0.7f, 0.36f);
            box.Center = new Vector3(0f, 0.35f, 0f);
            cone.AddComponent<MeshRenderer>().Set(mesh, material);
        }
    }

    /// <summary>
    /// The cone starts 1 cm inside the base plate, leaving no gap. The white band's 0.074 radius
    /// just exceeds the cone's 0.068 at that height; a slimmer band would sink out of sight.
    /// </summary>
    static Mesh ConeMesh() => MeshBuilder.Merge("TrafficCone",
        MeshPart.At(MeshBuilder.Box(0.4f, 0.04f, 0.4f), new Vector3(0f, 0.02f, 0f), new Color(0.08f, 0.08f, 0.08f)),
        MeshPart.At(MeshBuilder.Cone(0.16f, 0.68f, 14), new Vector3(0f, 0.37f, 0f), new Color(1f, 0.38f, 0.05f)),
        MeshPart.At(MeshBuilder.Cylinder(0.074f, 0.1f, 14), new Vector3(0f, 0.42f, 0f), new Color(0.95f, 0.95f, 0.95f)));
}
