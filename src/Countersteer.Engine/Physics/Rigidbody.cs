using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

public enum ForceMode
{
    /// <summary>Newtons, spread over the physics step and divided by the mass.</summary>
    Force,
    /// <summary>Newton seconds, divided by the mass.</summary>
    Impulse,
    /// <summary>Metres per second, mass ignored.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the physics step, mass ignored.</summary>
    Acceleration,
}

/// <summary>
/// A simulated body. Its shapes are the box colliders on its object and children; after every physics
/// step it moves its object. A kinematic body is not pushed by anything and follows its object (or
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>) instead. Bodies never sleep.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _kinematic;
    bool _useGravity = true;
    float _drag, _angularDrag = 0.05f;
    float _yawDamping, _freeYawRate, _freeYawSpeed;
    Vector3? _centerOfMassOverride;
    Vector3 _computedCenterOfMass;
    Vector3 _centerOfMass;
    JSymmetricMatrix _inertia = JSymmetricMatrix.Identity;

    // Forces gathered between steps, applied as velocity changes at the start of the next step.
    Vector3 _deltaV, _deltaW;

    // Pose last written to (or read from) the transform, to notice when game code teleports the object.
    Vector3 _syncedPosition;
    Quaternion _syncedRotation = Quaternion.Identity;
    Vector3? _movePosition;
    Quaternion? _moveRotation;

    internal JBody? Body;
    internal Vector3 VelocityBeforeSolve;
    internal bool ShapesDirty = true;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            MassChanged();
        }
    }

    /// <summary>
    /// Multiplies the inertia the boxes give. A car's engine, axles and passengers sit far from its middle; a box of
    /// the same mass spins round far more readily than the car would.
    /// </summary>
    public float InertiaScale
    {
        get => _inertiaScale;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "inertia scale must be positive");
            _inertiaScale = value;
            MassChanged();
        }
    }
    float _inertiaScale = 1f;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Body is not null) Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplyDamping(); } }

    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>
    /// Drag per second on the spin about the body's own up axis: each step the spin beyond the free yaw rate
    /// shrinks by 1 / (1 + yawDamping × dt). Roll and pitch keep <see cref="AngularDrag"/> alone. 0 turns it off.
    /// </summary>
    public float YawDamping { get => _yawDamping; set => _yawDamping = MathF.Max(0f, value); }

    /// <summary>Spin about up (rad/s) that <see cref="YawDamping"/> leaves alone at <see cref="FreeYawSpeed"/>.</summary>
    public float FreeYawRate { get => _freeYawRate; set => _freeYawRate = MathF.Max(0f, value); }

    /// <summary>
    /// Speed (m/s) at which <see cref="FreeYawRate"/> holds; the free rate goes with (this / speed)², so slow tight
    /// turns stay free while a fast body spinning well past what its path can follow is held back. 0 keeps the
    /// free rate the same at every speed.
    /// </summary>
    public float FreeYawSpeed { get => _freeYawSpeed; set => _freeYawSpeed = MathF.Max(0f, value); }

    public Vector3 Velocity
    {
        get => Ensure() is { } b ? (Vector3)b.Velocity : Vector3.Zero;
        set { if (Ensure() is { } b) { b.Velocity = value; Wake(b); } }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Ensure() is { } b ? (Vector3)b.AngularVelocity : Vector3.Zero;
        set { if (Ensure() is { } b) { b.AngularVelocity = value; Wake(b); } }
    }

    /// <summary>Centre of mass in the object's own axes; setting it keeps it until <see cref="ResetCenterOfMass"/>.</summary>
    public Vector3 CenterOfMass
    {
        get { Ensure(); return _centerOfMass; }
        set
        {
            Ensure();
            _centerOfMassOverride = value;
            MassChanged();
            Ensure();
        }
    }

    /// <summary>The centre the colliders give, whatever <see cref="CenterOfMass"/> was set to.</summary>
    public Vector3 ComputedCenterOfMass { get { Ensure(); return _computedCenterOfMass; } }

    public void ResetCenterOfMass()
    {
        _centerOfMassOverride = null;
        MassChanged();
    }

    void MassChanged()
    {
        if (Owner is not null && Body is not null) Runtime.Physics.MarkDirty(this);
        else ShapesDirty = true;
    }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Ensure() is not { } b) return Vector3.Zero;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic) return;
        _deltaV += mode switch
        {
            ForceMode.Force => force * (GameClock.FixedDeltaTime / _mass),
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            _ => force * GameClock.FixedDeltaTime,
        };
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force)
        => AddForce(Transform.TransformDirection(localForce), mode);

    /// <summary>Torque in newton metres (or angular impulse / change by mode), world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _deltaW += ApplyInverseInertia(torque * GameClock.FixedDeltaTime); break;
            case ForceMode.Impulse: _deltaW += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: _deltaW += torque; break;
            default: _deltaW += torque * GameClock.FixedDeltaTime; break;
        }
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force)
        => AddTorque(Transform.TransformDirection(localTorque), mode);

    /// <summary>A force at a world point: pushes and turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic) return;
        float dt = GameClock.FixedDeltaTime;
        var impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * _mass,
            _ => force * (_mass * dt),
        };
        _deltaV += impulse / _mass;
        _deltaW += ApplyInverseInertia(Vector3.Cross(worldPoint - WorldCenterOfMass, impulse));
    }

    /// <summary>Kinematic bodies: where the object should be after the next step.</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable() => Runtime.Physics.Unregister(this);

    /// <summary>Builds the simulated body when it is first needed (also before the first step).</summary>
    JBody? Ensure()
    {
        if (IsDestroyed || !Owner.ActiveInHierarchy) return Body;
        if (Body is null) Runtime.Physics.Register(this);
        if (ShapesDirty) Runtime.Physics.RebuildShapes(this);
        return Body;
    }

    internal void SetMassProperties(Vector3 computedCenter, JSymmetricMatrix inertiaAboutComputed, float totalVolume)
    {
        _computedCenterOfMass = computedCenter;
        _centerOfMass = _centerOfMassOverride ?? computedCenter;
        _inertia = inertiaAboutComputed;
        if (totalVolume <= 0f) _inertia = JSymmetricMatrix.Identity;
        // Moving the centre shifts the inertia by the parallel-axis term.
        var d = _centerOfMass - computedCenter;
        if (d.LengthSquared() > 0f)
        {
            float dd = d.LengthSquared();
            _inertia.M11 += dd - d.X * d.X; _inertia.M22 += dd - d.Y * d.Y; _inertia.M33 += dd - d.Z * d.Z;
            _inertia.M12 -= d.X * d.Y; _inertia.M13 -= d.X * d.Z; _inertia.M23 -= d.Y * d.Z;
        }
        var scaled = _inertia * (_mass * _inertiaScale);
        Body!.SetMassInertia(scaled, _mass, false);
    }

    internal Vector3 ApplyInverseInertia(Vector3 angularImpulse)
    {
        if (Ensure() is not { } b) return Vector3.Zero;
        return JVector.Transform(angularImpulse, b.Data.InverseInertiaWorld);
    }

    internal void ApplyDamping()
    {
        if (Body is null) return;
        float dt = GameClock.FixedDeltaTime;
        float lin = _drag * dt / (1f + _drag * dt), ang = _angularDrag * dt / (1f + _angularDrag * dt);
        Body.Damping = (lin, ang);
    }

    /// <summary>Before the world steps: follow teleports of the object, apply gathered forces, drive kinematic motion.</summary>
    /// <summary>Resting props fall asleep and cost nothing; cars and moved bodies must never miss a step.</summary>
    static readonly TimeSpan NeverSleep = TimeSpan.FromDays(365);

    /// <summary>At rest long enough that the solver skips it until something touches or moves it.</summary>
    public bool IsSleeping => Body is { } b && !_kinematic && !b.IsActive;

    static void Wake(JBody b)
    {
        if (!b.IsActive) b.SetActivationState(true);
    }

    internal void PrepareStep(float dt)
    {
        var b = Body!;
        var t = Transform;
        // Wheels push the body every step, and a kinematic body follows game code: neither may sleep.
        bool keepAwake = _kinematic || Wheels.Count > 0;
        if (keepAwake && b.DeactivationTime != NeverSleep) { b.DeactivationTime = NeverSleep; Wake(b); }
        if (_kinematic)
        {
            var targetPos = _movePosition ?? t.Position;
            var targetRot = _moveRotation ?? t.Rotation;
            _movePosition = null; _moveRotation = null;
            var targetCenter = targetPos + Vector3.Transform(_centerOfMass, targetRot);
            var delta = targetCenter - (Vector3)b.Position;
            if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
            {
                b.Position = targetCenter;
                b.Orientation = targetRot;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                b.Velocity = delta / dt;
                b.AngularVelocity = AngularVelocityBetween(b.Orientation, targetRot, dt);
            }
            _syncedPosition = targetPos;
            _syncedRotation = targetRot;
            return;
        }

        var pos = t.Position;
        var rot = t.Rotation;
        if (pos != _syncedPosition || rot != _syncedRotation) { PlaceBody(pos, rot); Wake(b); }
        if (_deltaV != Vector3.Zero) { b.Velocity = (Vector3)b.Velocity + _deltaV; _deltaV = Vector3.Zero; Wake(b); }
        if (_deltaW != Vector3.Zero) { b.AngularVelocity = (Vector3)b.AngularVelocity + _deltaW; _deltaW = Vector3.Zero; Wake(b); }
        if (_yawDamping > 0f) DampYaw(b, dt);
    }

    void DampYaw(JBody b, float dt)
    {
        var up = Vector3.Transform(Vector3.UnitY, (Quaternion)b.Orientation);
        var w = (Vector3)b.AngularVelocity;
        float spin = Vector3.Dot(w, up);
        float free = _freeYawRate;
        if (_freeYawSpeed > 0f)
        {
            float ratio = _freeYawSpeed / MathF.Max(((Vector3)b.Velocity).Length(), 0.1f);
            free *= ratio * ratio;
        }
        float excess = spin - Math.Clamp(spin, -free, free);
        if (excess != 0f) b.AngularVelocity = w - up * (excess * (_yawDamping * dt / (1f + _yawDamping * dt)));
    }

    /// <summary>Past this a kinematic body jumps instead of sweeping into whatever lies between.</summary>
    const float TeleportDistance = 5f;

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, dq.W);
        return axis / sin * (angle / dt);
    }

    internal void PlaceBody(Vector3 position, Quaternion rotation)
    {
        var b = Body!;
        b.Orientation = rotation;
        b.Position = position + Vector3.Transform(_centerOfMass, rotation);
        _syncedPosition = position;
        _syncedRotation = rotation;
    }

    /// <summary>After the world stepped: move the object to the body.</summary>
    internal void FinishStep()
    {
        var b = Body!;
        var t = Transform;
        if (_kinematic)
        {
            t.Position = _syncedPosition;
            t.Rotation = _syncedRotation;
            return;
        }
        Quaternion rot = b.Orientation;
        t.Rotation = rot;
        t.Position = (Vector3)b.Position - Vector3.Transform(_centerOfMass, rot);
        _syncedPosition = t.Position;
        _syncedRotation = t.Rotation;
    }

    internal void ResetSync()
    {
        _syncedPosition = new Vector3(float.NaN);
        _deltaV = _deltaW = Vector3.Zero;
    }
}
