/*
 * Checks the sound generator's building blocks, from raw waves, noise, glides and envelopes to
 * filters and mixing, and then the finished sounds of the bank. Pitch is measured by counting sign
 * changes, two to a cycle, and loudness by the root mean square, so the tests do not depend on
 * exact sample values. The last test plays a bank sound through a source in an AudioScene without
 * a device.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Audio;

public class SynthTests
{
    static int SignChanges(float[] s)
    {
        int n = 0;
        // Zero counts as positive, so a wave that touches zero from above and rises again adds
        // nothing.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    public void Periodic_waves_cross_zero_twice_per_cycle_and_stay_in_range(Waveform wave)
    {
        var tone = Synth.Tone(wave, 110f, 1f);

        // 110 cycles give 220 changes; the margin of 2 covers where the wave starts and ends.
        Assert.InRange(SignChanges(tone), 218, 222);
        Assert.InRange(tone.Average(), -0.02, 0.02);
        Assert.All(tone, v => Assert.InRange(v, -1.1f, 1.1f));
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = Synth.Noise(0.1f, seed: 5);

        Assert.Equal(a, Synth.Noise(0.1f, seed: 5));
        Assert.NotEqual(a, Synth.Noise(0.1f, seed: 6));
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(a.Average(), -0.05, 0.05);
        Assert.InRange(a.Average(v => v * v), 0.3, 0.37); // uniform noise has a power of 1/3
    }

    [Fact]
    public void Glide_ends_near_its_target_pitch()
    {
        // One second from 100 Hz to 400 Hz on an exponential curve: the last tenth runs at about 350..400 Hz.
        var glide = Synth.Glide(Waveform.Sine, 100f, 400f, 1f);

        // The last 4410 samples are a tenth of a second at 44100. The pitch there follows 100 *
        // 4^t, about 37 cycles, so about 75 changes are expected.
        int crossings = SignChanges(glide[^4410..]);

        Assert.InRange(crossings, 68, 82);
    }

    [Theory]
    [InlineData(0.05f, 1f, 0.5f)]   // halfway up the attack
    [InlineData(0.1f, 1f, 1f)]      // the peak
    [InlineData(0.15f, 1f, 0.75f)]  // halfway down the decay
    [InlineData(0.5f, 1f, 0.5f)]    // sustaining
    [InlineData(1.1f, 1f, 0.25f)]   // halfway through the release
    [InlineData(1.3f, 1f, 0f)]      // done
    [InlineData(0.15f, 0.05f, 0.25f)] // let go during the attack: the release starts from 0.5
    public void Envelope_levels(float t, float gate, float expected)
    {
        // The gate is how long the note is held. Let go at 0.05 the level is 0.5, and 0.1 s into
        // the 0.2 s release half of that is left: 0.25.
        var env = new Adsr(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);

        Assert.Equal(expected, env.Level(t, gate), 4);
    }

    [Fact]
    public void Filters_split_low_from_high()
    {
        float Rms(float[] s) => MathF.Sqrt(s.Skip(2000).Average(v => v * v));
        var low = Synth.Tone(Waveform.Sine, 100f, 0.5f);
        var high = Synth.Tone(Waveform.Sine, 8000f, 0.5f);
        float full = Rms(Synth.Tone(Waveform.Sine, 100f, 0.5f));

        // Each filter gets its own clone, as low and high are used twice and must not carry one
        // filter's result into the next.
        Assert.True(Rms(Synth.LowPass((float[])low.Clone(), 1000f)) > 0.95f * full);
        Assert.True(Rms(Synth.LowPass((float[])high.Clone(), 1000f)) < 0.05f * full);
        Assert.True(Rms(Synth.HighPass((float[])low.Clone(), 1000f)) < 0.05f * full);
        Assert.True(Rms(Synth.HighPass((float[])high.Clone(), 1000f)) > 0.95f * full);
    }

    [Fact]
    public void Mix_layers_to_the_longest_concat_joins_in_order_normalize_scales_to_peak()
    {
        float[] a = [1f, 1f, 1f], b = [0.5f];

        Assert.Equal([1.5f, 1f, 1f], Synth.Mix(a, b));
        Assert.Equal([1f, 1f, 1f, 0.5f], Synth.Concat(a, b));
        // The peak is taken by size, not sign: -4 becomes -0.5, so all values are scaled by 0.125.
        // The silent input below has no peak to divide by and must stay 0, not become NaN.
        Assert.Equal([0.25f, 0.125f, -0.5f], Synth.Normalize([2f, 1f, -4f], 0.5f));
        Assert.Equal([0f, 0f], Synth.Normalize([0f, 0f]));
    }

    public static TheoryData<string> Bank => new() { "click", "refuse", "coin" };

    /// <summary>
    /// Any other name falls through to the coin, so the check of clip.Name is what catches a name
    /// missing here.
    /// </summary>
    static AudioClip FromBank(string name) => name switch
    {
        "click" => SoundBank.Click(),
        "refuse" => SoundBank.Refuse(),
        _ => SoundBank.Coin(),
    };

    [Theory]
    [MemberData(nameof(Bank))]
    public void Bank_sounds_are_short_below_full_scale_and_start_and_end_quietly(string name)
    {
        var clip = FromBank(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.01f, 0.5f);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.6f); // under the mixer's knee, so a single sound is never bent
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.05f);
    }

    [Fact]
    public void Bank_sounds_play_through_a_source_and_end()
    {
        var scene = new AudioScene(withDevice: false);
        scene.Source.PlayOneShot(SoundBank.Coin());

        // 30 ticks make 0.6 s, longer than the 0.5 s a bank sound may last.
        for (int i = 0; i < 30; i++) scene.Runtime.Tick(0.02f);

        Assert.False(scene.Source.IsPlaying);
    }
}
