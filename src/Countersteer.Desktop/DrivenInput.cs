using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>
/// The window's input with a driver's hands added: full throttle and a slow weave, so a measured run or a picture
/// sees the car moving, the tyres smoking and the camera swinging the same way every time. The player's own keys
/// still count.
/// </summary>
public sealed class DrivenInput(IInputBackend inner) : IInputBackend
{
    // Frames of each steering half-swing; at 60 fps the car swings every two seconds.
    const int SwingFrames = 120;

    int _frame;

    public bool CursorVisible
    {
        get => inner.CursorVisible;
        set => inner.CursorVisible = value;
    }

    public void Poll(InputFrame frame)
    {
        inner.Poll(frame);
        frame.KeysHeld.Add(Key.W);
        frame.KeysHeld.Add((_frame / SwingFrames) % 2 == 0 ? Key.D : Key.A);
        _frame++;
    }
}
