/*
 * Drives the garage menu through its panels and checks where GoBack leads from each one and what
 * it tidies up on the way. Flags report the open panels as soon as a menu call returns, while the
 * panel objects are compared after one more step. Most panels replace the flag of the one before,
 * but a shop or console opened over another panel keeps both flags, and a single GoBack then
 * clears the two together. The remaining tests cover what leaving a panel must restore: the shown
 * car, the saved rims and the garage view.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

public class GoBackTests
{
    /// <summary>
    /// Starts with 8000 in cash and one owned car, so the garage opens on the main menu and not in
    /// the dealership.
    /// </summary>
    static TestGarage Known()
    {
        var g = TestGarage.Start(TestGarage.KnownProfile(8000, (TestGarage.Cheap, 0)));
        g.Steps(1);
        return g;
    }

    /// <summary>
    /// Takes the same route a player would, parent panel first, because the flags left behind
    /// depend on it: Setup replaces Tuning, whereas the shop opened from Tuning leaves Tuning set.
    /// An unknown name throws, so a mistyped case cannot pass unnoticed.
    /// </summary>
    static void Open(Menu m, string opener)
    {
        switch (opener)
        {
            case "Tuning": m.GoTuningMenu(); break;
            case "Tracks": m.GoTracksMenu(); break;
            case "TracksOrbit": m.GoTracksOrbitMode(); break;
            case "eShop": m.Go_eShop("Exhaust"); break;
            case "Settings": m.GoSettings(); break;
            case "Console": m.GoConsole(); break;
            case "Teams": m.GoTeams(); break;
            case "Auction": m.GoAuctions(); break;
            case "Cars": m.GoCarsMenu(); break;
            case "Paint": m.GoPaintMenu(); break;
            case "Engine": m.GoTuningMenu(); m.GoEngineMenu(); break;
            case "Setup": m.GoTuningMenu(); m.GoSetupMenu(); break;
            case "Wheels": m.GoTuningMenu(); m.GoWheelsMenu(); break;
            case "EnginePart": m.GoTuningMenu(); m.GoEngineMenu(); m.GoEnginePart("Turbo"); break;
            case "TuningShop": m.GoTuningMenu(); m.Go_eShop("Turbo"); break;
            case "SettingsConsole": m.GoSettings(); m.GoConsole(); break;
            default: throw new ArgumentException(opener);
        }
    }

    [Theory]
    [InlineData("Tuning", "Tuning", "MainMenu")]
    [InlineData("Tracks", "Tracks", "MainMenu")]
    [InlineData("TracksOrbit", "TracksOrbit", "MainMenu")]
    [InlineData("eShop", "eShop", "MainMenu")]
    [InlineData("Settings", "Settings", "MainMenu")]
    [InlineData("Console", "Console", "MainMenu")]
    [InlineData("Teams", "Teams", "MainMenu")]
    [InlineData("Auction", "Auction", "MainMenu")]
    [InlineData("Cars", "Cars", "MainMenu")]
    [InlineData("Paint", "Paint", "MainMenu")]
    [InlineData("Engine", "Engine", "Tuning")]
    [InlineData("Setup", "Setup", "Tuning")]
    [InlineData("Wheels", "Wheels", "Tuning")]
    [InlineData("EnginePart", "EnginePart", "Engine")]
    [InlineData("TuningShop", "Tuning,eShop", "MainMenu")]
    [InlineData("SettingsConsole", "Settings,Console", "MainMenu")]
    public void Each_panel_goes_back_one_level(string opener, string open, string after)
    {
        var g = Known();
        Open(g.Menu, opener);
        Assert.Equal(open.Split(","), g.Flags());
        g.Steps(1);
        // A panel opened over another covers it: only the last one opened shows.
        var flags = open.Split(',');
        // For "Tuning,eShop" this expects the tuning panel hidden and the shop shown, although
        // both flags are set.
        foreach (var flag in flags) Assert.True(PanelOf(g.Menu, flag)!.ActiveSelf == (flag == flags[^1]), flag);

        g.Menu.GoBack();
        Assert.Equal([after], g.Flags());
        // The flag is already right before this step, but the panel objects are compared only
        // after it.
        g.Steps(1);
        Assert.True(PanelOf(g.Menu, after)!.ActiveSelf);
        foreach (var flag in open.Split(',')) Assert.False(PanelOf(g.Menu, flag)!.ActiveSelf, flag);
    }

    /// <summary>
    /// Maps a flag name to its panel object. An unlisted flag gives null, which fails the calling
    /// test when it reads ActiveSelf, so a new panel needs an entry here.
    /// </summary>
    static SceneObject? PanelOf(Menu m, string flag) => flag switch
    {
        "MainMenu" => m.MainMenu, "Cars" => m.CarsMenu, "Tuning" => m.TuningMenu, "Engine" => m.EngineMenu,
        "EnginePart" => m.EnginePartMenu, "Setup" => m.SetupMenu, "Wheels" => m.WheelsMenu, "Paint" => m.PaintMenu,
        "eShop" => m.eShopMenu, "Tracks" => m.TracksMenu, "TracksOrbit" => m.TracksMenuOrbit, "Auction" => m.AuctionMenu,
        "Teams" => m.TeamsMenu, "Settings" => m.SettingsMenu, "Console" => m.ConsoleMenu, _ => null,
    };

    [Fact]
    public void From_an_engine_part_each_GoBack_climbs_one_level_to_the_main_menu()
    {
        var g = Known();
        Open(g.Menu, "EnginePart");
        g.Menu.GoBack();
        Assert.Equal(["Engine"], g.Flags());
        g.Menu.GoBack();
        Assert.Equal(["Tuning"], g.Flags());
        g.Menu.GoBack();
        Assert.Equal(["MainMenu"], g.Flags());
    }

    [Fact]
    public void On_the_main_menu_GoBack_changes_no_flag_but_hides_the_dialog_refreshes_the_labels_and_clicks()
    {
        var g = Known();
        g.Steps(1);
        g.Menu.BuyDialog!.SetActive(true);
        g.Prefs.SetInt(ProfileKeys.Cash, 4321);
        g.Prefs.SetInt(ProfileKeys.Yen, 7);
        // Silenced first, so that IsPlaying at the end can only come from the click of GoBack.
        g.Menu.click2!.Stop();

        g.Menu.GoBack();

        Assert.Equal(["MainMenu"], g.Flags());
        Assert.False(g.Menu.BuyDialog.ActiveSelf);
        Assert.Equal("4321$", g.Menu.Bank!.Value);
        Assert.Equal("7¥", g.Menu.Yen_Text!.Value);
        Assert.Equal("200 HP", g.Menu.CarPower!.Value);
        Assert.True(g.Menu.click2.IsPlaying);
    }

    [Fact]
    public void A_new_player_cannot_leave_the_dealership_before_owning_a_car()
    {
        // With no profile given the garage opens in the dealership with 7000 in cash. Two GoBack
        // calls leave it there, and only buying a car opens the main menu.
        var g = TestGarage.Start();
        g.Steps(1);
        g.Menu.GoBack();
        g.Menu.GoBack();
        Assert.Equal(["Cars"], g.Flags());
        Assert.Equal("7000$", g.Menu.Bank!.Value);

        g.Menu.BuyCar();
        Assert.Equal(["MainMenu"], g.Flags());
    }

    [Fact]
    public void Leaving_the_dealership_after_browsing_puts_the_current_car_back_and_keeps_the_browsed_index()
    {
        var g = Known();
        g.Menu.GoCarsMenu();
        g.Menu.NextCar();
        g.Menu.NextCar();
        Assert.Equal(TestGarage.Video, g.Menu.car!.Name);

        g.Menu.GoBack();
        Assert.Equal(TestGarage.Cheap, g.Menu.car!.Name);
        // The browsed index stays at 2 although car 0's model is back on show, so c must not be
        // read as the index of the displayed car.
        Assert.Equal(2, g.Menu.c);
    }

    [Fact]
    public void Leaving_the_wheel_shop_puts_the_saved_rim_style_back()
    {
        var g = Known();
        // Stored once the garage is already running, so the style has to be read from the profile
        // later than at start. Style 3 means the fourth of the seven rim children is the only
        // active one.
        g.Prefs.SetInt(TestGarage.Cheap + ProfileKeys.Rims, 3);
        Open(g.Menu, "Wheels");
        g.Menu.GoBack();
        var rims = g.Menu.car!.Find("FL/Wheel/WHEEL/Rims/Rims")!.Transform.Children.Select(r => r.Owner.ActiveSelf);
        Assert.Equal([false, false, false, true, false, false, false], rims);
    }

    [Fact]
    public void The_auction_costs_a_yen_and_is_refused_without_one()
    {
        var g = Known();
        // A single yen pays for exactly one visit. The second GoAuctions finds 0, stays on the
        // main menu and only clicks.
        g.Prefs.SetInt(ProfileKeys.Yen, 1);
        g.Menu.GoAuctions();
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Yen));
        Assert.False(g.Menu.GarageVisual!.ActiveSelf);
        Assert.True(g.Menu.AuctionVisual!.ActiveSelf);
        g.Menu.GoBack();
        Assert.True(g.Menu.GarageVisual.ActiveSelf);
        Assert.False(g.Menu.AuctionVisual.ActiveSelf);

        g.Menu.click2!.Stop();
        g.Menu.GoAuctions();
        Assert.Equal(["MainMenu"], g.Flags());
        Assert.True(g.Menu.click2.IsPlaying);
    }
}
