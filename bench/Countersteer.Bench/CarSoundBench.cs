using System.Diagnostics;
using Countersteer.Engine;
using Countersteer.Tests.Cars;

namespace Countersteer.Bench;

/// <summary>
/// What a car's sound costs the main thread per frame: the sound law inside the drive step (a turbo car with its
/// six sources against the same car without them) plus mixing those six sources for 1/60 s at 44.1 kHz, all six
/// sounding. Budget 0.5 ms.
/// </summary>
[BenchCase("car_sound")]
public static class CarSoundBench
{
    const int Rate = 44100, FramesPerVideoFrame = Rate / 60, Steps = 4000;
    const double BudgetUs = 500;

    public static void Run()
    {
        double withSound = StepCost(sounds: true, out var car);
        double without = StepCost(sounds: false, out _);
        double law = Math.Max(0, withSound - without);

        // Keep every source sounding: the one-shots are restarted whenever they end.
        var sources = new[] { car.RevEngineSound!, car.TurboSound!, car.FullBoostSound!, car.BOVSound!, car.FullBoostBOVSound!, car.BackfireSound! };
        foreach (var s in sources) s.Volume = 0.5f;
        car.RevEngineSound!.Pitch = 0.8f;
        car.TurboSound!.Pitch = 0.8f;
        car.FullBoostSound!.Pitch = 0.98f;
        var mixer = car.Runtime.Audio;
        mixer.HasOutput = true;
        var buffer = new float[FramesPerVideoFrame * 2];
        void Frame()
        {
            foreach (var s in sources) if (!s.IsPlaying) s.Play();
            mixer.Mix(buffer, Rate);
        }
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 700) Frame();
        const int frames = 3000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        double mix = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;

        double total = law + mix;
        Console.WriteLine(Json.Line(("case", "car_sound"), ("step_us_with_sound", withSound), ("step_us_without_sound", without),
            ("sound_law_us", law), ("mix_6_sources_us_per_frame", mix), ("total_us_per_frame", total),
            ("budget_us", BudgetUs), ("within_budget", total < BudgetUs)));
    }

    /// <summary>Microseconds per drive step of a turbo car revving and lifting in third, with or without sources.</summary>
    static double StepCost(bool sounds, out Car car)
    {
        var t = TestCar.Start(c =>
        {
            c.Turbo = true;
            if (sounds) CarSounds.Attach(c.Owner, c);
        }, scorer: false).Settled();
        car = t.Car;
        t.Car.gear = 3;
        void Step(int i)
        {
            // On and off the throttle every second, so the whistle spools, blows off and crackles.
            if (i % 100 == 0) t.Input.Hold(Key.W);
            else if (i % 100 == 50) t.Input.ReleaseAll();
            if (i % 1000 == 0)
            {
                t.Car.Transform.Position = new System.Numerics.Vector3(0f, 0.55f, 0f);
                t.Car.Transform.Rotation = System.Numerics.Quaternion.Identity;
                t.Body.Velocity = System.Numerics.Vector3.Zero;
            }
            t.Steps(1);
        }
        int warm = Warmup.For(Step);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) Step(warm + i);
        return sw.Elapsed.TotalMilliseconds * 1000.0 / Steps;
    }
}
