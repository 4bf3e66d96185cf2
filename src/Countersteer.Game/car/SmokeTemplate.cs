using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Tyre smoke: a world-space emitter that makes nothing on its own; placed under a wheel collider, its
/// <see cref="TyreSmoke"/> emits while that wheel slides, so the puffs stay where the tyre was and drift up and out
/// as they fade. Puffs spread every way and rise, so it
/// looks right whatever way the emitter is turned.
/// </summary>
public static class SmokeTemplate
{
    public const string Name = "smoke";

    public static Template Create() => new(Name, root =>
    {
        var e = root.AddComponent<ParticleEmitter>();
        e.WorldSpace = true;
        e.RateOverTime = 0f;
        e.StartSpeed = 0.6f;
        e.StartSpeedRandomness = 0.3f;
        e.Spread = 180f;
        e.Lifetime = 2.2f;
        e.StartSize = 0.6f;
        e.EndSize = 3.2f;
        e.StartColor = new Color(0.9f, 0.9f, 0.92f, 0.55f);
        e.EndColor = new Color(0.82f, 0.82f, 0.85f, 0f);
        e.Gravity = new Vector3(0f, 1f, 0f);
        e.MaxParticles = 400;
        root.AddComponent<TyreSmoke>();
    });
}
