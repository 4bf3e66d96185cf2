using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The reset key: R (or the pad's north button) held for a second puts the player's car back on its wheels at the
/// track's nearest reset spot, pointing along the course; a car on its roof or side is put back the moment the key
/// goes down. Without reset spots the car is set upright where it is.
/// </summary>
public sealed class CarReset : Component
{
    /// <summary>Seconds the key is held before a car still on its wheels is moved.</summary>
    public const float HoldTime = 1f;

    /// <summary>Below this the car's up axis points too far from the sky to drive on: on its side or roof.</summary>
    const float UprightLimit = 0.3f;

    /// <summary>How long the key has been held, 0 to <see cref="HoldTime"/>; the HUD shows it.</summary>
    public float Held { get; private set; }

    Car? _car;
    bool _wasDown, _done;

    protected override void OnStart() => _car = GetComponent<Car>();

    public static bool KeyHeld(InputState input) => input.GetKey(Key.R) || input.GetGamepadButton(GamepadButton.North);

    public bool UpsideDown => Transform.Up.Y < UprightLimit;

    protected override void OnPhysicsStep()
    {
        if (_car is null || _car.AI || !_car.isMine || !_car.Driveble) return;
        bool down = KeyHeld(Input);
        bool pressed = down && !_wasDown;
        _wasDown = down;
        if (!down)
        {
            Held = 0f;
            _done = false;
            return;
        }
        // Holding on after a reset does not reset again and again: the key must come up first.
        if (_done) return;
        Held += GameClock.FixedDeltaTime;
        if ((pressed && UpsideDown) || Held >= HoldTime - 0.001f)
        {
            PutBack();
            Held = 0f;
            _done = true;
        }
    }

    /// <summary>Onto its wheels at the nearest spot (or where it is), still, along the course.</summary>
    public void PutBack()
    {
        var spots = Runtime.FindObjectOfType<ResetSpots>();
        var at = spots?.Nearest(Transform.Position);
        Vector3 position;
        float yaw;
        if (at is { } spot)
        {
            position = spot.Position;
            yaw = spot.Yaw;
        }
        else
        {
            position = Transform.Position;
            var f = Transform.Forward;
            yaw = MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
        }
        var body = GetComponent<Rigidbody>();
        Transform.SetPositionAndRotation(position + new Vector3(0f, 0.3f, 0f), MathEx.Euler(0f, yaw, 0f));
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
