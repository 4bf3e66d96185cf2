using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

/// <summary>Records every profile write on top of a memory store, so a test can say what a creation wrote.</summary>
public sealed class RecordingPreferences : IPreferences
{
    readonly MemoryPreferences _inner = new();

    public List<(string Key, object Value)> Writes { get; } = new();

    public int GetInt(string key) => _inner.GetInt(key);
    public float GetFloat(string key) => _inner.GetFloat(key);
    public string GetString(string key) => _inner.GetString(key);
    public void SetInt(string key, int value) { Writes.Add((key, value)); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add((key, value)); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add((key, value)); _inner.SetString(key, value); }
    public void DeleteAll() => _inner.DeleteAll();
}

/// <summary>A drift scorer that only keeps the flag the cars write.</summary>
public sealed class DriftFlag : Component, IDriftReceiver
{
    public bool drifting { get; set; }
}

/// <summary>
/// A small car template with every child the set-up looks for: a 1200 kg box on four ray-cast wheels (0.8 m either
/// side, 1.3 m ahead and behind), seven rim styles, a camera anchor and four parts categories, on flat ground.
/// Template ratios 3.2, 2.1, 1.5, 1.4, 1.1, 0.9; 200 hp, rear-wheel drive, flat torque curve unless changed.
/// </summary>
public sealed class TestCar
{
    public const string TemplateName = "Tester";
    public const string Instance = TemplateName + Template.InstanceSuffix;
    public static readonly float[] Ratios = { 3.2f, 2.1f, 1.5f, 1.4f, 1.1f, 0.9f };

    // Tyres that let go when the rear is unloaded by the hand brake and spun up, and bite back with counter-steer.
    // Slips are m/s: the side grip peaks at 1.5 m/s of sideways slip and falls to 70 % by 6 m/s.
    public static readonly WheelFrictionCurve ForwardCurve = new(1.5f, 1.0f, 6f, 0.75f);
    public static readonly WheelFrictionCurve SideCurve = new(1.5f, 1.0f, 6f, 0.7f);

    public required Runtime Runtime { get; init; }
    public required RecordingPreferences Prefs { get; init; }
    public required ScriptedInput Input { get; init; }
    public Car Car { get; set; } = null!;
    public DriftFlag? Scorer { get; set; }

    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;

    /// <summary>Catalogue records: Turbo T105 (105 hp) and T210, Exhaust E1 (12 hp), Misc M1 (3 hp); coilovers add nothing.</summary>
    public static ResourceLoader Catalogue()
    {
        var res = ResourceLoader.Empty;
        res.Register("Parts/Turbo/T105/info", new part_info { price = 5000, hp = 105 });
        res.Register("Parts/Turbo/T210/info", new part_info { price = 9000, hp = 210 });
        res.Register("Parts/Exhaust/E1/info", new part_info { price = 900, hp = 12 });
        res.Register("Parts/Exhaust/E2/info", new part_info { price = 1500, hp = 20 });
        res.Register("Parts/Misc/M1/info", new part_info { price = 300, hp = 3 });
        res.Register("Parts/Misc/M2/info", new part_info { price = 400, hp = 0 });
        for (int i = 1; i <= 6; i++) res.Register($"Parts/Coilovers/C{i}/info", new part_info { price = 100 * i });
        return res;
    }

    public static Template CarTemplate(Action<Car>? configure = null, string name = TemplateName) => new(name, root =>
    {
        root.Tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.5f, 4.0f);
        box.Center = new Vector3(0f, 0.15f, 0f);

        var rims = new List<MeshRenderer>();
        foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
        {
            var mount = root.AddChild(name);
            mount.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wheel = mount.AddChild("Collider").AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.3f;
            wheel.ForwardFriction = ForwardCurve;
            wheel.SidewaysFriction = SideCurve;
            var styles = mount.AddChild("Wheel").AddChild("WHEEL").AddChild("Rims").AddChild("Rims");
            for (int i = 0; i < 7; i++)
            {
                var style = styles.AddChild("Rim" + i);
                rims.Add(style.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(0.6f, 0.6f, 0.2f), new Material("Rim", Color.Gray)));
            }
        }

        var cam = root.AddChild("CAM");
        cam.Tag = "CAM";
        cam.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        root.AddChild("FPS").Transform.LocalPosition = new Vector3(-0.35f, 0.9f, 0.1f);
        var roof = root.AddChild("Roof");
        roof.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.3f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.4f, 1.8f);
        root.AddChild("Headlights").SetActive(false);
        var model = root.AddChild("Model");
        var paint = model.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(1.7f, 0.5f, 4f),
            new Material("Body", Color.Red), new Material("Glass", Color.Black), new Material("BodyTrim", Color.Red));
        root.AddChild("shadow");
        var brakes = root.AddChild("BrakeLights");

        AddCategory(root, "Exhaust", "Stock", "E1", "E2");
        AddCategory(root, "Turbo", "None", "T105", "T210");
        AddCategory(root, "Misc", "None", "M1", "M2");
        AddCategory(root, "Coilovers", "Stock", "C1", "C2", "C3", "C4", "C5", "C6");

        var car = root.AddComponent<Car>();
        car.SHP = 200;
        car.gears = Ratios.ToList();
        car.DriveTrain = 1f;
        car.HP = Curve.Constant(1f);
        car.parts_categories = new List<string> { "Exhaust", "Turbo", "Misc", "Coilovers" };
        car.body_paints = new List<MeshRenderer> { paint };
        car.rims_paints = rims;
        car.Brakes = brakes;
        configure?.Invoke(car);
    });

    static void AddCategory(SceneObject root, string category, params string[] variants)
    {
        var parent = root.AddChild(category);
        foreach (var v in variants) parent.AddChild(v);
    }

    /// <summary>
    /// Ground, an optional scorer, and one car created the way the spawn creates it. <paramref name="afterCreate"/>
    /// runs between creation and the first frame, where the creators set their fields.
    /// </summary>
    public static TestCar Start(Action<Car>? configure = null, Action<Car>? afterCreate = null,
        RecordingPreferences? prefs = null, bool scorer = true, Vector3? position = null, int seed = 7,
        Action<Runtime>? scene = null)
    {
        var input = new ScriptedInput();
        prefs ??= new RecordingPreferences();
        var platform = new Platform { Preferences = prefs, Resources = Catalogue(), Input = input };
        TestCar? fixture = null;
        var template = CarTemplate(configure);
        var rt = new Runtime(new SceneTable().Add("Test", r =>
        {
            Physics.TestChassis.AddGround(r);
            if (scorer) fixture!.Scorer = r.CreateObject("Scorer").AddComponent<DriftFlag>();
            var obj = r.Instantiate(template, position ?? new Vector3(0f, 0.55f, 0f), Quaternion.Identity);
            fixture!.Car = obj.GetComponent<Car>()!;
            afterCreate?.Invoke(fixture.Car);
            scene?.Invoke(r);
        }), platform, seed);
        fixture = new TestCar { Runtime = rt, Prefs = prefs, Input = input };
        rt.Start();
        return fixture;
    }

    /// <summary>Whole frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(GameClock.FixedDeltaTime);
    }

    /// <summary>Lets the car settle on its springs and finish its start-up shift into first gear.</summary>
    public TestCar Settled(int steps = 100)
    {
        Steps(steps);
        return this;
    }
}
