/*
 * Pins the numbers of the car's drive step: wheel power and torque, gear limits, steering lock,
 * rev limiter, clutch decay, brake lights and wheel visuals. Standing gives a car at rest on the
 * ground in first gear, Floating one in the air where tyre forces cannot blur the result. A test
 * sets gear, pedals, clutch or pitch directly, runs one or more fixed steps of 0.02 s and compares
 * the outcome with a value worked out by hand. Keys are polled during a step but acted on in the
 * next, so values set by hand hold for one step and longer runs need a held key.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class DriveStepTests
{
    /// <summary>A settled car with its inputs and clutch set for the next step (the keyboard is left alone).</summary>
    static TestCar Standing(Action<Car>? configure = null)
    {
        var t = TestCar.Start(configure).Settled();
        Assert.Equal(1, t.Car.gear);
        return t;
    }

    /// <summary>A car floating above the ground without gravity: no tyre forces, so only the drive step's pushes act.</summary>
    static TestCar Floating(Vector3 velocity, Action<Car>? configure = null)
    {
        var t = TestCar.Start(configure, position: new Vector3(0f, 50f, 0f)).Settled(5);
        t.Body.UseGravity = false;
        t.Body.Velocity = velocity;
        t.Body.AngularVelocity = Vector3.Zero;
        return t;
    }

    /// <summary>
    /// The 200 hp count double at a standing launch in first gear, and a wheel gets 13 Nm per hp:
    /// 400 * 13 = 5200 on both wheels of the driven axle. DriveTrain is the rear share, so 1 is
    /// rear-wheel drive, 0 front-wheel drive and 0.5 gives 2600 to all four.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 400f * 13f)]
    [InlineData(0f, 400f * 13f, 0f)]
    [InlineData(0.5f, 200f * 13f, 200f * 13f)]
    public void A_standing_launch_in_first_gear_gets_twice_the_power_split_by_the_drivetrain(float driveTrain, float front, float rear)
    {
        var t = Standing(c => c.DriveTrain = driveTrain);
        t.Car.ThrottleValue = 1f;
        t.Car.ClutchValue = 0f;

        t.Steps(1);

        Assert.Equal(400f, t.Car.WHP, 0.5f);
        // The tolerance follows from the one on the power: 0.5 hp off makes 0.5 * 13 = 6.5 Nm.
        Assert.Equal(front, t.Car.FL.MotorTorque, 7f);
        Assert.Equal(front, t.Car.FR.MotorTorque, 7f);
        Assert.Equal(rear, t.Car.RL.MotorTorque, 7f);
        Assert.Equal(rear, t.Car.RR.MotorTorque, 7f);
    }

    [Fact]
    public void Third_gear_at_ratio_1_5_and_200_hp_gives_70_hp_and_910_newton_metres_on_each_rear_wheel()
    {
        var t = Standing();
        t.Car.gear = 3;
        t.Car.ThrottleValue = 1f;
        t.Car.ClutchValue = 0f;
        t.Car.EnginePitch = 0.5f;

        t.Steps(1);

        // 200 * (1.5 / 6 + 0.1) = 200 * 0.35 = 70 hp, and 70 * 13 = 910 Nm on a rear wheel.
        Assert.Equal(70f, t.Car.WHP, 3);
        Assert.Equal(910f, t.Car.RL.MotorTorque, 2);
        Assert.Equal(910f, t.Car.RR.MotorTorque, 2);
        Assert.Equal(0f, t.Car.FL.MotorTorque);
        // With the clutch fully closed the engine pitch is left where it is.
        Assert.Equal(0.5f, t.Car.EnginePitch);
    }

    /// <summary>
    /// The limit is 110 / ratio, here 110 / 1.4 = 78.57, and the two rows lie just below and just
    /// above it. Past it the push changes the speed by force * step time / mass = -20000 * 0.02 /
    /// 1200 = -0.333 m/s in one step.
    /// </summary>
    [Theory]
    [InlineData(78.3f, 0f)]
    [InlineData(78.8f, -20000f * 0.02f / 1200f)]
    public void Fourth_gear_pushes_back_with_20000_newtons_from_Speed_78_57(float speed, float deltaV)
    {
        // Speed is 2.4 times the forward velocity in m/s, so dividing by 2.4 gives the velocity
        // that makes the car report the wanted Speed.
        var t = Floating(new Vector3(0f, 0f, speed / 2.4f), c => c.gears[3] = 1.4f);
        t.Car.gear = 4;

        t.Steps(1);

        Assert.Equal(speed / 2.4f + deltaV, t.Body.Velocity.Z, 4);
    }

    [Fact]
    public void Drive_power_turns_to_minus_30_once_the_wheels_outrun_fourth_gear()
    {
        var t = Floating(Vector3.Zero);
        t.Car.gear = 4;
        t.Car.ClutchValue = 0f;
        t.Car.EnginePitch = 0.5f;
        // Serves the first step, which runs before W has been polled; the held key keeps the
        // throttle open afterwards.
        t.Car.ThrottleValue = 1f;
        t.Input.Hold(Key.W);
        bool pulled = false, cut = false;
        for (int i = 0; i < 40; i++)
        {
            t.Steps(1);
            // 150 / 1.4 = 107.14, so the power turns once rpm reaches about 1061. In the air the
            // wheels meet no resistance and get there within the 40 steps.
            bool below = t.Car.rpm / 10f + 1f < 150f / 1.4f;
            Assert.Equal(below, t.Car.WHP > 0f);
            if (!below) Assert.Equal(-30f, t.Car.WHP);
            pulled |= below && t.Car.WHP > 0f;
            cut |= !below;
        }
        // Without this the loop would also pass if the wheels stayed on one side of the limit
        // throughout.
        Assert.True(pulled && cut, $"pulled {pulled}, cut {cut}");
    }

    [Fact]
    public void With_the_automatic_gearbox_the_brake_at_a_standstill_selects_reverse_next_step_and_then_drives_backwards()
    {
        var t = Standing(c => c.AutoGearBox = true);
        t.Input.Hold(Key.S);

        t.Steps(1); // this step polls the brake
        Assert.Equal(1, t.Car.gear);
        t.Steps(1);
        Assert.Equal(-1, t.Car.gear);
        t.Steps(1);
        Assert.True(t.Car.WHP < 0f);

        t.Steps(60);
        Assert.Equal(-1, t.Car.gear);
        Assert.True(t.Car.localVel.Z < -1f, $"rolling at {t.Car.localVel.Z}");

        // Throttle takes it out of reverse: rolling backwards still counts as a standstill for the gearbox.
        t.Input.ReleaseAll();
        t.Input.Hold(Key.W);
        t.Steps(2);
        Assert.Equal(1, t.Car.gear);
    }

    /// <summary>
    /// The expected angles fit 40 / (1 + Speed / 45): 40 / 1 = 40, 40 / 2 = 20 and 40 / 4 = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(45f, 20f)]
    [InlineData(135f, 10f)]
    public void Full_steering_shrinks_with_speed_to_half_the_lock_at_Speed_45(float speed, float angle)
    {
        var t = Floating(new Vector3(0f, 0f, speed / 2.4f));
        // Neutral keeps the drive from changing the speed on which the angle depends.
        t.Car.gear = 0;
        t.Input.Hold(Key.D);

        t.Steps(60);

        Assert.Equal(angle, t.Car.FL.SteerAngle, 2);
        Assert.Equal(angle, t.Car.FR.SteerAngle, 2);
    }

    [Theory]
    [InlineData(0, 30.857143f)]
    [InlineData(-1, 0f)]
    public void Sliding_backwards_sideways_the_front_wheels_counter_steer_except_in_reverse(int gear, float angle)
    {
        var t = Floating(new Vector3(3f, 0f, -5f));
        t.Car.gear = gear;
        for (int i = 0; i < 60; i++)
        {
            // The slide is set again before each step, so the steering settles on the angle for
            // this one velocity instead of chasing a changing one.
            t.Body.Velocity = new Vector3(3f, 0f, -5f);
            t.Body.AngularVelocity = Vector3.Zero;
            t.Steps(1);
        }
        Assert.Equal(angle, t.Car.FL.SteerAngle, 2);
    }

    [Fact]
    public void At_the_ceiling_the_limiter_cuts_the_pitch_by_0_15_and_the_volume_to_0_3_and_power_uses_the_lowered_pitch()
    {
        var engine = (AudioSource?)null;
        var t = Standing(c =>
        {
            // Makes the power proportional to the pitch, so the result tells which pitch was used.
            c.HP = Curve.Linear((0f, 0f), (1f, 1f));
            engine = c.Owner.AddComponent<AudioSource>();
            c.RevEngineSound = engine;
        });
        t.Car.gear = 3;
        t.Car.ThrottleValue = 1f;
        t.Car.ClutchValue = 0.5f;
        t.Car.EnginePitch = 1f;

        t.Steps(1);

        Assert.Equal(0.85f, engine!.Pitch, 5);
        Assert.Equal(0.3f, engine.Volume);
        // 0.85 * 0.5 * 200 * 0.35 = 29.75 hp, where 0.5 is the share the half-open clutch lets
        // through. Using the pitch from before the cut would give 35.
        Assert.Equal(0.85f * 0.5f * 200f * (1.5f / 6f + 0.1f), t.Car.WHP, 3);
    }

    [Fact]
    public void The_clutch_decays_through_subnormals_and_never_reaches_zero_so_the_pitch_keeps_following_the_wheels()
    {
        var t = Standing();
        t.Car.gear = 3;
        t.Car.ClutchValue = 1f;

        // Rounding is what keeps the value off zero: at five times the smallest float, 0.91 * 5 =
        // 4.55 rounds back to 5.
        t.Steps(1500); // 0.91 per step: below the smallest normal float after about 1000 steps

        Assert.True(float.IsSubnormal(t.Car.ClutchValue), $"clutch {t.Car.ClutchValue}");
        t.Car.EnginePitch = 0.5f;
        t.Steps(1);
        // Standing still the wheels ask for the idle pitch 0.1; a flushed clutch would leave 0.5 in place.
        Assert.Equal(0.5f + (0.1f - 0.5f) * 0.2f, t.Car.EnginePitch, 4);
    }

    [Fact]
    public void A_car_that_is_not_drivable_stays_parked_whatever_the_keys()
    {
        var t = TestCar.Start(afterCreate: c => c.Driveble = false).Settled();
        var start = t.Car.Transform.Position;
        t.Input.Hold(Key.W, Key.D);

        t.Steps(100);

        Assert.Equal((0f, 0f, 1f, 0f), (t.Car.ThrottleValue, t.Car.BrakeValue, t.Car.EBrakeValue, t.Car.SteerValue));
        Assert.Equal(5000f, t.Car.RL.BrakeTorque);
        Assert.True(Vector3.Distance(start, t.Car.Transform.Position) < 0.02f);
        Assert.False(t.Scorer!.drifting);
    }

    [Fact]
    public void Brake_lights_show_exactly_while_the_brake_is_pressed()
    {
        var t = Standing();
        t.Input.Hold(Key.S);
        t.Steps(2);
        Assert.True(t.Car.Brakes!.ActiveSelf);
        t.Input.ReleaseAll();
        t.Steps(2);
        Assert.False(t.Car.Brakes.ActiveSelf);
    }

    [Fact]
    public void The_wheel_visuals_sit_on_the_suspension_and_steer_with_the_front_colliders()
    {
        var t = Standing();
        t.Input.Hold(Key.W, Key.A);
        t.Steps(40);

        foreach (var wheel in t.Car.Wheels)
        {
            wheel.GetWorldPose(out var pose, out _);
            var visual = wheel.Transform.Parent!.Find("Wheel")!;
            Assert.True(Vector3.Distance(pose, visual.Position) < 0.05f);
        }
        // Euler angles may come back as 0 to 360; DeltaAngle brings them to -180 to 180, so 340
        // reads as -20.
        float yaw = MathEx.DeltaAngle(0f, t.Car.FLWheel.LocalEulerAngles.Y);
        float roll = t.Car.FLWheel.LocalEulerAngles.Z;
        Assert.True(t.Car.FL.SteerAngle < -5f);
        // The spin puts z at 0 or 180; the steering yaw has it taken off.
        Assert.Equal(MathEx.DeltaAngle(0f, t.Car.FL.SteerAngle - roll), yaw, 1);
    }
}
