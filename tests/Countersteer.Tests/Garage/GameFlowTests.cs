/*
 * Plays one long session in order: buy a car, drive on the free lot, return to the garage. Each
 * stage depends on the profile the previous one wrote, so the steps cannot be reordered. The same
 * runtime carries on across the scene changes, while menu and car objects belong to their scene
 * and are looked up again after each load.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

/// <summary>A new player's first visit, through the real scenes and a real profile file.</summary>
public class GameFlowTests
{
    [Fact]
    public void Buy_the_first_car_drive_the_lot_and_come_back_to_the_same_car_and_cash()
    {
        var dir = Directory.CreateTempSubdirectory("countersteer-flow-");
        using var prefs = new SqlitePreferences(Path.Combine(dir.FullName, "profile.db"));
        var run = SceneRun.Load("menu", seed: 21, platform: new Platform { Preferences = prefs });
        var rt = run.Runtime;
        run.Steps("garage opens", 5);

        var menu = rt.FindObjectOfType<Menu>()!;
        Assert.True(menu.CarsMode, "a new profile opens in the dealership");
        // Going back is tried before the purchase on purpose: without an owned car the call must
        // leave the dealership open.
        menu.GoBack();
        Assert.True(menu.CarsMode, "the dealership cannot be left before the first car");

        menu.BuyCar();
        int cash = prefs.GetInt(ProfileKeys.Cash);
        Assert.Equal(7000 - CarCatalog.All[0].Price, cash);
        Assert.Equal(1, prefs.GetInt(ProfileKeys.FirstCar));
        menu.GoBack();
        Assert.True(menu.MainMenuMode);

        menu.GoTracksMenu();
        run.Steps("tracks panel opens", 2);
        // The free lot's card loads it behind the garage's loading panel.
        var lot = Tracks.All.Single(t => t.Scene == DriftTrackScene.Name);
        // Cards are named "Track" plus the level id, and Single fails if the lot has no card or
        // two.
        var card = rt.FindObjectsOfType<Button>().Single(b => b.Owner.Name == "Track" + lot.LevelId);
        run.Do("click the lot's card", card.Click);
        Assert.True(menu.Loading!.ActiveSelf);
        // Loading takes an unspecified number of steps, so this waits on the scene name, for up to
        // 5 seconds.
        run.Until("the lot loads", () => rt.CurrentSceneName == DriftTrackScene.Name, 5f);

        var car = run.Car;
        Assert.Equal(CarCatalog.All[0].Name + Template.InstanceSuffix, car.Name);
        run.Seconds("on the lot", 1f);

        run.Do("back to the garage", rt.FindObjectOfType<DriftScore>()!.BackToMenu);
        run.Until("the garage loads", () => rt.CurrentSceneName == "menu", 5f);
        run.Seconds("garage opens", 0.1f);

        var garage = rt.FindObjectOfType<Menu>()!;
        Assert.True(garage.MainMenuMode);
        Assert.Equal(CarCatalog.All[0].Name.ToUpperInvariant(), garage.CarName!.Value);
        Assert.Equal(prefs.GetInt(ProfileKeys.Cash) + "$", garage.Bank!.Value);
        // The garage has now been opened twice, so a music player surviving beside a newly made
        // one would be counted here.
        Assert.Single(rt.FindObjectsOfType<random_song>());
    }
}
