namespace Countersteer.Engine;

/// <summary>
/// Attack, decay, sustain, release: seconds, seconds, level 0..1, seconds. The gate is how long the note is
/// held; the release starts from wherever the level was when it let go.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: instant attack, a decay to silence, no hold.</summary>
    public static Adsr Pluck(float decaySeconds) => new(0.001f, decaySeconds, 0f, 0.005f);

    /// <summary>Seconds from the start until the note is silent.</summary>
    public float Length(float gateSeconds) => Math.Max(0f, gateSeconds) + Release;

    public float Level(float t, float gateSeconds)
    {
        if (t < 0f) return 0f;
        if (t < gateSeconds) return Held(t);
        if (Release <= 0f) return 0f;
        float fade = 1f - (t - gateSeconds) / Release;
        return fade <= 0f ? 0f : Held(gateSeconds) * fade;
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }

    /// <summary>Multiplies mono samples by the envelope, the first sample at t = 0.</summary>
    public void Apply(Span<float> samples, int sampleRate, float gateSeconds)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= Level(i / (float)sampleRate, gateSeconds);
    }
}
