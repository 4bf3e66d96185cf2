using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

public static partial class DriftTrackEnvironment
{
    /// <summary>Radius of the tyre wall in the middle of each island; the grass runs out to the course's inner line.</summary>
    const float IslandWall = 9f;

    /// <summary>
    /// The courses' paint: white edge lines, a dashed centre line, red and white kerbs on the inside of every corner,
    /// a chequered line across the start and arrows on the straights that say which way the course runs.
    /// </summary>
    public static void CourseMarkings(Runtime rt, DriftCourse[] courses)
    {
        var kit = new ShapeKit();
        const int White = 0, Red = 1, Dark = 2;
        foreach (var course in courses)
        {
            var line = course.Line;
            float half = course.Width * 0.5f;
            for (int i = 0; i + 1 < line.Count; i++)
            {
                Strip(kit, course.Beside(i, -half), course.Beside(i + 1, -half), 0.25f, White);
                Strip(kit, course.Beside(i, half), course.Beside(i + 1, half), 0.25f, White);
                if (i % 4 == 0) Strip(kit, line[i].Position, line[i + 1].Position, 0.15f, White);
            }
            foreach (var (from, to, inside, _) in course.Corners)
                for (int i = from; i < to; i++)
                {
                    // Kerb blocks of two samples each, alternating red and white, just inside the line.
                    float o = inside * (half + 0.6f);
                    Strip(kit, course.Beside(i, o), course.Beside(i + 1, o), 1f, (i / 2) % 2 == 0 ? Red : White, LineY + 0.002f);
                }
            for (int i = 20; i + 6 < line.Count; i += 60)
                if (line[i].Yaw == line[i + 6].Yaw) Arrow(kit, line[i], White);
        }
        // Chequers across the start of the first course.
        var start = courses[0];
        for (int row = 0; row < 2; row++)
            for (int c = 0; c < 14; c++)
            {
                float w = start.Width / 14f;
                var a = start.Beside(2 + row, -start.Width * 0.5f + c * w);
                var b = start.Beside(2 + row, -start.Width * 0.5f + (c + 1) * w);
                var fwd = start.Line[0].Forward * 1f;
                kit.Quad(a + Up, b + Up, b + fwd + Up, a + fwd + Up, Vector3.UnitY, (row + c) % 2 == 0 ? White : Dark);
            }
        rt.CreateObject("CourseMarkings").AddComponent<MeshRenderer>().Set(kit.Build("CourseMarkings"),
            new Material("CoursePaint", new Color(0.93f, 0.93f, 0.9f)) { Glossiness = 0.1f },
            new Material("KerbRed", new Color(0.8f, 0.12f, 0.1f)) { Glossiness = 0.1f },
            new Material("Chequer", new Color(0.05f, 0.05f, 0.05f)) { Glossiness = 0.1f }).CastShadows = false;
    }

    static readonly Vector3 Up = new(0f, LineY, 0f);

    /// <summary>A chevron on the tarmac pointing the way the course runs.</summary>
    static void Arrow(ShapeKit kit, CoursePoint at, int subMesh)
    {
        var f = at.Forward;
        var r = new Vector3(f.Z, 0f, -f.X);
        var tip = at.Position + f * 2.5f;
        Strip(kit, tip - f * 2.5f - r * 2.2f, tip, 0.5f, subMesh);
        Strip(kit, tip - f * 2.5f + r * 2.2f, tip, 0.5f, subMesh);
    }

    /// <summary>The figure of eight's two islands: grass out to the inner line, a tyre wall in the middle.</summary>
    static void Islands(Runtime rt, Palette p)
    {
        var parts = new List<MeshPart>();
        foreach (var centre in IslandCentres)
        {
            var island = rt.CreateObject("Island");
            island.Transform.Position = centre;
            // Eight boxes round the middle: the tyre wall stops a car that cuts across.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var side = island.AddChild("TyreWall");
                side.Transform.LocalPosition = new Vector3(MathF.Sin(a) * IslandWall, 0f, MathF.Cos(a) * IslandWall);
                side.Transform.LocalRotation = MathEx.Euler(0f, a * MathEx.Rad2Deg, 0f);
                var box = side.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, 0.45f, 0f);
                box.Size = new Vector3(7.6f, 0.9f, 1f);
            }
            parts.Add(MeshPart.At(MeshBuilder.Cylinder(EightRadius - CourseWidth * 0.5f - 1.2f, 0.06f, 40), centre + new Vector3(0f, 0.03f, 0f), p.Verge));
            for (int i = 0; i < 28; i++)
            {
                float a = i * MathF.PI * 2f / 28f;
                var at = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * IslandWall;
                for (int k = 0; k < 3; k++)
                    parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.45f, 0.28f, 10), at + new Vector3(0f, 0.14f + k * 0.3f, 0f),
                        k == 1 ? new Color(0.85f, 0.85f, 0.85f) : new Color(0.07f, 0.07f, 0.07f)));
            }
        }
        rt.CreateObject("IslandLooks").AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Islands", parts.ToArray()),
            new Material("Island", Color.White) { Glossiness = 0.05f });
    }
}
