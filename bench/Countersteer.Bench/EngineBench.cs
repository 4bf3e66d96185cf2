/*
 * Times a runtime frame by ticking a scene of 1000 small components, each of which does a little
 * work in its physics step and its frame callback. Run builds and starts the scene, warms it up,
 * then averages the wall time of 5000 ticks into one JSON line.
 */
using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>Cost of the runtime's own bookkeeping: a frame that carries one physics step through 1000 components.</summary>
[BenchCase("engine")]
public static class EngineBench
{
    sealed class Spinner : Component
    {
        /// <summary>
        /// Advanced in the physics step and read in OnFrame, which therefore has a new rotation to
        /// write.
        /// </summary>
        public float Angle;
        protected override void OnPhysicsStep() => Angle += 0.02f;
        protected override void OnFrame() => Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, Angle, 0f);
    }

    public static void Run()
    {
        var runtime = new Runtime(new SceneTable().Add("Bench", rt =>
        {
            for (int i = 0; i < 1000; i++) rt.CreateObject("Spinner" + i).AddComponent<Spinner>();
        }));
        runtime.Start();
        Warmup.For(_ => runtime.Tick(GameClock.FixedDeltaTime));

        const int frames = 5000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) runtime.Tick(GameClock.FixedDeltaTime);
        sw.Stop();
        Console.WriteLine(Json.Line(("case", "frame_1000_components"), ("components", 1000), ("frames", frames),
            ("us_per_frame", sw.Elapsed.TotalMicroseconds / frames)));
    }
}
