using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// What the car set-up needs from a built model besides the paths it finds itself: the renderers that take the
/// body and rim colours, the cockpit pieces, and the backfire emitter of each exhaust variant (index = variant).
/// </summary>
public sealed record CarModelParts(
    IReadOnlyList<MeshRenderer> BodyPaints,
    IReadOnlyList<MeshRenderer> RimsPaints,
    Transform? InteriorWheel,
    Transform? RpmNeedle,
    Transform? SpeedNeedle,
    IReadOnlyList<ParticleEmitter> Backfires);

/// <summary>
/// Builds a car template's whole hierarchy from its data: physics body and wheels, the visual model, lamps,
/// anchors for the cameras and one child per parts category holding its variants. The template's origin is the
/// ground under the car at rest; x right, y up, z forward.
/// </summary>
public static partial class CarModel
{
    /// <summary>Materials whose name holds this take the player's body colour.</summary>
    public const string PaintMaterialName = "Body";

    public const string RimsMaterialName = "Rims";

    internal sealed class CarMaterials
    {
        public required Material Body, Trim, Chrome, Glass, Lamp, TailLamp, Rims, Tyre, Disc, HeadGlow, BrakeGlow, Shadow, Beam;

        /// <summary>In sub-mesh order: paint, trim, chrome, glass, lamp lens, tail lamp.</summary>
        public Material[] Shell => [Body, Trim, Chrome, Glass, Lamp, TailLamp];
    }

    public static CarModelParts Build(SceneObject root, CarSpec data)
    {
        var s = BodyShape.For(data);
        // Fresh materials per car, so painting one car never paints another.
        var m = Materials(data);
        var paints = new List<MeshRenderer>();
        var rims = new List<MeshRenderer>();

        var body = root.AddComponent<Rigidbody>();
        body.Mass = data.Mass;
        body.InertiaScale = data.InertiaScale;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (s.Clearance + s.Belt) * 0.5f, 0f);
        box.Size = new Vector3(s.HalfWidth * 2f, s.Belt - s.Clearance, s.Length);

        AddWheels(root, data, s, m, rims);

        var cam = root.AddChild("CAM");
        cam.Tag = "CAM";
        cam.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);

        float driverX = -s.CabinHalfBottom * 0.45f;
        float seatZ = (s.ZRoofFront + s.ZRoofRear) * 0.5f - 0.05f;
        root.AddChild("FPS").Transform.LocalPosition = new Vector3(driverX, s.Belt + 0.33f, seatZ - 0.02f);

        var roof = root.AddChild("Roof").AddComponent<BoxCollider>();
        roof.Center = new Vector3(0f, (s.Belt + s.Height) * 0.5f, (s.ZRoofFront + s.ZRoofRear) * 0.5f);
        roof.Size = new Vector3(s.CabinHalfTop * 2f, s.Height - s.Belt, MathF.Max(0.3f, s.ZWindscreen - s.ZRearWindow) * 0.8f);

        var model = root.AddChild("Model");
        var shell = MeshBuilder.Merge("Body", [.. BodyMesh(s), .. BodyDetails(s)]);
        paints.Add(model.AddComponent<MeshRenderer>().Set(shell, m.Shell));
        var cockpit = AddInterior(model, s, m, driverX, seatZ);

        AddLamps(root, s, m);
        AddShadow(root, s, m);
        var backfires = AddParts(root, data, s, m, paints);

        return new CarModelParts(paints, rims, cockpit.Wheel, cockpit.Rpm, cockpit.Speed, backfires);
    }

    /// <summary>The same record for a car that is already built (the set-up reads it from its own hierarchy).</summary>
    public static CarModelParts Parts(SceneObject root)
    {
        var rims = new List<MeshRenderer>();
        foreach (var name in WheelNames)
            if (root.Find(name + "/Wheel/WHEEL/Rims/Rims") is { } set) rims.AddRange(set.GetComponentsInChildren<MeshRenderer>(true));
        var paints = root.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => !rims.Contains(r) && ShowsPaint(r))
            .ToList();
        var backfires = new List<ParticleEmitter>();
        if (root.Find("Exhaust") is { } exhaust)
            foreach (var variant in exhaust.Transform.Children)
                if (variant.Find("exhaust point")?.Owner.GetComponent<ParticleEmitter>() is { } e) backfires.Add(e);
        return new CarModelParts(paints, rims, root.Find("Model/Interior/Column/InteriorWheel")?.Transform,
            root.Find("Model/Interior/Dash/RPM_dash")?.Transform, root.Find("Model/Interior/Dash/Speed_dash")?.Transform, backfires);
    }

    /// <summary>A renderer that draws triangles with a body-paint material (not one that merely lists it).</summary>
    static bool ShowsPaint(MeshRenderer r)
    {
        if (r.Mesh is not { } mesh) return false;
        for (int i = 0; i < mesh.SubMeshCount; i++)
            if (mesh.GetTriangles(i).Length > 0 && r.MaterialFor(i)?.Name.Contains(PaintMaterialName, StringComparison.Ordinal) == true) return true;
        return false;
    }

    static CarMaterials Materials(CarSpec data) => new()
    {
        Body = new Material(PaintMaterialName, data.StockBodyColor) { Glossiness = 0.8f },
        Trim = new Material("Trim", new Color(0.07f, 0.07f, 0.075f)) { Glossiness = 0.15f },
        Chrome = new Material("Chrome", new Color(0.82f, 0.83f, 0.85f)) { Glossiness = 1f },
        Glass = new Material("Glass", new Color(0.06f, 0.08f, 0.1f, 0.78f)) { Transparent = true, Glossiness = 1f },
        Lamp = new Material("Lamp", new Color(0.92f, 0.92f, 0.88f)) { Glossiness = 1f },
        TailLamp = new Material("TailLamp", new Color(0.55f, 0.04f, 0.04f)) { Glossiness = 1f, Emission = new Color(0.08f, 0f, 0f) },
        Rims = new Material(RimsMaterialName, new Color(0.78f, 0.78f, 0.8f)) { Glossiness = 0.9f },
        Tyre = new Material("Tyre", new Color(0.09f, 0.09f, 0.09f)) { Glossiness = 0.05f },
        Disc = new Material("Disc", new Color(0.45f, 0.45f, 0.47f)) { Glossiness = 0.6f },
        HeadGlow = new Material("HeadlightGlow", new Color(1f, 0.97f, 0.85f)) { Unlit = true, Emission = new Color(1f, 0.95f, 0.8f) },
        BrakeGlow = new Material("BrakeGlow", new Color(1f, 0.1f, 0.08f)) { Unlit = true, Emission = new Color(1f, 0.05f, 0.03f) },
        Shadow = new Material("Shadow", Color.White) { Unlit = true, Transparent = true, Texture = ShadowTexture.Value, Glossiness = 0f },
        Beam = new Material("HeadlightBeam", new Color(1f, 0.95f, 0.8f)) { Unlit = true, Transparent = true, Texture = BeamTexture.Value, Glossiness = 0f },
    };

    static (Transform Wheel, Transform Rpm, Transform Speed) AddInterior(SceneObject model, BodyShape s, CarMaterials m, float driverX, float seatZ)
    {
        var interior = model.AddChild("Interior");
        interior.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Cabin", Cabin(s, driverX).ToArray()), m.Shell);

        // The column leans toward the driver; the wheel turns about the column's own axis.
        var column = interior.AddChild("Column");
        column.Transform.LocalPosition = new Vector3(driverX, s.Belt + 0.02f, s.ZWindscreen - 0.38f);
        column.Transform.LocalRotation = MathEx.Euler(-25f, 0f, 0f);
        var wheel = column.AddChild("InteriorWheel");
        var rim = new ShapeKit();
        rim.Tube(0.18f, 0.155f, 0.03f, 20, Vector3.Zero, 0);
        var rimMesh = MeshBuilder.Transformed(rim.Build("SteeringRim"), Matrix4x4.CreateRotationY(MathF.PI / 2f));
        wheel.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("SteeringWheel",
            new MeshPart(rimMesh, Color.White, Trim),
            MeshPart.At(MeshBuilder.Box(0.3f, 0.035f, 0.02f), Vector3.Zero, Color.White, Trim),
            MeshPart.At(MeshBuilder.Box(0.035f, 0.16f, 0.02f), new Vector3(0f, -0.08f, 0f), Color.White, Trim),
            MeshPart.At(MeshBuilder.Cylinder(0.05f, 0.04f, 12, Axis.Z), Vector3.Zero, Color.White, Chrome)), m.Shell);

        var dash = interior.AddChild("Dash");
        dash.Transform.LocalPosition = new Vector3(driverX, s.Belt + 0.1f, s.ZWindscreen - 0.27f);
        dash.Transform.LocalRotation = MathEx.Euler(-15f, 0f, 0f);
        var dials = MeshBuilder.Merge("Dials",
            MeshPart.At(MeshBuilder.Cylinder(0.06f, 0.01f, 18, Axis.Z), new Vector3(-0.07f, 0f, 0.01f), new Color(0.9f, 0.9f, 0.9f), Lamp),
            MeshPart.At(MeshBuilder.Cylinder(0.06f, 0.01f, 18, Axis.Z), new Vector3(0.07f, 0f, 0.01f), new Color(0.9f, 0.9f, 0.9f), Lamp),
            MeshPart.At(MeshBuilder.Box(0.3f, 0.16f, 0.02f), new Vector3(0f, 0f, 0.025f), Color.White, Trim));
        dash.AddComponent<MeshRenderer>().Set(dials, m.Shell);
        var needle = MeshBuilder.Merge("Needle", MeshPart.At(MeshBuilder.Box(0.006f, 0.05f, 0.004f), new Vector3(0f, 0.022f, 0f), Color.White, TailLamp));
        Transform Needle(string name, float x)
        {
            var n = dash.AddChild(name);
            n.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            n.AddComponent<MeshRenderer>().Set(needle, m.Shell);
            return n.Transform;
        }
        return (wheel.Transform, Needle("RPM_dash", -0.07f), Needle("Speed_dash", 0.07f));
    }

    /// <summary>Headlamp and brake-lamp glow: copies of the lenses in glowing materials, off until switched on.</summary>
    static void AddLamps(SceneObject root, BodyShape s, CarMaterials m)
    {
        var head = new List<MeshPart>();
        var brake = new List<MeshPart>();
        foreach (var p in BodyDetails(s))
        {
            if (p.SubMesh == Lamp && p.Transform.Translation.Z > s.Front - 0.12f && p.Transform.Translation.Y > s.Clearance + 0.2f
                && MathF.Abs(p.Transform.Translation.X) > 0.25f)
                head.Add(p with { Transform = Matrix4x4.CreateScale(1.04f) * p.Transform * Matrix4x4.CreateTranslation(0f, 0f, 0.006f), SubMesh = 0 });
            if (p.SubMesh == TailLamp)
                brake.Add(p with { Transform = Matrix4x4.CreateScale(1.04f) * p.Transform * Matrix4x4.CreateTranslation(0f, 0f, -0.006f), SubMesh = 0 });
        }
        var lights = root.AddChild("Headlights");
        lights.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Headlights", head.ToArray()), m.HeadGlow).CastShadows = false;
        // The beam's footprint on the road: the renderer has one sun and no lamps, so the lit tarmac is painted on.
        var beam = lights.AddChild("Beam");
        beam.Transform.LocalPosition = new Vector3(0f, 0.03f, s.Front + 7.5f);
        beam.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(6f, 14f), m.Beam).CastShadows = false;
        lights.SetActive(false);
        var brakes = root.AddChild("Brakes");
        brakes.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("Brakes", brake.ToArray()), m.BrakeGlow).CastShadows = false;
        brakes.SetActive(false);
    }

    static void AddShadow(SceneObject root, BodyShape s, CarMaterials m)
    {
        var shadow = root.AddChild("shadow");
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        shadow.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(s.HalfWidth * 2f + 0.5f, s.Length + 0.6f), m.Shadow).CastShadows = false;
    }

    /// <summary>Brightest just ahead of the lamps, spreading and fading down the road.</summary>
    static readonly Lazy<Texture2D> BeamTexture = new(() =>
    {
        const int n = 64;
        var t = new Texture2D("HeadlightBeam", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Rows run from the far end (top) to the car (bottom).
                float along = 1f - (y + 0.5f) / n, across = MathF.Abs((x + 0.5f) / n * 2f - 1f);
                float width = 0.35f + 0.65f * along;
                float a = MathEx.Clamp01(1f - across / width) * MathEx.Clamp01(along * 6f) * MathEx.Clamp01(1.15f - along);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * 0.5f));
            }
        return t;
    });

    /// <summary>A soft dark blot, darkest in the middle, fading to nothing at the edges.</summary>
    static readonly Lazy<Texture2D> ShadowTexture = new(() =>
    {
        const int n = 64;
        var t = new Texture2D("CarShadow", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / n * 2f - 1f), dy = MathF.Abs((y + 0.5f) / n * 2f - 1f);
                // A rounded-rectangle falloff so the blot keeps the car's footprint.
                float d = MathF.Pow(MathF.Pow(dx, 4f) + MathF.Pow(dy, 4f), 0.25f);
                float a = MathEx.Clamp01((1f - d) / 0.45f);
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a * a * 0.75f));
            }
        return t;
    });
}
