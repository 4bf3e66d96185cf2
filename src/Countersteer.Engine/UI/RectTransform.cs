using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Where a UI element sits inside its parent element. Everything is measured from the top-left with y growing
/// downwards, in the canvas's reference units (1280 x 720 unless the canvas says otherwise): anchors are
/// fractions of the parent's rectangle, <see cref="AnchoredPosition"/> moves the pivot away from the anchors and
/// <see cref="SizeDelta"/> is what the element adds to the span between its anchors. The parent is the nearest
/// RectTransform up the object tree; the object's Transform scale and z rotation are honoured too.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// Turn in degrees about the pivot, counter-clockwise on screen; it is the object's z rotation. It turns the
    /// element's own drawing only (spinning rings, needles): children and the hit area stay upright.
    /// </summary>
    public float Rotation
    {
        get
        {
            if (Transform.LocalRotation == Quaternion.Identity) return 0f;
            float z = Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
        set => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = value };
    }

    /// <summary>Screen rectangle from the last layout (the UI lays out every frame and before drawing).</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>Canvas scale times the Transform scales down to here: pixels per reference unit on each axis.</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>The pivot in screen pixels after the last layout.</summary>
    public Vector2 PivotPoint => new(Rect.X + Rect.Width * Pivot.X, Rect.Y + Rect.Height * Pivot.Y);

    /// <summary>The nearest RectTransform above this one, or null at a canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.Owner.GetComponent<RectTransform>() is { } r) return r;
            return null;
        }
    }

    /// <summary>Width and height of the last layout, in reference units.</summary>
    public Vector2 LayoutSize => new(Rect.Width / MathF.Max(PixelScale.X, 1e-6f), Rect.Height / MathF.Max(PixelScale.Y, 1e-6f));

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Pins the element to one of nine points of its parent, with the pivot on the same point.</summary>
    public RectTransform SetAnchors(UiAlign align)
    {
        var f = align.Fraction();
        AnchorMin = f;
        AnchorMax = f;
        Pivot = f;
        return this;
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f) => Stretch(margin, margin, margin, margin);

    public RectTransform Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, a lopsided margin shifts the centre by half the difference.
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed box whose top-left corner is <paramref name="x"/>, <paramref name="y"/> from the parent's top-left.</summary>
    public RectTransform Place(float x, float y, float width, float height) => Place(UiAlign.TopLeft, x, y, width, height);

    /// <summary>
    /// A fixed box pinned to a point of the parent: the same point of the box sits <paramref name="x"/>,
    /// <paramref name="y"/> away from it (x to the right, y downwards), so (TopRight, -20, 20) keeps a 20-unit margin.
    /// </summary>
    public RectTransform Place(UiAlign align, float x, float y, float width, float height)
    {
        SetAnchors(align);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Lays out this element inside a parent rectangle; <paramref name="scale"/> is the parent's pixels per unit.</summary>
    internal void Layout(UiRect parent, Vector2 scale)
    {
        var local = Transform.LocalScale;
        var anchorMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var anchorMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var span = anchorMax - anchorMin;
        float w = span.X + SizeDelta.X * scale.X;
        float h = span.Y + SizeDelta.Y * scale.Y;
        var pivot = anchorMin + span * Pivot + AnchoredPosition * scale;
        w *= local.X;
        h *= local.Y;
        Rect = new UiRect(pivot.X - w * Pivot.X, pivot.Y - h * Pivot.Y, w, h);
        PixelScale = scale * new Vector2(local.X, local.Y);
    }

    internal void LayoutAsScreen(UiRect screen, float scale)
    {
        Rect = screen;
        PixelScale = new Vector2(scale, scale);
    }
}
