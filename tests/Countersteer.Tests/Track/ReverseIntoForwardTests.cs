using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>The top-speed push holds back a car going forward; a car still rolling backwards in a forward gear is never pushed.</summary>
public class ReverseIntoForwardTests
{
    public static IEnumerable<object[]> Cars => Enumerable.Range(0, CarList.Templates.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Cars))]
    public void Shifting_into_first_while_rolling_back_fast_gets_no_top_speed_push(int carIndex)
    {
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 11, car: carIndex);
        var car = run.Car;
        var body = car.GetComponent<Rigidbody>()!;
        run.Prefs.SetInt(ProfileKeys.ManualGearbox, 1);
        run.Seconds("settle", 1f);

        // Rolling backwards well past first gear's top speed (110 / ratio, in Speed units), then into first.
        float backwards = 1.5f * 110f / car.gears[0] / 2.4f;
        run.Do("roll back fast in first", () =>
        {
            body.Velocity = car.Transform.Forward * -backwards;
            car.gear = 1;
        });
        float fastest = 0f;
        run.Steps("coast in first for half a second", 25, _ => fastest = MathF.Max(fastest, -car.localVel.Z));

        // The push alone would add 20000 N / mass for the half second; what is left (engine braking) is far less.
        float pushGain = 20000f / body.Mass * 0.5f;
        Assert.True(fastest - backwards < pushGain / 2f,
            $"{car.Name} sped up backwards from {backwards} to {fastest} m/s (the push alone adds {pushGain})");
    }
}
