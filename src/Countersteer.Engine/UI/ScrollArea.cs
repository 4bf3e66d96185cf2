using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// A clipped window onto a taller <see cref="Content"/>: the mouse wheel over it, the pad's right stick and
/// <see cref="ScrollBy"/> move the content up and down, and a control picked with the keyboard or pad inside the
/// content is scrolled into view, so arrow keys walk through a list longer than the window. The content's
/// <see cref="RectTransform.SizeDelta"/> height is its full height; whoever fills it keeps that up to date.
/// </summary>
public sealed class ScrollArea : Component
{
    /// <summary>Reference units one notch of the mouse wheel moves.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Reference units per second at full deflection of the pad's right stick.</summary>
    public float StickSpeed { get; set; } = 700f;

    /// <summary>The element that moves; pinned to the window's top edge.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>How far the content is scrolled down, in reference units, 0 at the top.</summary>
    public float Offset { get; private set; }

    /// <summary>The furthest the content can scroll: its height less the window's.</summary>
    public float MaxOffset
    {
        get
        {
            if (Content is not { IsDestroyed: false } content) return 0f;
            var own = Owner.GetComponent<RectTransform>();
            float window = own?.LayoutSize.Y ?? 0f;
            return MathF.Max(0f, content.SizeDelta.Y - window);
        }
    }

    public void ScrollBy(float units) => ScrollTo(Offset + units);

    public void ScrollTo(float offset)
    {
        Offset = MathEx.Clamp(offset, 0f, MaxOffset);
        if (Content is { IsDestroyed: false } content) content.AnchoredPosition = content.AnchoredPosition with { Y = -Offset };
    }

    protected override void OnCreate()
    {
        if (Owner.GetComponent<RectMask>() is null) Owner.AddComponent<RectMask>();
    }

    protected override void OnFrame()
    {
        var own = Owner.GetComponent<RectTransform>();
        if (own is null || Content is not { IsDestroyed: false }) return;
        float offset = Offset;

        var pointer = Runtime.Ui.PointerPosition;
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f && own.Rect.Contains(pointer)) offset -= wheel * WheelStep;

        float stick = Input.GetGamepadAxis(GamepadAxis.RightY);
        if (MathF.Abs(stick) > 0.2f) offset += stick * StickSpeed * Time.DeltaTime;

        offset += ScrollNeededFor(Runtime.Ui.Selected, own);
        ScrollTo(offset);
    }

    /// <summary>Units to scroll so the picked control, when it sits in the content, is wholly in the window.</summary>
    float ScrollNeededFor(Selectable? picked, RectTransform window)
    {
        if (picked is not { IsDestroyed: false } || !IsInContent(picked.Transform)) return 0f;
        var r = picked.RectTransform.Rect;
        var w = window.Rect;
        float scale = MathF.Max(window.PixelScale.Y, 1e-6f);
        if (r.Y < w.Y) return (r.Y - w.Y) / scale;
        if (r.Y + r.Height > w.Y + w.Height) return MathF.Min(r.Y - w.Y, r.Y + r.Height - (w.Y + w.Height)) / scale;
        return 0f;
    }

    bool IsInContent(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (Content is not null && at == Content.Transform) return true;
        return false;
    }
}
