using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>
/// A player on a gamepad on the real drift lot: pulls away in a manual box, flicks into a right-hander with a tug of
/// the hand brake, holds the slide on stick and throttle, then lets go of everything.
/// </summary>
public class HeldDriftTests
{
    /// <summary>Records whatever the car body touches; the ground is under the wheels, so it never shows here.</summary>
    sealed class Bumps : Component
    {
        public readonly List<string> Hit = new();
        protected override void OnCollision(Collision collision) => Hit.Add(collision.Collider.Owner.Name);
    }

    sealed record Run(int LongestDrift, float SlowestInDrift, int RecoverySteps, List<string> Hits, int RearSmoke, Car Car);

    static int Smoke(WheelCollider wheel) => wheel.Transform.Find("smoke")!.Owner.GetComponent<ParticleEmitter>()!.ParticleCount;

    static (SceneRun Scene, Car Car, ScriptedInput Input) Load(int carIndex)
    {
        var scene = SceneRun.Load(DriftTrackScene.Name, seed: 11, car: carIndex);
        scene.Input.State.GamepadConnected = true;
        return (scene, scene.Car, scene.Input);
    }

    const int HoldSteps = 200;

    /// <summary>
    /// Heads 15° right of the spawn line, clear of the slalom cones, in second gear; at Speed 40 full right lock and,
    /// once the stick is over, 0.4 s of hand brake; then holds the slide: throttle eases off as the tail swings wider,
    /// the stick winds on lock when the slide or the turn fades and counter-steers when they grow. The drift runs
    /// through the open tarmac between the slalom and the inner wall. Then every input is released.
    /// </summary>
    static Run Drive(int carIndex, float targetSlide, float targetYawRate)
    {
        var (scene, car, input) = Load(carIndex);
        var pad = input.State;
        var body = car.GetComponent<Rigidbody>()!;
        var bumps = car.Owner.AddComponent<Bumps>();
        scene.Seconds("into first gear", 1f);
        car.AutoGearBox = false; // the player's manual box: the hand brake's clutch kick must not shift up

        void Pad(float steer, float throttle, bool handBrake, bool shiftUp)
        {
            pad.GamepadAxes[(int)GamepadAxis.LeftX] = steer;
            pad.GamepadAxes[(int)GamepadAxis.RightTrigger] = throttle;
            if (handBrake) pad.GamepadHeld.Add(GamepadButton.South); else pad.GamepadHeld.Remove(GamepadButton.South);
            if (shiftUp) pad.GamepadHeld.Add(GamepadButton.RightShoulder); else pad.GamepadHeld.Remove(GamepadButton.RightShoulder);
        }

        // Run-up on a heading, shifting to second at Speed 28.
        for (int i = 0; i < 400 && car.Speed < 40f; i++)
        {
            float yawRate = body.AngularVelocity.Y;
            float steer = Math.Clamp(MathEx.DeltaAngle(car.Transform.EulerAngles.Y, 15f) * 0.05f - yawRate * 0.5f, -1f, 1f);
            bool shift = car.gear == 1 && car.Speed > 28f && !car.Shifting && !pad.GamepadHeld.Contains(GamepadButton.RightShoulder);
            Pad(steer, 1f, false, shift);
            scene.Steps("run-up to Speed 40", 1);
        }
        Assert.Equal(2, car.gear);

        int run = 0, longest = 0, pulled = -1;
        float slowest = float.MaxValue;
        void Step(string step)
        {
            scene.Steps(step, 1);
            run = car.Drifting ? run + 1 : 0;
            longest = Math.Max(longest, run);
            if (car.Drifting) slowest = MathF.Min(slowest, car.Speed);
        }

        // Flick: full lock, the hand brake once the stick is over, until the tail is well out.
        for (int i = 0; i < 150 && car.localVel.X > targetSlide * 0.6f; i++)
        {
            if (pulled < 0 && car.SteerValue > 0.6f) pulled = i;
            Pad(1f, 1f, pulled >= 0 && i - pulled < 20, false);
            Step("flick with the hand brake");
        }

        for (int i = 0; i < HoldSteps; i++)
        {
            float e = car.localVel.X - targetSlide; // above zero: the slide is smaller than wanted
            float u = 0.05f * e - 0.4f * (body.AngularVelocity.Y - targetYawRate);
            // A thumb pushes through the stick's dead zone.
            float steer = Math.Clamp(MathF.Sign(u) * (0.2f + MathF.Abs(u)), -1f, 1f);
            Pad(steer, Math.Clamp(1f + 0.2f * e, 0f, 1f), false, false);
            Step("hold the slide");
        }

        int rearSmoke = Smoke(car.RL) + Smoke(car.RR);
        input.ReleaseAll();
        pad.GamepadConnected = true;
        int recovered = -1;
        for (int i = 0; i < 250 && recovered < 0; i++)
        {
            if (MathF.Abs(car.localVel.X) < 1f && MathF.Abs(body.AngularVelocity.Y) < 0.1f) recovered = i;
            else Step("let go");
        }
        return new Run(longest, slowest, recovered, bumps.Hit, rearSmoke, car);
    }

    /// <summary>Each rear-drive car with the slide its driver aims for: how far the tail is out to the left (m/s)
    /// and how fast the car turns (rad/s); the stronger cars are held wider and turning faster.</summary>
    [Theory]
    [InlineData(1, -6f, 0.7f)]
    [InlineData(3, -7f, 0.9f)]
    [InlineData(4, -7f, 0.9f)]
    public void A_flicked_slide_is_held_for_two_seconds_and_straightens_when_let_go(int carIndex, float slide, float yawRate)
    {
        var r = Drive(carIndex, slide, yawRate);

        Assert.True(r.LongestDrift >= 100, $"{r.Car.Name}: longest unbroken drift {r.LongestDrift} steps");
        Assert.True(r.SlowestInDrift >= 30f, $"{r.Car.Name}: drifting at Speed {r.SlowestInDrift}");
        Assert.True(r.RecoverySteps >= 0, $"{r.Car.Name}: still sliding at {r.Car.localVel.X} m/s 5 s after letting go");
        Assert.True(r.RecoverySteps <= 150, $"{r.Car.Name}: took {r.RecoverySteps} steps to straighten");
        Assert.True(r.Car.localVel.Z > 5f, $"{r.Car.Name} came out of it at {r.Car.localVel.Z} m/s forward");
        Assert.Empty(r.Hits);
        Assert.True(r.RearSmoke > 0, $"{r.Car.Name}: the sliding rear tyres left no smoke");
    }

    [Theory]
    [MemberData(nameof(DriftTrackDrivingTests.RearDriveCars), MemberType = typeof(DriftTrackDrivingTests))]
    public void A_car_held_in_wait_mode_does_not_creep(int carIndex)
    {
        var (scene, car, input) = Load(carIndex);
        scene.Seconds("into first gear", 1f);
        car.WaitMode = true;
        scene.Seconds("settle in wait mode", 0.5f);
        var before = car.Transform.Position;

        // Throttle pinned and the stick over: wait mode holds the car in neutral on the hand brake regardless.
        input.State.GamepadAxes[(int)GamepadAxis.RightTrigger] = 1f;
        input.State.GamepadAxes[(int)GamepadAxis.LeftX] = 1f;
        scene.Seconds("throttle pinned in wait mode", 10f);

        float moved = Vector3.Distance(before, car.Transform.Position);
        Assert.True(moved < 0.02f, $"{car.Name} crept {moved * 100f:F1} cm in 10 s of wait mode");
        Assert.Equal(0, car.gear);
        Assert.All(car.Wheels, w => Assert.Equal(0, Smoke(w)));
    }
}
