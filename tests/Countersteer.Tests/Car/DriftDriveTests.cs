using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class DriftDriveTests
{
    /// <summary>
    /// A scripted driver: full throttle, second gear at 1.4 s, then at 3 s a flick to the right with a 0.2 s pull
    /// of the hand brake, then counter-steer against the slide while the throttle holds the tail out. The hand brake
    /// is pulled again for 0.2 s every 1.6 s. Returns the steps in which both rear tyres slid at speed.
    /// </summary>
    static (int Drifting, int Reported, List<ulong> Hashes, float TopSpeed) Drive(TestCar t, int steps = 300)
    {
        int drifting = 0, reported = 0;
        float top = 0f;
        var hashes = new List<ulong>();
        t.Input.Hold(Key.W);
        for (int i = 0; i < steps; i++)
        {
            if (i == 70) t.Input.Hold(Key.LeftShift);
            if (i == 71) t.Input.Release(Key.LeftShift);
            if (i >= 150)
            {
                int phase = (i - 150) % 80;
                if (phase == 0) t.Input.Hold(Key.Space);
                if (phase == 10) t.Input.Release(Key.Space);
                // Into the corner, then against the slide once the tail is out.
                bool counter = t.Car.localVel.X < -1f;
                t.Input.Release(Key.A, Key.D);
                t.Input.Hold(counter ? Key.A : Key.D);
            }
            t.Steps(1);
            hashes.Add(t.Car.StateHash());
            top = MathF.Max(top, t.Car.Speed);
            t.Car.RL.GetGroundHit(out var l);
            t.Car.RR.GetGroundHit(out var r);
            if (t.Car.Speed >= 30f && MathF.Abs(l.SidewaysSlip) > 0.4f && MathF.Abs(r.SidewaysSlip) > 0.4f) drifting++;
            if (t.Scorer!.drifting) reported++;
        }
        return (drifting, reported, hashes, top);
    }

    [Fact]
    public void Throttle_steering_and_hand_brake_pulses_make_the_test_car_slide_sideways_at_speed()
    {
        var t = TestCar.Start().Settled();

        var (drifting, reported, _, top) = Drive(t);

        Assert.True(top >= 30f, $"top Speed {top}");
        Assert.True(drifting > 0, "both rear wheels never slid above 0.4 m/s at Speed 30 or more");
        // The report reads the hits of the step before, so it runs one step behind the count taken here.
        Assert.InRange(reported, drifting - 1, drifting + 1);
        Assert.True(drifting >= 25, $"the slide held only {drifting} steps");
    }

    [Fact]
    public void Two_runs_of_the_same_drive_hash_the_same_at_every_step()
    {
        var a = Drive(TestCar.Start().Settled()).Hashes;
        var b = Drive(TestCar.Start().Settled()).Hashes;

        Assert.Equal(a, b);
        Assert.True(a.Distinct().Count() > 250, "the hash does not follow the car");
    }
}
