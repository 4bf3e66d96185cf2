using System.Numerics;

namespace Countersteer.Engine;

/// <summary>A label. Sizes are in reference units; long lines wrap at spaces to the rectangle's width.</summary>
public sealed class Text : Graphic
{
    string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = 24f;
    public UiAlign Alignment { get; set; } = UiAlign.TopLeft;
    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to fit the width; off, a line runs as long as it is.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Cuts off whatever runs past the rectangle.</summary>
    public bool Clip { get; set; }

    /// <summary>Lowers the font size, down to <see cref="MinFontSize"/>, until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 10f;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>A dark rim around the glyphs so the text reads over the track; null draws none.</summary>
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;

    public Color? ShadowColor { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(2f, 2f);

    /// <summary>Labels do not catch the pointer unless asked, so a label on a button never gets in its way.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>Width of the longest line without wrapping, in reference units.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Runtime.Ui.TextMeasurer;
            float widest = 0f;
            foreach (var line in _value.Split('\n')) widest = MathF.Max(widest, m.MeasureWidth(line, FontSize, Bold));
            return widest;
        }
    }

    internal override void Emit(UiDrawList list, in UiPaint paint)
    {
        if (_value.Length == 0) return;
        var color = FinalColor(paint.Alpha);
        if (color.A <= 0f) return;
        var rect = paint.Rect;
        var m = paint.Measurer;
        float unit = paint.Scale.Y;
        float size = FontSize * unit;
        var lines = new List<string>();
        Lay(m, size, rect.Width, lines);
        if (ShrinkToFit)
        {
            float min = MathF.Min(MinFontSize, FontSize) * unit;
            while (size > min && !Fits(m, size, rect, lines))
            {
                size = MathF.Max(min, size - unit);
                Lay(m, size, rect.Width, lines);
            }
        }

        float lineHeight = m.LineHeight(size) * LineSpacing;
        var align = Alignment.Fraction();
        float top = rect.Y + (rect.Height - lineHeight * lines.Count) * align.Y;
        UiRect? clip = Clip ? (paint.Clip?.Intersect(rect) ?? rect) : paint.Clip;
        var outline = OutlineColor is { } o ? o with { A = o.A * color.A } : (Color?)null;
        var shadow = ShadowColor is { } s ? s with { A = s.A * color.A } : (Color?)null;
        for (int i = 0; i < lines.Count; i++)
        {
            float width = m.MeasureWidth(lines[i], size, Bold);
            float x = rect.X + (rect.Width - width) * align.X;
            float y = top + i * lineHeight + (lineHeight - size) * 0.5f;
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = new UiRect(x, y, width, size),
                Color = color,
                Text = lines[i],
                FontSize = size,
                Bold = Bold,
                OutlineColor = outline,
                OutlineWidth = OutlineWidth * unit,
                ShadowColor = shadow,
                ShadowOffset = ShadowOffset * unit,
                Rotation = paint.Rotation,
                Pivot = paint.Pivot,
                Clip = clip,
                Source = Owner,
            });
        }
    }

    bool Fits(ITextMeasurer m, float size, UiRect rect, List<string> lines)
    {
        if (m.LineHeight(size) * LineSpacing * lines.Count > rect.Height + 0.5f) return false;
        foreach (var line in lines)
            if (m.MeasureWidth(line, size, Bold) > rect.Width + 0.5f) return false;
        return true;
    }

    void Lay(ITextMeasurer m, float size, float width, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in _value.Split('\n'))
        {
            if (!Wrap || width <= 0f || m.MeasureWidth(paragraph, size, Bold) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.MeasureWidth(candidate, size, Bold) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
    }
}
