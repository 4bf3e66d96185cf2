using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// While a panel stands over the track (the pause panel, the double-cash offer over it), the arrow keys and the
/// d-pad walk its buttons and Enter presses them; the buttons under it take neither. While driving the arrows steer
/// and the canvas keeps them off its buttons.
/// </summary>
public sealed class TrackMenuKeys : Component
{
    /// <summary>The panels, lowest first: the last one showing is the one the keys walk.</summary>
    public List<SceneObject> menus = new();
    public Canvas? canvas;

    SceneObject? _top;
    // The canvas's parts that hold buttons, found once: the scene has built them all by the first frame.
    readonly List<CanvasGroup> _locks = new();
    readonly List<SceneObject> _lockOwners = new();

    protected override void OnStart()
    {
        // The scene adds its own parts to the canvas after the panels (the gauge cluster, a race's labels); the
        // panels go back on top of them, the lowest first.
        foreach (var m in menus)
            if (m is { IsDestroyed: false }) m.Transform.SetAsLastSibling();
        foreach (var child in Transform.Children)
            if (child.Owner.GetComponentInChildren<Selectable>(includeInactive: true) is not null
                && child.Owner.GetComponent<RectTransform>() is { } rect)
            {
                _locks.Add(rect.Group());
                _lockOwners.Add(child.Owner);
            }
    }

    protected override void OnFrame()
    {
        SceneObject? top = null;
        foreach (var m in menus)
            if (m is { IsDestroyed: false } && m.ActiveInHierarchy) top = m;

        if (canvas is not null) canvas.KeyboardNavigation = top is not null;
        // Everything else on the canvas lies under the panel's shade; the keys must not reach it.
        for (int i = 0; i < _locks.Count; i++)
            if (!_lockOwners[i].IsDestroyed) _locks[i].Interactable = top is null || _lockOwners[i] == top;

        if (top != _top)
        {
            var ui = Runtime.Ui;
            if (top is not null && (ui.Selected is null || !Under(ui.Selected.Transform, top.Transform)))
                ui.Select(FirstButton(top));
            else if (top is null && ui.Selected is { } held && menus.Exists(m => Under(held.Transform, m.Transform)))
                ui.Select(null);
            _top = top;
        }
    }

    static Selectable? FirstButton(SceneObject menu)
    {
        // Not IsInteractable: the groups' lock is worked out by the next UI pass, after this one lifted it.
        foreach (var control in menu.GetComponentsInChildren<Selectable>())
            if (control.Interactable && control.Enabled && control.Owner.ActiveInHierarchy) return control;
        return null;
    }

    static bool Under(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
