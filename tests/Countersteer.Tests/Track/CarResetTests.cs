/*
 * Drives the real drift-lot scene on the headless host and checks where the reset key leaves the
 * car. Load starts the scene with scripted input and lets the car settle, then Strand moves it far
 * off the course in a given attitude. The tests hold the key for a chosen time and compare the car
 * with the reset spots, or with where it lay when there are none.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>The reset key on the drift lot: held a second it puts the car on the course; on its roof, at once.</summary>
public class CarResetTests
{
    /// <summary>
    /// The car is chosen in the preferences before the runtime starts. The second of running time
    /// at the end puts it at rest on its wheels before a test moves it.
    /// </summary>
    static (HeadlessHost Host, Car Car, ScriptedInput Keys) Load()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.Car, 1);
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Input = keys }, seed: 3);
        var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
        var car = rt.FindWithTag("Player")!.GetComponent<Car>()!;
        host.RunSeconds(1f);
        return (host, car, keys);
    }

    /// <summary>Puts the car somewhere off the course, facing a wall, and lets it settle.</summary>
    static void Strand(HeadlessHost host, Car car, Quaternion rotation)
    {
        car.Transform.SetPositionAndRotation(new Vector3(-240f, 2.5f, 30f), rotation);
        host.RunSeconds(1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the pad's north button does the same
    public void Holding_reset_for_a_second_puts_the_car_on_the_nearest_part_of_the_course(bool pad)
    {
        var (host, car, keys) = Load();
        Strand(host, car, MathEx.Euler(0f, -90f, 0f));
        var before = car.Transform.Position;
        // Both kinds of input stay held over the following steps. The pad must also be marked as
        // connected.
        void Hold()
        {
            if (pad) { keys.State.GamepadConnected = true; keys.State.GamepadHeld.Add(GamepadButton.North); }
            else keys.Hold(Key.R);
        }

        Hold();
        // The hold is checked on both sides of one second: 0.9 s must do nothing, and 0.2 s more
        // makes 1.1 s.
        host.RunSeconds(0.9f);
        Assert.True(Vector3.Distance(before, car.Transform.Position) < 0.2f, "a short hold already moved the car");

        host.RunSeconds(0.2f);
        // The nearest spot is looked up from where the car was stranded, since by now the car has
        // moved.
        var spot = car.Runtime.FindObjectOfType<ResetSpots>()!.Nearest(before)!.Value;
        var at = car.Transform.Position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(spot.Position.X, spot.Position.Z)) < 0.5f, $"reset to {at}, spot {spot.Position}");
        // DeltaAngle compares across the wrap, so 359° and 1° count as 2° apart.
        Assert.InRange(MathF.Abs(MathEx.DeltaAngle(car.Transform.EulerAngles.Y, spot.Yaw)), 0f, 2f);
        // Only horizontal speed counts, as the car may still be dropping onto its wheels.
        var v = car.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.5f, $"still moving at {v}");

        // Held on, it stays put and settles on its wheels there.
        host.RunSeconds(2f);
        Assert.True(Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(at.X, at.Z)) < 0.5f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void A_car_on_its_roof_is_put_back_the_moment_the_key_goes_down()
    {
        var (host, car, keys) = Load();
        Strand(host, car, MathEx.Euler(0f, 0f, 180f));
        // Confirms that the car really came to rest on its roof, or the quick reset below would
        // not be what is tested.
        Assert.True(car.GetComponent<CarReset>()!.UpsideDown, $"up is {car.Transform.Up} at {car.Transform.Position}");

        keys.Hold(Key.R);
        // Two steps are 0.04 s, far short of the one-second hold an upright car needs.
        host.RunSteps(2);
        Assert.True(car.Transform.Up.Y > 0.99f, $"still upside down: up {car.Transform.Up}");
        // Strand put the car at x = -240, so passing -50 means it was moved and not merely turned
        // over.
        Assert.True(car.Transform.Position.X > -50f, "not moved onto the course");
    }

    [Fact]
    public void Without_reset_spots_the_car_is_set_upright_where_it_lies()
    {
        var (host, car, keys) = Load();
        // The spots must be gone before the key is pressed, which leaves the reset no place to
        // send the car.
        car.Runtime.DestroyImmediate(car.Runtime.Find(ResetSpots.ObjectName)!);
        Strand(host, car, MathEx.Euler(0f, 30f, 170f));
        var before = car.Transform.Position;

        keys.Hold(Key.R);
        host.RunSteps(2);
        Assert.True(car.Transform.Up.Y > 0.99f);
        // Height is left out: turning the car upright changes it even when the car stays where it
        // is.
        Assert.True(Vector2.Distance(new(before.X, before.Z), new(car.Transform.Position.X, car.Transform.Position.Z)) < 1f);
    }
}
