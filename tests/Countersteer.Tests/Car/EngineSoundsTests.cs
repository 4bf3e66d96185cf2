using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class EngineSoundsTests
{
    const int Rate = Synth.DefaultRate;

    /// <summary>Strength of one frequency in a mono buffer (a single DFT bin by the Goertzel recurrence).</summary>
    static double Magnitude(ReadOnlySpan<float> x, double hz)
    {
        double w = 2 * Math.PI * hz / Rate, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s = v + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return Math.Sqrt(s1 * s1 + s2 * s2 - k * s1 * s2) / x.Length;
    }

    /// <summary>The engine clip on a looping source at <paramref name="pitch"/>, mixed for one second; left channel.</summary>
    static float[] MixEngine(float pitch)
    {
        AudioSource? source = null;
        var rt = new Runtime(new SceneTable().Add("T", r =>
        {
            source = r.CreateObject("engine").AddComponent<AudioSource>();
            source.Clip = EngineSounds.EngineLoop();
            source.Loop = true;
            source.PlayOnAwake = true;
            source.Pitch = pitch;
        }));
        rt.Audio.HasOutput = true;
        rt.Start();
        rt.Tick(0.02f);
        var stereo = new float[Rate * 2];
        rt.Audio.Mix(stereo, Rate);
        return Enumerable.Range(0, Rate).Select(i => stereo[2 * i]).ToArray();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void The_engine_loop_sounds_its_firing_note_at_the_pitch_it_is_played(float pitch)
    {
        var heard = MixEngine(pitch);
        double firing = EngineSounds.FiringHz * pitch, cam = firing / 4;
        double note = Magnitude(heard, firing);
        // Between the engine's orders there is next to nothing: it is a note, not noise.
        foreach (double between in new[] { firing - cam / 2, firing + cam / 2, firing * 1.37 })
            Assert.True(note > 6 * Magnitude(heard, between), $"{between:F0} Hz is nearly as strong as the firing note");
        // And the firing note leads the crank and cam orders under it, which only colour it.
        for (int order = 1; order <= 3; order++)
            Assert.True(note > 2 * Magnitude(heard, cam * order), $"order {order} is as strong as the firing note");
    }

    public static TheoryData<string> Loops => new() { "engine", "turbo", "full_boost" };

    static AudioClip Clip(string name) => name switch
    {
        "engine" => EngineSounds.EngineLoop(),
        "turbo" => EngineSounds.TurboWhistle(),
        _ => EngineSounds.FullBoostWhistle(),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_loop_joins_its_end_to_its_start_without_a_click(string name)
    {
        var s = Clip(name).Samples;
        float seam = MathF.Abs(s[0] - s[^1]), largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        // A click is a jump bigger than any the sound makes by itself.
        Assert.True(seam < largest, $"seam {seam:F4} against the largest step {largest:F4}");
    }

    [Fact]
    public void The_engine_loop_seam_steps_like_the_start_of_any_other_cycle()
    {
        var s = EngineSounds.EngineLoop().Samples;
        int cycle = EngineSounds.CycleFrames;
        float seam = MathF.Abs(s[0] - s[^1]), same = 0f;
        for (int k = 1; k < EngineSounds.LoopCycles; k++) same = MathF.Max(same, MathF.Abs(s[k * cycle] - s[k * cycle - 1]));
        Assert.True(seam <= same, $"seam {seam:F4} against at most {same:F4} at the other cycle starts");
    }

    [Fact]
    public void The_engine_loop_is_a_whole_number_of_engine_cycles()
    {
        Assert.Equal(EngineSounds.CycleFrames * EngineSounds.LoopCycles, EngineSounds.EngineLoop().Frames);
        Assert.Equal(7000f / 60f / 2f * 4f, EngineSounds.FiringHz, 3); // four firings every two crank turns
    }

    public static TheoryData<string> Shots => new() { "bov", "bov_full", "backfire", "crash_thud", "crash_crunch", "crash_scrape" };

    static AudioClip Shot(string name) => name switch
    {
        "bov" => EngineSounds.BlowOff(),
        "bov_full" => EngineSounds.FullBoostBlowOff(),
        "backfire" => EngineSounds.Backfire(),
        _ => CrashSounds.All.Single(c => c.Name == name),
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void One_shots_answer_at_once_and_end_in_silence(string name)
    {
        var s = Shot(name).Samples;
        // Loud within the first 20 ms, so the sound lands on the event that started it.
        float early = s.Take(Synth.Frames(0.02f)).Max(MathF.Abs);
        Assert.True(early > 0.2f, $"{name} is only {early:F2} in its first 20 ms");
        Assert.Equal(0f, s[^1], 3);
        Assert.True(MathF.Abs(s[0]) < 0.05f, $"{name} starts on a jump");
    }

    [Fact]
    public void Blow_offs_are_air_not_a_tone_and_the_full_boost_one_is_longer()
    {
        var bov = EngineSounds.BlowOff().Samples;
        // Noise: no single frequency carries much of it.
        double total = Math.Sqrt(bov.Average(v => (double)v * v));
        foreach (double hz in new[] { 1000.0, 2000.0, 3000.0, 4000.0 })
            Assert.True(Magnitude(bov, hz) < 0.1 * total);
        Assert.True(EngineSounds.FullBoostBlowOff().Length > EngineSounds.BlowOff().Length);
    }
}
