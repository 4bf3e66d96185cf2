/*
 * Checks the garage's engine stage pages: what each stage costs and adds, and what installing
 * writes to the profile. OnPage walks a fresh garage to one part's page; the tests then move with
 * NextStage and PrevStage, commit with InstallStage, and read back the labels, the profile and the
 * open panel's flag. A stage is paid for once, so the tests track both the installed stage and the
 * stages already bought. The last test ties the prices and horsepower used here to the table the
 * car adds up.
 */
using Countersteer.Engine;
using static Countersteer.Tests.Garage.TuningGarage;

namespace Countersteer.Tests.Garage;

public class EngineStageTests
{
    /// <summary>
    /// Prefix of the car's profile keys: Cheap + "Turbo" holds the installed stage number, while
    /// Cheap + "Turbo2" is 1 once stage 2 has been paid for.
    /// </summary>
    const string Cheap = TestGarage.Cheap;

    /// <summary>
    /// Opens the pages in the order a player would, tuning, engine, then the part. The profile
    /// action lets a test store stages that the page then finds when it opens.
    /// </summary>
    static TestGarage OnPage(int cash, string part, Action<IPreferences>? profile = null)
    {
        var g = Start(cash, profile);
        g.Menu.GoTuningMenu();
        g.Menu.GoEngineMenu();
        g.Menu.GoEnginePart(part);
        return g;
    }

    /// <summary>
    /// The label keeps its text while hidden, so visibility is read from its parent object.
    /// ActiveSelf looks at that object alone, whether or not the page around it is open.
    /// </summary>
    bool PriceShown(TestGarage g) => g.Menu.engine_price!.Transform.Parent!.Owner.ActiveSelf;

    /// <summary>
    /// Stage 2 costs 2 x 1050 = 2100 and adds 2 x 40 = 80 HP, so the starting cash covers it with
    /// nothing left. Browsing must leave the car at 200 HP; only installing raises it to 280.
    /// </summary>
    [Fact]
    public void Turbo_stage_2_on_a_fresh_car_shows_2100_and_80_hp_and_installing_pays_exactly_that()
    {
        var g = OnPage(2100, "Turbo");
        Assert.Equal((0, "0$"), (g.Menu.stage, g.Menu.engine_price!.Value));
        Assert.True(PriceShown(g));

        g.Menu.NextStage();
        g.Menu.NextStage();
        Assert.Equal("2100$", g.Menu.engine_price.Value);
        Assert.Equal("+ 80 HP", g.Menu.upgrade_text!.Value);
        Assert.Equal(200, g.Shown.SHP + g.Shown.THP);

        g.Menu.InstallStage();
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(2, g.Prefs.GetInt(Cheap + "Turbo"));
        Assert.Equal(1, g.Prefs.GetInt(Cheap + "Turbo2"));
        Assert.Equal(0, g.Prefs.GetInt(Cheap + "Turbo1"));
        Assert.Equal(["Engine"], g.Flags());
        Assert.Equal("280 HP", g.Menu.CarPower!.Value);
        Assert.True(g.Shown.Turbo);

        // Made again, the car takes its tuning power from the fitted parts, as on a track.
        g.Menu.SpawnCar(0);
        // The label is filled a moment after the spawn, so the steps must run before it is read.
        g.Steps(2);
        Assert.Equal("200 HP", g.Menu.CarPower.Value);
    }

    /// <summary>
    /// Cash goes 10000 - 2100 = 7900 for stage 2, then 7900 - 1050 = 6850 for stage 1, which buying
    /// stage 2 did not include. The moves to 0 and back to 2 leave it at 6850.
    /// </summary>
    [Fact]
    public void Going_down_to_an_unbought_stage_costs_stage_0_is_free_and_back_up_to_a_bought_one_is_free()
    {
        var g = OnPage(10000, "Turbo");
        g.Menu.NextStage(); g.Menu.NextStage();
        g.Menu.InstallStage();
        Assert.Equal(7900, g.Prefs.GetInt(ProfileKeys.Cash));

        // Installing returns to the engine menu, so the part page has to be opened again before
        // each further change.
        g.Menu.GoEnginePart("Turbo");
        Assert.Equal(2, g.Menu.stage);
        Assert.False(PriceShown(g));
        g.Menu.PrevStage();
        Assert.True(PriceShown(g));
        g.Menu.InstallStage();
        Assert.Equal(6850, g.Prefs.GetInt(ProfileKeys.Cash));

        g.Menu.GoEnginePart("Turbo");
        g.Menu.PrevStage();
        g.Menu.InstallStage();
        Assert.Equal(6850, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(0, g.Prefs.GetInt(Cheap + "Turbo"));

        g.Menu.GoEnginePart("Turbo");
        g.Menu.NextStage(); g.Menu.NextStage();
        Assert.False(PriceShown(g));
        g.Menu.InstallStage();
        Assert.Equal(6850, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(2, g.Prefs.GetInt(Cheap + "Turbo"));
    }

    /// <summary>
    /// Pistons stage 2 costs 2 x 300 = 600, one more than the cash. The refusal also keeps the part
    /// page open, where a successful install would leave it.
    /// </summary>
    [Fact]
    public void Too_little_cash_changes_nothing_and_says_so()
    {
        var g = OnPage(599, "Pistons");
        g.Menu.NextStage(); g.Menu.NextStage();
        g.Menu.InstallStage();
        Assert.Equal(599, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(0, g.Prefs.GetInt(Cheap + "Pistons"));
        Assert.Equal(["EnginePart"], g.Flags());
        Assert.Equal(Menu.NotEnoughMoney, g.Menu.notice!.Message);
    }

    [Fact]
    public void The_arrows_stop_at_0_and_5_and_a_page_opens_on_its_own_installed_stage_and_price()
    {
        var g = OnPage(0, "ECU", p => { p.SetInt(Cheap + "ECU", 3); p.SetInt(Cheap + "ECU3", 1); });
        // Stage 3 is priced at 3 x 340 = 1020 even though it is owned; only the display of the
        // price is hidden.
        Assert.Equal((3, 1020), (g.Menu.stage, g.Menu.part_price));
        Assert.False(PriceShown(g));
        // Four presses from 3 would reach 7, so this runs past the upper limit of 5, where the
        // price is 5 x 340 and the gain 5 x 6.
        for (int i = 0; i < 4; i++) g.Menu.NextStage();
        Assert.Equal((5, "1700$", "+ 30 HP"), (g.Menu.stage, g.Menu.engine_price!.Value, g.Menu.upgrade_text!.Value));

        g.Menu.GoBack();
        // Intake has nothing stored, so a stage or price left over from the ECU page would show up
        // here.
        g.Menu.GoEnginePart("Intake");
        Assert.Equal((0, 0, "0$"), (g.Menu.stage, g.Menu.part_price, g.Menu.engine_price.Value));
        g.Menu.PrevStage();
        Assert.Equal(0, g.Menu.stage);
    }

    [Fact]
    public void The_pads_east_button_goes_back_like_escape()
    {
        var g = OnPage(0, "ECU");
        var input = (ScriptedInput)g.Runtime.Platform.Input;
        input.State.GamepadConnected = true;
        // Held for one step and let go for the next, so the menu sees one complete press and goes
        // back a single level.
        input.State.GamepadHeld.Add(GamepadButton.East);
        g.Steps(1);
        input.State.GamepadHeld.Clear();
        g.Steps(1);
        Assert.Equal(["Engine"], g.Flags());
    }

    [Fact]
    public void The_stage_table_is_the_one_the_car_sums_its_power_with()
    {
        var g = Start();
        // Writes stage 5 straight to the profile, without buying, then SetPower reads it: 5 x 58 =
        // 290 HP of tuning power.
        foreach (var part in EngineStages.All) g.Prefs.SetInt(Cheap + part.Name, 5);
        g.Shown.SetPower();
        Assert.Equal(5 * (5 + 4 + 40 + 3 + 6), g.Shown.THP);
        Assert.Equal(new[] { ("Pistons", 300, 5), ("Exhaust", 220, 4), ("Turbo", 1050, 40), ("Intake", 260, 3), ("ECU", 340, 6) },
            EngineStages.All.Select(p => (p.Name, p.PricePerStage, p.HpPerStage)));
    }
}
