using System.Diagnostics;
using Countersteer.Engine;
using Countersteer.Tests.Physics;

namespace Countersteer.Bench;

/// <summary>What a physics step costs: an empty scene, one four-wheel chassis driving on flat ground, then cars on the lot.</summary>
[BenchCase("physics")]
public static class PhysicsBench
{
    public static void Run()
    {
        var empty = new Runtime(new SceneTable().Add("Empty", _ => { }));
        empty.Start();
        Report("physics_empty_step", Measure(empty, null, 20000));

        var (rt, chassis) = TestChassis.StartOnGround();
        Report("physics_chassis_step", Measure(rt, chassis, 5000));

        CarFleetBench.Run();
    }

    static double Measure(Runtime rt, TestChassis? chassis, int steps)
    {
        // Let the car settle and the JIT finish before timing.
        Warmup.For(i => Drive(rt, chassis, i));
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) Drive(rt, chassis, i);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / steps;
    }

    static void Drive(Runtime rt, TestChassis? chassis, int i)
    {
        if (chassis is not null)
        {
            // Gentle weaving under power, so tyres and springs do real work; a reset keeps it on the ground.
            chassis.RL.MotorTorque = chassis.RR.MotorTorque = 600f;
            chassis.FL.SteerAngle = chassis.FR.SteerAngle = 15f * MathF.Sin(i * 0.01f);
            if (i % 1000 == 0)
            {
                chassis.Transform.Position = new System.Numerics.Vector3(0f, 0.55f, 0f);
                chassis.Transform.Rotation = System.Numerics.Quaternion.Identity;
                chassis.Body.Velocity = System.Numerics.Vector3.Zero;
            }
        }
        rt.Tick(GameClock.FixedDeltaTime);
    }

    static void Report(string name, double usPerStep)
        => Console.WriteLine($"{{\"case\":\"{name}\",\"us_per_step\":{usPerStep.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)}}}");
}
