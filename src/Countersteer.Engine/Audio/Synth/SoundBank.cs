namespace Countersteer.Engine;

/// <summary>
/// The interface's ready-made sounds, synthesised on first use and shared afterwards. Each has its own noise
/// seed, so they come out the same on every run and take nothing from the game's random rolls.
/// </summary>
public static class SoundBank
{
    static readonly Lazy<AudioClip> _click = new(MakeClick);
    static readonly Lazy<AudioClip> _refuse = new(MakeRefuse);
    static readonly Lazy<AudioClip> _coin = new(MakeCoin);

    /// <summary>A short bright tick for buttons, about 30 ms.</summary>
    public static AudioClip Click() => _click.Value;

    /// <summary>A dull low double knock for a button that cannot be used (not enough cash, locked).</summary>
    public static AudioClip Refuse() => _refuse.Value;

    /// <summary>Two rising square notes for money coming in.</summary>
    public static AudioClip Coin() => _coin.Value;

    static AudioClip MakeClick()
    {
        const float length = 0.03f;
        var body = Synth.Shape(Synth.Glide(Waveform.Sine, 2600f, 1400f, length), Adsr.Pluck(0.02f), 0.025f);
        // A whisper of filtered noise gives the tick its edge.
        var edge = Synth.Shape(Synth.HighPass(Synth.Noise(length, seed: 11), 3000f), Adsr.Pluck(0.006f), 0.008f);
        return Synth.ToClip("click", Synth.Normalize(Synth.Mix(body, Synth.Gain(edge, 0.4f)), 0.5f));
    }

    static AudioClip MakeRefuse()
    {
        float[] Knock(float fromHz, float toHz)
        {
            var tone = Synth.LowPass(Synth.Glide(Waveform.Square, fromHz, toHz, 0.07f), 1200f);
            return Synth.Shape(tone, new Adsr(0.002f, 0.05f, 0.2f, 0.015f), 0.055f);
        }
        var sound = Synth.Concat(Knock(200f, 150f), Synth.Silence(0.035f), Knock(160f, 110f));
        return Synth.ToClip("refuse", Synth.Normalize(Synth.Fade(sound, 0.001f, 0.005f), 0.55f));
    }

    static AudioClip MakeCoin()
    {
        // B5 then E6, the second ringing out.
        var first = Synth.Shape(Synth.Tone(Waveform.Square, 987.8f, 0.07f), new Adsr(0.002f, 0.02f, 0.8f, 0.005f), 0.065f);
        var second = Synth.Shape(Synth.Tone(Waveform.Square, 1318.5f, 0.32f), new Adsr(0.002f, 0.3f, 0f, 0.01f), 0.31f);
        var sound = Synth.LowPass(Synth.Concat(first, second), 6000f);
        return Synth.ToClip("coin", Synth.Normalize(sound, 0.4f));
    }
}
