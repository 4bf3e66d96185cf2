using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>The real drift lot with each car of the list, driven by the keyboard on the headless host.</summary>
public class DriftTrackDrivingTests
{
    static (HeadlessHost Host, Car Car, ScriptedInput Keys) Load(int carIndex)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.Car, carIndex);
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Input = keys }, seed: 11);
        var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
        var car = rt.FindWithTag("Player")!.GetComponent<Car>()!;
        return (host, car, keys);
    }

    public static IEnumerable<object[]> Cars => Enumerable.Range(0, CarList.Templates.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_pulls_away_shifts_up_and_turns(int carIndex)
    {
        var (host, car, keys) = Load(carIndex);
        host.RunSeconds(1f);
        Assert.Equal(1, car.gear);

        keys.Hold(Key.W);
        host.RunSeconds(4f);
        Assert.True(car.Speed > 45f, $"{car.Name} reached only Speed {car.Speed}");
        Assert.True(car.gear >= 2, $"{car.Name} still in gear {car.gear}");
        float heading = car.Transform.EulerAngles.Y;

        // Turning under power: every drivetrain must answer the wheel, none may just plough on.
        keys.Hold(Key.D);
        host.RunSeconds(1.5f);
        float turned = MathEx.DeltaAngle(heading, car.Transform.EulerAngles.Y);
        Assert.True(turned > 20f, $"{car.Name} turned only {turned}° right");
    }

    [Fact]
    public void Hand_brake_in_a_fast_turn_breaks_the_rear_loose()
    {
        var (host, car, keys) = Load(1);
        keys.Hold(Key.W);
        host.RunSeconds(5f);
        keys.Hold(Key.D, Key.Space);
        bool drifted = host.RunUntil(() => car.Drifting, 3f);
        Assert.True(drifted, $"no drift: Speed {car.Speed}, gear {car.gear}, lateral {car.localVel.X}");
    }
}
