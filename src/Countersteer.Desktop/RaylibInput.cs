/*
 * Fills the engine's input frame from raylib's window state. Two static tables pair engine keys
 * and pad buttons with raylib's, and Poll goes through them, clearing the previous contents of the
 * caller's frame before adding what is held now. It also converts raylib's conventions to the
 * engine's: the mouse origin, the trigger range and typed code points. The window must be open
 * before Poll is called. DrivenInput can wrap this class and adds its own keys after Poll returns,
 * so clearing has to happen here at the start.
 */
using System.Numerics;
using Countersteer.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;
using GamepadButton = Countersteer.Engine.GamepadButton;
using Key = Countersteer.Engine.Key;

namespace Countersteer.Desktop;

/// <summary>Keyboard, mouse, gamepad 0 and typed text from the raylib window.</summary>
public sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Searched by raylib key, so an engine key may appear more than once, as Enter does.
    /// </summary>
    static readonly (Key Ours, RlKey Theirs)[] Keys = BuildKeys();

    /// <summary>
    /// Paired by position on the pad, not by printed letter: South is the lowest of the four face
    /// buttons.
    /// </summary>
    static readonly (GamepadButton Ours, RlPad Theirs)[] PadButtons =
    {
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Start, RlPad.MiddleRight), (GamepadButton.Select, RlPad.MiddleLeft),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp), (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
    };

    /// <summary>
    /// Matches raylib's state at start, where the cursor is shown; the setter relies on the two
    /// agreeing.
    /// </summary>
    bool _cursorVisible = true;

    static (Key, RlKey)[] BuildKeys()
    {
        var list = new List<(Key, RlKey)>();
        // The three loops need both enums to number these keys in unbroken runs in the same order.
        // For instance i = 3 pairs Key.A + 3 with RlKey.A + 3, which is D on both sides; a member
        // inserted into a run would shift the pairs after it.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RlKey.F1 + i));
        list.AddRange(new (Key, RlKey)[]
        {
            (Key.UpArrow, RlKey.Up), (Key.DownArrow, RlKey.Down), (Key.LeftArrow, RlKey.Left), (Key.RightArrow, RlKey.Right),
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Backspace, RlKey.Backspace),
            (Key.Tab, RlKey.Tab), (Key.Delete, RlKey.Delete), (Key.Insert, RlKey.Insert), (Key.Home, RlKey.Home),
            (Key.End, RlKey.End), (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.Minus, RlKey.Minus), (Key.Equals, RlKey.Equal), (Key.Comma, RlKey.Comma), (Key.Period, RlKey.Period),
        });
        // The keypad's Enter counts as Enter.
        list.Add((Key.Enter, RlKey.KpEnter));
        return list.ToArray();
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            // Raylib is called only on a real change, so callers may set this every frame.
            if (_cursorVisible == value) return;
            _cursorVisible = value;
            if (value) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
    }

    public void Poll(InputFrame frame)
    {
        frame.KeysHeld.Clear();
        foreach (var (ours, theirs) in Keys)
            if (Raylib.IsKeyDown(theirs)) frame.KeysHeld.Add(ours);

        int height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y from the top and the engine from the bottom: in a 720-pixel window a
        // raylib y of 100 becomes 620. DesktopHost.DrawNotice turns it back for its hit test.
        frame.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        frame.MouseHeld.Clear();
        if (Raylib.IsMouseButtonDown(RlMouse.Left)) frame.MouseHeld.Add(Engine.MouseButton.Left);
        if (Raylib.IsMouseButtonDown(RlMouse.Right)) frame.MouseHeld.Add(Engine.MouseButton.Right);
        if (Raylib.IsMouseButtonDown(RlMouse.Middle)) frame.MouseHeld.Add(Engine.MouseButton.Middle);
        frame.ScrollWheel = Raylib.GetMouseWheelMove();
        // No motion sensor is read here, so the value is always zero.
        frame.Acceleration = Vector3.Zero;

        // Buttons and axes are emptied before the connection check, so unplugging the pad in
        // mid-press leaves nothing held.
        frame.GamepadHeld.Clear();
        Array.Clear(frame.GamepadAxes);
        frame.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (frame.GamepadConnected)
        {
            foreach (var (ours, theirs) in PadButtons)
                if (Raylib.IsGamepadButtonDown(0, theirs)) frame.GamepadHeld.Add(ours);
            // Stick values pass through as raylib gives them, with no dead zone or change of sign
            // here.
            frame.GamepadAxes[(int)Engine.GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            frame.GamepadAxes[(int)Engine.GamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            frame.GamepadAxes[(int)Engine.GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            frame.GamepadAxes[(int)Engine.GamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // Triggers rest at −1 in raylib; the game reads 0 released to 1 pulled.
            frame.GamepadAxes[(int)Engine.GamepadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger));
            frame.GamepadAxes[(int)Engine.GamepadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger));
        }

        frame.Typed.Clear();
        // Raylib queues typed characters and returns 0 once the queue is empty. Draining it keeps
        // several characters typed within one frame, in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Drops control codes below the space, and the surrogate and out-of-range values for
            // which ConvertFromUtf32 would throw.
            if (c < 32 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            // A code point above 0xFFFF adds two chars, a surrogate pair, so one typed character
            // can take two places in the list.
            frame.Typed.AddRange(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>
    /// Maps −1 to 0, 0 to 0.5 and 1 to 1; the clamp holds readings slightly outside raylib's range
    /// within 0 to 1.
    /// </summary>
    static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
}
