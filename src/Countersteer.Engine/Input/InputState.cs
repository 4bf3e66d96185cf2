using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// The input the game reads: keys held and pressed this frame, named axes with smoothing, mouse, pointer,
/// tilt and gamepad. Refreshed once at the start of each frame from the backend.
/// </summary>
public sealed class InputState
{
    // Axis smoothing: how fast the value moves toward a held direction, and back to rest when released.
    const float AxisSensitivity = 3f;
    const float AxisGravity = 3f;
    const float AxisDeadZone = 0.19f;

    readonly IInputBackend _backend;
    InputFrame _now = new();
    InputFrame _before = new();
    readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);

    public InputState(IInputBackend backend) => _backend = backend;

    public IInputBackend Backend => _backend;

    internal void BeginFrame(float unscaledDelta)
    {
        (_before, _now) = (_now, _before);
        _backend.Poll(_now);
        Smooth("Horizontal", RawHorizontal(), unscaledDelta);
        Smooth("Vertical", RawVertical(), unscaledDelta);
    }

    void Smooth(string axis, float target, float dt)
    {
        float v = _smoothed.GetValueOrDefault(axis);
        if (target != 0f)
        {
            // Pressing the other way snaps through zero, as players expect of a steering key.
            if (MathF.Sign(target) != MathF.Sign(v) && v != 0f) v = 0f;
            v = MathEx.MoveTowards(v, target, AxisSensitivity * dt);
        }
        else v = MathEx.MoveTowards(v, 0f, AxisGravity * dt);
        _smoothed[axis] = v;
    }

    float RawHorizontal()
    {
        float k = (GetKey(Key.D) || GetKey(Key.RightArrow) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.LeftArrow) ? 1f : 0f);
        if (k != 0f) return k;
        return PadAxis(GamepadAxis.LeftX, GamepadButton.DpadRight, GamepadButton.DpadLeft);
    }

    float RawVertical()
    {
        float k = (GetKey(Key.W) || GetKey(Key.UpArrow) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.DownArrow) ? 1f : 0f);
        if (k != 0f) return k;
        return -PadAxis(GamepadAxis.LeftY, GamepadButton.DpadDown, GamepadButton.DpadUp);
    }

    float PadAxis(GamepadAxis axis, GamepadButton positive, GamepadButton negative)
    {
        if (!_now.GamepadConnected) return 0f;
        float d = (GetGamepadButton(positive) ? 1f : 0f) - (GetGamepadButton(negative) ? 1f : 0f);
        if (d != 0f) return d;
        float a = _now.GamepadAxes[(int)axis];
        return MathF.Abs(a) < AxisDeadZone ? 0f : a;
    }

    public bool GetKey(Key key) => _now.KeysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _now.KeysHeld.Contains(key) && !_before.KeysHeld.Contains(key);
    public bool GetKeyUp(Key key) => !_now.KeysHeld.Contains(key) && _before.KeysHeld.Contains(key);
    public bool AnyKey => _now.KeysHeld.Count > 0 || _now.MouseHeld.Count > 0;
    public IReadOnlyCollection<Key> KeysHeld => _now.KeysHeld;

    /// <summary>"Horizontal" and "Vertical" are smoothed -1..1; "Mouse ScrollWheel" is this frame's wheel movement.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse ScrollWheel" => _now.ScrollWheel,
        "Mouse X" => _now.MousePosition.X - _before.MousePosition.X,
        "Mouse Y" => _now.MousePosition.Y - _before.MousePosition.Y,
        _ => _smoothed.GetValueOrDefault(name),
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => GetAxis(name),
    };

    public Vector2 MousePosition => _now.MousePosition;
    public bool GetMouseButton(MouseButton b) => _now.MouseHeld.Contains(b);
    public bool GetMouseButtonDown(MouseButton b) => _now.MouseHeld.Contains(b) && !_before.MouseHeld.Contains(b);
    public bool GetMouseButtonUp(MouseButton b) => !_now.MouseHeld.Contains(b) && _before.MouseHeld.Contains(b);

    /// <summary>Device tilt in units of gravity; a desktop has no sensor and reports zero.</summary>
    public Vector3 Acceleration => _now.Acceleration;

    public int ScreenWidth => _now.ScreenWidth;
    public int ScreenHeight => _now.ScreenHeight;

    public bool CursorVisible
    {
        get => _backend.CursorVisible;
        set => _backend.CursorVisible = value;
    }

    public bool GamepadConnected => _now.GamepadConnected;
    public bool GetGamepadButton(GamepadButton b) => _now.GamepadConnected && _now.GamepadHeld.Contains(b);
    public bool GetGamepadButtonDown(GamepadButton b) => GetGamepadButton(b) && !_before.GamepadHeld.Contains(b);
    public float GetGamepadAxis(GamepadAxis a) => _now.GamepadConnected ? _now.GamepadAxes[(int)a] : 0f;

    public IReadOnlyList<char> TypedText => _now.Typed;
}
