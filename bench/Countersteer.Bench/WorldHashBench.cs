/*
 * Compares the cost of a simulation step with that of hashing the world, for one car and then for
 * a hundred. Each size gets its own runtime with the same seed and in-memory preferences, drives
 * untimed for 150 steps, and is then timed for steps first and hashes second.
 */
using System.Diagnostics;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>What the whole-world hash adds to a physics step on the drift lot with 1 and 100 driving cars.</summary>
[BenchCase("world-hash")]
public static class WorldHashBench
{
    public static void Run()
    {
        foreach (int n in new[] { 1, 100 })
        {
            var keys = new ScriptedInput();
            var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = new MemoryPreferences(), Input = keys }, seed: 3);
            var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
            // Starts at 1, so a count of one adds no car. Ten to a row: car 23 lands at x -24, z
            // -82.
            for (int i = 1; i < n; i++) rt.Instantiate(CarList.Templates[0], new Vector3(-60f + (i % 10) * 12f, 0.05f, -100f + (i / 10) * 9f), Quaternion.Identity);
            keys.Hold(Key.W);
            host.RunSteps(150);

            const int steps = 300;
            var sw = Stopwatch.StartNew();
            host.RunSteps(steps);
            double step = sw.Elapsed.TotalMicroseconds / steps;

            const int folds = 3000;
            ulong sink = 0;
            sw.Restart();
            // No step runs between these calls, so they hash a world at rest; the last result is
            // compared with the runtime's own hash below.
            for (int i = 0; i < folds; i++) sink = rt.ComputeWorldHash();
            double fold = sw.Elapsed.TotalMicroseconds / folds;
            Console.WriteLine(Json.Line(("name", $"world_hash_{n}"), ("cars", n), ("step_us", step), ("hash_us", fold),
                ("share", fold / step), ("same_as_step", sink == rt.WorldHash)));
        }
    }
}
