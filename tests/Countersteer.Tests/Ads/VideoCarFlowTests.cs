/*
 * Plays through the garage's rewarded videos with the game's real scenes, the local ad service and
 * a headless host. The first class follows one profile from a refused press, through a skipped
 * video and three full ones, to owning the car and driving it, so its steps depend on each other
 * and on their order. The second checks that key presses go to the video overlay, not to the
 * garage menu beneath it. Both wait with RunUntil, whose result is asserted, so a condition that
 * does not come about within its limit fails the test.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Ads;

/// <summary>A new player earns the video-paid car in the real garage, with a real profile file and the local videos.</summary>
public class VideoCarFlowTests
{
    [Fact]
    public void The_video_car_is_earned_by_three_watched_videos_not_by_a_skip_or_a_press_with_none_loaded()
    {
        // A fresh folder for each run means the profile starts without cars or watched videos from
        // an earlier one.
        var dir = Directory.CreateTempSubdirectory("countersteer-videocar-");
        using var prefs = new SqlitePreferences(Path.Combine(dir.FullName, "profile.db"));
        var app = new HeadlessApplication(dir.FullName);
        var ads = new LocalAdService();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Application = app, Ads = ads }, seed: 5);
        var host = new HeadlessHost(rt).Start("menu");
        host.RunSteps(2);

        var menu = rt.FindObjectOfType<Menu>()!;
        // The loop below ends only because NextCar raises c towards this index.
        int lark = CarList.IndexOf("Lark");
        while (menu.c < lark) menu.NextCar();
        // The instance name serves as the ownership key in the preferences, as the prefix of the
        // watched count and, on the track, as the name of the player's car.
        string key = "Lark" + Template.InstanceSuffix;
        Assert.Equal("0/3", menu.car_price_text!.Value);
        Assert.True(menu.adsToWatch!.Owner.ActiveSelf);

        // Straight after start nothing has loaded: the press is refused on screen and counts nothing.
        menu.BuyCar();
        Assert.Null(ads.Playing);
        Assert.Contains("No video to watch right now. Try again in a moment.", app.Notices);

        var overlay = rt.FindObjectOfType<AdVideoOverlay>()!;
        Assert.True(host.RunUntil(ads.IsRewardedVideoAvailable, 5f));
        menu.BuyCar();
        host.RunSteps(2);
        Assert.True(overlay.screen!.ActiveSelf, "the video covers the garage");
        Assert.False(overlay.skip_button!.Owner.ActiveInHierarchy);
        Assert.Equal(0f, rt.Audio.GlobalVolume);
        // The skip button appears only after some of the video has played; using it restores the
        // sound but leaves the count at 0/3.
        Assert.True(host.RunUntil(() => overlay.skip_button.Owner.ActiveInHierarchy, 10f));
        overlay.skip_button.Click();
        host.RunSteps(2);
        Assert.False(overlay.screen.ActiveSelf);
        Assert.Equal(1f, rt.Audio.GlobalVolume);
        Assert.Equal("0/3", menu.car_price_text.Value);

        // Each video watched to its end and closed adds one to the label, yet even at 3/3 the
        // ownership key stays 0: the last video does not hand over the car.
        for (int watched = 1; watched <= 3; watched++)
        {
            Assert.True(host.RunUntil(ads.IsRewardedVideoAvailable, 5f));
            menu.BuyCar();
            Assert.True(host.RunUntil(() => overlay.close_button!.Owner.ActiveInHierarchy, 20f), "the video runs to its end");
            Assert.True(overlay.earned!.Owner.ActiveInHierarchy);
            overlay.close_button!.Click();
            host.RunSteps(2);
            Assert.Equal(watched + "/3", menu.car_price_text.Value);
            Assert.Equal(0, prefs.GetInt(key));
        }

        // With the count full, this further press gives the car, selects it and returns to the
        // main menu.
        menu.BuyCar();
        Assert.Equal(1, prefs.GetInt(key));
        Assert.Equal(lark, prefs.GetInt(ProfileKeys.Car));
        Assert.Equal(1, prefs.GetInt(ProfileKeys.FirstCar));
        Assert.True(menu.MainMenuMode);
        Assert.Equal(7000, prefs.GetInt(ProfileKeys.Cash));

        // Off to the lot and back: the same ad manager serves, one of it, and the car drives out of the garage.
        rt.LoadScene(DriftTrackScene.Name);
        host.RunSteps(5);
        Assert.Equal(key, rt.FindWithTag("Player")!.Name);
        rt.FindObjectOfType<DriftScore>()!.BackToMenu();
        // The change of scene is waited for, since BackToMenu need not have finished it when it
        // returns.
        Assert.True(host.RunUntil(() => rt.CurrentSceneName == "menu", 5f));
        host.RunSteps(5);
        Assert.Single(rt.FindObjectsOfType<ad_manager>());
        Assert.Single(rt.FindObjectsOfType<AdVideoOverlay>());
        Assert.Equal(3, prefs.GetInt(key + ProfileKeys.AdsWatched));
    }
}

public class VideoOverlayKeysTests
{
    [Fact]
    public void While_a_video_plays_the_garage_under_it_takes_no_keys()
    {
        var prefs = new MemoryPreferences();
        Countersteer.Tests.Garage.TestGarage.KnownProfile(100, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        var input = new ScriptedInput();
        var ads = new LocalAdService();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Input = input, Ads = ads }, seed: 5);
        var host = new HeadlessHost(rt).Start("menu");
        Assert.True(host.RunUntil(ads.IsRewardedVideoAvailable, 5f));
        var menu = rt.FindObjectOfType<Menu>()!;
        // Opening the settings gives Escape something to go back from, so a key leaking through
        // the video would show as SettingsMode turning false.
        menu.GoSettings();
        menu.Watch_Video_Ad();
        host.RunSteps(2);
        Assert.True(rt.Ui.ModalOpen);

        // One step down and one step up, so that each call counts as a new press.
        void Press(Key key)
        {
            input.Hold(key);
            host.RunSteps(1);
            input.Release(key);
            host.RunSteps(1);
        }
        Press(Key.Escape);
        Press(Key.DownArrow);
        Press(Key.Enter);
        Assert.True(menu.SettingsMode, "Escape over the video did not go back");
        Assert.Null(rt.Ui.Selected);

        // Once it may be skipped, the keys reach the video's own button, and Escape skips without going back too.
        Assert.True(host.RunUntil(() => ads.Playing!.CanClose, 10f));
        // Gives the overlay time to show its button before the keys try to reach it.
        host.RunSteps(2);
        Press(Key.DownArrow);
        Press(Key.Enter);
        Assert.Null(ads.Playing);
        Assert.False(rt.Ui.ModalOpen);
        Assert.True(host.RunUntil(ads.IsRewardedVideoAvailable, 5f));
        menu.Watch_Video_Ad();
        Assert.True(host.RunUntil(() => ads.Playing!.CanClose, 10f));
        Press(Key.Escape);
        Assert.Null(ads.Playing);
        Assert.True(menu.SettingsMode);
        // Neither skipped video paid anything.
        Assert.Equal(100, prefs.GetInt(ProfileKeys.Cash));
    }
}
