/*
 * Drives the garage menu headless and checks what choosing a team or buying a track does to the
 * saved profile, the labels and the open page. Team tests mostly use a small hand-built garage
 * with two priced teams, while track tests load the real menu scene with its panels. Each test
 * seeds preferences before the scene exists, runs a step so the menu can read them, then calls the
 * menu or presses its buttons. Results are read back from the same preferences and from the live
 * scene objects.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

public class TeamTests
{
    /// <summary>
    /// Team numbers are saved one-based: 0 means no team, 1 is Red for 100 and 2 is Blue for 500.
    /// KnownProfile returns an action, so it is invoked on the store before the team is written.
    /// The lists are set while the Menu is being built, ahead of its first step.
    /// </summary>
    static TestGarage TwoTeams(int cash, int team = 0) => TestGarage.Start(
        p => { TestGarage.KnownProfile(cash, (TestGarage.Cheap, 0))(p); p.SetInt(ProfileKeys.Team, team); },
        m =>
        {
            m.teams = ["Red", "Blue"];
            m.team_icons = [new Texture2D("red", 1, 1), new Texture2D("blue", 1, 1)];
            m.team_price = [100, 500];
        });

    /// <summary>
    /// With two teams, 1 and 2 are the valid numbers. The cases cover the stored value for no team,
    /// a negative, the first number past the list and the largest int. Cash of 1000 covers either
    /// price, so lack of money can't be what stops the purchase.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_number_that_is_not_a_team_changes_nothing(int team)
    {
        var g = TwoTeams(1000, team: 1);
        g.Steps(1);
        g.Menu.GoTeams();
        g.Menu.SelectTeam(team);
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.Team));
        Assert.Equal(1000, g.Prefs.GetInt(ProfileKeys.Cash));
        // The page stays open after a refused number, unlike a purchase, which goes back to the
        // main menu.
        Assert.Equal(["Teams"], g.Flags());
        Assert.Equal("Red", g.Menu.team_name!.Value);
    }

    [Fact]
    public void Cash_equal_to_the_price_buys_the_team_shows_its_badge_and_returns_to_the_main_menu()
    {
        // Cash is exactly Blue's price, so the purchase must go through at equality and leave 500
        // - 500 = 0.
        var g = TwoTeams(500);
        g.Steps(1);
        // The name label's parent is the badge holding both name and emblem; with team 0 saved the
        // whole badge is hidden.
        Assert.False(g.Menu.team_name!.Transform.Parent!.Owner.ActiveSelf);
        g.Menu.GoTeams();
        g.Menu.SelectTeam(2);
        Assert.Equal(2, g.Prefs.GetInt(ProfileKeys.Team));
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal("0$", g.Menu.Bank!.Value);
        Assert.Equal("Blue", g.Menu.team_name.Value);
        Assert.Equal("blue", g.Menu.team_image!.Texture!.Name);
        Assert.True(g.Menu.team_name.Transform.Parent!.Owner.ActiveSelf);
        Assert.Equal(["MainMenu"], g.Flags());
    }

    [Fact]
    public void Too_little_cash_changes_nothing_and_the_same_team_again_costs_again()
    {
        // Blue is already the saved team, yet each choice costs 500: 1099 - 500 - 500 = 99, one
        // short of Red's 100 for the refusal further down.
        var g = TwoTeams(1099, team: 2);
        g.Steps(1);
        g.Menu.GoTeams();
        g.Menu.SelectTeam(2);
        // A purchase closes the teams page, so it has to be opened again before the next choice.
        g.Menu.GoTeams();
        g.Menu.SelectTeam(2);
        Assert.Equal(99, g.Prefs.GetInt(ProfileKeys.Cash));

        // TestGarage builds no notice, so one is attached here, with a child text for its message,
        // before the choice that is refused.
        var notice = g.Runtime.CreateObject("Notice");
        notice.AddChild("Text").AddComponent<Text>();
        g.Menu.notice = notice.AddComponent<GarageNotice>();
        g.Menu.GoTeams();
        g.Menu.SelectTeam(1);
        Assert.Equal(99, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(2, g.Prefs.GetInt(ProfileKeys.Team));
        Assert.Equal(["Teams"], g.Flags());
        Assert.Equal("NOT ENOUGHT MONEY", g.Menu.notice.Message);
    }

    /// <summary>
    /// Team 0 must hide the badge; team 2 must show the second entry of the game's own list, which
    /// catches an index that is off by one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_real_garage_shows_the_saved_team_from_its_own_list(int team)
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(0, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        prefs.SetInt(ProfileKeys.Team, team);
        var rt = SceneRun.Load("menu", seed: 1, platform: new Platform { Preferences = prefs }).Steps("garage opens", 1).Runtime;
        var menu = rt.FindObjectOfType<Menu>()!;

        Assert.Equal(team > 0, menu.team_name!.Transform.Parent!.Owner.ActiveSelf);
        if (team > 0)
        {
            // The saved number is one-based and the lists are zero-based, so team 2 reads index 1.
            Assert.Equal(Teams.All[team - 1].Name, menu.team_name.Value);
            Assert.Same(Teams.Emblems[team - 1], menu.team_image!.Texture);
        }
        // One card per team, each with its price as a money label.
        var cards = menu.TeamsMenu!.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.Name.StartsWith("Team")).ToList();
        // The teams page is never opened in this test, which is why the search above includes
        // inactive buttons.
        Assert.Equal(Teams.All.Count, cards.Count);
        Assert.Equal(Teams.All[4].Price + "$", cards[4].Owner.Find("Price")!.GetComponent<Text>()!.Value);
    }
}

public class TrackTests
{
    /// <summary>
    /// Loads the real menu with the first catalogue car owned and the given cash, then opens the
    /// tracks page and runs one more step, so callers start with the panel already up.
    /// </summary>
    static (Runtime Runtime, HeadlessHost Host, Menu Menu) Garage(int cash)
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(cash, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        var run = SceneRun.Load("menu", seed: 1, platform: new Platform { Preferences = prefs }).Steps("garage opens", 1);
        var menu = run.Runtime.FindObjectOfType<Menu>()!;
        run.Do("open the tracks", menu.GoTracksMenu).Steps("tracks panel opens", 1);
        return (run.Runtime, run.Host, menu);
    }

    /// <summary>
    /// Single makes the lookup fail if a level has no lock or more than one.
    /// </summary>
    static LevelUnlock Lock(Runtime rt, int level) => rt.FindObjectsOfType<LevelUnlock>().Single(l => l.levelID == level);

    [Fact]
    public void Every_track_of_the_panel_is_a_registered_scene_and_only_paid_ones_carry_a_lock()
    {
        var (rt, _, _) = Garage(0);
        foreach (var track in Tracks.All) Assert.True(rt.Scenes.IndexOf(track.Scene) >= 0, track.Scene);
        // Both sides are sorted, so scene order doesn't matter, but a missing, extra or doubled
        // lock does.
        Assert.Equal(Tracks.All.Where(t => t.Price > 0).Select(t => t.LevelId).Order(),
            rt.FindObjectsOfType<LevelUnlock>().Select(l => l.levelID).Order());
        // Without a paid track the comparison above would pass on two empty lists.
        Assert.Contains(Tracks.All, t => t.Price > 0);
    }

    [Fact]
    public void Buying_a_locked_track_pays_once_unlocks_it_for_good_and_the_next_press_drives_it()
    {
        var night = Tracks.All.Single(t => t.Scene == "DriftTrackNight");
        var (rt, host, menu) = Garage(night.Price + 250);
        // The same lock object is checked before and after the purchase, so it has to update in
        // place, without a scene reload.
        var unlock = Lock(rt, night.LevelId);
        Assert.False(unlock.unlocked);
        Assert.True(unlock.lockedNode!.ActiveSelf);
        Assert.Equal(night.Price + " $", unlock.priceText!.Value);

        // On a locked track the press only opens the popup and stores the level and its price; the
        // purchase waits for BuyLevel.
        unlock.GoTrack();
        Assert.True(menu.buyLevelPopup!.ActiveSelf);
        Assert.Equal(night.LevelId, rt.Platform.Preferences.GetInt(ProfileKeys.levelToBuy));
        Assert.Equal(night.Price, rt.Platform.Preferences.GetInt(ProfileKeys.levelPrice));

        menu.BuyLevel();
        var prefs = rt.Platform.Preferences;
        Assert.Equal(1, prefs.GetInt(ProfileKeys.LevelUnlock(night.LevelId)));
        Assert.Equal(250, prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal("250$", menu.Bank!.Value);
        Assert.False(menu.buyLevelPopup.ActiveSelf);
        Assert.True(unlock.unlocked);
        Assert.False(unlock.lockedNode.ActiveSelf);
        // Only the bought track opens.
        Assert.All(rt.FindObjectsOfType<LevelUnlock>().Where(l => l.levelID != night.LevelId), l => Assert.False(l.unlocked));

        // The same call now loads the scene, and the cash still being 250 afterwards shows that
        // driving is not charged.
        unlock.GoTrack();
        host.RunSteps(2);
        Assert.Equal("DriftTrackNight", rt.CurrentSceneName);
        Assert.Equal(250, prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void Too_little_cash_shows_no_popup_and_writes_nothing_but_says_why()
    {
        var snow = Tracks.All.Single(t => t.Scene == "DriftTrackSnow");
        var (rt, host, menu) = Garage(snow.Price - 1);
        Lock(rt, snow.LevelId).GoTrack();
        // Two steps are enough for a track to load in the purchase test, so a load started by
        // mistake would show in the scene name below.
        host.RunSteps(2);
        Assert.Equal(Menu.NotEnoughMoney, menu.notice!.Message);
        Assert.False(menu.buyLevelPopup!.ActiveSelf);
        // No level was stored for purchase, so the key still reads 0.
        Assert.Equal(0, rt.Platform.Preferences.GetInt(ProfileKeys.levelToBuy));
        Assert.Equal(snow.Price - 1, rt.Platform.Preferences.GetInt(ProfileKeys.Cash));
        Assert.Equal("menu", rt.CurrentSceneName);
    }

    [Fact]
    public void Cash_spent_while_the_popup_is_open_leaves_the_popup_open_and_the_track_locked()
    {
        var night = Tracks.All.Single(t => t.Scene == "DriftTrackNight");
        var (rt, _, menu) = Garage(night.Price);
        Lock(rt, night.LevelId).GoTrack();
        // The popup opened with exactly enough cash; taking one away now proves that BuyLevel
        // checks the balance again instead of relying on the earlier check.
        rt.Platform.Preferences.SetInt(ProfileKeys.Cash, night.Price - 1);
        menu.BuyLevel();
        Assert.True(menu.buyLevelPopup!.ActiveSelf);
        Assert.Equal(Menu.NotEnoughMoney, menu.notice!.Message);
        Assert.Equal(0, rt.Platform.Preferences.GetInt(ProfileKeys.LevelUnlock(night.LevelId)));
        Assert.False(Lock(rt, night.LevelId).unlocked);
    }

    [Fact]
    public void The_free_track_loads_behind_the_loading_overlay_from_its_card()
    {
        var (rt, host, menu) = Garage(0);
        var card = menu.TracksMenu!.GetComponentsInChildren<Button>().Single(b => b.Name == "Track0");
        card.Click();
        // The overlay must be up straight after the click, before any step runs; the scene changes
        // during the steps that follow.
        Assert.True(menu.Loading!.ActiveSelf);
        host.RunSteps(5);
        Assert.Equal(DriftTrackScene.Name, rt.CurrentSceneName);
    }
}
