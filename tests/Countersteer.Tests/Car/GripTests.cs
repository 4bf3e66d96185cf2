using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class GripTests
{
    const float Rolling = 2f / 1.4f; // 1.428571

    static (float Side, float Forward) Stiffness(WheelCollider w) => (w.SidewaysFriction.Stiffness, w.ForwardFriction.Stiffness);

    /// <summary>
    /// The reference values are for tyres with no slip at all; a car standing on the ray-cast wheels still reads
    /// about 0.008 m/s of forward slip on its rear tyres (0.002 front), which takes up to 3 % off the side grip.
    /// </summary>
    static void Near(float expected, float actual)
        => Assert.True(MathF.Abs(actual - expected) <= 0.03f * MathF.Abs(expected), $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_standing_car_has_side_stiffness_1_428571_and_forward_3_divided_by_the_snow(float snow)
    {
        var t = TestCar.Start(afterCreate: c => c.Snow = snow).Settled();

        foreach (var wheel in t.Car.Wheels)
        {
            var (side, forward) = Stiffness(wheel);
            Near(Rolling / (snow + 1f), side);
            Near(3f / (snow + 1f), forward);
        }
    }

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(1f, 0.2f)]
    public void The_hand_brake_drops_both_rear_side_stiffnesses_at_once_and_leaves_the_front(float snow, float rear)
    {
        var t = TestCar.Start(afterCreate: c => c.Snow = snow).Settled();
        t.Input.Hold(Key.Space);

        t.Steps(1);

        Assert.Equal(rear, Stiffness(t.Car.RL).Side, 5);
        Assert.Equal(rear, Stiffness(t.Car.RR).Side, 5);
        Near(Rolling / (snow + 1f), Stiffness(t.Car.FL).Side);
        Near(Rolling / (snow + 1f), Stiffness(t.Car.FR).Side);
    }

    [Theory]
    // Exactly sideways at 5 m/s the slide angle is 450: throttle lifts the rear, the forward grip drops by 1.2.
    [InlineData(5f, 0f, true, 1f, 3.032967f, 2.5f)]
    [InlineData(5f, 0f, false, 1f, 1.714286f, 2.5f)]
    [InlineData(0f, 0f, true, 1f, 1.428571f, 3f)]
    // 10 sideways at 10 forward: A = 81.8, below every threshold; the side grip falls with the slide.
    [InlineData(10f, 10f, true, 1.454545f, 1.164021f, 3f)]
    public void Sliding_changes_the_grip_by_the_slide_angle(float vx, float vz, bool throttle, float frontDivisor, float rear, float forward)
    {
        var t = TestCar.Start().Settled();
        if (throttle) t.Input.Hold(Key.W);
        t.Body.Velocity = new Vector3(vx, 0f, vz);

        t.Steps(1); // the slips come from the settled step before; the velocity is this step's

        Near(rear, Stiffness(t.Car.RL).Side);
        Near(forward, Stiffness(t.Car.RL).Forward);
        Near(Rolling / frontDivisor, Stiffness(t.Car.FL).Side);
    }

    [Fact]
    public void A_wheel_in_the_air_keeps_the_stiffness_of_its_last_grounded_step()
    {
        var t = TestCar.Start().Settled();
        t.Input.Hold(Key.Space);
        t.Steps(1);
        Assert.Equal(0.4f, Stiffness(t.Car.RL).Side, 5);

        t.Car.Transform.Position += new Vector3(0f, 5f, 0f);
        t.Steps(1); // still reads the grounded hit of the step before
        t.Input.ReleaseAll();
        t.Steps(3);
        Assert.False(t.Car.RL.IsGrounded);

        Assert.Equal(0.4f, Stiffness(t.Car.RL).Side, 5);
    }

    public enum Case { Drifting, Neutral, Reverse, Slow, RearLeftAirborne, NotDrivable }

    [Theory]
    [InlineData(Case.Drifting, true)]
    [InlineData(Case.Neutral, false)]
    [InlineData(Case.Reverse, false)]
    [InlineData(Case.Slow, false)]
    [InlineData(Case.RearLeftAirborne, false)]
    public void Drifting_needs_both_rear_wheels_sliding_on_the_ground_at_speed_in_a_forward_gear(Case c, bool drifting)
    {
        var t = TestCar.Start().Settled();
        t.Car.gear = c switch { Case.Neutral => 0, Case.Reverse => -1, _ => 3 };
        var velocity = c == Case.Slow ? new Vector3(5f, 0f, 5f) : new Vector3(12f, 0f, 8f);
        if (c == Case.RearLeftAirborne) t.Car.RL.Transform.LocalPosition += new Vector3(0f, 1f, 0f);

        for (int i = 0; i < 3; i++)
        {
            t.Body.Velocity = velocity;
            t.Steps(1);
        }

        Assert.True(MathF.Abs(t.Car.hitR.SidewaysSlip) > 0.4f);
        Assert.Equal(drifting, t.Car.Drifting);
        Assert.Equal(drifting, t.Scorer!.drifting);
    }

    /// <summary>A parked display car, and a race's bot, whose slides are not the player's to score.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_that_is_not_drivable_or_is_a_bot_never_writes_the_report(bool bot)
    {
        var t = TestCar.Start(afterCreate: c => { if (bot) c.AI = true; else c.Driveble = false; }).Settled();
        t.Car.gear = 3;
        // The flag starts opposite to what the car would report, so any write shows.
        t.Scorer!.drifting = !bot;
        for (int i = 0; i < 3; i++)
        {
            t.Body.Velocity = new Vector3(12f, 0f, 8f);
            t.Steps(1);
        }
        Assert.Equal(!bot, t.Scorer.drifting);
        // The bot does slide; it only keeps the report to itself.
        Assert.Equal(bot, t.Car.Drifting);
    }

    [Fact]
    public void Without_a_scorer_in_the_scene_the_car_still_drives()
    {
        var t = TestCar.Start(scorer: false).Settled();
        Assert.Null(t.Car.score_manager);
        t.Input.Hold(Key.W);
        t.Steps(50);
        Assert.True(t.Car.localVel.Z > 1f);
    }
}
