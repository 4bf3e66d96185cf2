using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>The real drift lot with each car of the list, driven by the keyboard on the headless host.</summary>
public class DriftTrackDrivingTests
{
    static (SceneRun Run, Car Car, ScriptedInput Keys) Load(int carIndex)
    {
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 11, car: carIndex);
        return (run, run.Car, run.Input);
    }

    public static IEnumerable<object[]> Cars => Enumerable.Range(0, CarList.Templates.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_pulls_away_shifts_up_and_turns(int carIndex)
    {
        var (run, car, keys) = Load(carIndex);
        run.Seconds("into first gear", 1f);
        Assert.Equal(1, car.gear);

        keys.Hold(Key.W);
        run.Seconds("pull away", 4f);
        Assert.True(car.Speed > 45f, $"{car.Name} reached only Speed {car.Speed}");
        Assert.True(car.gear >= 2, $"{car.Name} still in gear {car.gear}");
        float heading = car.Transform.EulerAngles.Y;

        // Turning under power: every drivetrain must answer the wheel, none may just plough on.
        keys.Hold(Key.D);
        run.Seconds("turn right under power", 1.5f);
        float turned = MathEx.DeltaAngle(heading, car.Transform.EulerAngles.Y);
        Assert.True(turned > 20f, $"{car.Name} turned only {turned}° right");
    }

    public static IEnumerable<object[]> RearDriveCars => Enumerable.Range(0, CarCatalog.All.Count)
        .Where(i => CarCatalog.All[i].DriveTrain >= 1f).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(RearDriveCars))]
    public void A_rear_drive_car_oversteers_on_full_lock_and_full_throttle_and_can_be_caught(int carIndex)
    {
        var (run, car, keys) = Load(carIndex);
        keys.Hold(Key.W);
        run.Seconds("pull away", 5f);

        // Full lock under full power: the tail steps out into a slide.
        keys.Hold(Key.D);
        run.Until("tail steps out", () => car.Drifting, 3f, () => $"{car.Name}: lateral {car.localVel.X}, Speed {car.Speed}");
        Assert.True(car.localVel.X < -4f, $"{car.Name} slides only {car.localVel.X} m/s");

        // Off the right lock and onto the left, throttle still pinned: it must come back in line.
        keys.Release(Key.D);
        keys.Hold(Key.A);
        run.Until("back in line on counter-steer", () => MathF.Abs(car.localVel.X) < 2f, 2f, () => $"{car.Name} still sliding at {car.localVel.X} m/s");
        Assert.True(car.localVel.Z > 10f, $"{car.Name} came round backwards ({car.localVel.Z} m/s forward)");
    }

    [Theory]
    [MemberData(nameof(RearDriveCars))]
    public void A_slide_caught_on_full_opposite_lock_does_not_snap_the_other_way(int carIndex)
    {
        var (run, car, keys) = Load(carIndex);
        keys.Hold(Key.W);
        run.Seconds("pull away", 5f);
        keys.Hold(Key.D);
        run.Until("tail steps out", () => car.Drifting, 3f, () => car.Name);

        // Full opposite lock until the car is back in line, then hands off the wheel with the throttle still pinned.
        keys.Release(Key.D);
        keys.Hold(Key.A);
        run.Until("back in line on full opposite lock", () => MathF.Abs(car.localVel.X) < 2f, 2f, () => car.Name);
        keys.Release(Key.A);

        // The spin left over from the catch must not throw the tail out the other way.
        float worst = 0f;
        for (int i = 0; i < 50; i++)
        {
            run.Steps("hands off after the catch", 1);
            worst = MathF.Max(worst, MathF.Abs(car.localVel.X));
        }
        Assert.True(worst < 12f, $"{car.Name} snapped to {worst} m/s sideways in the second after the catch");
        Assert.True(car.localVel.Z > 10f, $"{car.Name} came round to {car.localVel.Z} m/s forward");
    }

    [Fact]
    public void Hand_brake_in_a_fast_turn_breaks_the_rear_loose()
    {
        var (run, car, keys) = Load(1);
        keys.Hold(Key.W);
        run.Seconds("pull away", 5f);
        keys.Hold(Key.D, Key.Space);
        run.Until("hand brake breaks the rear loose", () => car.Drifting, 3f, () => $"Speed {car.Speed}, gear {car.gear}, lateral {car.localVel.X}");
    }
}
