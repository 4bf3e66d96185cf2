using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>
/// The hand brake as a person on a keyboard uses it at 50 km/h: a short tug with the wheel over kicks the tail out;
/// held through a right-angle turn while counter-steering it turns the car without spinning it.
/// </summary>
public class HandBrakeTests
{
    static (HeadlessHost Host, Car Car, ScriptedInput Keys) UpTo50(int carIndex)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.Car, carIndex);
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Input = keys }, seed: 3);
        var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
        var car = rt.FindWithTag("Player")!.GetComponent<Car>()!;
        host.RunSeconds(1f);
        keys.Hold(Key.W);
        Assert.True(host.RunUntil(() => FeelRun.Kmh(car) >= 50f, 10f));
        return (host, car, keys);
    }

    /// <summary>
    /// Every rear-drive car with a 0.2 s and a 0.3 s tug, lifting off for it as the driver model does; the muscle car
    /// also with the throttle held through it, which shifts the automatic box up a gear that only it can spin.
    /// </summary>
    public static IEnumerable<object[]> Taps => DriftTrackDrivingTests.RearDriveCars
        .SelectMany(c => new[] { 10, 15 }.Select(steps => new object[] { c[0], steps, true }))
        .Concat(new[] { 10, 15 }.Select(steps => new object[] { CarList.IndexOf("Bison"), steps, false }));

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_short_tug_with_the_wheel_over_kicks_the_tail_out(int carIndex, int tugSteps, bool liftDuringTug)
    {
        var (host, car, keys) = UpTo50(carIndex);
        keys.Hold(Key.D);
        host.RunSteps(5);
        if (liftDuringTug) keys.Release(Key.W);
        keys.Hold(Key.Space);
        host.RunSteps(tugSteps);
        keys.Release(Key.Space);
        keys.Hold(Key.W);

        float widest = 0f;
        bool drifted = false;
        for (int i = 0; i < 75; i++)
        {
            host.RunSteps(1);
            widest = MathF.Max(widest, MathF.Abs(HumanDriver.SlipAngle(car)));
            drifted |= car.Drifting;
        }
        Assert.True(drifted && widest > 20f, $"{car.Name}: a {tugSteps * 20} ms tug swung the tail out only {widest:F0}°");
    }

    [Theory]
    [MemberData(nameof(DriftTrackDrivingTests.RearDriveCars), MemberType = typeof(DriftTrackDrivingTests))]
    public void Held_through_a_right_angle_with_counter_steer_it_turns_without_spinning(int carIndex)
    {
        var (host, car, keys) = UpTo50(carIndex);
        float start = car.Transform.EulerAngles.Y, widest = 0f;
        keys.Release(Key.W);
        keys.Hold(Key.D, Key.Space);
        int steps = 0;
        // Counter-steer once the tail is well out, as a player would on seeing it, keeping the hand brake on.
        while (MathF.Abs(MathEx.DeltaAngle(start, car.Transform.EulerAngles.Y)) < 90f && steps++ < 250)
        {
            float slip = HumanDriver.SlipAngle(car);
            widest = MathF.Max(widest, MathF.Abs(slip));
            keys.Release(Key.A, Key.D);
            keys.Hold(slip > 30f ? Key.A : Key.D);
            host.RunSteps(1);
        }
        Assert.True(steps < 250, $"{car.Name} turned only {MathEx.DeltaAngle(start, car.Transform.EulerAngles.Y):F0}° in 5 s");
        Assert.True(widest < 100f, $"{car.Name} swung {widest:F0}° off its path: a spin");
        keys.Release(Key.Space);
        keys.Release(Key.A, Key.D);
        host.RunSeconds(1.5f);
        Assert.True(MathF.Abs(HumanDriver.SlipAngle(car)) < 60f, $"{car.Name} still {HumanDriver.SlipAngle(car):F0}° sideways after letting go");
    }
}
