namespace Countersteer.Engine;

/// <summary>
/// Small building blocks for the game's generated sounds, all on mono float buffers: tones and glides,
/// envelopes, filters, layering and joining, and the step that turns a buffer into a clip. Meant for load
/// time; nothing here is fast enough to run per audio buffer, nor needs to be.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 44100;

    public static int Frames(float seconds, int sampleRate = DefaultRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    public static float[] Silence(float seconds, int sampleRate = DefaultRate) => new float[Frames(seconds, sampleRate)];

    /// <summary>A steady tone at full scale.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, int sampleRate = DefaultRate, uint seed = 1)
        => Glide(wave, frequency, frequency, seconds, sampleRate, seed);

    /// <summary>A tone whose pitch slides from one frequency to another on a musical (exponential) curve.</summary>
    public static float[] Glide(Waveform wave, float fromHz, float toHz, float seconds, int sampleRate = DefaultRate, uint seed = 1)
    {
        var samples = new float[Frames(seconds, sampleRate)];
        var osc = new Oscillator(wave, fromHz, seed);
        bool slides = fromHz != toHz && fromHz > 0f && toHz > 0f;
        double ratio = slides ? Math.Log(toHz / fromHz) : 0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (slides) osc.Frequency = (float)(fromHz * Math.Exp(ratio * i / samples.Length));
            samples[i] = osc.Next(sampleRate);
        }
        return samples;
    }

    public static float[] Noise(float seconds, int sampleRate = DefaultRate, uint seed = 1)
        => Tone(Waveform.Noise, 0f, seconds, sampleRate, seed);

    /// <summary>Shapes the buffer with an envelope held for <paramref name="gateSeconds"/>.</summary>
    public static float[] Shape(float[] samples, Adsr envelope, float gateSeconds, int sampleRate = DefaultRate)
    {
        envelope.Apply(samples, sampleRate, gateSeconds);
        return samples;
    }

    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = DefaultRate, float q = 0.707f)
        => Filter(samples, BiquadCoefficients.LowPass(cutoffHz, q, sampleRate));

    public static float[] HighPass(float[] samples, float cutoffHz, int sampleRate = DefaultRate, float q = 0.707f)
        => Filter(samples, BiquadCoefficients.HighPass(cutoffHz, q, sampleRate));

    static float[] Filter(float[] samples, in BiquadCoefficients c)
    {
        var state = new BiquadState();
        for (int i = 0; i < samples.Length; i++) samples[i] = state.Process(c, samples[i]);
        return samples;
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] samples, float peak = 1f)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max > 0f ? Gain(samples, peak / max) : samples;
    }

    /// <summary>Adds a layer into a buffer from frame <paramref name="offset"/>, cutting what does not fit.</summary>
    public static void AddInto(Span<float> into, ReadOnlySpan<float> layer, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < layer.Length; i++)
        {
            int at = offset + i;
            if ((uint)at < (uint)into.Length) into[at] += layer[i] * gain;
        }
    }

    /// <summary>Layers buffers over each other from the start; as long as the longest.</summary>
    public static float[] Mix(params float[][] layers)
    {
        int length = 0;
        foreach (var l in layers) length = Math.Max(length, l.Length);
        var sum = new float[length];
        foreach (var l in layers) AddInto(sum, l);
        return sum;
    }

    /// <summary>Plays buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int length = 0;
        foreach (var p in parts) length += p.Length;
        var joined = new float[length];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(joined, at); at += p.Length; }
        return joined;
    }

    /// <summary>Linear fades at both ends, so a clip never starts or stops on a jump (which clicks).</summary>
    public static float[] Fade(float[] samples, float inSeconds, float outSeconds, int sampleRate = DefaultRate)
    {
        int fadeIn = Math.Min(Frames(inSeconds, sampleRate), samples.Length);
        int fadeOut = Math.Min(Frames(outSeconds, sampleRate), samples.Length);
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        return samples;
    }

    /// <summary>A mono clip of the buffer.</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultRate)
        => new(name, sampleRate, 1, samples);
}
