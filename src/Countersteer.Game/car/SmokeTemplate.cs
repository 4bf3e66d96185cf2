using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Tyre smoke: a world-space emitter that puffs only while the wheel it hangs under slides or spins on the ground
/// (<see cref="TyreSmoke"/>), so the puffs stay where the tyre was and drift up and out as they fade. Puffs spread
/// every way and rise, so it looks right whatever way the emitter is turned. Away from a wheel it makes nothing.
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

/// <summary>Puffs into the emitter beside it from the contact patch of the wheel collider it is parented to.</summary>
public sealed class TyreSmoke : Component
{
    /// <summary>Slip angle (radians) and slip ratio past which a tyre smokes: a little under the drift angle, and real wheelspin.</summary>
    public const float SideSlip = 0.3f, Wheelspin = 0.5f;

    ParticleEmitter? _emitter;
    WheelCollider? _wheel;

    protected override void OnStart()
    {
        _emitter = GetComponent<ParticleEmitter>();
        _wheel = Transform.Parent?.Owner.GetComponent<WheelCollider>();
    }

    protected override void OnPhysicsStep()
    {
        if (_emitter is null || _wheel is null || !_wheel.GetGroundHit(out var hit)) return;
        float side = MathF.Abs(hit.SidewaysSlip), spin = MathF.Abs(hit.ForwardSlip);
        if (side < SideSlip && spin < Wheelspin) return;
        Transform.Position = hit.Point + hit.Normal * 0.15f;
        // Twice the puffs once the tyre is well past it.
        _emitter.Emit(side > SideSlip * 2f || spin > Wheelspin * 2f ? 2 : 1);
    }
}
