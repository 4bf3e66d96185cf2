/*
 * Gives input code fixed names for keys, mouse buttons and pad controls, so InputState's queries
 * and its held sets share one vocabulary.
 */
namespace Countersteer.Engine;

/// <summary>Keyboard keys by their meaning, independent of any window library.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadButton
{
    South, East, West, North,          // A/B/X/Y on a typical pad
    LeftShoulder, RightShoulder,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>
/// InputState casts a member to int to index GamepadAxes, so the order here is that array's layout:
/// LeftX reads slot 0, RightTrigger slot 5.
/// </summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
