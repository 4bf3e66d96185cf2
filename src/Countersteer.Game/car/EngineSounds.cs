using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The car's generated sounds, made once per run on first use and shared by every car. Each clip has its own
/// noise seed, so they are the same on every run and take nothing from the game's random rolls.
/// </summary>
public static class EngineSounds
{
    const int Rate = Synth.DefaultRate;

    /// <summary>One engine cycle (two crank turns) at pitch 1, 7000 rpm: 44100 × 60 / 3500 = 756 frames exactly.</summary>
    public const int CycleFrames = 756;

    /// <summary>Engine cycles in the loop: about two seconds, long enough that the cycle-to-cycle wobble does not audibly repeat.</summary>
    public const int LoopCycles = 120;

    /// <summary>Firing frequency at pitch 1: four cylinders fire once each per cycle.</summary>
    public const float FiringHz = 4f * Rate / CycleFrames;

    static readonly Lazy<AudioClip> _engine = new(MakeEngine);
    static readonly Lazy<AudioClip> _turbo = new(MakeTurbo);
    static readonly Lazy<AudioClip> _fullBoost = new(MakeFullBoost);
    static readonly Lazy<AudioClip> _blowOff = new(() => MakeBlowOff("bov", 0.55f, 5500f, 1800f, flutter: false, seed: 31));
    static readonly Lazy<AudioClip> _fullBoostBlowOff = new(() => MakeBlowOff("bov_full", 0.85f, 4500f, 1100f, flutter: true, seed: 37));
    static readonly Lazy<AudioClip> _backfire = new(MakeBackfire);

    /// <summary>Inline four at 7000 rpm when played at pitch 1; loops seamlessly (a whole number of cycles).</summary>
    public static AudioClip EngineLoop() => _engine.Value;

    /// <summary>Turbo spool whistle with a breath of air, 3 kHz at pitch 1; loops seamlessly.</summary>
    public static AudioClip TurboWhistle() => _turbo.Value;

    /// <summary>The brighter, hissier whistle of a turbo at full boost; loops seamlessly.</summary>
    public static AudioClip FullBoostWhistle() => _fullBoost.Value;

    /// <summary>A short "pssh" of the blow-off valve.</summary>
    public static AudioClip BlowOff() => _blowOff.Value;

    /// <summary>The longer blow-off at high revs, with the compressor's flutter at its start.</summary>
    public static AudioClip FullBoostBlowOff() => _fullBoostBlowOff.Value;

    /// <summary>A bang and a few crackles from the exhaust.</summary>
    public static AudioClip Backfire() => _backfire.Value;

    // ---- the engine ----------------------------------------------------------------------------------------

    static AudioClip MakeEngine()
    {
        int n = CycleFrames * LoopCycles;
        var buf = new float[n];
        var noise = new WhiteNoise(17);
        int firing = CycleFrames / 4;
        // Cylinders are never quite equal; the unevenness puts the crank and cam orders under the firing note,
        // which is what makes it sound like an engine instead of a buzzer.
        float[] cylinder = { 1f, 0.82f, 0.94f, 0.76f };
        float f1 = FiringHz * 2.1f, f2 = FiringHz * 4.9f;
        const float tau1 = 95f, tau2 = 38f, tauNoise = 55f;
        const int pulse = 640;
        var shape = new float[pulse];
        for (int cycle = 0; cycle < LoopCycles; cycle++)
            for (int c = 0; c < 4; c++)
            {
                float amp = cylinder[c] * (1f + 0.1f * noise.Next());
                int at = cycle * CycleFrames + c * firing + (int)MathF.Round(noise.Next() * 2f);
                float phase = noise.Next() * 0.4f;
                for (int t = 0; t < pulse; t++)
                {
                    float s = MathF.Exp(-t / tau1) * MathF.Sin(2f * MathF.PI * f1 * t / Rate)
                              + 0.45f * MathF.Exp(-t / tau2) * MathF.Sin(2f * MathF.PI * f2 * t / Rate + phase)
                              + 0.3f * MathF.Exp(-t / tauNoise) * noise.Next();
                    shape[t] = s * amp;
                }
                AddWrapped(buf, shape, at);
            }

        for (int i = 0; i < n; i++)
        {
            // Periods of 189, 378 and 756 frames all divide the loop, so these tones join up at the seam.
            double phase = 2 * Math.PI * i / firing;
            float tone = (float)(0.55 * Math.Sin(phase) + 0.22 * Math.Sin(2 * phase + 0.6) + 0.1 * Math.Sin(3 * phase + 1.3));
            float crank = (float)Math.Sin(2 * Math.PI * i / (2 * firing));
            float cam = (float)Math.Sin(2 * Math.PI * i / CycleFrames);
            float s = buf[i] * 0.8f + tone + 0.12f * crank + 0.07f * cam + 0.04f * noise.Next();
            s *= 1f + 0.12f * crank; // the crank's turn swells and thins the note
            buf[i] = MathF.Tanh(1.6f * s);
        }

        LoopFilter(buf, BiquadCoefficients.LowPass(7000f, 0.707f, Rate));
        LoopFilter(buf, BiquadCoefficients.HighPass(25f, 0.707f, Rate));
        return Synth.ToClip("engine", Synth.Normalize(buf, 0.9f));
    }

    // ---- turbo whistles ------------------------------------------------------------------------------------

    static AudioClip MakeTurbo()
    {
        // Whole hertz over one second: every tone ends its loop on a whole cycle.
        var buf = Tones(Rate, (3000f, 0.55f), (3007f, 0.25f), (6000f, 0.1f));
        var air = BandNoise(Rate, 1500f, 5000f, seed: 23);
        Add(buf, air, 0.35f);
        return Synth.ToClip("turbo", Synth.Normalize(buf, 0.7f));
    }

    static AudioClip MakeFullBoost()
    {
        var buf = Tones(Rate, (4400f, 0.45f), (4406f, 0.25f), (8800f, 0.08f));
        var hiss = BandNoise(Rate, 3000f, 11000f, seed: 29);
        Add(buf, hiss, 0.45f);
        return Synth.ToClip("full_boost", Synth.Normalize(buf, 0.7f));
    }

    static float[] Tones(int frames, params (float Hz, float Level)[] tones)
    {
        var buf = new float[frames];
        foreach (var (hz, level) in tones)
            for (int i = 0; i < frames; i++) buf[i] += level * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
        return buf;
    }

    /// <summary>White noise through a band that loops without a seam.</summary>
    static float[] BandNoise(int frames, float lowHz, float highHz, uint seed)
    {
        var buf = new float[frames];
        var noise = new WhiteNoise(seed);
        for (int i = 0; i < frames; i++) buf[i] = noise.Next();
        LoopFilter(buf, BiquadCoefficients.HighPass(lowHz, 0.707f, Rate));
        LoopFilter(buf, BiquadCoefficients.LowPass(highHz, 0.707f, Rate));
        return Synth.Normalize(buf, 1f);
    }

    // ---- blow-off valves and backfire ----------------------------------------------------------------------

    static AudioClip MakeBlowOff(string name, float seconds, float fromHz, float toHz, bool flutter, uint seed)
    {
        int n = Synth.Frames(seconds, Rate);
        var buf = new float[n];
        var noise = new WhiteNoise(seed);
        var low = new BiquadState();
        var high = new BiquadState();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            // The air's rush falls in pitch as the pressure bleeds off.
            float cutoff = fromHz * MathF.Pow(toHz / fromHz, u);
            float s = low.Process(BiquadCoefficients.LowPass(cutoff, 1.4f, Rate), noise.Next());
            s = high.Process(BiquadCoefficients.HighPass(cutoff * 0.3f, 0.707f, Rate), s);
            float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / (seconds * 0.3f));
            // A surging compressor chatters before the valve opens fully.
            if (flutter && t < 0.35f) env *= 1f - 0.55f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 24f * t)) * (1f - t / 0.35f);
            buf[i] = s * env;
        }
        // The valve's chirp as it snaps open.
        var chirp = Synth.Shape(Synth.Glide(Waveform.Sine, 2300f, 1200f, 0.05f), Adsr.Pluck(0.045f), 0.05f);
        Synth.AddInto(buf, chirp, 0, 0.25f);
        return Synth.ToClip(name, Synth.Normalize(Synth.Fade(buf, 0.001f, 0.03f), 0.85f));
    }

    static AudioClip MakeBackfire()
    {
        int n = Synth.Frames(0.7f, Rate);
        var buf = new float[n];
        var noise = new WhiteNoise(41);
        // The first bang lands at once, so the sound answers the event; the crackles straggle after it.
        float at = 0f, level = 1f;
        for (int k = 0; k < 7; k++)
        {
            AddPop(buf, Synth.Frames(at, Rate), level, ref noise);
            at += 0.03f + 0.05f * (noise.Next() * 0.5f + 0.5f);
            level *= 0.55f + 0.25f * (noise.Next() * 0.5f + 0.5f);
        }
        var clean = Synth.LowPass(buf, 8000f, Rate);
        return Synth.ToClip("backfire", Synth.Normalize(Synth.Fade(clean, 0.0005f, 0.05f), 0.95f));
    }

    static void AddPop(float[] buf, int at, float level, ref WhiteNoise noise)
    {
        int len = Synth.Frames(0.12f, Rate);
        float thump = 80f + 30f * noise.Next();
        for (int t = 0; t < len; t++)
        {
            float s = 0.9f * MathF.Exp(-t / 70f) * noise.Next()
                      + 0.8f * MathF.Exp(-t / 1100f) * MathF.Sin(2f * MathF.PI * thump * t / Rate)
                      + 0.4f * MathF.Exp(-t / 180f) * MathF.Sin(2f * MathF.PI * 950f * t / Rate);
            int i = at + t;
            if (i < buf.Length) buf[i] += s * level;
        }
    }

    // ---- loop helpers --------------------------------------------------------------------------------------

    /// <summary>Adds a layer from <paramref name="at"/>, wrapping what runs past the end round to the start.</summary>
    static void AddWrapped(float[] into, float[] layer, int at)
    {
        int n = into.Length;
        for (int t = 0; t < layer.Length; t++) into[(((at + t) % n) + n) % n] += layer[t];
    }

    static void Add(float[] into, float[] layer, float gain)
    {
        for (int i = 0; i < into.Length; i++) into[i] += layer[i] * gain;
    }

    /// <summary>
    /// Filters a loop as if it had been playing for ever: a first pass only warms the filter up, so the second
    /// pass starts from the state the loop's end leaves and the seam stays smooth.
    /// </summary>
    static void LoopFilter(float[] buf, in BiquadCoefficients c)
    {
        var state = new BiquadState();
        foreach (float s in buf) state.Process(c, s);
        for (int i = 0; i < buf.Length; i++) buf[i] = state.Process(c, buf[i]);
    }
}
