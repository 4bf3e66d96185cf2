using Countersteer.Engine;

namespace Countersteer;

// Engine, turbo and backfire sound. The sound is part of the model: the engine sound's pitch is the engine speed
// and the full-boost whistle's volume is the boost. A car without a source keeps the value here instead, so the
// model runs the same with or without clips.
public sealed partial class Car
{
    /// <summary>Engine; its pitch is the engine speed (1.0 = 7000 rpm). Loops from creation.</summary>
    public AudioSource? RevEngineSound;
    /// <summary>Turbo whistle and full-boost whistle, looping; blow-off valves and backfire, started by code.</summary>
    public AudioSource? TurboSound, FullBoostSound, BOVSound, FullBoostBOVSound, BackfireSound;

    // Stand-ins for a car without a source, so the model runs the same with or without sound.
    float _enginePitch, _engineVolume, _turboPitch, _turboVolume, _boostPitch, _boostVolume, _backfireVolume;

    /// <summary>The engine speed: the engine sound's pitch, 1.0 for 7000 rpm.</summary>
    public float EnginePitch
    {
        get => RevEngineSound is { } s ? s.Pitch : _enginePitch;
        set { if (RevEngineSound is { } s) s.Pitch = value; else _enginePitch = value; }
    }

    public float EngineVolume
    {
        get => RevEngineSound is { } s ? s.Volume : _engineVolume;
        set { if (RevEngineSound is { } s) s.Volume = value; else _engineVolume = value; }
    }

    public float TurboPitch
    {
        get => TurboSound is { } s ? s.Pitch : _turboPitch;
        set { if (TurboSound is { } s) s.Pitch = value; else _turboPitch = value; }
    }

    public float TurboVolume
    {
        get => TurboSound is { } s ? s.Volume : _turboVolume;
        set { if (TurboSound is { } s) s.Volume = value; else _turboVolume = value; }
    }

    public float BoostPitch
    {
        get => FullBoostSound is { } s ? s.Pitch : _boostPitch;
        set { if (FullBoostSound is { } s) s.Pitch = value; else _boostPitch = value; }
    }

    /// <summary>The turbo boost: the full-boost whistle's volume; drive power is multiplied by 1 + 0.25 × this.</summary>
    public float BoostVolume
    {
        get => FullBoostSound is { } s ? s.Volume : _boostVolume;
        set { if (FullBoostSound is { } s) s.Volume = value; else _boostVolume = value; }
    }

    public float BackfireVolume
    {
        get => BackfireSound is { } s ? s.Volume : _backfireVolume;
        set { if (BackfireSound is { } s) s.Volume = value; else _backfireVolume = value; }
    }

    /// <summary>Backfire pops and bursts so far, for the dashboard and tests.</summary>
    public int BackfirePops { get; private set; }
    public int BackfireBursts { get; private set; }
    public int BlowOffs { get; private set; }

    void TurboSounds()
    {
        if (!Turbo)
        {
            TurboVolume = 0f;
            return;
        }
        float T = ThrottleValue, C = ClutchValue, P = EnginePitch;
        TurboVolume = MathEx.Lerp(TurboVolume, T * 0.5f * MathEx.Clamp(P - 0.3f, 0f, 10f), 0.15f);
        TurboPitch = MathEx.Lerp(TurboPitch, P, 0.1f);
        BoostPitch = TurboPitch * 0.1f + 0.9f;
        // Boost builds slowly and collapses fast.
        BoostVolume = T > 0f && C < 0.1f && TurboVolume > 0.16f && P > 0.45f
            ? MathEx.Lerp(BoostVolume, 0.7f, 0.04f)
            : MathEx.Lerp(BoostVolume, 0f, 0.2f);

        if (T > 0f) BOV_played = false;
        else if (!BOV_played)
        {
            if (TurboPitch > 0.3f)
            {
                if (P > 0.9f) PlayBlowOff(full: true, 4f * TurboVolume);
                PlayBlowOff(full: false, 4f * TurboVolume);
                BOV_played = true;
            }
            if (P > 0.3f && LocalRandom.RangeInclusive(0, 9) >= 6) BackfireBurst();
        }
    }

    void EngineVolumeLaw() => EngineVolume = MathEx.Clamp(EnginePitch * 0.9f * (ThrottleValue + 1f), 0.3f, 1f);

    void PlayBlowOff(bool full, float volume)
    {
        var source = full ? FullBoostBOVSound : BOVSound;
        if (!full) BlowOffs++;
        if (source is null) return;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>The backfire sound alone, as loud as the turbo whistle allows.</summary>
    public void BackfirePop()
    {
        BackfirePops++;
        BackfireVolume = 4f * TurboVolume;
        BackfireSound?.Play();
    }

    /// <summary>Exhaust flames and the backfire sound at the engine's volume.</summary>
    public void BackfireBurst()
    {
        BackfireBursts++;
        if (ShownBackfire() is { } flame)
        {
            flame.Emit(1);
            if (flame.Transform.ChildCount > 0) flame.Transform.GetChild(0).Owner.GetComponent<ParticleEmitter>()?.Emit(1);
        }
        BackfireVolume = EngineVolume;
        BackfireSound?.Play();
    }
}
