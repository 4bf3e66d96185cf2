/*
 * Drives UI tests without a window by writing scripted input into shared state and then ticking
 * the runtime. The constructor starts the scene and runs one frame, so a test begins after the
 * first tick. Each gesture sets its input first and then calls Frame, because the runtime gets to
 * see a change only during a tick.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.UI;

/// <summary>A headless runtime with one scene built by the test and a scripted mouse, keyboard and pad.</summary>
sealed class UiHarness
{
    public readonly ScriptedInput Input = new();
    public readonly Runtime Runtime;

    public UiHarness(Action<Runtime> build, int width = 1280, int height = 720)
    {
        Input.State.ScreenWidth = width;
        Input.State.ScreenHeight = height;
        Runtime = new Runtime(new SceneTable().Add("Test", build), new Platform { Input = Input });
        Runtime.Start();
        Frame();
    }

    public void Frame() => Runtime.Tick(0.02f);

    /// <summary>Puts the pointer at a screen point given from the top-left, as the UI measures.</summary>
    public void MoveTo(Vector2 point)
    {
        // Input measures y from the bottom: on a 720-high screen, a point at y 100 is stored as
        // 620.
        Input.State.MousePosition = new Vector2(point.X, Input.State.ScreenHeight - point.Y);
        Frame();
    }

    /// <summary>
    /// Leaves the button held, so frames can run mid-press until Release.
    /// </summary>
    public void Press(Vector2 point)
    {
        Input.State.MousePosition = new Vector2(point.X, Input.State.ScreenHeight - point.Y);
        Input.State.MouseHeld.Add(MouseButton.Left);
        Frame();
    }

    public void Release()
    {
        Input.State.MouseHeld.Remove(MouseButton.Left);
        Frame();
    }

    public void Click(Vector2 point)
    {
        Press(point);
        Release();
    }

    public void Click(Component widget) => Click(widget.Owner.GetComponent<RectTransform>()!.Rect.Center);

    public void Tap(Key key)
    {
        Input.Hold(key);
        Frame();
        Input.Release(key);
        Frame();
    }

    public void Tap(GamepadButton button)
    {
        // The pad stays connected after the tap; only the button is let go.
        Input.State.GamepadConnected = true;
        Input.State.GamepadHeld.Add(button);
        Frame();
        Input.State.GamepadHeld.Remove(button);
        Frame();
    }

    public void Type(string text)
    {
        Input.State.Typed.AddRange(text);
        Frame();
    }
}
