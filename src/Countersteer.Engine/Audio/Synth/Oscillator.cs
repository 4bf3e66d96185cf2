namespace Countersteer.Engine;

public enum Waveform { Sine, Saw, Square, Triangle, Noise }

/// <summary>
/// White noise from its own small xorshift generator. Sound content is made at load, and drawing it from the
/// game's random source would shift every roll after it, so clips carry their own seeds.
/// </summary>
public struct WhiteNoise
{
    uint _state;

    public WhiteNoise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        if (_state == 0) _state = 0x9E3779B9u; // a default-made struct still makes noise
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}

/// <summary>
/// A running oscillator: one sample per call at the given rate, following <see cref="Frequency"/> as it is
/// changed. Saw and square are band-limited with PolyBLEP so high notes do not fold back as whine.
/// </summary>
public struct Oscillator
{
    double _phase;
    WhiteNoise _noise;

    public Waveform Wave;
    public float Frequency;

    public Oscillator(Waveform wave, float frequency, uint seed = 1)
    {
        Wave = wave;
        Frequency = frequency;
        _phase = 0;
        _noise = new WhiteNoise(seed);
    }

    /// <summary>Position in the cycle, 0..1.</summary>
    public double Phase
    {
        readonly get => _phase;
        set => _phase = value - Math.Floor(value);
    }

    public float Next(int sampleRate)
    {
        double dt = Math.Abs(Frequency) / sampleRate;
        double p = _phase;
        double v = Wave switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Saw => 2 * p - 1 - Blep(p, dt),
            Waveform.Square => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1.0, dt),
            Waveform.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            _ => _noise.Next(),
        };
        p += dt;
        _phase = p >= 1 ? p - Math.Floor(p) : p;
        return (float)v;
    }

    /// <summary>The correction that rounds off a jump of 2 at phase 0 over one sample either side.</summary>
    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
