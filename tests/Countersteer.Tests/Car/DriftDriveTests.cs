using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class DriftDriveTests
{
    /// <summary>
    /// A scripted driver: full throttle, second gear at 1.4 s and third at 2.6 s, so the engine still has power to
    /// spin the rear in the slide; at 3 s a turn to the right, and 0.2 s later a 0.2 s pull of the hand brake,
    /// pulled again every 1.6 s. The driver steers into the corner while the tail is nearly in line, leaves the
    /// wheel to the car's own counter-steer while it slides at 2 to 6 m/s, and counter-steers only past that.
    /// Counts the steps in which both rear tyres slid at speed, the longest unbroken run of them, and the slowest
    /// forward speed in the slide (a car that spun round goes backwards).
    /// </summary>
    static (int Drifting, int Longest, int Reported, float SlowestForward, List<ulong> Hashes, float TopSpeed) Drive(TestCar t, int steps = 300)
    {
        int drifting = 0, longest = 0, run = 0, reported = 0;
        float top = 0f, slowest = float.MaxValue;
        var hashes = new List<ulong>();
        t.Input.Hold(Key.W);
        for (int i = 0; i < steps; i++)
        {
            if (i == 70 || i == 130) t.Input.Hold(Key.LeftShift);
            if (i == 71 || i == 131) t.Input.Release(Key.LeftShift);
            if (i >= 150)
            {
                if (i >= 160)
                {
                    int phase = (i - 160) % 80;
                    if (phase == 0) t.Input.Hold(Key.Space);
                    if (phase == 10) t.Input.Release(Key.Space);
                }
                float slide = t.Car.localVel.X; // the tail steps out to the left in a right-hand turn
                t.Input.Release(Key.A, Key.D);
                if (slide < -6f) t.Input.Hold(Key.A);
                else if (slide >= -2f) t.Input.Hold(Key.D);
                slowest = MathF.Min(slowest, t.Car.localVel.Z);
            }
            t.Steps(1);
            hashes.Add(t.Car.StateHash());
            top = MathF.Max(top, t.Car.Speed);
            t.Car.RL.GetGroundHit(out var l);
            t.Car.RR.GetGroundHit(out var r);
            bool sliding = t.Car.Speed >= 30f && MathF.Abs(l.SidewaysSlip) > Car.DriftSlip && MathF.Abs(r.SidewaysSlip) > Car.DriftSlip;
            run = sliding ? run + 1 : 0;
            if (sliding) drifting++;
            longest = Math.Max(longest, run);
            if (t.Scorer!.drifting) reported++;
        }
        return (drifting, longest, reported, slowest, hashes, top);
    }

    [Fact]
    public void Throttle_steering_and_hand_brake_pulses_make_the_test_car_slide_sideways_at_speed()
    {
        var t = TestCar.Start().Settled();

        var (drifting, longest, reported, slowest, _, top) = Drive(t);

        Assert.True(top >= 30f, $"top Speed {top}");
        Assert.True(drifting > 0, "both rear wheels never slid past the drift angle at Speed 30 or more");
        // The report reads the hits of the step before, so it runs one step behind the count taken here.
        Assert.InRange(reported, drifting - 1, drifting + 1);
        // Held, not flicked: one unbroken slide of 1.5 s or more, and the car kept going forward through it.
        Assert.True(longest >= 75, $"the longest slide held only {longest} steps ({drifting} in all)");
        Assert.True(slowest > 5f, $"the car spun round: forward speed fell to {slowest} m/s");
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
