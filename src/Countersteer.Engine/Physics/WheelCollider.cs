// A ray-cast wheel: no shape of its own, just a suspension ray and a tyre patch that push the car's body.
//
// Suspension: a ray from the wheel's transform along the car's down axis, SuspensionDistance + Radius long.
//   Compression x runs from 0 (hanging fully out) to SuspensionDistance. The spring force is
//   sprung weight + Spring × (x − TargetPosition × SuspensionDistance) + Damper × compression speed, never
//   pulling, so a level car on flat ground settles with every wheel at TargetPosition. Sprung weight is the
//   body's weight shared equally by its wheels. Hitting the end of travel cancels the closing speed.
// Tyre: forward and sideways forces are friction curve × Stiffness × wheel load, each along the ground.
//   Slips have no units, so one curve suits a car at walking pace and at top speed:
//     forward slip  = slip ratio (ω × r − v_long) / max(|v_long|, SlipGuardSpeed): 1 while the wheel turns at
//                     twice the ground speed, −1 locked, positive while spinning up;
//     sideways slip = slip angle atan2(v_lat, max(|v_long|, SlipGuardSpeed)) in radians: 0.4 is a drift of ~23°,
//                     π/2 sliding exactly sideways.
//   The guard speed keeps a standing car finite: wheels spinning on the spot read a large ratio, a parked car ~0.
//   The curve rises linearly from 0 to (ExtremumSlip, ExtremumValue), falls linearly to
//   (AsymptoteSlip, AsymptoteValue) and stays there. A tyre within its grip holds the patch still, and its
//   reported slip is then the slip the curve needs for that force, so cruising reads ~0 and a gentle
//   corner reads a little.
// Spin: ω integrates motor torque, the tyre's reaction and brake torque over the inertia ½ m r². Brake torque
//   only ever slows the wheel toward 0, and a brake that can hold the wheel keeps it locked against the tyre;
//   a negative brake torque counts as none.
// Stepping: each 0.02 s physics step casts the rays once and then runs 8 sub-steps of suspension and tyre on
//   the body's velocity (with the body's gravity inside the sub-steps, not in the solver), because stiff
//   springs and grippy tyres on a 300 kg corner would ring at 0.02 s. Every tyre impulse is capped at what
//   stops the slip, so no setting can make the car shake itself apart. The rigid-body solver then moves the
//   body. Wheels run after the components' step calls, so torques written there act in the same step.
// A kinematic body's wheels (another player's car) only find the ground and roll at ground speed.
// Losses: rolling resistance is a torque of RollingResistance × load × radius against the spin that acts like the
//   brake. DragTorque (engine braking, written by the car) slows the spin too, but fades out below a walking pace
//   at the tread and never holds the wheel still: an engine turns, it does not lock the wheels.
// Not modelled: forces back onto a body the wheel stands on, combined-slip grip loss.

using System.Numerics;
using Jitter2.LinearMath;

namespace Countersteer.Engine;

/// <summary>Grip as a function of slip (slip ratio forward, slip angle in radians sideways); <see cref="Stiffness"/> scales the values.</summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Friction coefficient at a slip of that size (sign ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip < ExtremumSlip) value = ExtremumSlip > 0f ? ExtremumValue * slip / ExtremumSlip : ExtremumValue;
        else if (slip < AsymptoteSlip)
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        else value = AsymptoteValue;
        return MathF.Max(0f, value * Stiffness);
    }

    /// <summary>Coefficient per unit of slip on the rising part.</summary>
    internal readonly float Slope => ExtremumSlip > 0f ? ExtremumValue * Stiffness / ExtremumSlip : float.PositiveInfinity;
}

public struct SuspensionSpring
{
    /// <summary>Newtons per metre of compression.</summary>
    public float Spring;
    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper;
    /// <summary>Rest point along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Suspension force pressing the tyre down, newtons.</summary>
    public float Force;
    public Collider Collider;
    /// <summary>Slip ratio: (wheel surface speed − ground speed along the wheel) / ground speed; 1 spins at twice the ground speed.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle of the contact patch, radians (positive toward <see cref="SidewaysDir"/>).</summary>
    public float SidewaysSlip;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
}

/// <summary>A car wheel: suspension, tyre and spin, pushing the <see cref="Rigidbody"/> found in its parents.</summary>
public sealed class WheelCollider : Component
{
    /// <summary>Tyre and suspension sub-steps per physics step.</summary>
    public const int Substeps = 8;

    /// <summary>
    /// Ground speed (m/s) below which slips are taken over this speed instead, so they stay finite at a standstill.
    /// Higher makes pulling away and parking calmer, lower makes slow slides read bigger.
    /// </summary>
    public const float SlipGuardSpeed = 2f;

    /// <summary>Tread speed (m/s) below which <see cref="DragTorque"/> fades away.</summary>
    const float DragFadeSpeed = 3f;

    public float Radius { get; set; } = 0.35f;
    public float Mass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public SuspensionSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve ForwardFriction { get; set; } = new(0.4f, 1f, 0.8f, 0.5f);
    public WheelFrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f);
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Newton metres against the spin on top of the brake: engine braking. Negative counts as none.</summary>
    public float DragTorque { get; set; }
    /// <summary>Rolling resistance: newtons of drag per newton of load (a road tyre is about 0.015).</summary>
    public float RollingResistance { get; set; }
    /// <summary>Degrees about the wheel's up axis; positive turns the front toward +x.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => _omega * (60f / (2f * MathF.PI));

    public bool IsGrounded => _grounded;

    internal Rigidbody? Body;

    float _omega, _spin;
    bool _grounded;
    WheelHit _hit;
    float _compression;

    // Per-step contact set-up, shared by the sub-steps.
    Vector3 _r, _n, _fwd, _side, _groundVelocity;
    Vector3 _iRn, _iRf, _iRs;
    float _kn, _kf, _ks, _inertia, _travel, _target, _preload;
    float _loadSum, _lastForwardSlip, _lastSideSlip;

    protected override void OnEnable() => Runtime.Physics.AddWheel(this);

    protected override void OnDisable()
    {
        Runtime.Physics.RemoveWheel(this);
        _grounded = false;
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>The visual wheel's pose: down the suspension to the ground, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = CarUp();
        float travel = MathF.Max(SuspensionDistance, 0f);
        float drop = _grounded ? MathEx.Clamp(travel - _compression, 0f, travel) : travel;
        position = t.Position - up * drop;
        rotation = Quaternion.Normalize(t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathEx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin));
    }

    Vector3 CarUp() => (Body?.Transform ?? Transform).Up;

    float Inertia => MathF.Max(0.5f * Mass * Radius * Radius, 1e-4f);

    /// <summary>Suspension and tyres of every wheel on one body, sub-stepped on the body's velocity.</summary>
    internal static void StepBody(PhysicsWorld world, Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var wheels = rb.Wheels;
        Vector3 v = body.Velocity, w = body.AngularVelocity, com = body.Position;
        var invI = body.Data.InverseInertiaWorld;
        float invM = 1f / rb.Mass;
        var g = rb.UseGravity ? world.Gravity : Vector3.Zero;
        float preload = rb.Mass * g.Length() / wheels.Count;

        var ground = GatherGround(world, rb);
        for (int i = 0; i < wheels.Count; i++) wheels[i].Prepare(ground, rb, com, invI, invM, preload);

        float h = dt / Substeps;
        for (int s = 0; s < Substeps; s++)
        {
            v += g * h;
            // Alternate the order so neither side of the car is always solved first and pulls it off line.
            if ((s & 1) == 0) for (int i = 0; i < wheels.Count; i++) wheels[i].Solve(ref v, ref w, invM, h);
            else for (int i = wheels.Count - 1; i >= 0; i--) wheels[i].Solve(ref v, ref w, invM, h);
        }
        body.Velocity = v;
        body.AngularVelocity = w;

        for (int i = 0; i < wheels.Count; i++) wheels[i].Finish();
    }

    /// <summary>A body moved by game code (another player's car): wheels find the ground and roll, pushing nothing.</summary>
    internal static void FollowKinematic(PhysicsWorld world, Rigidbody rb)
    {
        var body = rb.Body!;
        Vector3 v = body.Velocity, w = body.AngularVelocity;
        var ground = GatherGround(world, rb);
        foreach (var wheel in rb.Wheels)
        {
            wheel.Prepare(ground, rb, body.Position, body.Data.InverseInertiaWorld, 0f, 0f);
            if (!wheel._grounded) continue;
            var vp = v + Vector3.Cross(w, wheel._r);
            wheel._omega = Vector3.Dot(vp, wheel._fwd) / MathF.Max(wheel.Radius, 1e-3f);
            wheel._hit.SidewaysSlip = SlipAngle(Vector3.Dot(vp, wheel._side), Vector3.Dot(vp, wheel._fwd));
        }
    }

    /// <summary>What the body's wheel rays could touch: everything near the box that holds all of them.</summary>
    static List<(Jitter2.Collision.Shapes.RigidBodyShape, Collider)> GatherGround(PhysicsWorld world, Rigidbody rb)
    {
        var down = -rb.Transform.Up;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var wheel in rb.Wheels)
        {
            var origin = wheel.Transform.Position;
            var end = origin + down * (MathF.Max(wheel.SuspensionDistance, 0f) + wheel.Radius);
            min = Vector3.Min(min, Vector3.Min(origin, end));
            max = Vector3.Max(max, Vector3.Max(origin, end));
        }
        // A margin so a hit right on a shape's bounding box still counts it in.
        var margin = new Vector3(0.05f);
        world.GatherRayTargets(min - margin, max + margin, rb, world.WheelGround);
        return world.WheelGround;
    }

    void Prepare(List<(Jitter2.Collision.Shapes.RigidBodyShape, Collider)> ground, Rigidbody rb, Vector3 com, in JSymmetricMatrix invI, float invM, float preload)
    {
        _inertia = Inertia;
        _loadSum = 0f;
        var t = Transform;
        var up = rb.Transform.Up;
        _travel = MathF.Max(SuspensionDistance, 0f);
        var origin = t.Position;
        if (!PhysicsWorld.RaycastAmong(ground, origin, -up, _travel + Radius, out var ray))
        {
            _grounded = false;
            _compression = 0f;
            _hit = default;
            return;
        }
        _grounded = true;
        _n = ray.Normal.LengthSquared() > 0f ? Vector3.Normalize(ray.Normal) : up;
        _compression = _travel + Radius - ray.Distance;
        var spring = SuspensionSpring;
        _target = MathEx.Clamp01(spring.TargetPosition) * _travel;
        _preload = preload;

        var steered = Vector3.Transform(Vector3.UnitZ, t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathEx.Deg2Rad));
        var fwd = steered - _n * Vector3.Dot(steered, _n);
        _fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(t.Right, _n));
        _side = Vector3.Cross(_n, _fwd);

        _r = ray.Point - com;
        _kn = EffectiveInverseMass(_r, _n, invI, invM, out _iRn);
        _kf = EffectiveInverseMass(_r, _fwd, invI, invM, out _iRf);
        _ks = EffectiveInverseMass(_r, _side, invI, invM, out _iRs);
        _groundVelocity = ray.Rigidbody is { } other && other != rb ? other.GetPointVelocity(ray.Point) : Vector3.Zero;

        _hit = new WheelHit
        {
            Point = ray.Point,
            Normal = _n,
            Collider = ray.Collider,
            ForwardDir = _fwd,
            SidewaysDir = _side,
        };
    }

    static float EffectiveInverseMass(Vector3 r, Vector3 dir, in JSymmetricMatrix invI, float invM, out Vector3 iRxD)
    {
        var rxd = Vector3.Cross(r, dir);
        iRxD = Mul(invI, rxd);
        return invM + Vector3.Dot(rxd, iRxD);
    }

    static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    void Solve(ref Vector3 v, ref Vector3 w, float invM, float h)
    {
        float motor = MotorTorque * h;
        float brake = MathF.Max(0f, BrakeTorque) * h;
        if (DragTorque > 0f)
        {
            float fade = MathF.Min(1f, MathF.Abs(_omega) * Radius / DragFadeSpeed);
            _omega = BrakeToward0(_omega, DragTorque * fade * h / _inertia);
        }
        if (!_grounded)
        {
            _omega += motor / _inertia;
            _omega = BrakeToward0(_omega, brake / _inertia);
            return;
        }

        // Suspension along the ground normal.
        var vp = v + Vector3.Cross(w, _r) - _groundVelocity;
        float closing = -Vector3.Dot(vp, _n);
        var spring = SuspensionSpring;
        float force = MathF.Max(0f, _preload + spring.Spring * (MathF.Min(_compression, _travel) - _target) + spring.Damper * closing);
        float jn = force * h;
        if (_compression >= _travel && closing > 0f) jn = MathF.Max(jn, closing / _kn);
        v += _n * (jn * invM);
        w += _iRn * jn;
        _compression = MathF.Max(0f, _compression + (closing - jn * _kn) * h);
        float load = jn / h;
        _loadSum += load;
        brake += RollingResistance * load * Radius * h;

        // Along the wheel: the tyre drags the patch toward the wheel's surface speed.
        vp = v + Vector3.Cross(w, _r) - _groundVelocity;
        float vLong = Vector3.Dot(vp, _fwd);
        float perGround = 1f / MathF.Max(MathF.Abs(vLong), SlipGuardSpeed);
        _omega += motor / _inertia;
        var fc = ForwardFriction;
        float jf, slipSpeed, forwardLimit;
        float rr = Radius;
        if (MathF.Abs(_omega) * _inertia <= brake)
        {
            // The brake stops the wheel this sub-step and holds it with what is left over.
            float spare = brake - MathF.Abs(_omega) * _inertia;
            _omega = 0f;
            slipSpeed = -vLong;
            forwardLimit = GripLimit(slipSpeed * perGround, fc, load, h);
            jf = TyreImpulse(slipSpeed, forwardLimit, _kf);
            float twist = jf * rr;
            if (MathF.Abs(twist) > spare) _omega = -(twist - MathF.CopySign(spare, twist)) / _inertia;
        }
        else
        {
            _omega = BrakeToward0(_omega, brake / _inertia);
            slipSpeed = _omega * rr - vLong;
            forwardLimit = GripLimit(slipSpeed * perGround, fc, load, h);
            jf = TyreImpulse(slipSpeed, forwardLimit, _kf + rr * rr / _inertia);
            _omega -= jf * rr / _inertia;
        }
        v += _fwd * (jf * invM);
        w += _iRf * jf;
        _lastForwardSlip = ReportedSlip(slipSpeed * perGround, jf, forwardLimit, fc, load, h);

        // Across the wheel: the tyre fights the patch's sideways speed.
        vp = v + Vector3.Cross(w, _r) - _groundVelocity;
        float vLat = Vector3.Dot(vp, _side);
        float angle = SlipAngle(-vLat, Vector3.Dot(vp, _fwd));
        var sc = SidewaysFriction;
        float sideLimit = GripLimit(angle, sc, load, h);
        float js = TyreImpulse(-vLat, sideLimit, _ks);
        v += _side * (js * invM);
        w += _iRs * js;
        _lastSideSlip = -ReportedSlip(angle, js, sideLimit, sc, load, h);
    }

    /// <summary>Slip angle in radians of a patch moving <paramref name="lateral"/> across and <paramref name="along"/> along the wheel.</summary>
    static float SlipAngle(float lateral, float along) => MathF.Atan2(lateral, MathF.Max(MathF.Abs(along), SlipGuardSpeed));

    /// <summary>The most impulse the tyre can give this sub-step at this slip; the impulse and the reported slip both use it.</summary>
    static float GripLimit(float slip, in WheelFrictionCurve curve, float load, float h) => curve.Evaluate(slip) * load * h;

    /// <summary>
    /// Impulse from the curve's limit at this slip, never more than what brings the patch's slip speed to zero:
    /// the dimensionless slip picks the grip, the slip speed caps it.
    /// </summary>
    static float TyreImpulse(float slipSpeed, float limit, float inverseMass)
    {
        float stop = slipSpeed / inverseMass;
        return MathF.Abs(stop) <= limit ? stop : MathF.CopySign(limit, slipSpeed);
    }

    /// <summary>Within grip, the slip on the curve's rising part that gives this impulse; past grip, the slip itself.</summary>
    static float ReportedSlip(float slip, float impulse, float limit, in WheelFrictionCurve curve, float load, float h)
    {
        if (MathF.Abs(impulse) < limit && load > 0f)
        {
            float slope = curve.Slope;
            float needed = float.IsInfinity(slope) || slope <= 0f ? 0f : MathF.Abs(impulse) / (h * load) / slope;
            return MathF.CopySign(MathF.Min(needed, MathF.Abs(slip)), slip);
        }
        return slip;
    }

    /// <summary>Slows the spin by up to <paramref name="delta"/> rad/s without ever turning it round.</summary>
    static float BrakeToward0(float omega, float delta) => MathF.Abs(omega) <= delta ? 0f : omega - MathF.CopySign(delta, omega);

    void Finish()
    {
        if (!_grounded) return;
        _hit.Force = _loadSum / Substeps;
        _hit.ForwardSlip = _lastForwardSlip;
        _hit.SidewaysSlip = _lastSideSlip;
    }

    internal void AfterStep(float dt)
    {
        _spin += _omega * dt;
        if (_spin > MathF.PI * 2f || _spin < -MathF.PI * 2f) _spin %= MathF.PI * 2f;
    }
}
