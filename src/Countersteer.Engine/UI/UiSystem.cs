using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// Lays out the canvases and turns pointer, keyboard and pad input into clicks on the widgets. Once a frame,
/// before the components' frame calls, it lays everything out for the current screen, finds the topmost widget
/// under the pointer and delivers presses, drags, clicks and typing; the host asks for
/// <see cref="BuildDrawList"/> when it paints. Pointer positions here are screen pixels from the top-left.
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Hit> _hits = new();
    readonly List<(Selectable Control, Canvas Canvas)> _controls = new();
    readonly UiDrawList _drawList = new();
    int _registrations;
    Vector2 _lastPointer = new(float.NaN, float.NaN);

    readonly record struct Hit(Graphic Graphic, UiRect Rect, UiRect? Clip, Selectable? Control);

    internal UiSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>How texts are measured for alignment and wrapping; the desktop puts in its font's metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Accent-coloured rim drawn around the control picked with the keyboard or pad.</summary>
    public Color SelectionColor { get; set; } = UiTheme.Accent;

    public Selectable? Hovered { get; private set; }
    public Selectable? Pressed { get; private set; }

    /// <summary>The control picked with the keyboard or pad; Enter, Space or South presses it.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>The text field being typed into.</summary>
    public TextInput? Focused { get; private set; }

    /// <summary>The pointer in screen pixels from the top-left, as of this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True when the pointer is over a widget that catches it, so game code can ignore the click.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Active root canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The draw list built last.</summary>
    public UiDrawList DrawList => _drawList;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Order = _registrations++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    // ---- layout and drawing --------------------------------------------------------------------

    /// <summary>Lays out every active canvas for the current screen size.</summary>
    public void Layout() => Walk(null);

    /// <summary>Lays out and returns what to paint this frame, back to front.</summary>
    public UiDrawList BuildDrawList()
    {
        _drawList.Clear();
        WorldTexts(_drawList);
        Walk(_drawList);
        return _drawList;
    }

    /// <summary>3D texts go under every canvas, farthest first: a name over a car never covers the HUD, and a near label covers a far one.</summary>
    void WorldTexts(UiDrawList draw)
    {
        var texts = Runtime.FindObjectsOfType<TextMesh>();
        if (texts.Count == 0 || Camera.Main(Runtime) is not { } camera) return;
        int sw = Runtime.Input.ScreenWidth, sh = Runtime.Input.ScreenHeight;
        var placed = new List<(TextMesh Text, Vector2 Centre, float Size)>();
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || t.Text.Length == 0 || t.Color.A <= 0f || t.Project(camera, sw, sh) is not var (centre, size)) continue;
            placed.Add((t, centre, size));
        }
        placed.Sort((a, b) => a.Size.CompareTo(b.Size));
        foreach (var (t, centre, size) in placed)
        {
            float width = TextMeasurer.MeasureWidth(t.Text, size, t.Bold);
            float height = TextMeasurer.LineHeight(size);
            draw.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = new UiRect(centre.X - width / 2f, centre.Y - height / 2f, width, height),
                Color = t.Color,
                Text = t.Text,
                FontSize = size,
                Bold = t.Bold,
                OutlineColor = t.OutlineColor is { } o ? o with { A = o.A * t.Color.A } : null,
                OutlineWidth = MathF.Max(1.5f, size / 14f),
                Source = t.Owner,
            });
        }
    }

    void Walk(UiDrawList? draw)
    {
        _hits.Clear();
        _controls.Clear();
        _canvases.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
        int sw = Runtime.Input.ScreenWidth, sh = Runtime.Input.ScreenHeight;
        var screen = new UiRect(0f, 0f, sw, sh);
        foreach (var canvas in _canvases.ToArray())
        {
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float scale = canvas.ScaleFor(sw, sh);
            canvas.ScaleFactor = scale;
            canvas.RectTransform.LayoutAsScreen(screen, scale);
            var state = new Branch(screen, new Vector2(scale), 1f, true, true, null, null, canvas);
            Visit(canvas.Owner, state, draw, isRoot: true);
        }
    }

    static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    /// <summary>What a branch of the tree inherits from above.</summary>
    readonly record struct Branch(UiRect Rect, Vector2 Scale, float Alpha, bool Interactable, bool BlocksRaycasts,
        UiRect? Clip, Selectable? Control, Canvas Canvas);

    void Visit(SceneObject obj, Branch b, UiDrawList? draw, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        float rotation = 0f;
        Vector2 pivot = b.Rect.Center;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            if (!isRoot) rt.Layout(b.Rect, b.Scale);
            b = b with { Rect = rt.Rect, Scale = rt.PixelScale };
            rotation = isRoot ? 0f : rt.Rotation;
            pivot = rt.PivotPoint;
        }

        var components = obj.Components;
        Selectable? ownControl = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g:
                    b = g.IgnoreParentGroups
                        ? b with { Alpha = g.Alpha, Interactable = g.Interactable, BlocksRaycasts = g.BlocksRaycasts }
                        : b with { Alpha = b.Alpha * g.Alpha, Interactable = b.Interactable && g.Interactable, BlocksRaycasts = b.BlocksRaycasts && g.BlocksRaycasts };
                    break;
                case RectMask { Enabled: true }:
                    b = b with { Clip = b.Clip?.Intersect(b.Rect) ?? b.Rect };
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Selectable { Enabled: true } s) continue;
            s.GroupsAllow = b.Interactable;
            ownControl ??= s;
            _controls.Add((s, b.Canvas));
            s.Sync();
            if (s.TargetGraphic is { } target) target.Tint = s.CurrentTint();
        }
        if (ownControl is not null) b = b with { Control = ownControl };

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true } g) continue;
            if (g.RaycastTarget && b.BlocksRaycasts) _hits.Add(new Hit(g, b.Rect, b.Clip, b.Control));
            if (draw is not null && b.Alpha > 0f)
                g.Emit(draw, new UiPaint(b.Rect, b.Scale, b.Alpha, b.Clip, rotation, pivot, TextMeasurer));
        }

        // A locked control fades its caption and icons along with its face.
        if (ownControl is not null && !ownControl.IsInteractable) b = b with { Alpha = b.Alpha * ownControl.Tints.Disabled.A };

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Owner, b, draw, isRoot: false);

        // The selection rim goes over the control's own label and icons.
        if (draw is not null && ownControl is not null && ownControl == Selected && b.Alpha > 0f)
        {
            float k = MathF.Min(b.Scale.X, b.Scale.Y);
            float radius = (ownControl.TargetGraphic as Image)?.CornerRadius ?? 0f;
            draw.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.RectOutline,
                Rect = b.Rect.Inset(-3f * k),
                Color = SelectionColor with { A = SelectionColor.A * b.Alpha },
                CornerRadius = (radius + 3f) * k,
                Thickness = 3f * k,
                Clip = b.Clip,
                Source = obj,
            });
        }
    }

    // ---- pointer -------------------------------------------------------------------------------

    /// <summary>The topmost graphic that catches the pointer at a screen point (pixels from the top-left), after the last layout.</summary>
    public Graphic? RaycastAt(Vector2 point) => FindHit(point)?.Graphic;

    Hit? FindHit(Vector2 point)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.Rect.Contains(point) && (h.Clip is not { } clip || clip.Contains(point))) return h;
        }
        return null;
    }

    /// <summary>Picks a control for keyboard and pad input, as the arrow keys would; null clears the pick.</summary>
    public void Select(Selectable? control) => Selected = control;

    internal void Focus(TextInput? field)
    {
        if (Focused == field) return;
        var ended = Focused;
        Focused = field;
        if (field is not null) Selected = field;
        ended?.EditEnded();
    }

    internal void ProcessInput()
    {
        Walk(null);
        var input = Runtime.Input;
        var mouse = input.MousePosition;
        var point = new Vector2(mouse.X, input.ScreenHeight - mouse.Y);
        PointerPosition = point;
        bool moved = point != _lastPointer && !float.IsNaN(_lastPointer.X);
        _lastPointer = point;

        var hit = FindHit(point);
        PointerOverUi = hit is not null;
        var under = hit?.Control is { IsInteractable: true } c ? c : null;
        Hovered = under;
        // Moving the mouse hands control back from the keyboard.
        if (moved && Selected is not null && Focused != Selected) Selected = null;

        // A field that was destroyed (a scene change) ends without a report; one merely locked or hidden reports.
        if (Focused is { IsDestroyed: true }) Focused = null;
        if (Focused is not null && !Focused.IsInteractable) Focus(null);
        if (Pressed is not null && !Pressed.IsInteractable)
        {
            // A held pedal that gets locked or hidden must still let go.
            var locked = Pressed;
            Pressed = null;
            locked.PointerUp();
        }
        if (Selected is not null && !Selected.IsInteractable) Selected = null;

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            if (Focused is not null && Focused != under) Focus(null);
            Pressed = under;
            under?.PointerDown(point);
        }
        else if (Pressed is not null && input.GetMouseButton(MouseButton.Left))
        {
            Pressed.PointerDrag(point);
        }
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            var released = Pressed;
            Pressed = null;
            released?.PointerUp();
            if (released is not null && released == under) released.PointerClick();
        }

        if (Focused is not null) Type(input);
        else Navigate(input);
    }

    void Type(InputState input)
    {
        var field = Focused!;
        bool backspace = input.GetKeyDown(Key.Backspace);
        if (backspace || input.TypedText.Count > 0) field.Type(input.TypedText, backspace);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) Focus(null);
    }

    // ---- keyboard and pad ----------------------------------------------------------------------

    void Navigate(InputState input)
    {
        var canvas = TopNavigableCanvas();
        if (canvas is null) return;
        if (Selected is not null && !_controls.Contains((Selected, canvas))) Selected = null;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int tab = input.GetKeyDown(Key.Tab) ? (shift ? -1 : 1) : 0;
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) dir = new Vector2(0f, -1f);
        else if (input.GetKeyDown(Key.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) dir = new Vector2(0f, 1f);
        else if (input.GetKeyDown(Key.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) dir = new Vector2(-1f, 0f);
        else if (input.GetKeyDown(Key.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) dir = new Vector2(1f, 0f);

        if (tab != 0 || dir != Vector2.Zero)
        {
            var candidates = new List<Selectable>();
            foreach (var (control, owner) in _controls)
                if (owner == canvas && control.IsInteractable) candidates.Add(control);
            if (Selected is null) Selected = candidates[0];
            else if (dir.X != 0f && Selected.Step((int)dir.X)) { }
            else if (tab != 0)
            {
                int i = candidates.IndexOf(Selected);
                Selected = candidates[((i + tab) % candidates.Count + candidates.Count) % candidates.Count];
            }
            else Selected = Nearest(Selected, dir, candidates) ?? Selected;
        }

        if (Selected is not null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)
                                     || input.GetGamepadButtonDown(GamepadButton.South)))
            Selected.Submit();
    }

    /// <summary>The highest canvas that lets the keyboard in and has a control that can be used; none below a modal one.</summary>
    Canvas? TopNavigableCanvas()
    {
        Canvas? top = null;
        foreach (var (control, canvas) in _controls)
        {
            if (!canvas.KeyboardNavigation || !control.IsInteractable) continue;
            // Controls are listed in drawing order, so the last usable one belongs to the top canvas.
            top = canvas;
        }
        var modal = TopModal();
        if (modal is not null && top != modal) return null;
        return top;
    }

    /// <summary>True while a modal canvas shows something: keys belong to it, not to the game under it.</summary>
    public bool ModalOpen => TopModal() is not null;

    Canvas? TopModal()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.Modal && c.IsActiveAndEnabled && HasActiveChild(c.Owner)) return c;
        }
        return null;
    }

    static bool HasActiveChild(SceneObject o)
    {
        foreach (var child in o.Transform.Children)
            if (child.Owner.ActiveSelf) return true;
        return false;
    }

    /// <summary>The control whose centre lies most nearly in the direction, preferring ones straight ahead.</summary>
    static Selectable? Nearest(Selectable from, Vector2 dir, List<Selectable> candidates)
    {
        var origin = from.RectTransform.Rect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = c.RectTransform.Rect.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
