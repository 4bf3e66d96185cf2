/*
 * Plays and cleans up the effect of one car collision, and synthesises the sounds it uses.
 * Template builds the object: an audio source, two child particle emitters and the component,
 * which is handed the shared clips. When an instance is created, OnCreate picks a clip, fires both
 * emitters once and schedules the whole object's destruction, so the spawner has nothing to stop
 * or release. The clips are computed on the first read of CrashSounds.All and reused afterwards.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// A collision: one random crash sound, a spray of sparks and a few bits of debris where the car hit, then
/// gone after 3 seconds. Sits on the <c>crash_fx</c> template with its sound source.
/// </summary>
public sealed class CrashFX : Component
{
    public const float Lifetime = 3f;
    /// <summary>
    /// One-shot particle counts; each stays below its emitter's MaxParticles in Template (28 of 64,
    /// 8 of 16).
    /// </summary>
    public const int Sparks = 28, Debris = 8;

    public List<AudioClip> sounds = new();

    protected override void OnCreate()
    {
        var source = GetComponent<AudioSource>();
        // With no source or an empty list the crash is silent, but the particles and the timed
        // removal still happen.
        if (source is not null && sounds.Count > 0)
        {
            source.Clip = sounds[LocalRandom.Range(0, sounds.Count)];
            source.Play();
        }
        // Found by child name, so these strings must match the ones in Template; a mismatch skips
        // the burst without an error.
        Transform.Find("sparks")?.Owner.GetComponent<ParticleEmitter>()?.Emit(Sparks);
        Transform.Find("debris")?.Owner.GetComponent<ParticleEmitter>()?.Emit(Debris);
        // Lifetime has to outlast the longest parts, the 1.1 s scrape and the 1.1 s debris, or
        // they would be cut off.
        Destroy(Owner, Lifetime);
    }

    public static Template Template() => new("crash_fx", root =>
    {
        var source = root.AddComponent<AudioSource>();
        source.Volume = 0.9f;
        var sparks = root.AddChild("sparks").AddComponent<ParticleEmitter>();
        // Upward and outward: sparks leave the contact in every direction but the ground.
        sparks.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        sparks.Spread = 80f; sparks.StartSpeed = 6f; sparks.StartSpeedRandomness = 3f; sparks.Lifetime = 0.45f;
        sparks.StartSize = 0.07f; sparks.EndSize = 0.02f; sparks.Additive = true; sparks.MaxParticles = 64;
        sparks.StartColor = new Color(1f, 0.9f, 0.55f, 1f); sparks.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        sparks.Gravity = new Vector3(0f, -9.81f, 0f);
        var debris = root.AddChild("debris").AddComponent<ParticleEmitter>();
        debris.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        debris.Spread = 60f; debris.StartSpeed = 3.5f; debris.StartSpeedRandomness = 1.5f; debris.Lifetime = 1.1f;
        debris.StartSize = 0.09f; debris.EndSize = 0.07f; debris.MaxParticles = 16;
        debris.StartColor = new Color(0.22f, 0.22f, 0.24f, 1f); debris.EndColor = new Color(0.2f, 0.2f, 0.2f, 0f);
        debris.Gravity = new Vector3(0f, -9.81f, 0f);
        // ToList gives the component its own list, while the clips in it remain the shared ones.
        root.AddComponent<CrashFX>().sounds = CrashSounds.All.ToList();
    });
}

/// <summary>Generated crash sounds: a dull thud, a metal crunch, a scrape. Made once, shared.</summary>
public static class CrashSounds
{
    const int Rate = Synth.DefaultRate;

    static readonly Lazy<AudioClip[]> _all = new(() => new[] { Thud(), Crunch(), Scrape() });

    public static IReadOnlyList<AudioClip> All => _all.Value;

    static AudioClip Thud()
    {
        var body = Synth.Shape(Synth.Glide(Waveform.Sine, 70f, 38f, 0.5f), new Adsr(0.002f, 0.35f, 0f, 0.05f), 0.4f);
        var knock = Synth.Shape(Synth.LowPass(Synth.Noise(0.2f, Rate, seed: 51), 900f), Adsr.Pluck(0.08f), 0.1f);
        // The 1.4 only sets the knock's balance against the body, since Normalize rescales the mix
        // afterwards.
        return Synth.ToClip("crash_thud", Synth.Normalize(Synth.Mix(body, Synth.Gain(knock, 1.4f)), 0.9f));
    }

    static AudioClip Crunch()
    {
        int n = Synth.Frames(0.9f, Rate);
        var buf = new float[n];
        var noise = new WhiteNoise(53);
        // Bent panels ring at a few unrelated pitches; each grain of the crunch excites them afresh.
        float[] rings = { 1310f, 2710f, 3930f, 5210f };
        for (int g = 0; g < 14; g++)
        {
            // Grains start 25 ms apart plus a small random delay; the last, g = 13, starts at
            // about 0.325 s, leaving room for its 0.25 s tail in the 0.9 s buffer.
            int at = Synth.Frames(0.35f * g / 14f + 0.02f * (noise.Next() * 0.5f + 0.5f), Rate);
            float level = MathF.Exp(-g / 6f) * (0.6f + 0.4f * noise.Next());
            float hz = rings[g % rings.Length] * (1f + 0.04f * noise.Next());
            for (int t = 0; t < Synth.Frames(0.25f, Rate); t++)
            {
                int i = at + t;
                if (i >= n) break;
                // The noise part dies within a few hundred frames, giving the click, while the
                // ring decays over thousands and carries the pitch.
                buf[i] += level * (0.7f * MathF.Exp(-t / 90f) * noise.Next() + 0.5f * MathF.Exp(-t / 2500f) * MathF.Sin(2f * MathF.PI * hz * t / Rate));
            }
        }
        var thud = Synth.Shape(Synth.Glide(Waveform.Sine, 90f, 45f, 0.3f), Adsr.Pluck(0.25f), 0.25f);
        Synth.AddInto(buf, thud, 0, 0.9f);
        return Synth.ToClip("crash_crunch", Synth.Normalize(Synth.Fade(Synth.LowPass(buf, 9000f, Rate), 0.0005f, 0.1f), 0.9f));
    }

    static AudioClip Scrape()
    {
        // Must use the same duration as the Noise call below, because the loop indexes buf up to
        // n.
        int n = Synth.Frames(1.1f, Rate);
        var buf = Synth.HighPass(Synth.LowPass(Synth.Noise(1.1f, Rate, seed: 57), 4200f, Rate), 900f, Rate);
        var grit = new WhiteNoise(59);
        float g = 1f;
        for (int i = 0; i < n; i++)
        {
            // The grit: the contact catches and slips a few hundred times a second.
            if (i % 120 == 0) g = 0.45f + 0.55f * (grit.Next() * 0.5f + 0.5f);
            float t = i / (float)Rate;
            float squeal = 0.18f * MathF.Sin(2f * MathF.PI * (2200f + 140f * MathF.Sin(2f * MathF.PI * 3f * t)) * t);
            // Grit scales only the noise, so the squeal stays steady; both share a 20 ms rise and
            // an exponential decay.
            buf[i] = (buf[i] * g + squeal) * MathF.Min(1f, t / 0.02f) * MathF.Exp(-t / 0.45f);
        }
        return Synth.ToClip("crash_scrape", Synth.Normalize(Synth.Fade(buf, 0.001f, 0.1f), 0.8f));
    }
}
