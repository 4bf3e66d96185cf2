using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// On the desktop the keyboard drives, so the on-screen pedals, steering and shift buttons start invisible; the
/// first press on one of them (mouse or touch screen) brings them all in, and they work at once. The player's
/// setting "TouchButtons" 1 shows them from the start. Phones always show them.
/// </summary>
public sealed class DrivingButtons : Component
{
    /// <summary>The layouts and buttons that drive: both steering layouts and the two shift buttons.</summary>
    public List<SceneObject> buttons = new();

    public bool Revealed { get; private set; }

    readonly List<CanvasGroup> _groups = new();

    protected override void OnStart()
    {
        foreach (var b in buttons)
        {
            var group = b.GetComponent<CanvasGroup>() ?? b.AddComponent<CanvasGroup>();
            _groups.Add(group);
        }
        bool desktop = Runtime.Platform.Application.PlatformId == 0;
        Show(!desktop || Prefs.GetInt(ProfileKeys.TouchButtons) == 1);
    }

    protected override void OnFrame()
    {
        if (Revealed) return;
        // Invisible, they still take the press; the one pressed is what gives them away.
        if (Runtime.Ui.Pressed is { } pressed && IsDrivingButton(pressed.Transform)) Show(true);
    }

    bool IsDrivingButton(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
            foreach (var b in buttons)
                if (at == b.Transform) return true;
        return false;
    }

    void Show(bool shown)
    {
        Revealed = shown;
        foreach (var g in _groups) g.Alpha = shown ? 1f : 0f;
    }
}
