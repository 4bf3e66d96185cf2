using System.Diagnostics;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// Physics steps on the real drift lot with 1, 10, 100 and 300 driving cars, against the same number of bare boxes
/// of the same mass, so the car's own work (drive model, four ray-cast wheels, grip law) shows as a ratio.
/// Goals: one car within 20 µs a step, 300 within 5 ms.
/// </summary>
public static class CarFleetBench
{
    static readonly int[] Fleet = { 1, 10, 100, 300 };

    public static void Run()
    {
        foreach (int n in Fleet)
        {
            double cars = Measure(n, bare: false);
            double boxes = Measure(n, bare: true);
            Report($"cars_{n}", n, cars);
            Report($"bare_boxes_{n}", n, boxes);
            Console.WriteLine(Json.Line(("name", $"car_over_bare_{n}"), ("cars", n), ("ratio", cars / boxes)));
        }
    }

    static double Measure(int count, bool bare)
    {
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = new MemoryPreferences(), Input = keys }, seed: 3);
        var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
        // The scene's own car is the first of the fleet.
        var template = CarList.Templates[0];
        for (int i = 1; i < count; i++) rt.Instantiate(template, Slot(i), Quaternion.Identity);
        if (bare)
        {
            foreach (var car in rt.FindAllWithTag("Player")) rt.Destroy(car);
            for (int i = 0; i < count; i++) Box(rt, Slot(i));
        }
        // Everyone drives: full throttle and a gentle weave, all wheels on the ground. Each round starts from the
        // grid again, so no round times cars piled on the barriers; warm-up rounds run until the JIT is done.
        keys.Hold(Key.W);
        host.RunSteps(50);
        var start = Snapshot(rt);
        void Round()
        {
            Restore(start);
            for (int i = 0; i < RoundSteps; i++)
            {
                if (i % 100 == 0) { keys.Release(Key.A, Key.D); keys.Hold(i % 200 == 0 ? Key.D : Key.A); }
                rt.Tick(GameClock.FixedDeltaTime);
            }
        }
        Warmup.For(_ => Round());
        var rounds = new double[count >= 100 ? 3 : 7];
        for (int r = 0; r < rounds.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            Round();
            rounds[r] = sw.Elapsed.TotalMicroseconds / RoundSteps;
        }
        Array.Sort(rounds);
        return rounds[rounds.Length / 2];
    }

    const int RoundSteps = 250;

    static List<(Transform T, Rigidbody? Body, Vector3 Position, Quaternion Rotation)> Snapshot(Runtime rt)
    {
        var list = new List<(Transform, Rigidbody?, Vector3, Quaternion)>();
        // Only the fleet goes back: moving the lot's cones would wake them, and a round would time them too.
        foreach (var body in rt.FindObjectsOfType<Rigidbody>())
            if (!body.IsKinematic && (body.GetComponent<Car>() is not null || body.GetComponent<BoxDriver>() is not null))
                list.Add((body.Transform, body, body.Transform.Position, body.Transform.Rotation));
        return list;
    }

    static void Restore(List<(Transform T, Rigidbody? Body, Vector3 Position, Quaternion Rotation)> start)
    {
        foreach (var (t, body, position, rotation) in start)
        {
            t.Position = position;
            t.Rotation = rotation;
            if (body is null) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Grid places on the lot, 9 m apart in rows of fifteen, clear of the spawn box and inside the barriers.</summary>
    static Vector3 Slot(int i) => new(-63f + (i % 15) * 9f, 0.05f, -100f + (i / 15) * 9f);

    static void Box(Runtime rt, Vector3 at)
    {
        var box = rt.CreateObject("Box");
        box.Transform.Position = at + new Vector3(0f, 0.8f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 1.2f, 3.9f);
        var body = box.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        box.AddComponent<BoxDriver>();
    }

    /// <summary>Keeps a bare box sliding about like a driven car, so it never falls asleep.</summary>
    sealed class BoxDriver : Component
    {
        Rigidbody? _body;
        int _step;

        protected override void OnStart() => _body = GetComponent<Rigidbody>();

        protected override void OnPhysicsStep()
        {
            if (_body is null) return;
            _step++;
            _body.AddForce(Transform.Forward * 9000f);
            _body.AddTorque(new Vector3(0f, 1500f * MathF.Sin(_step * 0.05f), 0f));
        }
    }

    static void Report(string name, int cars, double usPerStep)
        => Console.WriteLine(Json.Line(("name", name), ("cars", cars), ("us_per_step", usPerStep),
            ("sim_seconds_per_wall_second", GameClock.FixedDeltaTime * 1e6 / usPerStep)));
}
