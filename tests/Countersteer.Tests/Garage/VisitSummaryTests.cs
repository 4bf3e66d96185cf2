/*
 * Loads the menu scene over an in-memory profile that says a track visit has just ended, then
 * checks the card laid over the garage panel. AfterAVisit writes that profile and Garage runs the
 * scene for a few steps, so a test only presses keys and reads the VisitSummary. The preferences
 * object outlives the scene, which lets a test open the garage a second time and see what the
 * first one saved.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

/// <summary>The garage after a track visit: a card with the visit's drifts, best drift and cash, shown once.</summary>
public class VisitSummaryTests
{
    static SceneRun Garage(IPreferences prefs)
    {
        var run = SceneRun.Load("menu", seed: 2, platform: new Platform { Preferences = prefs, Input = new ScriptedInput() });
        run.Steps("open the garage", 3);
        return run;
    }

    static MemoryPreferences AfterAVisit()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.NewGame, 1);
        prefs.SetInt(ProfileKeys.VisitPending, 1);
        prefs.SetInt(ProfileKeys.VisitDrifts, 7);
        prefs.SetFloat(ProfileKeys.VisitBestDrift, 6.4f);
        prefs.SetInt(ProfileKeys.LastRacePrize, 118);
        return prefs;
    }

    [Fact]
    public void The_garage_opens_with_the_visit_summary_which_escape_closes_for_good()
    {
        var prefs = AfterAVisit();
        var run = Garage(prefs);
        var summary = run.Runtime.FindObjectOfType<VisitSummary>()!;
        var menu = run.Runtime.FindObjectOfType<Menu>()!;
        // Read before the key press, to tell later whether Escape also reached the menu.
        bool mainMenu = menu.MainMenuMode;

        Assert.True(summary.Showing);
        Assert.Equal("7", summary.drifts_text!.Value);
        Assert.Equal("6.40 sec", summary.best_text!.Value);
        Assert.Equal("+118$", summary.cash_text!.Value);

        run.Input.Hold(Key.Escape);
        run.Steps("escape", 1);
        run.Input.Release(Key.Escape);
        run.Steps("after", 2);
        Assert.False(summary.Showing);
        Assert.Equal(mainMenu, menu.MainMenuMode); // the Escape closed the card, not the garage panel under it
        Assert.Equal(0, prefs.GetInt(ProfileKeys.VisitPending));

        // A new scene over the same preferences finds the pending flag at 0, so the card stays
        // hidden although the visit's figures are still stored.
        Assert.False(Garage(prefs).Runtime.FindObjectOfType<VisitSummary>()!.Showing);
    }

    [Fact]
    public void Enter_presses_its_ok_button_without_picking_it_first()
    {
        var prefs = AfterAVisit();
        var run = Garage(prefs);
        var summary = run.Runtime.FindObjectOfType<VisitSummary>()!;
        run.Steps("shown", 1);
        Assert.True(summary.Showing);
        run.Input.Hold(Key.Enter);
        run.Steps("enter", 1);
        run.Input.Release(Key.Enter);
        run.Steps("after", 1);
        Assert.False(summary.Showing);
    }
}
