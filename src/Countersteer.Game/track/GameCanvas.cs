using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The parts of "Canvas_Game" a track scene hands to its controls.</summary>
public sealed record GameCanvasParts(
    Canvas Canvas, DriftScore Score, achievements Achievements, GameHud Hud,
    SceneObject PauseMenu, SceneObject Tilt_Controls, SceneObject Arrows_Controls, SceneObject gearbox1, SceneObject gearbox2)
{
    /// <summary>Gives the controls the panels and layouts they show and hide, and the HUD the controls to press.</summary>
    public void Wire(TouchControl controls)
    {
        controls.PauseMenu = PauseMenu;
        controls.Tilt_Controls = Tilt_Controls;
        controls.Arrows_Controls = Arrows_Controls;
        controls.gearbox1 = gearbox1;
        controls.gearbox2 = gearbox2;
        controls.driftScore = Score;
        Hud.controls = controls;
    }
}

/// <summary>
/// Builds the track canvas "Canvas_Game": the scoring overlay at the top, the achievement banner, the on-screen
/// driving controls, the pause panel and the double-reward panel. Build it before the car is created: the car looks
/// for the scorer when it comes to life.
/// </summary>
public static class GameCanvas
{
    public const string Name = "Canvas_Game";

    /// <summary>Achievement names and the dollars each pays.</summary>
    public static readonly (string Name, int Prize)[] Achievements =
    {
        ("6 sec DRIFT", 100), ("10 sec DRIFT", 250), ("UNREAL DRIFT", 500), ("x100 COMBO DRIFT", 2500),
    };

    static readonly Color Gold = new(1f, 0.8f, 0.25f);
    static readonly Color Glass = new(1f, 1f, 1f, 0.16f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    // Drawn once per run: every visit shows the same pictures.
    static readonly Lazy<Texture2D> OuterRing = new(() => OverlayArt.DashedRing());
    static readonly Lazy<Texture2D> InnerRing = new(() => OverlayArt.TickRing());
    static readonly Lazy<Texture2D> LeftArrow = new(() => OverlayArt.Arrow(right: false));
    static readonly Lazy<Texture2D> RightArrow = new(() => OverlayArt.Arrow(right: true));
    static readonly Lazy<Texture2D[]> Badges = new(() => new[]
    {
        OverlayArt.StopwatchBadge(6f, new Color(0.95f, 0.45f, 0.15f)),
        OverlayArt.StopwatchBadge(10f, new Color(0.85f, 0.2f, 0.2f)),
        OverlayArt.StarBadge(new Color(0.45f, 0.25f, 0.75f)),
        OverlayArt.ChevronBadge(new Color(0.75f, 0.12f, 0.3f)),
    });

    public static GameCanvasParts Build(Runtime rt) => Build(rt.CreateObject(Name));

    /// <summary>Builds the canvas on <paramref name="root"/>: a scene's own object, or the root of the online template.</summary>
    public static GameCanvasParts Build(SceneObject root)
    {
        var canvas = UiBuilder.Canvas(root, sortOrder: 10);
        // Arrows and Space drive the car here; they must not walk over the buttons.
        canvas.KeyboardNavigation = false;
        var hud = root.AddComponent<GameHud>();

        var score = root.AddComponent<DriftScore>();
        var popUp = BuildAchievementBanner(root);
        score.Achievement = popUp;
        hud.score = score;
        BuildScoring(root, score);
        BuildCashPop(root, score);
        root.AddComponent<VisitRecord>().score = score;

        var (tilt, arrows, up, down) = BuildDrivingControls(root, hud);
        root.AddComponent<DrivingButtons>().buttons = [tilt, arrows, up, down];
        var pause = BuildPausePanel(root, hud, score);
        BuildDoubleRewardPanel(root, hud, score);
        var keys = root.AddComponent<TrackMenuKeys>();
        keys.canvas = canvas;
        keys.menus = [pause, score.double_reward_panel!];
        return new GameCanvasParts(canvas, score, popUp, hud, pause, tilt, arrows, up, down);
    }

    static void BuildScoring(SceneObject root, DriftScore score)
    {
        var area = UiBuilder.Container(root, "Scoring", UiPlace.At(UiAlign.Top, 0f, 18f, 620f, 340f));
        score.scoring = area.Group();
        // Invisible until the first drift: the empty first chain banks with the timer at 0.
        score.scoring.Alpha = 0f;
        score.scoring.BlocksRaycasts = false;

        score.circle0 = Ring(area, "circle0", OuterRing.Value, 210f, UiTheme.Accent.WithAlpha(0.9f));
        score.circle1 = Ring(area, "circle1", InnerRing.Value, 156f, Color.White.WithAlpha(0.8f));

        score.combo_text = Big(area, "Combo", "x1", UiPlace.At(UiAlign.Top, 0f, RingCentre - 40f, 200f, 80f), 66f, UiTheme.AccentSoft);
        score.now_score_text = Big(area, "Score", "0", UiPlace.At(UiAlign.Top, 0f, 206f, 620f, 64f), 58f, UiTheme.TextColor);
        score.bonus_text = Big(area, "Bonus", "", UiPlace.At(UiAlign.Top, 0f, 266f, 620f, 44f), 34f, Gold.WithAlpha(0f));
        score.cash_text = Big(area, "Cash", "Cash Earned: 0$", UiPlace.At(UiAlign.Top, 0f, 308f, 620f, 30f), 22f, UiTheme.Money);
    }

    /// <summary>
    /// The "+N$" that pops over the overlay when a chain banks (the overlay itself has faded by then), and the
    /// visit's banked cash in a chip at the top right.
    /// </summary>
    static void BuildCashPop(SceneObject root, DriftScore score)
    {
        var pop = root.AddComponent<CashPop>();
        pop.score = score;
        // Where the overlay's score stood: the overlay has faded by the time a chain banks.
        pop.pop_text = Big(root.GetComponent<RectTransform>()!, "CashPop", "", UiPlace.At(UiAlign.Top, 0f, 196f, 520f, 90f), 76f, UiTheme.Money);
        pop.pop_text.RaycastTarget = false;
        pop.pop_text.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        var chip = UiBuilder.Panel(root, "TrackCash", UiPlace.At(UiAlign.TopRight, -24f, 20f, 230f, 70f), new Color(0f, 0f, 0f, 0.45f));
        chip.RaycastTarget = false;
        var caption = UiBuilder.Label(chip, "Caption", "CASH THIS VISIT", UiPlace.At(UiAlign.Top, 0f, 6f, 220f, 22f), UiTheme.SmallSize - 4f,
            UiTheme.TextDim, bold: true);
        caption.RaycastTarget = false;
        pop.total_text = UiBuilder.Label(chip, "Total", "0$", UiPlace.At(UiAlign.Top, 0f, 26f, 220f, 40f), 32f, UiTheme.Money, bold: true);
        pop.total_text.RaycastTarget = false;
    }

    /// <summary>A ring round the combo, pivoted on its centre so it spins in place.</summary>
    static RectTransform Ring(RectTransform area, string name, Texture2D picture, float size, Color color)
    {
        var ring = UiBuilder.Picture(area, name, picture, UiPlace.At(UiAlign.Top, 0f, 0f, size, size), color);
        ring.RaycastTarget = false;
        var rt = ring.RectTransform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0f, RingCentre);
        return rt;
    }

    /// <summary>How far below the overlay's top the rings and the combo are centred.</summary>
    const float RingCentre = 105f;

    static Text Big(RectTransform parent, string name, string text, UiPlace place, float size, Color color)
    {
        var label = UiBuilder.Label(parent, name, text, place, size, color, UiAlign.Center, bold: true);
        label.Wrap = false;
        label.OutlineColor = UiTheme.Outline;
        label.OutlineWidth = size > 40f ? 3f : 2f;
        return label;
    }

    static achievements BuildAchievementBanner(SceneObject root)
    {
        var banner = UiBuilder.Panel(root, "Achievement", UiPlace.At(UiAlign.TopRight, -24f, 104f, 400f, 108f));
        banner.BorderColor = Gold.WithAlpha(0.5f);
        banner.BorderWidth = 2f;
        banner.RaycastTarget = false;
        var popUp = banner.Owner.AddComponent<achievements>();
        popUp.Group.Alpha = 0f;
        popUp.Group.BlocksRaycasts = false;

        popUp.ico = UiBuilder.Picture(banner, "Icon", null, UiPlace.At(UiAlign.Left, 12f, 0f, 84f, 84f));
        popUp.ico.PreserveAspect = true;
        popUp.name_text = UiBuilder.Label(banner, "Name", "", UiPlace.At(UiAlign.TopLeft, 108f, 14f, 280f, 40f),
            UiTheme.HeadingSize * 0.9f, UiTheme.TextColor, UiAlign.Left, bold: true);
        popUp.name_text.ShrinkToFit = true;
        popUp.name_text.Wrap = false;
        popUp.prize_text = UiBuilder.Label(banner, "Prize", "", UiPlace.At(UiAlign.TopLeft, 108f, 58f, 280f, 36f),
            UiTheme.BodySize * 1.1f, UiTheme.Money, UiAlign.Left, bold: true);

        var badges = Badges.Value;
        for (int i = 0; i < Achievements.Length; i++)
        {
            popUp.names.Add(Achievements[i].Name);
            popUp.prizes.Add(Achievements[i].Prize);
            popUp.icons.Add(badges[i]);
        }
        return popUp;
    }

    static (SceneObject Tilt, SceneObject Arrows, SceneObject Up, SceneObject Down) BuildDrivingControls(SceneObject root, GameHud hud)
    {
        var top = UiBuilder.Container(root, "TopButtons", UiPlace.Fill());
        Round(top, "Pause", "II", UiPlace.At(UiAlign.TopLeft, 20f, 20f, 64f, 64f)).OnClick.AddListener(hud.TogglePause);
        Round(top, "View", "CAM", UiPlace.At(UiAlign.TopLeft, 96f, 20f, 64f, 64f), 18f)
            .OnClick.AddListener(() => hud.Send(c => c.ChangeView()));

        // Both layouts share the pedals; the arrow layout adds the steering buttons the tilt replaces.
        var tilt = UiBuilder.Container(root, "Tilt_Controls", UiPlace.Fill()).Owner;
        Pedals(tilt, hud);
        var arrows = UiBuilder.Container(root, "Arrows_Controls", UiPlace.Fill()).Owner;
        Pedals(arrows, hud);
        Hold(Glyph(arrows, "Left", LeftArrow.Value, UiPlace.At(UiAlign.BottomLeft, 30f, -30f, 140f, 140f)), hud,
            c => c.SetAxis(-1), c => c.SetAxis(0));
        Hold(Glyph(arrows, "Right", RightArrow.Value, UiPlace.At(UiAlign.BottomLeft, 190f, -30f, 140f, 140f)), hud,
            c => c.SetAxis(1), c => c.SetAxis(0));
        tilt.SetActive(false);
        arrows.SetActive(false);

        var up = Round(root, "gearbox1", "+", UiPlace.At(UiAlign.Right, -30f, -70f, 96f, 96f), 44f);
        up.OnClick.AddListener(() => hud.Send(c => c.ShiftUp()));
        var down = Round(root, "gearbox2", "-", UiPlace.At(UiAlign.Right, -30f, 40f, 96f, 96f), 44f);
        down.OnClick.AddListener(() => hud.Send(c => c.ShiftDown()));
        up.Owner.SetActive(false);
        down.Owner.SetActive(false);
        return (tilt, arrows, up.Owner, down.Owner);
    }

    static void Pedals(SceneObject layout, GameHud hud)
    {
        Hold(Round(layout, "Throttle", "GAS", UiPlace.At(UiAlign.BottomRight, -30f, -30f, 130f, 180f)), hud,
            c => c.SetThrottle(1), c => c.SetThrottle(0));
        Hold(Round(layout, "Brake", "BRAKE", UiPlace.At(UiAlign.BottomRight, -176f, -30f, 130f, 120f)), hud,
            c => c.SetBrake(1), c => c.SetBrake(0));
        Hold(Round(layout, "HandBrake", "HAND", UiPlace.At(UiAlign.BottomRight, -176f, -166f, 130f, 84f)), hud,
            c => c.SetEbrake(1), c => c.SetEbrake(0));
    }

    static void Hold(Button button, GameHud hud, Action<TouchControl> press, Action<TouchControl> release)
    {
        button.OnPress.AddListener(() => hud.Send(press));
        button.OnRelease.AddListener(() => hud.Send(release));
    }

    /// <summary>A translucent on-screen control that lets the track show through.</summary>
    static Button Round(SceneObject parent, string name, string caption, UiPlace place, float fontSize = UiTheme.BodySize)
    {
        var button = UiBuilder.Button(parent, name, caption, place, color: Glass, fontSize: fontSize);
        var face = button.GetComponent<Image>()!;
        face.CornerRadius = 22f;
        face.BorderWidth = 2f;
        face.BorderColor = Color.White.WithAlpha(0.35f);
        return button;
    }

    static Button Round(RectTransform parent, string name, string caption, UiPlace place, float fontSize = UiTheme.BodySize)
        => Round(parent.Owner, name, caption, place, fontSize);

    static Button Glyph(SceneObject parent, string name, Texture2D glyph, UiPlace place)
    {
        var button = Round(parent, name, "", place);
        var icon = UiBuilder.Picture(button.Owner, "Glyph", glyph, UiPlace.Fill(34f), Color.White.WithAlpha(0.9f));
        icon.RaycastTarget = false;
        return button;
    }

    static SceneObject BuildPausePanel(SceneObject root, GameHud hud, DriftScore score)
    {
        var shade = UiBuilder.Picture(root, "PauseMenu", null, UiPlace.Fill(), Dim);
        // Solid: the gauge cluster under it must not show through.
        var panel = UiBuilder.Panel(shade, "Panel", UiPlace.Centered(460f, 400f), UiTheme.Panel.WithAlpha(1f));
        UiBuilder.Label(panel, "Title", "PAUSED", UiPlace.At(UiAlign.Top, 0f, 28f, 400f, 56f), UiTheme.TitleSize, UiTheme.TextColor, bold: true);
        UiBuilder.Button(panel, "Resume", "RESUME", UiPlace.At(UiAlign.Top, 0f, 116f, 340f, 64f), hud.Resume);
        UiBuilder.Button(panel, "DoubleCash", "DOUBLE CASH", UiPlace.At(UiAlign.Top, 0f, 196f, 340f, 64f),
            score.ShowDoubleRewardPanel, UiTheme.Secondary);
        UiBuilder.Button(panel, "Leave", "LEAVE TRACK", UiPlace.At(UiAlign.Top, 0f, 276f, 340f, 64f), hud.LeaveTrack, UiTheme.Secondary);
        shade.Owner.SetActive(false);
        return shade.Owner;
    }

    static void BuildDoubleRewardPanel(SceneObject root, GameHud hud, DriftScore score)
    {
        var shade = UiBuilder.Picture(root, "DoubleReward", null, UiPlace.Fill(), Dim);
        // Solid, as it opens over the pause panel.
        var panel = UiBuilder.Panel(shade, "Panel", UiPlace.Centered(580f, 340f), UiTheme.PanelLight.WithAlpha(1f));
        panel.BorderColor = UiTheme.Money.WithAlpha(0.4f);
        UiBuilder.Label(panel, "Title", "DOUBLE YOUR CASH", UiPlace.At(UiAlign.Top, 0f, 26f, 540f, 52f), UiTheme.HeadingSize * 1.2f,
            UiTheme.TextColor, bold: true);
        score.double_reward_text = UiBuilder.Label(panel, "Reward", "Get this visit's earnings once more",
            UiPlace.At(UiAlign.Top, 0f, 92f, 540f, 60f), UiTheme.HeadingSize, UiTheme.Money, bold: true);
        score.double_reward_text.ShrinkToFit = true;
        var button = UiBuilder.Button(panel, "DoubleRewardButton", "x2 CASH", UiPlace.At(UiAlign.Top, 0f, 170f, 360f, 66f),
            score.DoubleReward, new Color(0.24f, 0.6f, 0.34f));
        button.Group();
        score.double_reward_button = button.Owner;
        // Close is built before Leave: with x2 greyed it is the keys' first pick, so Enter twice never leaves the track.
        UiBuilder.Button(panel, "Close", "CLOSE", UiPlace.At(UiAlign.BottomRight, -30f, -24f, 250f, 56f),
            () => shade.Owner.SetActive(false), UiTheme.Secondary);
        UiBuilder.Button(panel, "Leave", "LEAVE TRACK", UiPlace.At(UiAlign.BottomLeft, 30f, -24f, 250f, 56f), hud.LeaveTrack, UiTheme.Secondary);
        score.double_reward_panel = shade.Owner;
        shade.Owner.SetActive(false);
    }
}

/// <summary>
/// The track canvas's link to the controls: forwards its buttons to the scene's <see cref="TouchControl"/> and
/// toggles the pause with Escape or P on the desktop.
/// </summary>
public sealed class GameHud : Component
{
    public TouchControl? controls;
    public DriftScore? score;

    TouchControl? Controls => controls is { IsDestroyed: false } ? controls : controls = Runtime.FindObjectOfType<TouchControl>();

    protected override void OnFrame()
    {
        if (Runtime.Platform.Application.PlatformId != 0 || Runtime.Ui.ModalOpen) return;
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.P)) return;
        // The offer opened over the pause panel closes back onto it; the clock stays stopped.
        if (score?.double_reward_panel is { ActiveSelf: true } offer) offer.SetActive(false);
        else TogglePause();
    }

    public void Send(Action<TouchControl> action)
    {
        if (Controls is { } c) action(c);
    }

    public void TogglePause() => Send(c => c.SetPause());

    public void Resume() => Send(c => { if (c.Pause) c.SetPause(); });

    /// <summary>Un-pauses first, so the garage does not open with the clock stopped.</summary>
    public void LeaveTrack()
    {
        Resume();
        score?.BackToMenu();
    }
}
