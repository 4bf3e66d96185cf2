using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Gives a car template its six sound sources with the generated clips. The three loops play from creation at
/// pitch and volume 0, the values a car without sources starts from, so a car drives the same with or without them.
/// </summary>
public static class CarSounds
{
    /// <summary>Engine muffle: closed off the throttle, open on it.</summary>
    public const float ClosedCutoff = 2600f, OpenCutoff = 9000f;

    public static void Attach(SceneObject carRoot, Car car)
    {
        var sounds = carRoot.AddChild("Sounds");

        var engine = Source(sounds, "RevEngineSound", EngineSounds.EngineLoop(), loop: true);
        var filter = engine.Owner.AddComponent<LowPassFilter>();
        filter.CutoffFrequency = ClosedCutoff;
        engine.Owner.AddComponent<EngineTone>().car = car;

        car.RevEngineSound = engine;
        car.TurboSound = Source(sounds, "TurboSound", EngineSounds.TurboWhistle(), loop: true);
        car.FullBoostSound = Source(sounds, "FullBoostSound", EngineSounds.FullBoostWhistle(), loop: true);
        car.BOVSound = Source(sounds, "BOVSound", EngineSounds.BlowOff(), loop: false);
        car.FullBoostBOVSound = Source(sounds, "FullBoostBOVSound", EngineSounds.FullBoostBlowOff(), loop: false);
        car.BackfireSound = Source(sounds, "BackfireSound", EngineSounds.Backfire(), loop: false);
        // Off the throttle the bursts are softer than the bangs on the limiter.
        var crackle = car.BackfireSound.Owner.AddComponent<LowPassFilter>();
        crackle.CutoffFrequency = 6000f;
    }

    static AudioSource Source(SceneObject parent, string name, AudioClip clip, bool loop)
    {
        var source = parent.AddChild(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = loop;
        source.Volume = 0f;
        source.Pitch = loop ? 0f : 1f;
        return source;
    }
}

/// <summary>Opens the engine's low-pass on the throttle and closes it off, the way an intake sounds from outside.</summary>
public sealed class EngineTone : Component
{
    public Car? car;
    LowPassFilter? _filter;

    protected override void OnStart() => _filter = GetComponent<LowPassFilter>();

    protected override void OnFrame()
    {
        if (car is null || _filter is null) return;
        float target = car.ThrottleValue > 0f ? CarSounds.OpenCutoff : CarSounds.ClosedCutoff;
        // Eased, or each press of the pedal would switch the colour with a step.
        _filter.CutoffFrequency = MathEx.Lerp(_filter.CutoffFrequency, target, 0.15f);
    }
}
