using System.Numerics;

namespace Countersteer.Engine;

/// <summary>One frame's raw input as a device reports it. Mouse position in pixels, origin bottom-left.</summary>
public sealed class InputFrame
{
    public HashSet<Key> KeysHeld { get; } = new();
    public HashSet<MouseButton> MouseHeld { get; } = new();
    public Vector2 MousePosition { get; set; }
    public float ScrollWheel { get; set; }
    public Vector3 Acceleration { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool GamepadConnected { get; set; }
    public HashSet<GamepadButton> GamepadHeld { get; } = new();
    public float[] GamepadAxes { get; } = new float[6];
    /// <summary>Characters typed this frame, for text fields.</summary>
    public List<char> Typed { get; } = new();

    public void CopyFrom(InputFrame other)
    {
        KeysHeld.Clear(); KeysHeld.UnionWith(other.KeysHeld);
        MouseHeld.Clear(); MouseHeld.UnionWith(other.MouseHeld);
        MousePosition = other.MousePosition;
        ScrollWheel = other.ScrollWheel;
        Acceleration = other.Acceleration;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        GamepadConnected = other.GamepadConnected;
        GamepadHeld.Clear(); GamepadHeld.UnionWith(other.GamepadHeld);
        Array.Copy(other.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        Typed.Clear(); Typed.AddRange(other.Typed);
    }
}

/// <summary>Where input comes from: the window on desktop, a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with the state at the start of this frame.</summary>
    void Poll(InputFrame frame);

    bool CursorVisible { get; set; }
}

/// <summary>Input that tests and the headless host set by hand; it holds until changed.</summary>
public sealed class ScriptedInput : IInputBackend
{
    public InputFrame State { get; } = new();

    public bool CursorVisible { get; set; } = true;

    public void Hold(params Key[] keys) => State.KeysHeld.UnionWith(keys);

    public void Release(params Key[] keys) => State.KeysHeld.ExceptWith(keys);

    public void ReleaseAll()
    {
        State.KeysHeld.Clear();
        State.MouseHeld.Clear();
        State.GamepadHeld.Clear();
        Array.Clear(State.GamepadAxes);
    }

    public void Poll(InputFrame frame)
    {
        frame.CopyFrom(State);
        // Typed text and the wheel are events: they happen in one frame only.
        State.Typed.Clear();
        State.ScrollWheel = 0f;
    }
}
