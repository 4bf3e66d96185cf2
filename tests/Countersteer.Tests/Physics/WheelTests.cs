/*
 * Runs a small four-wheeled test chassis in a real Runtime and compares the wheels' suspension
 * load, drive, braking, steering, slip and ground contact with figures worked out by hand. Most
 * tests start the chassis on the ground and step until the springs are quiet, because leftover
 * bounce would disturb the loads and slips read later. They then set a velocity, torque or steer
 * angle and step again, since the readings they check come from the simulation step. The expected
 * numbers rest on 0.02 s steps, 0.35 m wheels and 0.3 m of spring travel.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Speed along the nose rather than along world z, so it still holds once the car has yawed; it
    /// is negative when the car rolls backwards.
    /// </summary>
    static float ForwardSpeed(TestChassis c) => Vector3.Dot(c.Body.Velocity, c.Transform.Forward);

    /// <summary>Settles the chassis, then sets it rolling forward at a speed with the wheels already turning.</summary>
    static (Runtime, TestChassis) Rolling(float speed)
    {
        var (rt, c) = TestChassis.StartOnGround();
        TestChassis.Steps(rt, 100);
        c.Body.Velocity = new Vector3(0f, 0f, speed);
        // Setting the body's velocity does not spin the wheels. These ten steps let tyre friction
        // bring them up to road speed, and carry the car about 2 m at 10 m/s.
        TestChassis.Steps(rt, 10);
        return (rt, c);
    }

    [Fact]
    public void The_chassis_settles_on_its_springs_near_their_rest_point()
    {
        var (rt, c) = TestChassis.StartOnGround();

        TestChassis.Steps(rt, 150);

        Assert.True(c.Body.Velocity.Length() < 0.01f, $"still moving at {c.Body.Velocity}");
        // 1200 kg × 9.81 gives about 11770 N for the whole car.
        const float weight = TestChassis.Mass * 9.81f;
        foreach (var wheel in c.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit));
            // The weight splits by lever: the centre of mass sits 0.2 m ahead of the middle of the 2.6 m wheelbase.
            bool front = wheel == c.FL || wheel == c.FR;
            // An axle carries the other axle's lever over the wheelbase, halved per wheel: 1.5 /
            // 2.6 / 2 = 0.288 at the front, about 3400 N, and 1.1 / 2.6 / 2 = 0.212 at the rear,
            // about 2490 N. The four shares add up to 1.
            float share = (front ? 1.5f : 1.1f) / 2.6f / 2f;
            Assert.InRange(hit.Force, 0.97f * share * weight, 1.03f * share * weight);
            Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
            Assert.True(hit.Normal.Y > 0.999f);
            // The centre rests one radius up, with the spring near halfway along its 0.3 m travel.
            wheel.GetWorldPose(out var centre, out _);
            Assert.InRange(centre.Y, 0.34f, 0.36f);
            // Compression is the travel less the drop from the mount to the wheel centre: a drop
            // of 0.3 m is a spring at full length and gives 0, while a drop of 0.15 m gives 0.15.
            float compression = 0.3f - (wheel.Transform.Position.Y - centre.Y);
            Assert.InRange(compression, 0.13f, 0.17f);
        }
        Assert.InRange(c.Transform.Position.Y, 0.48f, 0.52f);
        // Nose down a little from the heavier front.
        Assert.True(MathEx.Angle(c.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void A_wheel_off_the_ground_hangs_at_full_travel()
    {
        // From 5 m up the wheels reach only 0.3 m of travel plus a 0.35 m radius below their
        // mounts, so one step of falling cannot bring them near the ground.
        var (rt, c) = TestChassis.StartOnGround(new Vector3(0f, 5f, 0f));
        TestChassis.Steps(rt, 1);

        Assert.False(c.FL.IsGrounded);
        Assert.False(c.FL.GetGroundHit(out _));
        c.FL.GetWorldPose(out var centre, out _);
        Assert.Equal(c.FL.Transform.Position.Y - 0.3f, centre.Y, 3);
    }

    [Fact]
    public void Motor_torque_on_the_rear_wheels_drives_the_car_forward()
    {
        var (rt, c) = TestChassis.StartOnGround();
        TestChassis.Steps(rt, 50);

        for (int i = 0; i < 100; i++)
        {
            c.RL.MotorTorque = c.RR.MotorTorque = 400f;
            TestChassis.Steps(rt, 1);
        }

        // 800 N m over a 0.35 m radius is ~2300 N: about 1.9 m/s² on 1200 kg, ~3.8 m/s after 2 s.
        Assert.InRange(c.Body.Velocity.Z, 3f, 4.2f);
        // Constant acceleration from rest covers half of 1.9 × 2², about 3.8 m.
        Assert.InRange(c.Transform.Position.Z, 3f, 4.5f);
        // Equal torque on both rear wheels must give no yaw, so any sideways drift means the left
        // and right sides are treated differently.
        Assert.True(MathF.Abs(c.Transform.Position.X) < 0.01f, $"drifted to {c.Transform.Position}");
        Assert.True(c.RL.Rpm > 0f && c.FL.Rpm > 0f, $"rpm {c.RL.Rpm} {c.FL.Rpm}");
        // The front wheels roll freely at road speed.
        float rolling = c.Body.Velocity.Z / 0.35f * 60f / (2f * MathF.PI);
        Assert.InRange(c.FL.Rpm, 0.99f * rolling, 1.01f * rolling);
    }

    [Fact]
    public void Brakes_stop_a_rolling_car_and_never_turn_the_wheels_backwards()
    {
        var (rt, c) = Rolling(10f);
        // Shows that the wheels really turn before the brakes go on; 10 m/s on a 0.35 m radius is
        // about 273 rpm.
        Assert.True(c.RL.Rpm > 200f);

        float lowestRpm = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            foreach (var w in c.Wheels) w.BrakeTorque = 2000f;
            TestChassis.Steps(rt, 1);
            // The minimum is taken after every step, so a brake that overshoots zero for a single
            // step is caught even if the wheel ends at rest.
            foreach (var w in c.Wheels) lowestRpm = MathF.Min(lowestRpm, w.Rpm);
        }

        Assert.True(MathF.Abs(ForwardSpeed(c)) < 0.01f, $"still rolling at {c.Body.Velocity}");
        Assert.True(lowestRpm >= 0f, $"a wheel turned backwards at {lowestRpm} rpm");
        // Exactly zero, with no tolerance: the brake has to hold the wheel and not leave it
        // trembling around a standstill.
        Assert.All(c.Wheels, w => Assert.Equal(0f, w.Rpm));
        // It stopped within a plausible distance: 10 m/s under hard braking takes 5 to 15 m.
        Assert.InRange(c.Transform.Position.Z, 5f, 16f);
    }

    [Fact]
    public void A_brake_on_a_spinning_wheel_in_the_air_stops_it_dead()
    {
        var (rt, c) = TestChassis.StartOnGround(new Vector3(0f, 50f, 0f));
        // The test runs for 220 steps, or 4.4 s. Under gravity the chassis would fall about 95 m
        // in that time and land from its 50 m start, and the ground would then act on the wheel.
        c.Body.UseGravity = false;
        c.RL.MotorTorque = 100f;
        TestChassis.Steps(rt, 20);
        c.RL.MotorTorque = 0f;
        float spinning = c.RL.Rpm;
        Assert.True(spinning > 100f);

        c.RL.BrakeTorque = 10f;
        var rpms = new List<float>();
        for (int i = 0; i < 200; i++) { TestChassis.Steps(rt, 1); rpms.Add(c.RL.Rpm); }

        Assert.Equal(0f, rpms[^1]);
        // The lower bound rules out a brake that pushes the wheel past zero, the upper one a brake
        // that speeds it up.
        Assert.All(rpms, r => Assert.InRange(r, 0f, spinning));
    }

    [Fact]
    public void A_negative_brake_torque_is_no_brake_at_all()
    {
        // Each call builds a fresh world, so the two end positions can be compared exactly. A
        // negative torque that leaked into the wheel's equation would act as drive and move the
        // car further than no brake does.
        Vector3 Run(float brake)
        {
            var (rt, c) = Rolling(8f);
            for (int i = 0; i < 50; i++)
            {
                foreach (var w in c.Wheels) w.BrakeTorque = brake;
                TestChassis.Steps(rt, 1);
            }
            return c.Transform.Position;
        }

        Assert.Equal(Run(0f), Run(-1500f));
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void Steering_the_front_wheels_turns_the_car_the_same_way(float steer)
    {
        var (rt, c) = Rolling(10f);
        for (int i = 0; i < 100; i++)
        {
            c.FL.SteerAngle = c.FR.SteerAngle = steer;
            TestChassis.Steps(rt, 1);
        }

        // The signed difference from zero makes a turn to the left negative, so an Euler angle of
        // 320 counts as -40 and its sign can be compared with that of the steer angle.
        float yaw = MathEx.DeltaAngle(0f, c.Transform.EulerAngles.Y);
        // Positive steer turns the nose toward +x.
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 30f, $"yaw {yaw} at {c.Transform.Position} v {c.Body.Velocity} up {c.Transform.Up}");
        Assert.True(MathF.Sign(c.Transform.Position.X) == MathF.Sign(steer), $"at {c.Transform.Position} yaw {yaw} v {c.Body.Velocity}");
        Assert.True(c.Transform.Position.Y > 0.3f && c.Transform.Up.Y > 0.95f, "the car tipped over");
    }

    [Fact]
    public void Rolling_straight_reads_almost_no_slip()
    {
        var (rt, c) = Rolling(15f);
        TestChassis.Steps(rt, 20);

        foreach (var w in c.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(MathF.Abs(hit.ForwardSlip) < 0.05f, $"forward slip {hit.ForwardSlip}");
            Assert.True(MathF.Abs(hit.SidewaysSlip) < 0.05f, $"sideways slip {hit.SidewaysSlip}");
            // The car has not turned, so the contact's own axes must match the world's: forward
            // along +z and sideways along +x. A swapped or flipped axis would still pass the slip
            // checks above, which use absolute values.
            Assert.True(Vector3.Distance(Vector3.UnitZ, hit.ForwardDir) < 1e-3f);
            Assert.True(Vector3.Distance(Vector3.UnitX, hit.SidewaysDir) < 1e-3f);
        }
    }

    [Fact]
    public void Sliding_sideways_reads_a_large_sideways_slip()
    {
        var (rt, c) = TestChassis.StartOnGround();
        TestChassis.Steps(rt, 100);
        // Hand brake on and tyres nearly bald, so the slide lasts.
        foreach (var w in c.Wheels)
        {
            // The friction settings are read, changed and assigned back, so the new stiffness
            // reaches the wheel even where reading them gives a copy.
            var side = w.SidewaysFriction;
            side.Stiffness = 0.3f;
            w.SidewaysFriction = side;
        }

        // The nose points along +z, so this velocity is purely sideways, and motion toward +x must
        // read as positive slip.
        c.Body.Velocity = new Vector3(10f, 0f, 0f);
        TestChassis.Steps(rt, 2);

        foreach (var w in c.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            // Nearly side-on: a slip angle past 1.2 rad (~70°), not a corner's few degrees.
            Assert.True(hit.SidewaysSlip > 1.2f, $"sideways slip {hit.SidewaysSlip}");
            Assert.True(MathF.Abs(hit.ForwardSlip) < 0.5f, $"forward slip {hit.ForwardSlip}");
        }
        // Grip is slowing the slide.
        Assert.InRange(c.Body.Velocity.X, 8f, 9.95f);
    }

    [Fact]
    public void Wheelspin_reads_as_forward_slip_and_lowers_nothing_else()
    {
        var (rt, c) = TestChassis.StartOnGround();
        TestChassis.Steps(rt, 50);
        for (int i = 0; i < 10; i++)
        {
            // 5000 N m over 0.35 m asks for about 14300 N at each rear contact, nearly six times
            // the roughly 2490 N that the wheel carries at rest, so the tyres break loose.
            c.RL.MotorTorque = c.RR.MotorTorque = 5000f;
            TestChassis.Steps(rt, 1);
        }

        Assert.True(c.RL.GetGroundHit(out var rear));
        Assert.True(rear.ForwardSlip > 1f, $"forward slip {rear.ForwardSlip}");
        Assert.True(c.FL.GetGroundHit(out var front));
        // The undriven front wheels keep rolling with the road, so slip at the rear must not show
        // up in their readings.
        Assert.True(MathF.Abs(front.ForwardSlip) < 0.1f, $"front forward slip {front.ForwardSlip}");
    }

    /// <summary>Tyres that push nothing, so the body keeps the velocity it is given and the slips read the motion itself.</summary>
    static void Bald(TestChassis c)
    {
        // Both directions are set to zero; grip left in either one would change the body's
        // velocity during the step that measures the slip.
        foreach (var w in c.Wheels)
        {
            var f = w.ForwardFriction;
            f.Stiffness = 0f;
            w.ForwardFriction = f;
            var s = w.SidewaysFriction;
            s.Stiffness = 0f;
            w.SidewaysFriction = s;
        }
    }

    /// <summary>
    /// The expected values are atan(across / max(|along|, 2)). 10 over 10 gives atan 1 = 0.785, 2
    /// over 20 gives atan 0.1 = 0.0997, -8 over the guard of 2 gives atan -4 = -1.326, and 0.01
    /// over 2 gives 0.005.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0.785398f)]   // 45°: as fast across as along
    [InlineData(2f, 20f, 0.0996687f)]   // a gentle drift
    [InlineData(-8f, 0f, -1.325818f)]   // exactly sideways, to the left: over the 2 m/s guard, not infinite
    [InlineData(0.01f, 0f, 0.005f)]     // parked with a tremble: next to nothing
    public void Sideways_slip_is_the_slip_angle_in_radians(float across, float along, float expected)
    {
        var (rt, c) = TestChassis.StartOnGround();
        TestChassis.Steps(rt, 100);
        Bald(c);
        // Any spin left from settling would add its own sideways speed at each wheel, as they sit
        // away from the centre of mass, and the four readings would differ.
        c.Body.AngularVelocity = Vector3.Zero;
        c.Body.Velocity = new Vector3(across, 0f, along);
        TestChassis.Steps(rt, 1);

        foreach (var w in c.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(expected, hit.SidewaysSlip, 0.01f);
        }
    }

    [Theory]
    [InlineData(10f, 1500f)]   // rolling: (ω r − v) / v
    [InlineData(0f, 1500f)]    // spinning on the spot: large, yet finite over the 2 m/s guard
    [InlineData(0f, 0f)]       // parked: nothing
    public void Forward_slip_is_the_slip_ratio_of_the_wheel_to_the_ground(float speed, float torque)
    {
        var (rt, c) = TestChassis.StartOnGround();
        TestChassis.Steps(rt, 100);
        Bald(c);
        // With no grip the road cannot spin the wheels up. At 10 m/s the ratio therefore starts
        // near -1, and the five driven steps have to carry it past +1.
        c.Body.Velocity = new Vector3(0f, 0f, speed);
        for (int i = 0; i < 5; i++)
        {
            c.RL.MotorTorque = torque;
            TestChassis.Steps(rt, 1);
        }

        Assert.True(c.RL.GetGroundHit(out var hit));
        float v = ForwardSpeed(c);
        // From rpm to speed at the tread: 100 rpm is 10.5 rad/s, or about 3.7 m/s on a 0.35 m
        // radius.
        float surface = c.RL.Rpm * 2f * MathF.PI / 60f * c.RL.Radius;
        // The guard keeps the divisor away from zero. At 10 m/s a tread speed of 25 gives (25 -
        // 10) / 10 = 1.5; standing still, a tread speed of 5 gives 5 / 2 = 2.5.
        float expected = (surface - v) / MathF.Max(MathF.Abs(v), WheelCollider.SlipGuardSpeed);
        Assert.Equal(expected, hit.ForwardSlip, 0.02f);
        Assert.True(float.IsFinite(hit.ForwardSlip));
        if (torque > 0f) Assert.True(hit.ForwardSlip > 1f, $"a wheel driven with no grip reads only {hit.ForwardSlip}");
        else Assert.Equal(0f, hit.ForwardSlip, 0.01f);
    }

    /// <summary>
    /// Determinism is checked over a run that mixes drive, coasting, braking and steering, so that
    /// state carried over from one world to the next, or an unstable order of work, has many
    /// chances to show.
    /// </summary>
    [Fact]
    public void Two_identical_runs_end_bit_for_bit_in_the_same_place()
    {
        (Vector3, Quaternion, Vector3, float) Run()
        {
            var (rt, c) = TestChassis.StartOnGround();
            for (int i = 0; i < 500; i++)
            {
                // Drive lasts for steps 0 to 299, the car coasts through step 400, and the brakes
                // act from step 401 on. The steer angle meanwhile swings 20 degrees each way about
                // every 314 steps.
                c.RL.MotorTorque = c.RR.MotorTorque = i < 300 ? 1500f : 0f;
                c.FL.SteerAngle = c.FR.SteerAngle = 20f * MathF.Sin(i * 0.02f);
                foreach (var w in c.Wheels) w.BrakeTorque = i > 400 ? 800f : 0f;
                TestChassis.Steps(rt, 1);
            }
            return (c.Transform.Position, c.Transform.Rotation, c.Body.Velocity, c.RL.Rpm);
        }

        var first = Run();
        // Two cars that never moved would also compare equal, so the run must first prove that it
        // went somewhere.
        Assert.True(first.Item1.Length() > 10f, "the run should go somewhere");
        Assert.Equal(first, Run());
    }

    /// <summary>A board under the front left wheel, a trigger zone under the rear right one, a ramp under the front right.</summary>
    [Fact]
    public void Each_wheel_finds_what_a_world_ray_from_it_finds_nearest_board_first_and_through_triggers()
    {
        // Filled in by the scene callback, so they can be read only after the runtime has started.
        TestChassis? chassis = null;
        Collider? board = null, ramp = null;
        var rt = new Runtime(new SceneTable().Add("Test", r =>
        {
            TestChassis.AddGround(r);
            var b = r.CreateObject("Board");
            // The board's top lies at 0.05 + 0.05 = 0.1 m, above the ground, so a cast that does
            // not return the nearest hit would report the ground instead.
            b.Transform.Position = new Vector3(-0.8f, 0.05f, 1.3f);
            var bc = b.AddComponent<BoxCollider>();
            bc.Size = new Vector3(0.6f, 0.1f, 0.6f);
            board = bc;
            var z = r.CreateObject("Zone");
            // The zone fills the space from the ground up to 0.4 m, right in the rear right
            // wheel's path. If triggers counted, that wheel would rest on it.
            z.Transform.Position = new Vector3(0.8f, 0.2f, -1.3f);
            var zc = z.AddComponent<BoxCollider>();
            zc.Size = new Vector3(1f, 0.4f, 1f);
            zc.IsTrigger = true;
            var rp = r.CreateObject("Ramp");
            rp.Transform.Position = new Vector3(0.8f, 0f, 1.3f);
            rp.Transform.EulerAngles = new Vector3(15f, 0f, 0f);
            var rc = rp.AddComponent<BoxCollider>();
            rc.Size = new Vector3(1f, 0.2f, 1f);
            ramp = rc;
            chassis = TestChassis.Build(r, new Vector3(0f, 0.55f, 0f));
            // Held in place, so the pose after the step is the one the wheels cast from.
            chassis.Body.IsKinematic = true;
        }));
        rt.Start();
        rt.Tick(0.02f);

        var c = chassis!;
        foreach (var wheel in c.Wheels)
        {
            bool grounded = wheel.GetGroundHit(out var hit);
            // Repeats the wheel's search by hand: from the mount, down the chassis's own axis,
            // over the spring travel plus one radius.
            bool found = rt.Physics.Raycast(wheel.Transform.Position, -c.Transform.Up, wheel.SuspensionDistance + wheel.Radius, out var ray, c.Body);
            Assert.Equal(found, grounded);
            Assert.Equal(ray.Point, hit.Point);
            Assert.Same(ray.Collider, hit.Collider);
        }
        c.FL.GetGroundHit(out var fl);
        c.FR.GetGroundHit(out var fr);
        c.RR.GetGroundHit(out var rr);
        // The loop only shows that wheel and ray agree. These lines name the expected collider, so
        // both making the same mistake would still fail.
        Assert.Same(board, fl.Collider);
        Assert.Same(ramp, fr.Collider);
        Assert.Equal("Ground", rr.Collider.Owner.Name);
    }
}
