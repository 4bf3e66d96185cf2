/*
 * Checks what the menu does when the garage starts: filling in a new profile, choosing the first
 * panel, and showing the saved car, team and labels. Each test prepares a profile, starts a small
 * test garage, and usually runs a step before reading the results. NewGame and NewGameYen are
 * stored so that the starting money and yen are given out only once. Bad saved values must fall
 * back to something showable and leave a warning in the log.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

public class GarageStartTests
{
    [Fact]
    public void A_new_profile_gets_its_defaults_and_opens_in_the_dealership()
    {
        var g = TestGarage.Start();
        g.Steps(1);

        Assert.Equal(7000, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(10, g.Prefs.GetInt(ProfileKeys.Yen));
        // The name is generated, so only its form is fixed: "Player" and exactly five digits.
        Assert.Matches(@"^Player\d{5}$", g.Prefs.GetString(ProfileKeys.PlayerName));
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.ControlsMode));
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.GraphicsLevel));
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.FirstCar));
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.NewGame));
        Assert.Equal(["Cars"], g.Flags());
        Assert.True(g.Menu.CarsMenu!.ActiveSelf);
        Assert.False(g.Menu.MainMenu!.ActiveSelf);
        Assert.Equal("7000$", g.Menu.Bank!.Value);
        Assert.Equal("10¥", g.Menu.Yen_Text!.Value);
        // Assert.Single also proves that the start sent one event and no more.
        Assert.Equal(new RecordingAnalytics.Event(ProgressionStatus.Start, "GAME_FLOW", "START_GAME", null, null), Assert.Single(g.Analytics.Events));
        Assert.True(g.Analytics.Initialized);
        Assert.Equal(60, g.Runtime.Clock.TargetFrameRate);
    }

    [Fact]
    public void A_second_start_writes_nothing_of_the_first_start_again()
    {
        var first = TestGarage.Start();
        first.Steps(1);
        // These values all differ from the defaults of 7000, 1, 1 and 10, so any default written
        // again would be noticed.
        first.Prefs.SetInt(ProfileKeys.Cash, 1234);
        first.Prefs.SetInt(ProfileKeys.ControlsMode, 0);
        first.Prefs.SetInt(ProfileKeys.GraphicsLevel, 2);
        first.Prefs.SetInt(ProfileKeys.Yen, 3);
        string name = first.Prefs.GetString(ProfileKeys.PlayerName);

        // The second garage shares nothing with the first but the copied profile, as after
        // restarting the game.
        var again = TestGarage.Start(p => Copy(first.Prefs, p));
        again.Steps(1);

        Assert.Equal(1234, again.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(3, again.Prefs.GetInt(ProfileKeys.Yen));
        Assert.Equal(0, again.Prefs.GetInt(ProfileKeys.ControlsMode));
        Assert.Equal(2, again.Prefs.GetInt(ProfileKeys.GraphicsLevel));
        Assert.Equal(name, again.Prefs.GetString(ProfileKeys.PlayerName));
        // FirstCar is still 0 here, so it is the earlier start, not a car purchase, that brings up
        // the main menu.
        Assert.Equal(["MainMenu"], again.Flags());
        Assert.Equal("1234$", again.Menu.Bank!.Value);
    }

    /// <summary>
    /// Copies a fixed list of keys. A new once-only marker must be added here, or the second start
    /// would look like a first one; a key missing in the source arrives as a stored 0.
    /// </summary>
    static void Copy(MemoryPreferences from, IPreferences to)
    {
        foreach (var key in new[] { ProfileKeys.Cash, ProfileKeys.Yen, ProfileKeys.NewGame, ProfileKeys.NewGameYen, ProfileKeys.NewGraphics,
                     ProfileKeys.ControlsMode, ProfileKeys.GraphicsLevel, ProfileKeys.FirstCar })
            to.SetInt(key, from.GetInt(key));
        to.SetString(ProfileKeys.PlayerName, from.GetString(ProfileKeys.PlayerName));
    }

    [Fact]
    public void A_known_profile_without_starting_yen_gets_ten_once_and_keeps_its_cash()
    {
        // NewGame is set but NewGameYen is not, so the two gifts are decided separately: yen is
        // granted while the cash stays at 500.
        var g = TestGarage.Start(p => { p.SetInt(ProfileKeys.NewGame, 1); p.SetInt(ProfileKeys.Cash, 500); });
        g.Steps(1);
        Assert.Equal(10, g.Prefs.GetInt(ProfileKeys.Yen));
        Assert.Equal(500, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(["MainMenu"], g.Flags());
    }

    [Fact]
    public void ResetSave_makes_every_start_a_new_profile()
    {
        // The profile owns a car and holds 99 in cash, so both the wiped car and the restored 7000
        // show that old data is gone.
        var g = TestGarage.Start(TestGarage.KnownProfile(99, (TestGarage.Dear, 1)), m => m.ResetSave = true);
        g.Steps(1);
        Assert.Equal(7000, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(0, g.Prefs.GetInt(TestGarage.Dear));
        Assert.Equal(["Cars"], g.Flags());
    }

    [Fact]
    public void The_name_label_drops_exactly_the_seven_suffix_characters_in_upper_case()
    {
        var g = TestGarage.Start(TestGarage.KnownProfile(0, (TestGarage.Dear, 1)));
        // "(built)" is seven characters long, which leaves "Dear" to be put in upper case. The cut
        // goes by length, so a suffix of another length would damage the label.
        Assert.Equal("Dear(built)", g.Menu.car!.Name);
        Assert.Equal("DEAR", g.Menu.CarName!.Value);
    }

    [Fact]
    public void The_power_label_reads_0_HP_at_start_and_the_car_s_power_a_hundredth_of_a_second_after_the_spawn()
    {
        // A 12 hp exhaust on the displayed car: its power is known only once the car has set itself up.
        var g = TestGarage.Start(p =>
        {
            TestGarage.KnownProfile(0, (TestGarage.Cheap, 0))(p);
            p.SetString(TestGarage.Cheap + "Exhaust", "E1");
        });
        // Part of a physics step: the car has set itself up, but the label waits its hundredth of a second.
        g.Runtime.Tick(0.005f);
        // The car already totals 200 + 12 = 212 while the label still reads 0, which separates the
        // car's own setup from the label's delay.
        Assert.Equal(212, g.Shown.SHP + g.Shown.THP);
        Assert.Equal("0 HP", g.Menu.CarPower!.Value);
        // Brings the total to 0.015 seconds, past the hundredth the label waits.
        g.Runtime.Tick(0.01f);
        Assert.Equal("212 HP", g.Menu.CarPower.Value);

        // The exhaust is stored under the first car's name, so this other car has no bonus and
        // reads 200.
        g.Menu.SpawnCar(1);
        g.Steps(2);
        Assert.Equal("200 HP", g.Menu.CarPower.Value);
    }

    [Fact]
    public void The_displayed_car_is_held_silent_and_replaced_at_once()
    {
        var g = TestGarage.Start(TestGarage.KnownProfile(0, (TestGarage.Cheap, 0)));
        // A hundred steps give an unheld car time to roll or fall, so a speed near zero means it
        // is being held.
        g.Steps(100);
        var first = g.Menu.car!;
        Assert.True(g.Shown.WaitMode);
        Assert.False(g.Shown.Driveble);
        Assert.True(g.Shown.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);

        g.Menu.SpawnCar(2);
        // No step runs after the spawn, so the old car must be gone within the SpawnCar call
        // itself, or two would be found.
        Assert.True(first.IsDestroyed);
        Assert.Single(g.Runtime.FindObjectsOfType<Car>());
        Assert.Equal(0f, g.Shown.EnginePitch);
    }

    /// <summary>
    /// The test garage has cars 0 to 2, so 3 is just past the end and -1 just before the start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_car_outside_the_list_shows_car_0_with_a_warning(int stored)
    {
        // The known profile is written first, because it would otherwise overwrite the bad car
        // number.
        var g = TestGarage.Start(p => { TestGarage.KnownProfile(0)(p); p.SetInt(ProfileKeys.Car, stored); });
        g.Steps(1);
        Assert.Equal(TestGarage.Cheap, g.Menu.car!.Name);
        Assert.Equal(0, g.Menu.c);
        Assert.Contains(g.Runtime.Log.Recent, e => e.IsWarning && e.Text.Contains("saved car"));
    }

    /// <summary>
    /// Teams are stored from 1, with 0 for none: 2 picks the second entry, Blue, and its icon at
    /// index 1. With two teams, 3 is out of range and hides the badge like 0 does, but also logs a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(2, true, "Blue")]
    [InlineData(3, false, "")]
    public void The_team_badge_shows_the_saved_team_or_hides(int team, bool shown, string name)
    {
        var icons = new[] { new Texture2D("red", 1, 1), new Texture2D("blue", 1, 1) };
        var g = TestGarage.Start(p => { TestGarage.KnownProfile(0)(p); p.SetInt(ProfileKeys.Team, team); },
            m => { m.teams = ["Red", "Blue"]; m.team_icons = [.. icons]; });
        g.Steps(1);
        Assert.Equal(shown, g.Menu.team_name!.Transform.Parent!.Owner.ActiveSelf);
        Assert.Equal(name, g.Menu.team_name.Value);
        if (shown) Assert.Same(icons[1], g.Menu.team_image!.Texture);
        Assert.Equal(team == 3, g.Runtime.Log.Recent.Any(e => e.IsWarning && e.Text.Contains("saved team")));
    }

    [Fact]
    public void The_reward_button_shows_on_about_one_start_in_four()
    {
        int shown = 0;
        // Every seed is fixed, so the count is the same on each run. At one in four the spread is
        // about 9 around 100, so the accepted range is wide enough for chance yet still excludes
        // 133.
        for (int seed = 1; seed <= 400; seed++)
        {
            var g = TestGarage.Start(TestGarage.KnownProfile(0), seed: seed);
            g.Steps(1);
            if (g.Menu.WatchVideoButton!.ActiveSelf) shown++;
        }
        // 100 expected; a draw of 0 to 2 would give about 133.
        Assert.InRange(shown, 75, 120);
    }
}
