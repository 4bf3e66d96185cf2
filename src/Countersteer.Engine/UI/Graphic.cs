using System.Numerics;

namespace Countersteer.Engine;

/// <summary>What a graphic is drawn with this frame: its box and the effects of the groups and masks above it.</summary>
internal readonly record struct UiPaint(UiRect Rect, Vector2 Scale, float Alpha, UiRect? Clip, float Rotation, Vector2 Pivot,
    ITextMeasurer Measurer);

/// <summary>A visible UI element: it draws into its RectTransform's rectangle and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this element (and reaches the control it belongs to).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier a control sets for hover, press and disabled looks; not part of <see cref="Color"/>.</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    internal Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = MathEx.Clamp01(c.A) * alpha };
    }

    internal abstract void Emit(UiDrawList list, in UiPaint paint);
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for Horizontal Left or Right, for Vertical Bottom or Top, for Radial360 the side the pie starts at.</summary>
public enum FillOrigin { Left, Right, Top, Bottom }

/// <summary>A flat colour, a rounded panel or a picture, optionally only partly filled (bars, gauges, timers).</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Texture2D? Texture { get; set; }

    /// <summary>Share of the image shown, 0..1, cut the way <see cref="FillMethod"/> says.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = MathEx.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounding of the corners in reference units; applies to untextured images.</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline drawn over the edge, in reference units; zero draws none.</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.White.WithAlpha(0.15f);

    /// <summary>Keeps a texture's proportions by fitting it inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UiDrawList list, in UiPaint paint)
    {
        var rect = paint.Rect;
        if (Texture is not null && PreserveAspect) rect = Fit(rect, Texture.Width / (float)Texture.Height);
        var color = FinalColor(paint.Alpha);
        float radius = CornerRadius * MathF.Min(paint.Scale.X, paint.Scale.Y);
        var uv = new UiRect(0f, 0f, 1f, 1f);
        float radial = 1f;

        if (_fill < 1f)
        {
            if (_fill <= 0f) return;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    bool fromRight = FillOrigin == FillOrigin.Right;
                    float w = rect.Width * _fill;
                    rect = rect with { X = fromRight ? rect.Right - w : rect.X, Width = w };
                    uv = uv with { X = fromRight ? 1f - _fill : 0f, Width = _fill };
                    break;
                case FillMethod.Vertical:
                    bool fromTop = FillOrigin == FillOrigin.Top;
                    float h = rect.Height * _fill;
                    rect = rect with { Y = fromTop ? rect.Y : rect.Bottom - h, Height = h };
                    uv = uv with { Y = fromTop ? 0f : 1f - _fill, Height = _fill };
                    break;
                default:
                    radial = _fill;
                    break;
            }
        }

        if (color.A > 0f)
        {
            list.Add(new UiDrawCommand
            {
                Kind = Texture is null ? UiDrawKind.Rect : UiDrawKind.Texture,
                Rect = rect,
                Color = color,
                CornerRadius = Texture is null ? radius : 0f,
                Texture = Texture,
                Uv = uv,
                RadialFill = radial,
                RadialOrigin = FillOrigin,
                RadialClockwise = FillClockwise,
                Rotation = paint.Rotation,
                Pivot = paint.Pivot,
                Clip = paint.Clip,
                Source = Owner,
            });
        }
        if (BorderWidth > 0f && BorderColor.A > 0f)
        {
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.RectOutline,
                Rect = paint.Rect,
                Color = BorderColor with { A = BorderColor.A * paint.Alpha },
                CornerRadius = radius,
                Thickness = BorderWidth * MathF.Min(paint.Scale.X, paint.Scale.Y),
                Clip = paint.Clip,
                Source = Owner,
            });
        }
    }

    static UiRect Fit(UiRect r, float aspect)
    {
        if (r.Width <= 0f || r.Height <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) * 0.5f, Width = w };
        }
        float h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) * 0.5f, Height = h };
    }
}
