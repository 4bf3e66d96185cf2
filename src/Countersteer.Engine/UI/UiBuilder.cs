using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Where a new element goes in its parent: a fixed box pinned to one of nine points, or the whole parent less a
/// margin. Offsets run right and down in reference units.
/// </summary>
public readonly record struct UiPlace(UiAlign Align, float X, float Y, float Width, float Height, bool Fills)
{
    /// <summary>A box whose top-left corner is at x, y from the parent's top-left.</summary>
    public static UiPlace At(float x, float y, float width, float height) => new(UiAlign.TopLeft, x, y, width, height, false);

    /// <summary>A box pinned to a point of the parent, its own same point offset by x, y.</summary>
    public static UiPlace At(UiAlign align, float x, float y, float width, float height) => new(align, x, y, width, height, false);

    public static UiPlace Centered(float width, float height, float x = 0f, float y = 0f) => new(UiAlign.Center, x, y, width, height, false);

    /// <summary>The whole parent, less a margin on every side.</summary>
    public static UiPlace Fill(float margin = 0f) => new(UiAlign.Center, margin, margin, margin, margin, true);

    /// <summary>The whole parent less separate margins (left, top, right, bottom).</summary>
    public static UiPlace Fill(float left, float top, float right, float bottom) => new(UiAlign.Center, left, top, right, bottom, true);

    public void ApplyTo(RectTransform rt)
    {
        if (Fills) rt.Stretch(X, Y, Width, Height);
        else rt.Place(Align, X, Y, Width, Height);
    }
}

/// <summary>Short ways to build the game's UI in code, in the house style of <see cref="UiTheme"/>.</summary>
public static class UiBuilder
{
    /// <summary>A new root canvas (1280 x 720 reference, matched by height).</summary>
    public static Canvas Canvas(Runtime runtime, string name, int sortOrder = 0) => Canvas(runtime.CreateObject(name), sortOrder);

    /// <summary>Makes an existing object a root canvas (the root of a canvas template).</summary>
    public static Canvas Canvas(SceneObject obj, int sortOrder = 0)
    {
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element to group and place others.</summary>
    public static RectTransform Container(SceneObject parent, string name, UiPlace place)
    {
        var obj = parent.AddChild(name);
        var rt = obj.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    public static RectTransform Container(Component parent, string name, UiPlace place) => Container(parent.Owner, name, place);

    /// <summary>A rounded, translucent dark panel with a faint rim.</summary>
    public static Image Panel(SceneObject parent, string name, UiPlace place, Color? color = null, float radius = UiTheme.PanelRadius)
    {
        var image = Picture(parent, name, null, place, color ?? UiTheme.Panel);
        image.CornerRadius = radius;
        image.BorderWidth = 1.5f;
        image.BorderColor = Color.White.WithAlpha(0.08f);
        return image;
    }

    public static Image Panel(Component parent, string name, UiPlace place, Color? color = null, float radius = UiTheme.PanelRadius)
        => Panel(parent.Owner, name, place, color, radius);

    /// <summary>An image: a texture, or a flat colour when the texture is null.</summary>
    public static Image Picture(SceneObject parent, string name, Texture2D? texture, UiPlace place, Color? color = null)
    {
        var rt = Container(parent, name, place);
        var image = rt.Owner.AddComponent<Image>();
        image.Texture = texture;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Image Picture(Component parent, string name, Texture2D? texture, UiPlace place, Color? color = null)
        => Picture(parent.Owner, name, texture, place, color);

    /// <summary>A text label; large labels get a dark outline so they read over the 3D view.</summary>
    public static Text Label(SceneObject parent, string name, string text, UiPlace place, float fontSize = UiTheme.BodySize,
        Color? color = null, UiAlign align = UiAlign.Center, bool bold = false)
    {
        var rt = Container(parent, name, place);
        var label = rt.Owner.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? UiTheme.TextColor;
        label.Alignment = align;
        label.Bold = bold;
        return label;
    }

    public static Text Label(Component parent, string name, string text, UiPlace place, float fontSize = UiTheme.BodySize,
        Color? color = null, UiAlign align = UiAlign.Center, bool bold = false)
        => Label(parent.Owner, name, text, place, fontSize, color, align, bold);

    /// <summary>A rounded accent button with a bold caption; <paramref name="onClick"/> is its first listener.</summary>
    public static Button Button(SceneObject parent, string name, string text, UiPlace place, Action? onClick = null,
        Color? color = null, float fontSize = UiTheme.BodySize)
    {
        var image = Picture(parent, name, null, place, color ?? UiTheme.Accent);
        image.CornerRadius = UiTheme.ButtonRadius;
        var button = image.Owner.AddComponent<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var caption = Label(image.Owner, "Text", text, UiPlace.Fill(8f, 2f, 8f, 2f), fontSize, UiTheme.TextColor, UiAlign.Center, bold: true);
        caption.ShrinkToFit = true;
        caption.Wrap = false;
        return button;
    }

    public static Button Button(Component parent, string name, string text, UiPlace place, Action? onClick = null,
        Color? color = null, float fontSize = UiTheme.BodySize)
        => Button(parent.Owner, name, text, place, onClick, color, fontSize);

    /// <summary>A horizontal slider: a dark track, an accent fill and a round knob.</summary>
    public static Slider Slider(SceneObject parent, string name, UiPlace place, float min, float max, float value,
        bool wholeNumbers = false, Action<float>? onChanged = null)
    {
        var track = Picture(parent, name, null, place, UiTheme.Track);
        track.CornerRadius = 6f;
        var fill = Picture(track.Owner, "Fill", null, UiPlace.Fill(), UiTheme.Accent);
        fill.CornerRadius = 6f;
        fill.RaycastTarget = false;
        var knobRect = Container(track.Owner, "Handle", UiPlace.Centered(26f, 26f));
        knobRect.AnchorMin = new Vector2(0f, 0.5f);
        knobRect.AnchorMax = new Vector2(0f, 0.5f);
        var knob = knobRect.Owner.AddComponent<Image>();
        knob.Color = UiTheme.TextColor;
        knob.CornerRadius = 13f;
        knob.RaycastTarget = false;

        var slider = track.Owner.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = knobRect;
        slider.TargetGraphic = knob;
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        if (onChanged is not null) slider.OnValueChanged.AddListener(onChanged);
        return slider;
    }

    public static Slider Slider(Component parent, string name, UiPlace place, float min, float max, float value,
        bool wholeNumbers = false, Action<float>? onChanged = null)
        => Slider(parent.Owner, name, place, min, max, value, wholeNumbers, onChanged);

    /// <summary>A one-line text field with a dimmed placeholder.</summary>
    public static TextInput TextField(SceneObject parent, string name, UiPlace place, string placeholder = "",
        Action<string>? onEndEdit = null, float fontSize = UiTheme.BodySize)
    {
        var box = Picture(parent, name, null, place, UiTheme.Track);
        box.CornerRadius = 8f;
        box.BorderWidth = 1.5f;
        box.BorderColor = Color.White.WithAlpha(0.18f);
        var field = box.Owner.AddComponent<TextInput>();
        var shown = Label(box.Owner, "Text", "", UiPlace.Fill(14f, 2f, 14f, 2f), fontSize, UiTheme.TextColor, UiAlign.Left);
        shown.Wrap = false;
        shown.Clip = true;
        var hint = Label(box.Owner, "Placeholder", placeholder, UiPlace.Fill(14f, 2f, 14f, 2f), fontSize, UiTheme.TextDim, UiAlign.Left);
        hint.Wrap = false;
        hint.Clip = true;
        field.TextDisplay = shown;
        field.PlaceholderDisplay = hint;
        if (onEndEdit is not null) field.OnEndEdit.AddListener(onEndEdit);
        return field;
    }

    public static TextInput TextField(Component parent, string name, UiPlace place, string placeholder = "",
        Action<string>? onEndEdit = null, float fontSize = UiTheme.BodySize)
        => TextField(parent.Owner, name, place, placeholder, onEndEdit, fontSize);

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string text, UiPlace place, bool isOn, Action<bool>? onChanged = null)
    {
        var row = Container(parent, name, place);
        var hitArea = row.Owner.AddComponent<Image>();
        hitArea.Color = Color.Clear;
        var box = Picture(row.Owner, "Box", null, UiPlace.At(UiAlign.Left, 0f, 0f, 30f, 30f), UiTheme.Track);
        box.CornerRadius = 6f;
        box.BorderWidth = 1.5f;
        box.BorderColor = Color.White.WithAlpha(0.25f);
        var mark = Picture(box.Owner, "Checkmark", null, UiPlace.Fill(6f), UiTheme.Accent);
        mark.CornerRadius = 3f;
        mark.RaycastTarget = false;
        Label(row.Owner, "Text", text, UiPlace.Fill(42f, 0f, 0f, 0f), UiTheme.BodySize, UiTheme.TextColor, UiAlign.Left);
        var toggle = row.Owner.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    public static Toggle Toggle(Component parent, string name, string text, UiPlace place, bool isOn, Action<bool>? onChanged = null)
        => Toggle(parent.Owner, name, text, place, isOn, onChanged);

    /// <summary>Adds (or returns) the canvas group of an element, for fading or locking its branch.</summary>
    public static CanvasGroup Group(this Component element) => element.GetComponent<CanvasGroup>() ?? element.Owner.AddComponent<CanvasGroup>();
}
