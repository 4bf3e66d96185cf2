using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Puffs smoke from the contact patch of the wheel collider it sits under while that wheel slides: sideways past
/// the drift slip angle, or spinning or locked past a slip ratio of 0.5. Harder slides smoke more. Does nothing
/// anywhere else.
/// </summary>
public sealed class TyreSmoke : Component
{
    /// <summary>Sideways slip angle (radians) where smoke starts: the same slide that counts as drifting.</summary>
    public const float SideSlip = Car.DriftSlip;
    /// <summary>Forward slip ratio where smoke starts: wheelspin on launch, locked brakes.</summary>
    public const float ForwardSlip = 0.5f;
    /// <summary>Puffs per second from a wheel at full slide.</summary>
    public const float FullRate = 36f;

    ParticleEmitter? _emitter;
    WheelCollider? _wheel;
    float _carry;

    protected override void OnStart()
    {
        _emitter = GetComponent<ParticleEmitter>();
        _wheel = Transform.Parent?.Owner.GetComponent<WheelCollider>();
    }

    /// <summary>0 gripping, 1 at a full slide, from the wheel's last contact.</summary>
    public static float Intensity(in WheelHit hit)
    {
        float side = (MathF.Abs(hit.SidewaysSlip) - SideSlip) / 0.6f;
        float forward = (MathF.Abs(hit.ForwardSlip) - ForwardSlip) / 0.5f;
        return MathEx.Clamp01(MathF.Max(side, forward));
    }

    protected override void OnPhysicsStep()
    {
        if (_emitter is null || _wheel is null || !_wheel.GetGroundHit(out var hit))
        {
            _carry = 0f;
            return;
        }
        float intensity = Intensity(hit);
        if (intensity <= 0f)
        {
            _carry = 0f;
            return;
        }
        _carry += FullRate * intensity * GameClock.FixedDeltaTime;
        int n = (int)_carry;
        if (n == 0) return;
        _carry -= n;
        Transform.Position = hit.Point;
        _emitter.Emit(n);
    }
}
