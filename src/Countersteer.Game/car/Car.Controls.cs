using Countersteer.Engine;

namespace Countersteer;

// The player's controls as the car reads them: keys each frame, keyboard, gamepad or tilt each physics step.
public sealed partial class Car
{
    /// <summary>"ControlsMode" 0 on a phone: the tilt steers.</summary>
    bool _tiltSteering;

    /// <summary>Keys that drive the car; while any is held the keyboard overrides pad and buttons.</summary>
    static readonly Key[] DrivingKeys =
    {
        Key.W, Key.UpArrow, Key.S, Key.DownArrow, Key.Space, Key.A, Key.D, Key.LeftArrow, Key.RightArrow,
    };

    protected override void OnFrame()
    {
        // Another player's copy takes its gear from the room; only cars simulated here listen to the keys.
        if (AI || !isMine) return;
        if (Input.GetKeyDown(Key.LeftShift) || Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) StartSequence(ShiftUp());
        if (Input.GetKeyDown(Key.LeftControl) || Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) StartSequence(ShiftDown());
        if (Input.GetKeyDown(Key.L)) LaunchControl = !LaunchControl;
        if (Input.GetKeyDown(Key.UpArrow) && Speed < 10f) ClutchValue = 1f;
        if (Input.GetKeyDown(Key.G)) AutoGearBox = !AutoGearBox;
    }

    /// <summary>Inputs for the next step of a drivable player car.</summary>
    void PollControls()
    {
        if (Runtime.Platform.Application.PlatformId == 0)
        {
            // Desktop: the keyboard sets every input every step, so releasing the keys lets go of the pedals
            // even while an on-screen button is held. A connected pad stands in while no driving key is held.
            if (Input.GamepadConnected && !AnyDrivingKey()) PollGamepad();
            else PollKeyboard();
            // Wait mode set the hand brake earlier in this step; the keys must not let it off before the brakes
            // next see it, or a held car would roll.
            if (WaitMode) EBrakeValue = 1f;
        }
        else if (_tiltSteering)
        {
            // Half the gravity sideways is full lock.
            SteerValue = MathEx.Clamp(Input.Acceleration.X * 2f, -1f, 1f);
        }
    }

    bool AnyDrivingKey()
    {
        foreach (var key in DrivingKeys)
            if (Input.GetKey(key)) return true;
        return false;
    }

    void PollKeyboard()
    {
        ThrottleValue = Input.GetKey(Key.W) || Input.GetKey(Key.UpArrow) ? 1f : 0f;
        BrakeValue = Input.GetKey(Key.S) || Input.GetKey(Key.DownArrow) ? 1f : 0f;
        if (Input.GetKey(Key.Space))
        {
            ClutchValue = 1f;
            EBrakeValue = 1f;
        }
        else EBrakeValue = 0f;
        SteerValue = Input.GetAxis("Horizontal");
    }

    void PollGamepad()
    {
        ThrottleValue = MathEx.Clamp01(Input.GetGamepadAxis(GamepadAxis.RightTrigger));
        BrakeValue = MathEx.Clamp01(Input.GetGamepadAxis(GamepadAxis.LeftTrigger));
        if (Input.GetGamepadButton(GamepadButton.South))
        {
            ClutchValue = 1f;
            EBrakeValue = 1f;
        }
        else EBrakeValue = 0f;
        // The "Horizontal" axis already reads the left stick and the d-pad when no key steers.
        SteerValue = Input.GetAxis("Horizontal");
    }
}
