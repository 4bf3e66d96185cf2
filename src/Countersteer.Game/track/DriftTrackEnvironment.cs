using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>Time of day and weather the drift lot is dressed for; the city has its own card.</summary>
public enum TrackLook { Day, Night, Snow, City }

/// <summary>Where a car starts: its template origin goes at <see cref="Position"/>, turned <see cref="Yaw"/> degrees.</summary>
public readonly record struct SpawnPose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathEx.Euler(0f, Yaw, 0f);
}

/// <summary>
/// The drift lot: a 600 m square of tarmac with a marked drift course on its east half (a long start straight into
/// two sweepers, a hairpin, a figure of eight round two islands and a long return), the open west half with a drift
/// circle, a wall to run along and a slalom, concrete barriers far out round it all, cones, warehouses and a
/// grandstand outside, trees and floodlights, and the sky and sun of the chosen look. Collision is a handful of
/// boxes; everything that only shows is merged into a few meshes. Other lots can build it and add their own things.
/// </summary>
public static partial class DriftTrackEnvironment
{
    public const float LotSize = 600f;

    /// <summary>Inside face of the outer barriers, from the centre.</summary>
    public const float BarrierLine = 295f;

    public static readonly Vector3 CircleCentre = new(-150f, 0f, -150f);
    public const float CircleRadius = 28f;

    /// <summary>The middle of the open tarmac, where a driver goes to throw the car about.</summary>
    public static readonly Vector3 OpenAreaCentre = new(-150f, 0f, 40f);

    /// <summary>The course's painted width; the lines are this far apart.</summary>
    public const float CourseWidth = 14f;

    /// <summary>
    /// The course, clockwise: 280 m of start straight with 240 m of run-off beyond it, a fast and a tighter
    /// sweeper, the east straight into a hairpin, back north, west through the crossing of the figure of eight and
    /// down the return to the start.
    /// </summary>
    public static readonly DriftCourse Course = new(new CoursePoint(new Vector3(0f, 0f, -220f), 0f), CourseWidth,
    [
        DriftCourse.Piece.Straight(280f), DriftCourse.Piece.Arc(90f, 70f), DriftCourse.Piece.Straight(100f),
        DriftCourse.Piece.Arc(90f, 50f), DriftCourse.Piece.Straight(220f), DriftCourse.Piece.Arc(180f, 20f),
        DriftCourse.Piece.Straight(120f), DriftCourse.Piece.Arc(-90f, 30f), DriftCourse.Piece.Straight(60f),
        DriftCourse.Piece.Arc(-90f, 30f), DriftCourse.Piece.Straight(220f), DriftCourse.Piece.Arc(90f, 20f),
        DriftCourse.Piece.Arc(90f, 40f),
    ]);

    /// <summary>Where the figure of eight crosses the course's west-bound leg.</summary>
    public static readonly Vector3 EightCrossing = new(120f, 0f, 10f);
    public const float EightRadius = 22f;

    /// <summary>Round the north island to the right, then the south island to the left, back to the crossing.</summary>
    public static readonly DriftCourse FigureEight = new(new CoursePoint(EightCrossing, 270f), CourseWidth,
        [DriftCourse.Piece.Arc(360f, EightRadius), DriftCourse.Piece.Arc(-360f, EightRadius)]);

    public static Vector3[] IslandCentres => [EightCrossing + new Vector3(0f, 0f, EightRadius), EightCrossing - new Vector3(0f, 0f, EightRadius)];

    public static SpawnPose Spawn => new(Course.Line[0].Position + new Vector3(0f, 0.05f, 0f), Course.Line[0].Yaw);

    public static SpawnPose Build(Runtime rt, TrackLook look)
    {
        var palette = Palette.For(look);
        Sky(rt, look);
        Ground(rt, palette);
        Markings(rt, palette);
        CourseMarkings(rt, [Course, FigureEight]);
        Islands(rt, palette);
        Barriers(rt);
        Cones(rt);
        Buildings(rt, palette, look == TrackLook.Night);
        Trees(rt, palette);
        Floodlights(rt, look == TrackLook.Night);
        ResetSpots.Add(rt, Course, FigureEight);
        return Spawn;
    }

    /// <summary>Colours that change with the look.</summary>
    sealed record Palette(Color Asphalt, float AsphaltSnow, Color Verge, Color Leaves, Color Paint, float Wear)
    {
        public static Palette For(TrackLook look) => look switch
        {
            TrackLook.Snow => new(new Color(0.36f, 0.37f, 0.39f), 0.55f, new Color(0.9f, 0.92f, 0.95f), new Color(0.55f, 0.62f, 0.58f), new Color(0.85f, 0.85f, 0.8f), 0.5f),
            _ => new(new Color(0.2f, 0.2f, 0.21f), 0f, new Color(0.28f, 0.38f, 0.16f), new Color(0.16f, 0.32f, 0.12f), new Color(0.92f, 0.92f, 0.88f), 0.15f),
        };
    }

    static void Sky(Runtime rt, TrackLook look)
    {
        var sun = rt.CreateObject("Sun").AddComponent<Light>();
        var r = rt.Rendering;
        switch (look)
        {
            case TrackLook.Night:
                // Moonlight: enough to read the lot's shape, dark enough that headlamps and floodlights matter.
                sun.Transform.Rotation = MathEx.Euler(55f, -40f, 0f);
                sun.Color = new Color(0.55f, 0.65f, 1f);
                sun.Intensity = 0.22f;
                r.AmbientColor = new Color(0.13f, 0.15f, 0.25f);
                r.GroundAmbientColor = new Color(0.05f, 0.05f, 0.06f);
                r.Fog = true; r.FogColor = new Color(0.03f, 0.04f, 0.08f); r.FogStart = 60f; r.FogEnd = 420f;
                r.SkyTop = new Color(0.01f, 0.015f, 0.04f); r.SkyHorizon = new Color(0.07f, 0.08f, 0.14f);
                break;
            case TrackLook.Snow:
                sun.Transform.Rotation = MathEx.Euler(30f, 20f, 0f);
                sun.Color = new Color(0.95f, 0.97f, 1f);
                sun.Intensity = 0.55f;
                r.AmbientColor = new Color(0.68f, 0.7f, 0.76f);
                r.GroundAmbientColor = new Color(0.55f, 0.56f, 0.6f);
                r.Fog = true; r.FogColor = new Color(0.8f, 0.82f, 0.86f); r.FogStart = 40f; r.FogEnd = 320f;
                r.SkyTop = new Color(0.55f, 0.58f, 0.63f); r.SkyHorizon = new Color(0.82f, 0.84f, 0.87f);
                break;
            default:
                sun.Transform.Rotation = MathEx.Euler(48f, 35f, 0f);
                sun.Color = new Color(1f, 0.95f, 0.86f);
                sun.Intensity = 1.1f;
                r.AmbientColor = new Color(0.52f, 0.57f, 0.68f);
                r.GroundAmbientColor = new Color(0.3f, 0.28f, 0.25f);
                r.Fog = true; r.FogColor = new Color(0.72f, 0.79f, 0.87f); r.FogStart = 120f; r.FogEnd = 650f;
                r.SkyTop = new Color(0.26f, 0.46f, 0.78f); r.SkyHorizon = new Color(0.75f, 0.82f, 0.9f);
                break;
        }
    }

    static void Ground(Runtime rt, Palette p)
    {
        // One big box: the cars' wheel rays and the cones need nothing finer, and it costs the solver least.
        var ground = rt.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(LotSize + 300f, 1f, LotSize + 300f);

        var tarmac = MeshBuilder.Plane(LotSize, LotSize, 60, 60, "Tarmac");
        var uvs = tarmac.Uvs;
        for (int i = 0; i < uvs.Length; i++) uvs[i] *= LotSize / 8f; // one texture tile per 8 m
        tarmac.Uvs = uvs;
        var colors = new Color[tarmac.VertexCount];
        var rnd = rt.LocalRandom;
        for (int i = 0; i < colors.Length; i++)
        {
            var v = tarmac.Vertices[i];
            // Patches of newer and older tarmac, and in snow, drifts of white that the cars have not cleared.
            float patch = 0.5f + 0.25f * MathF.Sin(v.X * 0.043f + 1.3f) * MathF.Sin(v.Z * 0.037f) + 0.25f * rnd.Value;
            float shade = 0.85f + 0.3f * patch;
            var c = p.Asphalt * shade;
            if (p.AsphaltSnow > 0f)
            {
                float drift = MathEx.Clamp01(patch * 1.4f - 0.2f) * p.AsphaltSnow;
                float nearCircle = MathEx.Clamp01(1f - MathF.Abs(Vector3.Distance(v, CircleCentre) - CircleRadius) / 14f);
                c = Color.Lerp(c, new Color(0.92f, 0.93f, 0.96f), drift * (1f - nearCircle * 0.8f));
            }
            colors[i] = c.WithAlpha(1f);
        }
        tarmac.Colors = colors;
        var tarmacObj = rt.CreateObject("Tarmac");
        tarmacObj.AddComponent<MeshRenderer>().Set(tarmac, new Material("Tarmac", Color.White) { Texture = AsphaltTexture(rnd), Glossiness = 0.05f }).CastShadows = false;

        var verge = rt.CreateObject("Verge");
        verge.Transform.Position = new Vector3(0f, -0.03f, 0f);
        verge.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(1600f, 1600f, 1, 1, "Verge"), new Material("Verge", p.Verge) { Glossiness = 0f }).CastShadows = false;
    }

    /// <summary>Grey tarmac grain: speckles of light stone and dark binder.</summary>
    static Texture2D AsphaltTexture(RandomSource rnd)
    {
        const int n = 128;
        var t = new Texture2D("Asphalt", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float v = 0.9f + rnd.Range(-0.12f, 0.12f);
                if (rnd.Value < 0.05f) v += 0.25f;
                t.SetPixel(x, y, new Color(v * 0.9f, v * 0.9f, v * 0.92f));
            }
        return t;
    }
}
