namespace Countersteer.Engine;

/// <summary>
/// The root of a UI tree, drawn over the 3D view. Its children are laid out in reference units that scale with
/// the screen: by default the reference height maps to the screen height, so a 1280 x 720 layout keeps its
/// proportions vertically on any window and gains or loses width at the sides.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>0 scales by width, 1 by height, values between blend the two (in log space, so 0.5 is fair to both).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Canvases draw in rising order; the highest one is on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether arrow keys, Tab and the d-pad move a selection over this canvas's buttons. A driving HUD turns it
    /// off, or steering with the arrows and handbraking with Space would press its buttons.
    /// </summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>
    /// While this canvas shows anything, the canvases under it get no keyboard or pad navigation, and game code asks
    /// <see cref="UiSystem.ModalOpen"/> before acting on its own keys (a full-screen video).
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Pixels per reference unit from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>The screen size in reference units from the last layout.</summary>
    public System.Numerics.Vector2 Size => RectTransform.LayoutSize;

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / ReferenceWidth);
        float logH = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2f, MathEx.LerpUnclamped(logW, logH, MathEx.Clamp01(MatchWidthOrHeight)));
    }

    internal int Order { get; set; }

    protected override void OnEnable() => Runtime.Ui.Register(this);
    protected override void OnDisable() => Runtime.Ui.Unregister(this);
    protected override void OnDestroy() => Runtime.Ui.Unregister(this);
}

/// <summary>
/// Fades and locks a whole branch of UI: <see cref="Alpha"/> multiplies the opacity of everything below,
/// <see cref="Interactable"/> off disables every control below, <see cref="BlocksRaycasts"/> off lets the pointer
/// pass through to what lies underneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathEx.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above this one have no say here.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything below to this element's rectangle, for both drawing and the pointer (scrolling lists).</summary>
public sealed class RectMask : Component { }
