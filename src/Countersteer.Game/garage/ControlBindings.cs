namespace Countersteer;

/// <summary>
/// The desktop controls as the settings panel lists them: what each does, its keys and its pad button. Read-only:
/// the car, the cameras and the garage read their keys directly; keep this list in step with them.
/// </summary>
public static class ControlBindings
{
    public readonly record struct Binding(string Action, string Keys, string Pad);

    public static readonly IReadOnlyList<Binding> All =
    [
        new("Throttle", "W / ↑", "RT"),
        new("Brake / reverse", "S / ↓", "LT"),
        new("Steer", "A D / ← →", "Left stick / D-pad"),
        new("Hand brake + clutch", "Space", "A"),
        new("Shift up", "Left Shift", "RB"),
        new("Shift down", "Left Ctrl", "LB"),
        new("Auto / manual gearbox", "G", "–"),
        new("Launch control", "L", "–"),
        new("Reset onto the course (hold)", "R", "Y"),
        new("Change camera", "C", "–"),
        new("Screenshot", "Home", "–"),
        new("Back / pause", "Esc", "–"),
        new("Full screen", "F11", "–"),
    ];
}
