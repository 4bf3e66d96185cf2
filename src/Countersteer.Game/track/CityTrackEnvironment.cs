using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The city: a grid of streets between blocks of buildings, a ring road inside a concrete wall, an open plaza in
/// the middle and two parks, street lights and props, all built from <see cref="CityLayout"/>. Kerbs, walls,
/// buildings, lamp posts and trunks collide as boxes. Each block of buildings is one mesh, so the whole city draws
/// in about a hundred calls. It also puts in what the track games look up by name: the navigation surface,
/// "CityItemSpots", "AI_Navi" and "notification_fx".
/// </summary>
public static partial class CityTrackEnvironment
{
    public const string ItemSpotsName = "CityItemSpots";
    public const string NaviName = "AI_Navi";
    public const string NotificationName = "notification_fx";

    static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    static readonly Color Paint = new(0.92f, 0.92f, 0.88f);
    static readonly Color PavementStone = new(0.62f, 0.61f, 0.58f);
    static readonly Color KerbStone = new(0.75f, 0.74f, 0.7f);
    static readonly Color Lawn = new(0.3f, 0.45f, 0.2f);

    /// <summary>
    /// The city's own draws (building sizes, colours, trees): a fixed seed, so every visit and every player gets
    /// the same streets and walls, and building a city takes nothing from the game's random streams.
    /// </summary>
    const int LayoutSeed = 1966;

    /// <summary>Builds the city; <paramref name="spots"/> are the children of "CityItemSpots" (the bot's goals, and the pickups' places).</summary>
    public static void Build(Runtime rt, IReadOnlyList<Vector3> spots)
    {
        var rnd = new RandomSource(LayoutSeed);
        Sky(rt);
        Ground(rt, rnd);
        Markings(rt);
        Pavements(rt);
        for (int i = 0; i < CityLayout.Blocks; i++)
            for (int j = 0; j < CityLayout.Blocks; j++)
            {
                switch (CityLayout.KindOf(i, j))
                {
                    case BlockKind.Buildings: BuildingBlock(rt, rnd, i, j); break;
                    case BlockKind.Park: Park(rt, rnd, i, j); break;
                }
            }
        Plaza(rt, rnd);
        OuterWall(rt);
        Skyline(rt, rnd);
        StreetLights(rt);

        rt.CreateObject("Navigation").AddComponent<NavigationSurface>().Graph = CityLayout.Navigation();
        rt.CreateObject(ResetSpots.ObjectName).AddComponent<ResetSpots>().Spots = CityLayout.ResetPoints();
        var spotsRoot = rt.CreateObject(ItemSpotsName);
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = spotsRoot.AddChild("Spot" + i);
            spot.Transform.Position = spots[i];
        }
        // The bots' agents are copies of this one: quicker off the mark than any car, so a bot never catches it,
        // stopping dead when told to wait, so it never runs past the pull-back distance, and narrow enough for a lane.
        var navi = rt.CreateObject(NaviName);
        var agent = navi.AddComponent<NavigationAgent>();
        agent.Speed = 0f;
        agent.Acceleration = 60f;
        agent.Deceleration = 10000f;
        agent.TurningSpeed = 720f;
        agent.Radius = 1.5f;
        // A car cannot turn on the spot: its agent keeps to straight runs and never sets off backwards.
        agent.Turns = new TurnCosts(PerRightAngle: 40f, Reverse: 400f);
        var fx = rt.CreateObject(NotificationName).AddComponent<AudioSource>();
        fx.Clip = SoundBank.Coin();
        fx.Volume = 0.8f;
    }

    static void Sky(Runtime rt)
    {
        // Late afternoon: a low warm sun that throws the towers' shadows across the streets.
        var sun = rt.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(38f, -55f, 0f);
        sun.Color = new Color(1f, 0.9f, 0.75f);
        sun.Intensity = 1.05f;
        var r = rt.Rendering;
        r.AmbientColor = new Color(0.5f, 0.55f, 0.66f);
        r.GroundAmbientColor = new Color(0.3f, 0.28f, 0.26f);
        r.Fog = true; r.FogColor = new Color(0.76f, 0.78f, 0.82f); r.FogStart = 140f; r.FogEnd = 700f;
        r.SkyTop = new Color(0.3f, 0.48f, 0.76f); r.SkyHorizon = new Color(0.86f, 0.8f, 0.72f);
    }

    static void Ground(Runtime rt, RandomSource rnd)
    {
        float size = (CityLayout.WallLine + 60f) * 2f;
        var ground = rt.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(size, 1f, size);

        float road = CityLayout.WallLine * 2f;
        var tarmac = MeshBuilder.Plane(road, road, 24, 24, "Roads");
        var uvs = tarmac.Uvs;
        for (int i = 0; i < uvs.Length; i++) uvs[i] *= road / 8f;
        tarmac.Uvs = uvs;
        var texture = AsphaltTexture(rnd);
        rt.CreateObject("Roads").AddComponent<MeshRenderer>()
            .Set(tarmac, new Material("Roads", Asphalt * 1.1f) { Texture = texture, Glossiness = 0.05f }).CastShadows = false;
        // Beyond the wall: rough ground to the fog.
        var outside = rt.CreateObject("Outskirts");
        outside.Transform.Position = new Vector3(0f, -0.02f, 0f);
        outside.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(2000f, 2000f, 1, 1, "Outskirts"),
            new Material("Outskirts", new Color(0.42f, 0.4f, 0.36f)) { Glossiness = 0f }).CastShadows = false;
    }

    static Texture2D AsphaltTexture(RandomSource rnd)
    {
        const int n = 128;
        var t = new Texture2D("CityAsphalt", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float v = 0.9f + rnd.Range(-0.1f, 0.1f);
                if (rnd.Value < 0.04f) v += 0.2f;
                t.SetPixel(x, y, new Color(v * 0.9f, v * 0.9f, v * 0.93f));
            }
        return t;
    }

    const float LineY = 0.012f;

    /// <summary>Dashed centre lines, zebra crossings before every junction and stop lines.</summary>
    static void Markings(Runtime rt)
    {
        var kit = new ShapeKit();
        const int White = 0;
        float half = CityLayout.StreetWidth * 0.5f;
        foreach (var (a, b) in CityLayout.StreetSegments())
        {
            var pa = CityLayout.Junction(a.K, a.L);
            var pb = CityLayout.Junction(b.K, b.L);
            if (CityLayout.InPlaza((pa + pb) * 0.5f)) continue;
            var along = Vector3.Normalize(pb - pa);
            var side = new Vector3(along.Z, 0f, -along.X);
            float length = Vector3.Distance(pa, pb);
            // Crossings 1 m out of the junction, then the dashes between them.
            for (int end = 0; end < 2; end++)
            {
                var from = end == 0 ? pa + along * (half + 1f) : pb - along * (half + 1f);
                var dir = end == 0 ? along : -along;
                for (float x = -half + 1f; x < half - 0.5f; x += 1.4f)
                    Strip(kit, from + side * x, from + side * x + dir * 3f, 0.7f, White);
                Strip(kit, from + dir * 4f, from + dir * 4f + side * half, 0.4f, White);
            }
            for (float s = half + 8f; s + 3f < length - half - 8f; s += 7f)
                Strip(kit, pa + along * s, pa + along * (s + 3f), 0.18f, White);
        }
        rt.CreateObject("Markings").AddComponent<MeshRenderer>()
            .Set(kit.Build("CityMarkings"), new Material("LinePaint", Paint) { Glossiness = 0.1f }).CastShadows = false;
    }

    static void Strip(ShapeKit kit, Vector3 a, Vector3 b, float width, int subMesh, float y = LineY)
    {
        var dir = Vector3.Normalize(b - a);
        var side = new Vector3(dir.Z, 0f, -dir.X) * (width * 0.5f);
        var up = new Vector3(0f, y, 0f);
        kit.Quad(a - side + up, a + side + up, b + side + up, b - side + up, Vector3.UnitY, subMesh);
    }

    /// <summary>The raised pavements and lawns: one slab collider per block, all drawn as one mesh with their kerbs.</summary>
    static void Pavements(Runtime rt)
    {
        var parts = new List<MeshPart>();
        var slabs = rt.CreateObject("Pavements");
        float h = CityLayout.KerbHeight, size = CityLayout.BlockSize;
        for (int i = 0; i < CityLayout.Blocks; i++)
            for (int j = 0; j < CityLayout.Blocks; j++)
            {
                var kind = CityLayout.KindOf(i, j);
                if (kind == BlockKind.Plaza) continue;
                var c = CityLayout.BlockCentre(i, j);
                var box = slabs.AddComponent<BoxCollider>();
                box.Center = c + new Vector3(0f, h * 0.5f, 0f);
                box.Size = new Vector3(size, h, size);
                parts.Add(MeshPart.At(MeshBuilder.Box(size - 0.4f, h, size - 0.4f), c + new Vector3(0f, h * 0.5f, 0f),
                    kind == BlockKind.Park ? Lawn : PavementStone));
                // Kerb stones round the edge, a shade lighter.
                foreach (var (offset, alongX) in new[] { (new Vector3(0f, 0f, size * 0.5f - 0.2f), true), (new Vector3(0f, 0f, -size * 0.5f + 0.2f), true),
                             (new Vector3(size * 0.5f - 0.2f, 0f, 0f), false), (new Vector3(-size * 0.5f + 0.2f, 0f, 0f), false) })
                    parts.Add(MeshPart.At(MeshBuilder.Box(alongX ? size : 0.4f, h + 0.01f, alongX ? 0.4f : size),
                        c + offset + new Vector3(0f, h * 0.5f, 0f), KerbStone));
                if (kind == BlockKind.Park)
                {
                    // A paved path round the lawn and across it.
                    parts.Add(MeshPart.At(MeshBuilder.Box(size - 6f, 0.02f, 3f), c + new Vector3(0f, h + 0.01f, 0f), PavementStone));
                    parts.Add(MeshPart.At(MeshBuilder.Box(3f, 0.02f, size - 6f), c + new Vector3(0f, h + 0.01f, 0f), PavementStone));
                }
            }
        slabs.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Pavements", parts.ToArray()),
            new Material("Pavement", Color.White) { Glossiness = 0.05f }).CastShadows = false;
    }

    /// <summary>The concrete wall round the ring road, one collider per side, 3 m tall.</summary>
    static void OuterWall(Runtime rt)
    {
        var wall = rt.CreateObject("Outer Wall");
        var parts = new List<MeshPart>();
        float w = CityLayout.WallLine + 0.5f, len = w * 2f + 1f;
        var concrete = new Color(0.66f, 0.65f, 0.62f);
        foreach (var (centre, alongX) in new[] { (new Vector3(0f, 1.5f, w), true), (new Vector3(0f, 1.5f, -w), true),
                     (new Vector3(w, 1.5f, 0f), false), (new Vector3(-w, 1.5f, 0f), false) })
        {
            var size = alongX ? new Vector3(len, 3f, 1f) : new Vector3(1f, 3f, len);
            var box = wall.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
            parts.Add(MeshPart.At(MeshBuilder.Box(size), centre, concrete));
            // A painted band at car height, so the wall reads as a barrier at speed.
            var band = alongX ? new Vector3(len, 0.5f, 1.04f) : new Vector3(1.04f, 0.5f, len);
            parts.Add(MeshPart.At(MeshBuilder.Box(band), centre - new Vector3(0f, 0.6f, 0f), new Color(0.85f, 0.55f, 0.1f)));
        }
        wall.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("OuterWall", parts.ToArray()), new Material("Concrete", Color.White) { Glossiness = 0.05f });
    }
}
