namespace Countersteer.Engine;

/// <summary>
/// When its element is shown while the keyboard or pad holds a pick somewhere else (the button that opened it),
/// the pick moves to the first usable control inside, so a panel opened with Enter or the pad can be used at once
/// without first hunting for a control. With the mouse in use (no pick) it does nothing.
/// </summary>
public sealed class SelectOnShow : Component
{
    /// <summary>Where to look first; the whole element when nothing usable is there.</summary>
    public Transform? Preferred { get; set; }

    protected override void OnEnable()
    {
        var ui = Runtime.Ui;
        if (ui.Selected is not { IsDestroyed: false } held || IsInside(held.Transform, Transform)) return;
        var pick = FirstUsable(Preferred) ?? FirstUsable(Transform);
        if (pick is not null) ui.Select(pick);
    }

    static Selectable? FirstUsable(Transform? under)
    {
        if (under is null) return null;
        foreach (var control in under.Owner.GetComponentsInChildren<Selectable>())
            if (control.Interactable && control.Enabled && control.Owner.ActiveInHierarchy) return control;
        return null;
    }

    static bool IsInside(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
