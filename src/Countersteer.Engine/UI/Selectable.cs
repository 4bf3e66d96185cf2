using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Colour multipliers a control puts on its target graphic for each of its looks.</summary>
public readonly record struct ControlTints(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    // Above-one tints brighten: a multiplier below one would barely show on the dark panels.
    public static readonly ControlTints Default = new(
        Color.White,
        new Color(1.22f, 1.22f, 1.22f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(1.15f, 1.15f, 1.15f),
        new Color(0.55f, 0.55f, 0.55f, 0.5f));
}

/// <summary>Base of the controls the player presses, drags or types into.</summary>
public abstract class Selectable : Component
{
    Graphic? _target;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows hover and press; the Image on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target is { IsDestroyed: false } ? _target : _target = Owner.GetComponent<Image>();
        set => _target = value;
    }

    public ControlTints Tints { get; set; } = ControlTints.Default;

    /// <summary>False while a canvas group above says so; set by the UI each frame.</summary>
    internal bool GroupsAllow { get; set; } = true;

    /// <summary>Interactable itself, enabled, active, and not locked by a canvas group.</summary>
    public bool IsInteractable => Interactable && GroupsAllow && IsActiveAndEnabled;

    public bool IsHovered => Runtime.Ui.Hovered == this;
    public bool IsPressed => Runtime.Ui.Pressed == this;
    public bool IsSelected => Runtime.Ui.Selected == this;

    public RectTransform RectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    internal Color CurrentTint()
    {
        var ui = Runtime.Ui;
        if (!IsInteractable) return Tints.Disabled;
        if (ui.Pressed == this && ui.Hovered == this) return Tints.Pressed;
        if (ui.Selected == this) return Tints.Selected;
        if (ui.Hovered == this) return Tints.Highlighted;
        return Tints.Normal;
    }

    internal virtual void PointerDown(Vector2 point) { }
    internal virtual void PointerDrag(Vector2 point) { }
    internal virtual void PointerUp() { }
    internal virtual void PointerClick() { }

    /// <summary>Enter, Space or the pad's South button while selected.</summary>
    internal virtual void Submit() { }

    /// <summary>Left or right while selected; true when the control used it rather than moving the selection.</summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>Brings the control's child graphics up to date before they are drawn.</summary>
    internal virtual void Sync() { }
}

/// <summary>
/// A push button: a click calls every listener of <see cref="OnClick"/>. Pedals and steering buttons listen to
/// <see cref="OnPress"/> and <see cref="OnRelease"/> instead, which come with the pointer going down and up.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public UiEvent OnPress { get; } = new();

    /// <summary>The pointer that pressed the button let go, wherever it is now, or the button was locked meanwhile.</summary>
    public UiEvent OnRelease { get; } = new();

    internal override void PointerDown(Vector2 point) => OnPress.Invoke();
    internal override void PointerUp() => OnRelease.Invoke();

    /// <summary>Runs the listeners as a click would, whether or not the player could press the button now.</summary>
    public void Click() => OnClick.Invoke();

    internal override void PointerClick() => Click();
    internal override void Submit() => Click();
}

/// <summary>An on/off switch; <see cref="Checkmark"/> is shown while it is on.</summary>
public sealed class Toggle : Selectable
{
    bool _on;

    public Graphic? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) return;
            _on = value;
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool on) => _on = on;

    internal override void PointerClick() => IsOn = !IsOn;
    internal override void Submit() => IsOn = !IsOn;

    internal override void Sync()
    {
        if (Checkmark is { IsDestroyed: false } mark) mark.Enabled = _on;
    }
}

/// <summary>
/// A horizontal slider from <see cref="Min"/> to <see cref="Max"/>. Pressing or dragging sets the value from
/// the pointer's position across the slider; it moves <see cref="Fill"/> and <see cref="Handle"/> to match.
/// </summary>
public sealed class Slider : Selectable
{
    float _min, _max = 1f, _value;
    bool _whole;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>An image whose fill shows the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob, a child placed along the slider at the value.</summary>
    public RectTransform? Handle { get; set; }

    public float Min
    {
        get => _min;
        set { _min = value; SetValueWithoutNotify(_value); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; SetValueWithoutNotify(_value); }
    }

    /// <summary>How far one press of left or right moves the value; a twentieth of the range when not set.</summary>
    public float? KeyStep { get; set; }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; SetValueWithoutNotify(_value); }
    }

    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            if (_value != before) OnValueChanged.Invoke(_value);
        }
    }

    public float NormalizedValue
    {
        get => MathEx.InverseLerp(_min, _max, _value);
        set => Value = MathEx.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = MathEx.Clamp(value, lo, hi);
        if (_whole) value = MathF.Round(value);
        _value = value;
        Sync();
    }

    internal override void PointerDown(Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(Vector2 point)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0f) return;
        NormalizedValue = (point.X - r.X) / r.Width;
    }

    internal override bool Step(int direction)
    {
        float step = KeyStep ?? (_whole ? 1f : MathF.Abs(_max - _min) / 20f);
        Value = _value + direction * step;
        return true;
    }

    internal override void Sync()
    {
        float n = NormalizedValue;
        if (Fill is { IsDestroyed: false } fill) fill.FillAmount = n;
        if (Handle is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = handle.AnchorMin with { X = n };
            handle.AnchorMax = handle.AnchorMax with { X = n };
        }
    }
}
