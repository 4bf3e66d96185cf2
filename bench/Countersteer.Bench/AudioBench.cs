using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>What mixing costs the main thread: eight looping, filtered sources (a car's worth) per frame of audio.</summary>
[BenchCase("audio")]
public static class AudioBench
{
    const int Sources = 8, Rate = 44100, FramesPerVideoFrame = Rate / 60, Iterations = 3000;

    public static void Run()
    {
        var engineNote = Synth.ToClip("bench-saw", Synth.Tone(Waveform.Saw, 90f, 1f));
        var hiss = Synth.ToClip("bench-noise", Synth.Noise(0.5f, seed: 7));
        var runtime = new Runtime(new SceneTable().Add("Bench", rt =>
        {
            for (int i = 0; i < Sources; i++)
            {
                var obj = rt.CreateObject("source" + i);
                var s = obj.AddComponent<AudioSource>();
                s.Clip = i % 2 == 0 ? engineNote : hiss;
                s.Loop = true;
                s.PlayOnAwake = true;
                s.Volume = 0.1f;
                // Pitches off 1 so every source resamples, as the engine and whistles do.
                s.Pitch = 0.6f + 0.23f * i;
                obj.AddComponent<LowPassFilter>().CutoffFrequency = 800f + 2500f * i;
            }
        }));
        runtime.Audio.HasOutput = true;
        runtime.Start();
        runtime.Tick(0.02f);

        var sources = runtime.FindObjectsOfType<AudioSource>();
        var filters = runtime.FindObjectsOfType<LowPassFilter>();
        var buffer = new float[FramesPerVideoFrame * 2];
        // The JIT only promotes hot code after a quiet spell, so warm up by the clock rather than by a count.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 700) runtime.Audio.Mix(buffer, Rate);

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Iterations; i++)
        {
            // Games move volume and cut-off every step; do the same so ramps and coefficient rebuilds are paid.
            foreach (var s in sources) s.Volume = 0.1f + 0.05f * (i & 1);
            foreach (var f in filters) f.CutoffFrequency *= (i & 1) == 0 ? 1.01f : 1f / 1.01f;
            runtime.Audio.Mix(buffer, Rate);
        }
        watch.Stop();

        double us = watch.Elapsed.TotalMicroseconds / Iterations;
        Console.WriteLine($"{{\"case\":\"audio_mix\",\"sources\":{Sources},\"us_per_frame_of_audio\":{us:0.0}}}");
    }
}
