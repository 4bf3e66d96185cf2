using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// A one-line message across the top of the garage for a few seconds: why an action was refused, or what was won.
/// Many players play muted, so a refusal is never only a sound.
/// </summary>
public sealed class GarageNotice : Component
{
    public float seconds = 3.5f;
    /// <summary>The last part of <see cref="seconds"/> over which the message fades out.</summary>
    public float fade = 0.6f;

    Text? _label;
    CanvasGroup? _group;
    float _left;

    public string Message => _label?.Value ?? "";

    /// <summary>Seconds the current message still shows; 0 when none does.</summary>
    public float TimeLeft => _left;

    protected override void OnCreate()
    {
        _label = Owner.GetComponentInChildren<Text>();
        _group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _group.BlocksRaycasts = false;
    }

    public void Show(string message)
    {
        if (_label is not null) _label.Value = message;
        _left = seconds;
        if (_group is not null) _group.Alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        if (_group is not null) _group.Alpha = MathEx.Clamp01(_left / fade);
    }
}
