/*
 * Walks the pause panel and the double-cash offer with key taps, checks that the panel is painted
 * last on the track canvas, and checks that on-screen controls and texts keep clear of each other.
 * The key tests load a track, let it settle for five steps, then tap keys and read the UI's
 * selected control after each tap. Whether a control belongs to a panel is decided by walking up
 * its parents. The paint test reads the draw list, and the layout test compares the rectangles of
 * what is shown.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>The pause panel and the double-cash offer over it are walked with the keys alone.</summary>
public class PauseKeysTests
{
    /// <summary>
    /// One step down and one step up, so a second Tap of the same key counts as a new press. Both
    /// steps also give the UI time to react before the caller checks it.
    /// </summary>
    static void Tap(SceneRun run, Key key)
    {
        run.Input.Hold(key);
        run.Steps("press " + key, 1);
        run.Input.Release(key);
        run.Steps("release " + key, 1);
    }

    /// <summary>
    /// True for the root itself and for anything below it; with nothing selected the walk has no
    /// start and the answer is false.
    /// </summary>
    static bool Under(Selectable? s, SceneObject root)
    {
        for (var t = s?.Transform; t is not null; t = t.Parent)
            if (t.Owner == root) return true;
        return false;
    }

    [Fact]
    public void Escape_then_the_arrows_and_Enter_leave_the_track_without_touching_the_buttons_under_the_panel()
    {
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 1, car: 0).Steps("settle", 5);
        var canvas = run.Runtime.Find(GameCanvas.Name)!;
        var pause = canvas.Find("PauseMenu")!;
        var ui = run.Runtime.Ui;

        Tap(run, Key.Escape);
        Assert.True(pause.ActiveSelf);
        Assert.Equal("Resume", ui.Selected?.Owner.Name);

        // Up from the first button stays on the panel: the pause and camera buttons lie under its shade.
        Tap(run, Key.UpArrow);
        Assert.True(Under(ui.Selected, pause), $"the keys reached {ui.Selected?.Owner.Name}");

        // The offer opens over the panel and takes the keys from it.
        Tap(run, Key.DownArrow);
        // DoubleCash is one press below Resume, so the Up before it must have left the selection
        // on Resume.
        Assert.Equal("DoubleCash", ui.Selected?.Owner.Name);
        Tap(run, Key.Enter);
        var offer = canvas.Find("DoubleReward")!;
        Assert.True(offer.ActiveSelf);
        // Nothing banked: x2 is greyed and the first pick is Close, not Leave.
        Assert.Equal("Close", ui.Selected?.Owner.Name);
        // Escape closes the offer back onto the pause panel, the clock still stopped; Close does the same.
        Tap(run, Key.Escape);
        Assert.False(offer.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.True(run.Runtime.FindObjectOfType<TouchControl>()!.Pause);
        Assert.True(Under(ui.Selected, pause));
        // One Down and Enter must open the offer again, so closing it has to put the selection
        // back where DoubleCash is the next stop.
        Tap(run, Key.DownArrow);
        Tap(run, Key.Enter);
        Assert.True(offer.ActiveSelf);
        // Picks Close directly, so this part tests what the button does and not how the arrows
        // reach it.
        ui.Select(offer.Find("Panel/Close")!.GetComponent<Button>()!);
        Tap(run, Key.Enter);
        Assert.False(offer.ActiveSelf);
        Assert.True(Under(ui.Selected, pause));

        ui.Select(pause.Find("Panel/Leave")!.GetComponent<Button>());
        Tap(run, Key.Enter);
        run.Steps("garage loads", 5);
        Assert.Equal("menu", run.Runtime.CurrentSceneName);
    }

    /// <summary>
    /// The first Escape pauses and the second resumes. Resuming must also clear the selection: a
    /// button left selected could be pressed by Enter or Space while driving.
    /// </summary>
    [Fact]
    public void Back_on_the_road_the_arrows_and_Space_drive_and_press_no_button()
    {
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 1, car: 0).Steps("settle", 5);
        var control = run.Runtime.FindObjectOfType<TouchControl>()!;
        Tap(run, Key.Escape);
        Tap(run, Key.Escape);
        Assert.False(control.Pause);
        Assert.Null(run.Runtime.Ui.Selected);

        foreach (var key in new[] { Key.DownArrow, Key.Space, Key.Enter, Key.LeftArrow })
        {
            Tap(run, key);
            Assert.False(control.Pause, $"{key} pressed a button");
            Assert.Null(run.Runtime.Ui.Selected);
        }
    }

    [Theory]
    [InlineData("DriftTrack")]
    [InlineData("CityTrack")]
    [InlineData("CityRace")]
    public void The_pause_panel_is_painted_over_the_gauges_and_the_rest_of_the_track_canvas(string scene)
    {
        var run = SceneRun.Load(scene, seed: 1, car: 0).Steps("settle", 5);
        var canvas = run.Runtime.Find(GameCanvas.Name)!;
        run.Do("pause", () => run.Runtime.FindObjectOfType<TouchControl>()!.SetPause()).Steps("paused", 1);

        // Later entries in the draw list are painted over earlier ones, so anything of the canvas
        // that follows the panel's first entry without belonging to the panel would cover it.
        // First throws if the panel drew nothing, so the test cannot pass on a missing panel.
        var list = run.Runtime.Ui.BuildDrawList();
        var pause = canvas.Find("PauseMenu")!;
        int first = Enumerable.Range(0, list.Count).First(i => list[i].Source is { } o && IsIn(o, pause));
        var above = Enumerable.Range(first, list.Count - first)
            .Select(i => list[i].Source).Where(o => o is not null && IsIn(o, canvas) && !IsIn(o, pause)).ToList();
        Assert.True(above.Count == 0, $"painted over the pause panel: {string.Join(", ", above.Select(o => o!.Name).Distinct())}");
    }

    static bool IsIn(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Owner == root) return true;
        return false;
    }
}

/// <summary>The track canvas with every on-screen control shown: nothing stands on anything else.</summary>
public class TrackLayoutTests
{
    [Theory]
    [InlineData("DriftTrack", 0)]
    [InlineData("DriftTrack", 1)]
    [InlineData("CityTrack", 1)]
    [InlineData("CityRace", 1)]
    public void No_two_shown_controls_overlap_and_no_text_runs_under_one(string scene, int controlsMode)
    {
        var platform = new Platform();
        // Both settings go in before the scene loads; this one shows the driving buttons without a
        // first press.
        platform.Preferences.SetInt(ProfileKeys.TouchButtons, 1);
        platform.Preferences.SetInt(ProfileKeys.ControlsMode, controlsMode);
        var run = SceneRun.Load(scene, seed: 1, car: 0, platform: platform).Steps("settle", 5);
        var canvas = run.Runtime.Find(GameCanvas.Name)!;

        static string PathOf(SceneObject o) => o.Transform.Parent is { } p ? PathOf(p.Owner) + "/" + o.Name : o.Name;
        static float Area(UiRect r) => r.Width * r.Height;
        // A control counts as shown when it is active in the hierarchy, however faint it is. A
        // text must also be enabled, non-empty and more than 5 % opaque, so a faded-out message
        // may lie under a button.
        List<(string Name, UiRect Rect)> Shown<T>() where T : Component => canvas.GetComponentsInChildren<T>()
            .Where(c => c.Owner.ActiveInHierarchy && (c is not Text t || (t.Enabled && t.Value.Length > 0 && t.Color.A > 0.05f)))
            .Select(c => (PathOf(c.Owner), c.Owner.GetComponent<RectTransform>()!.Rect)).ToList();

        var controls = Shown<Selectable>();
        Assert.NotEmpty(controls);
        // Each pair is compared once. An overlap of less than one square unit is let through, so
        // edges that touch do not fail.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.True(Area(controls[i].Rect.Intersect(controls[j].Rect)) < 1f,
                    $"{controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect}");
        foreach (var (name, rect) in Shown<Text>())
            foreach (var (control, at) in controls)
                if (!name.StartsWith(control + "/"))
                    Assert.True(Area(rect.Intersect(at)) < 1f, $"text {name} {rect} runs under {control} {at}");
    }
}
