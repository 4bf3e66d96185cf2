/*
 * Stores car indices outside the list and loads the garage and a track with them. Both must fall
 * back to the first car and warn in the log.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

/// <summary>A saved "Car" outside the car list means car 0 everywhere: in the garage, after the dealership, on a track.</summary>
public class SavedCarIndexTests
{
    static readonly string FirstCar = CarList.Templates[0].Name + Template.InstanceSuffix;

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void The_garage_shows_car_0_before_and_after_the_dealership(int stored)
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(1000, (FirstCar, 0))(prefs);
        // Written after the known profile, whose own valid setting would otherwise hide the bad
        // index.
        prefs.SetInt(ProfileKeys.Car, stored);
        var g = RealGarage.Start(prefs);
        Assert.Equal(FirstCar, g.Menu.DisplayedCar!.Name);

        g.Menu.GoCarsMenu();
        // Browsing away first means GoBack has to look up the saved index again, a second chance
        // to go out of range.
        g.Menu.NextCar();
        g.Menu.GoBack();
        g.Host.RunSteps(1);

        Assert.Equal(FirstCar, g.Menu.DisplayedCar?.Name);
        Assert.Contains(g.Runtime.Log.Recent, e => e.IsWarning && e.Text.Contains($"saved car {stored}"));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void The_track_spawns_car_0_with_one_warning(int stored)
    {
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 11, car: stored);
        run.Steps("settle", 5);
        Assert.Equal(FirstCar, run.Car.Name);
        // More than one match fails too, so the warning must not repeat on each step.
        Assert.Single(run.Runtime.Log.Recent, e => e.IsWarning && e.Text.Contains("saved car"));
    }
}
