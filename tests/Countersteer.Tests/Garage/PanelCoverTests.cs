/*
 * Opens the console over the settings and checks that the settings vanish from drawing, pointer
 * hits and keyboard travel alike. The click positions are collected while the settings still show
 * and are tried again once they are covered. A single GoBack must then close both.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

/// <summary>A panel opened over another hides it: one back button, and nothing below takes a click or a key.</summary>
public class PanelCoverTests
{
    /// <summary>
    /// Walks up the parents from t, itself included, so a hit on a button's label counts as much as
    /// one on the panel.
    /// </summary>
    static bool Under(Transform t, SceneObject panel)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.Owner == panel) return true;
        return false;
    }

    [Fact]
    public void The_console_over_the_settings_takes_every_click_and_key()
    {
        var g = RealGarage.Start();
        g.Menu.GoSettings();
        g.Host.RunSteps(2);
        var settings = g.Menu.SettingsMenu!;
        var spots = settings.GetComponentsInChildren<Selectable>().Select(s => s.RectTransform.Rect.Center).ToList();
        Assert.NotEmpty(spots);

        g.Menu.GoConsole();
        g.Host.RunSteps(2);

        Assert.True(g.Menu.ConsoleMenu!.ActiveInHierarchy);
        Assert.False(settings.ActiveInHierarchy);
        Assert.Single(g.Runtime.FindObjectsOfType<Button>(), b => b.Owner.Name == "Back" && b.Owner.ActiveInHierarchy);
        // Hitting something at these points is fine, as the console may have its own controls
        // there. Only a hit inside the settings fails.
        foreach (var spot in spots)
            Assert.False(g.Runtime.Ui.RaycastAt(spot) is { } hit && Under(hit.Transform, settings), $"a click at {spot} reaches the settings");

        // The arrow keys walk the console only.
        var keys = (ScriptedInput)g.Runtime.Platform.Input;
        for (int i = 0; i < 6; i++)
        {
            // Holding and releasing in separate steps makes six separate presses, not one long
            // one.
            keys.Hold(Key.DownArrow);
            g.Host.RunSteps(1);
            keys.Release(Key.DownArrow);
            g.Host.RunSteps(1);
            Assert.False(g.Runtime.Ui.Selected is { } picked && Under(picked.Transform, settings), "the keyboard reached the settings");
        }

        g.Menu.GoBack();
        g.Host.RunSteps(1);
        Assert.True(g.Menu.MainMenu!.ActiveInHierarchy);
        Assert.False(settings.ActiveInHierarchy);
        Assert.False(g.Menu.ConsoleMenu.ActiveInHierarchy);
    }
}
