using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>What a car does when the player lets go: engine braking, rolling resistance and the air slow it, and none of it takes away top speed.</summary>
public class CoastingTests
{
    public static IEnumerable<object[]> Cars => Enumerable.Range(0, CarList.Templates.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_let_go_at_100_kmh_is_down_to_50_within_nine_seconds(int carIndex)
    {
        float seconds = FeelRun.CoastDown(carIndex);
        Assert.False(float.IsNaN(seconds), $"{CarCatalog.All[carIndex].Name} never reached 100 km/h");
        Assert.InRange(seconds, 3f, 9f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Flat_out_every_car_still_reaches_its_top_gears_speed(int carIndex)
    {
        var data = CarCatalog.All[carIndex];
        // The drive step holds each gear back from Speed 110 / ratio; the dashboard shows Speed × 1.4.
        float limit = 110f / data.Gears[^1] * 1.4f;
        Assert.InRange(FeelRun.TopSpeed(carIndex), limit * 0.99f, limit * 1.02f);
    }

    [Fact]
    public void Engine_braking_slows_the_driven_wheels_only_with_the_throttle_off()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.Car, 1);
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Input = keys }, seed: 3);
        var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
        var car = rt.FindWithTag("Player")!.GetComponent<Car>()!;
        host.RunSeconds(1f);
        keys.Hold(Key.W);
        Assert.True(host.RunUntil(() => FeelRun.Kmh(car) >= 90f, 15f));
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.DragTorque));

        keys.ReleaseAll();
        host.RunSteps(2);
        Assert.Equal(0f, car.FL.DragTorque);
        Assert.True(car.RL.DragTorque > 100f && car.RL.DragTorque == car.RR.DragTorque, $"rear engine braking {car.RL.DragTorque} N m");
    }
}
