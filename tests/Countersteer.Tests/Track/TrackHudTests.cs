/*
 * Checks the track HUD against the scorer and the pointer: the cash pop and totals after a banked
 * chain, the visit record in the profile, the driving buttons that appear on a press, and the dash
 * that lets clicks through. The scoring tests use a loaded track from GameCanvasTests and
 * DriftAndBank, which fakes a drift through the scorer's flag. The expected numbers follow from 3
 * points per drift step and 25 points per dollar at combo 1. The dash test loads a full scene,
 * since it needs real layout and raycasts.
 */
using Countersteer.Engine;
using static Countersteer.Tests.Track.GameCanvasTests;

namespace Countersteer.Tests.Track;

/// <summary>What the track's HUD shows around the scorer: the "+N$" pop, the visit's cash, the driving buttons, the dash.</summary>
public class TrackHudTests
{
    static float Alpha(SceneObject obj) => obj.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>Holds the scorer's drift flag for <paramref name="steps"/> steps, then lets the chain bank.</summary>
    static void DriftAndBank(GameCanvasTests.Track t, int steps)
    {
        // The test car stands still and reports no drift itself; the flag is set after its step, before the scorer's.
        var score = t.Hud.Score;
        t.Car.Driveble = false;
        for (int i = 0; i < steps; i++)
        {
            score.drifting = true;
            t.Steps(1);
        }
        score.drifting = false;
        // 155 steps are 3.1 s, enough for the chain to run out and bank. The caller expects the
        // pop to be still almost opaque on return, so a much longer wait here would break that
        // check.
        t.Steps(155);
    }

    [Fact]
    public void A_banked_chain_pops_its_cash_over_the_overlay_and_adds_to_the_visit_total()
    {
        var t = Load();
        var pop = t.Hud.Canvas.Owner.GetComponent<CashPop>()!;
        DriftAndBank(t, 100); // 300 points at combo 1: 12 dollars

        Assert.Equal(12, t.Hud.Score.all_cash);
        Assert.Equal("+12$", pop.pop_text!.Value);
        Assert.True(pop.pop_text.Color.A > 0.9f, $"the pop is at alpha {pop.pop_text.Color.A}");
        Assert.Equal("12$", pop.total_text!.Value);
        Assert.Equal("Cash Earned: 12$", t.Hud.Score.cash_text!.Value);

        // Three seconds later the pop has faded out, while the visit total stays on screen.
        t.Steps(150);
        Assert.Equal(0f, pop.pop_text.Color.A, 3);
        Assert.Equal("12$", pop.total_text.Value);

        // The pop shows the latest chain alone (150 / 25 = 6) and the total adds up: 12 + 6 = 18.
        DriftAndBank(t, 50); // 150 more points: 6 dollars, popped on their own
        Assert.Equal("+6$", pop.pop_text.Value);
        Assert.Equal("18$", pop.total_text.Value);
    }

    /// <summary>
    /// 24 points are one short of a dollar, and the share is rounded down to 0. The score_got check
    /// proves that the chain was banked, so the empty pop comes from the zero payment and not from
    /// a chain still open.
    /// </summary>
    [Fact]
    public void A_chain_that_pays_nothing_pops_nothing()
    {
        var t = Load();
        var pop = t.Hud.Canvas.Owner.GetComponent<CashPop>()!;
        DriftAndBank(t, 8); // 24 points: banked, 0 dollars

        Assert.True(t.Hud.Score.score_got);
        Assert.Equal(0f, pop.pop_text!.Color.A, 3);
        Assert.Equal("0$", pop.total_text!.Value);
    }

    /// <summary>
    /// The drifts last 2 s and 0.8 s. The shorter one comes second, so a record that kept the
    /// latest drift would read 0.8 and fail.
    /// </summary>
    [Fact]
    public void The_visit_record_counts_drifts_and_keeps_the_longest_in_the_profile()
    {
        var t = Load();
        var prefs = t.Runtime.Platform.Preferences;
        Assert.Equal(1, prefs.GetInt(ProfileKeys.VisitPending));
        DriftAndBank(t, 100);
        DriftAndBank(t, 40);

        Assert.Equal(2, prefs.GetInt(ProfileKeys.VisitDrifts));
        Assert.Equal(2f, prefs.GetFloat(ProfileKeys.VisitBestDrift), 2);
    }

    [Theory]
    [InlineData(false, 0, false)] // the desktop: hidden until pressed
    [InlineData(false, 1, true)]  // the setting shows them from the start
    [InlineData(true, 0, true)]   // a phone always shows them
    public void Driving_buttons_on_the_desktop_show_once_pressed(bool phone, int setting, bool shownAtStart)
    {
        // Controls mode 1 is used in every row, so the rows differ in the device and the setting
        // alone.
        var t = Load(controlsMode: 1, phone: phone, touchButtons: setting);
        var arrows = t.Hud.Arrows_Controls;
        Assert.Equal(shownAtStart ? 1f : 0f, Alpha(arrows));
        Assert.Equal(shownAtStart ? 1f : 0f, Alpha(t.Hud.gearbox1));

        // A click elsewhere on the screen gives nothing away.
        PointerAt(t, new System.Numerics.Vector2(640f, 360f), down: true);
        PointerAt(t, new System.Numerics.Vector2(640f, 360f), down: false);
        Assert.Equal(shownAtStart ? 1f : 0f, Alpha(arrows));

        var throttle = arrows.Find("Throttle")!;
        PointerAt(t, CentreOf(throttle), down: true);
        // Checked before the next step, while a hidden pedal is still at alpha 0: being invisible
        // must not stop it from taking the press that reveals it.
        Assert.True(throttle.GetComponent<Button>()!.IsPressed, "the hidden pedal did not take the press");
        t.Steps(1);
        Assert.Equal(1f, Alpha(arrows));
        // One press on the throttle brings up the gear buttons as well as the pedals.
        Assert.Equal(1f, Alpha(t.Hud.gearbox2));
    }

    [Fact]
    public void The_gauge_cluster_takes_no_clicks_and_the_pause_panel_is_over_it()
    {
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 1, car: 1);
        run.Steps("settle", 5);
        var dash = run.Runtime.FindObjectOfType<Dash>()!;
        var rect = dash.GetComponent<RectTransform>()!.Rect;
        var ui = run.Runtime.Ui;
        // A grid of 5 by 5 points at 10, 30, 50, 70 and 90 % of the dash's width and height. A hit
        // on something outside the dash is allowed.
        for (float fx = 0.1f; fx < 1f; fx += 0.2f)
            for (float fy = 0.1f; fy < 1f; fy += 0.2f)
            {
                var p = new System.Numerics.Vector2(rect.X + rect.Width * fx, rect.Y + rect.Height * fy);
                var hit = ui.RaycastAt(p);
                Assert.True(hit is null || !IsUnder(hit.Transform, dash.Transform), $"the dash took a click at {p}");
            }

        run.Runtime.FindObjectOfType<TouchControl>()!.SetPause();
        run.Steps("pause", 1);
        var leave = run.Runtime.Find(GameCanvas.Name)!.Find("PauseMenu/Panel/Leave")!;
        // The ray may land on a child of the button, such as its label, so a hit anywhere below
        // Leave counts.
        var under = ui.RaycastAt(leave.GetComponent<RectTransform>()!.Rect.Center);
        Assert.True(under is not null && IsUnder(under.Transform, leave.Transform), $"the Leave button's centre hits {under?.Owner.Name}");
    }

    /// <summary>
    /// Counts the root itself as under it.
    /// </summary>
    static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
