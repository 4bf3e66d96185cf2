using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The garage's scenery: a dark polished hall with light strips, a turntable with a glowing rim where the car
/// stands, tyre stacks and a tool wall; and the auction hall (see <see cref="AuctionHall"/>), which the auction shows
/// instead. Everything that only shows is merged into a few meshes.
/// </summary>
public static class Showroom
{
    /// <summary>Half the hall's width and depth.</summary>
    const float Half = 13f;
    const float WallHeight = 6.5f;
    public const float TurntableRadius = 3.4f;

    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, 0f);

    static readonly Color Floor = new(0.07f, 0.075f, 0.085f);
    static readonly Color Wall = new(0.16f, 0.17f, 0.2f);
    static readonly Color Panel = new(0.11f, 0.12f, 0.14f);
    static readonly Color Strip = new(1f, 0.97f, 0.92f);

    public static (SceneObject Garage, SceneObject Auction) Build(Runtime rt)
    {
        Lighting(rt);
        Ground(rt);
        var garage = rt.CreateObject("GarageVisual");
        Hall(garage);
        Props(garage);
        var auction = rt.CreateObject("AuctionVisual");
        AuctionHall.Build(auction);
        auction.SetActive(false);
        return (garage, auction);
    }

    static void Lighting(Runtime rt)
    {
        // A high lamp ahead and to the right: the car's flank catches it and the shadow falls behind on the disc.
        var lamp = rt.CreateObject("Lamp").AddComponent<Light>();
        lamp.Transform.Rotation = MathEx.Euler(58f, -150f, 0f);
        lamp.Color = new Color(1f, 0.96f, 0.9f);
        lamp.Intensity = 0.95f;
        var r = rt.Rendering;
        r.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        r.GroundAmbientColor = new Color(0.16f, 0.15f, 0.15f);
        r.Fog = true;
        r.FogColor = new Color(0.05f, 0.055f, 0.07f);
        r.FogStart = 18f;
        r.FogEnd = 60f;
        r.SkyTop = new Color(0.03f, 0.035f, 0.05f);
        r.SkyHorizon = new Color(0.08f, 0.085f, 0.1f);
    }

    /// <summary>The floor the car stands on, and the turntable let into it.</summary>
    static void Ground(Runtime rt)
    {
        var ground = rt.CreateObject("Floor");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(Half * 4f, 1f, Half * 4f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(Half * 2f, Half * 2f, 8, 8, "Floor"),
            new Material("Floor", Floor) { Glossiness = 0.9f });

        var disc = rt.CreateObject("Turntable");
        var mesh = MeshBuilder.Merge("Turntable",
            MeshPart.At(MeshBuilder.Cylinder(TurntableRadius + 0.12f, 0.02f, 64), new Vector3(0f, 0.005f, 0f), new Color(1f, 1f, 1f), 1),
            MeshPart.At(MeshBuilder.Cylinder(TurntableRadius, 0.03f, 64), new Vector3(0f, 0.01f, 0f), new Color(1f, 1f, 1f), 0));
        disc.AddComponent<MeshRenderer>().Set(mesh,
            new Material("Disc", new Color(0.2f, 0.21f, 0.24f)) { Glossiness = 0.7f },
            new Material("DiscRim", UiTheme.Accent) { Unlit = true }).CastShadows = false;
    }

    static void Hall(SceneObject parent)
    {
        var shell = new List<MeshPart>();
        var lights = new List<MeshPart>();
        var accents = new List<MeshPart>();
        // Four walls, each with a darker dado and a lit strip along it.
        for (int side = 0; side < 4; side++)
        {
            var turn = MathEx.Euler(0f, side * 90f, 0f);
            Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), turn);
            var angles = new Vector3(0f, side * 90f, 0f);
            shell.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, WallHeight, 0.3f), At(0f, WallHeight / 2f, Half), angles, Wall));
            shell.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, 1.1f, 0.1f), At(0f, 0.55f, Half - 0.18f), angles, Panel));
            accents.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, 0.06f, 0.05f), At(0f, 1.12f, Half - 0.24f), angles, Color.White));
            // Vertical light blades between the wall panels.
            for (int i = -2; i <= 2; i++)
                lights.Add(MeshPart.At(MeshBuilder.Box(0.12f, 3.6f, 0.06f), At(i * 4.6f, 3.3f, Half - 0.18f), angles, Color.White));
        }
        // Ceiling with long light strips running over the car.
        shell.Add(MeshPart.At(MeshBuilder.Box(Half * 2f, 0.2f, Half * 2f), new Vector3(0f, WallHeight, 0f), Vector3.Zero, new Color(0.09f, 0.095f, 0.11f)));
        for (int i = -1; i <= 1; i++)
            lights.Add(MeshPart.At(MeshBuilder.Box(0.35f, 0.05f, 9f), new Vector3(i * 1.8f, WallHeight - 0.12f, 0f), Vector3.Zero, Color.White));
        // A light ring above the turntable.
        for (int i = 0; i < 24; i++)
        {
            float a = i * 15f, rad = a * MathEx.Deg2Rad;
            lights.Add(MeshPart.At(MeshBuilder.Box(0.9f, 0.05f, 0.12f),
                new Vector3(MathF.Sin(rad) * 3.6f, WallHeight - 0.3f, MathF.Cos(rad) * 3.6f), new Vector3(0f, a + 90f, 0f), Color.White));
        }

        Add(parent, "Hall", MeshBuilder.Merge("Hall", shell.ToArray()), new Material("Hall", Color.White) { Glossiness = 0.15f });
        Add(parent, "LightStrips", MeshBuilder.Merge("LightStrips", lights.ToArray()), new Material("LightStrip", Strip) { Unlit = true });
        Add(parent, "AccentStrips", MeshBuilder.Merge("AccentStrips", accents.ToArray()), new Material("Accent", UiTheme.Accent) { Unlit = true });
    }

    /// <summary>Tyre stacks in the corners, a red tool wall on the left and a workbench on the right.</summary>
    static void Props(SceneObject parent)
    {
        var tyres = new List<MeshPart>();
        var tyre = MeshBuilder.Cylinder(0.34f, 0.24f, 20);
        foreach (var (x, z, count) in new[] { (-10.8f, 10.8f, 5), (-10f, 10.9f, 3), (10.8f, 10.6f, 4), (10.7f, -10.8f, 6), (-10.8f, -10.6f, 4) })
            for (int i = 0; i < count; i++)
                tyres.Add(MeshPart.At(tyre, new Vector3(x, 0.12f + i * 0.25f, z), new Vector3(0f, i * 17f, 0f), new Color(0.05f, 0.05f, 0.055f)));
        Add(parent, "Tyres", MeshBuilder.Merge("Tyres", tyres.ToArray()), new Material("Rubber", Color.White) { Glossiness = 0.1f });

        var steel = new List<MeshPart>();
        var red = new List<MeshPart>();
        // Tool cabinets against the left wall.
        for (int i = 0; i < 3; i++)
        {
            float z = -3f + i * 1.3f;
            red.Add(MeshPart.At(MeshBuilder.Box(0.7f, 1.1f, 1.2f), new Vector3(-12.4f, 0.55f, z), Color.White));
            for (int d = 0; d < 4; d++)
                steel.Add(MeshPart.At(MeshBuilder.Box(0.03f, 0.03f, 0.8f), new Vector3(-12.03f, 0.25f + d * 0.25f, z), new Color(0.7f, 0.72f, 0.75f)));
        }
        red.Add(MeshPart.At(MeshBuilder.Box(0.2f, 1.6f, 3.8f), new Vector3(-12.7f, 2.2f, -1.7f), new Color(0.55f, 0.12f, 0.1f)));
        // Workbench on the right.
        steel.Add(MeshPart.At(MeshBuilder.Box(1f, 0.08f, 3f), new Vector3(12.2f, 0.95f, 2f), new Color(0.55f, 0.57f, 0.6f)));
        foreach (float z in new[] { 0.7f, 3.3f })
            steel.Add(MeshPart.At(MeshBuilder.Box(0.08f, 0.95f, 0.08f), new Vector3(12.2f, 0.47f, z), new Color(0.3f, 0.31f, 0.33f)));
        Add(parent, "Steel", MeshBuilder.Merge("Steel", steel.ToArray()), new Material("Steel", Color.White) { Glossiness = 0.8f });
        Add(parent, "ToolWall", MeshBuilder.Merge("ToolWall", red.ToArray()), new Material("Lacquer", new Color(0.75f, 0.12f, 0.1f)) { Glossiness = 0.6f });
    }

    static void Add(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<MeshRenderer>().Set(mesh, material).CastShadows = name is "Tyres" or "Steel" or "ToolWall";
    }
}
