/*
 * Checks what a car takes over when it is created: paint, gear ratios, parts, rims and power, from
 * the saved profile, the template or random draws. A test fills a RecordingPreferences before
 * TestCar starts the car on it, because the set-up reads the profile as the car starts; it then
 * compares the car's fields with the child objects that are active. Bots and random cars get their
 * flag through afterCreate and run over several seeds, so a check does not rest on one draw. The
 * last test builds its own Runtime, since there a Spawn component has to create the car.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Cars;

public class CarSetupTests
{
    /// <summary>
    /// Saved values are kept per car under this prefix, so a key written without it would not reach
    /// the set-up of the test car.
    /// </summary>
    const string I = TestCar.Instance;

    [Fact]
    public void A_first_creation_writes_white_paint_rim_style_0_and_the_template_ratios_and_a_second_changes_nothing()
    {
        var prefs = new RecordingPreferences();
        var first = TestCar.Start(prefs: prefs).Settled(5);

        Assert.Equal(1, prefs.GetInt(I + "NewCar"));
        foreach (var channel in new[] { "BodyColorR", "BodyColorG", "BodyColorB", "RimsColorR", "RimsColorG", "RimsColorB" })
            Assert.Equal(1f, prefs.GetFloat(I + channel));
        Assert.Equal(1, prefs.GetInt(I + "Wheel0"));
        for (int n = 1; n <= 6; n++) Assert.Equal(TestCar.Ratios[n - 1], prefs.GetFloat(I + "Gear" + n));
        Assert.Equal(0f, prefs.GetFloat(I + "Gear7"));
        // "NewCar" is written last, so a creation cut short writes the defaults again.
        Assert.Equal(I + "NewCar", prefs.Writes.Last(w => w.Key != I + "ads").Key);

        // The template paints the body red; the set-up shows the profile's white on every "Body" material only.
        var paint = first.Car.body_paints[0];
        Assert.Equal(Color.White, paint.Materials[0].Color);
        Assert.Equal(Color.Black, paint.Materials[1].Color);
        Assert.Equal(Color.White, paint.Materials[2].Color);
        Assert.Equal(TestCar.Ratios, first.Car.gears);

        // Clears only the log of writes. The stored values stay, so the second start finds
        // "NewCar" at 1 and must leave the profile alone.
        prefs.Writes.Clear();
        TestCar.Start(prefs: prefs).Settled(5);
        // Compares the whole list, so one extra write fails the test. The value is boxed, so it
        // must be the int 0; a float 0 would not be equal.
        Assert.Equal(new[] { (I + "ads", (object)0) }, prefs.Writes);
    }

    /// <summary>
    /// The expected drops fit 0.3 / (1 + n / 6) for coilover Cn: C1 gives 0.3 / 1.1667 = 0.2571, C3
    /// gives 0.3 / 1.5 = 0.2 and C6 gives 0.3 / 2 = 0.15. No saved name, or one that matches no
    /// part, leaves the stock 0.3.
    /// </summary>
    [Theory]
    [InlineData("", 0.3f)]
    [InlineData("C1", 0.2571429f)]
    [InlineData("C3", 0.2f)]
    [InlineData("C6", 0.15f)]
    [InlineData("NoSuchCoilover", 0.3f)]
    public void Coilovers_set_the_suspension_distance_of_all_four_wheels(string saved, float drop)
    {
        var prefs = new RecordingPreferences();
        prefs.SetString(I + "Coilovers", saved);

        var t = TestCar.Start(prefs: prefs).Settled(1);

        Assert.Equal(drop, t.Car.curent_drop, 5);
        foreach (var wheel in t.Car.Wheels) Assert.Equal(drop, wheel.SuspensionDistance, 5);
    }

    [Fact]
    public void A_105_hp_turbo_gives_half_a_boost_bar_and_removing_it_keeps_the_turbo_until_the_car_is_made_again()
    {
        var prefs = new RecordingPreferences();
        prefs.SetString(I + "Turbo", "T105");
        prefs.SetString(I + "Exhaust", "E1");
        var t = TestCar.Start(prefs: prefs).Settled(1);

        Assert.True(t.Car.Turbo);
        Assert.Equal(0.5f, t.Car.turbo_bar);
        Assert.Equal(105 + 12, t.Car.THP);
        Assert.Equal(1, t.Car.current_exhaust);
        var turbo = t.Car.Transform.Find("Turbo")!;
        // Child 0 is the stock look and child 1 the T105, so exactly one variant may be active.
        // After the part is removed below, the active one moves back to child 0.
        Assert.Equal(new[] { false, true, false }, turbo.Children.Select(c => c.Owner.ActiveSelf));

        prefs.SetString(I + "Turbo", "");
        t.Car.SetAllParts();

        Assert.Equal(0f, t.Car.turbo_bar);
        // SetAllParts works out the boost bar and the power afresh but does not take the flag
        // back, so code that asks Turbo still gets true here although turbo_bar is 0 and the 105
        // hp are gone.
        Assert.True(t.Car.Turbo);
        Assert.Equal(12, t.Car.THP);
        Assert.Equal(new[] { true, false, false }, turbo.Children.Select(c => c.Owner.ActiveSelf));
    }

    [Fact]
    public void Engine_stages_count_only_when_the_garage_asks_and_the_turbo_stage_shares_its_key_name_with_the_part()
    {
        var prefs = new RecordingPreferences();
        prefs.SetInt(I + "Pistons", 2);
        // Saved as an int under the key that also holds the part name as a string. The set-up
        // looks for a name and finds none that fits, so no turbo is mounted until SetPower reads
        // the stage.
        prefs.SetInt(I + "Turbo", 1);
        prefs.SetInt(I + "ECU", 5);
        prefs.SetString(I + "Misc", "M1");
        var t = TestCar.Start(prefs: prefs).Settled(1);

        // On a track only the mounted parts count; the turbo stage does not fit a turbo.
        Assert.Equal(3, t.Car.THP);
        Assert.False(t.Car.Turbo);
        Assert.Equal(1, t.Car.current_misc);

        t.Car.SetPower();
        // 10 + 40 + 30 = 80. The 3 hp of the mounted M1 are not in the sum: SetPower replaces the
        // total of the parts instead of adding to it.
        Assert.Equal(5 * 2 + 40 * 1 + 6 * 5, t.Car.THP);
        Assert.True(t.Car.Turbo);
        Assert.Equal("M1", prefs.GetString(I + "Misc"));
    }

    /// <summary>
    /// The saved number is the child index of the style to show. 9 lies past the last style, so no
    /// child matches and the wheels show no rim, while current_rims still keeps the 9; -1 stands
    /// for that case because no index equals it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(9, -1)]
    public void The_rim_style_saved_by_the_wheel_shop_shows_on_all_four_wheels(int saved, int shown)
    {
        var prefs = new RecordingPreferences();
        prefs.SetInt(I + "Rims", saved);

        var t = TestCar.Start(prefs: prefs).Settled(1);

        Assert.Equal(saved, t.Car.current_rims);
        foreach (var visual in new[] { t.Car.FLWheel, t.Car.FRWheel, t.Car.RLWheel, t.Car.RRWheel })
        {
            var styles = visual.Find("WHEEL/Rims/Rims")!;
            for (int i = 0; i < styles.ChildCount; i++) Assert.Equal(i == shown, styles.GetChild(i).Owner.ActiveSelf);
        }
    }

    /// <summary>
    /// NaN has its own row because a comparison such as NaN &lt;= 0 is false, so a plain "zero or
    /// less" check would let it through. A valid ratio must pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-2f, 0.05f)]
    [InlineData(float.NaN, 0.05f)]
    [InlineData(2.5f, 2.5f)]
    public void A_ratio_of_zero_or_less_from_the_profile_never_reaches_the_drive_step(float saved, float used)
    {
        var prefs = new RecordingPreferences();
        // Marks the car as already created; otherwise the set-up would write the template ratios
        // over the ones saved here.
        prefs.SetInt(I + "NewCar", 1);
        for (int n = 1; n <= 6; n++) prefs.SetFloat(I + "Gear" + n, 1f);
        prefs.SetFloat(I + "Gear2", saved);

        var t = TestCar.Start(prefs: prefs).Settled(3);

        Assert.Equal(used, t.Car.gears[1]);
        // Puts the saved ratio to use: gears[1] belongs to gear 2. A bad ratio would show up in
        // the power or the pitch as infinity or NaN within these steps.
        t.Car.gear = 2;
        t.Steps(10);
        Assert.True(float.IsFinite(t.Car.WHP) && float.IsFinite(t.Car.EnginePitch));
    }

    [Fact]
    public void A_bot_scales_each_ratio_by_its_own_draw_within_7_percent_and_keeps_its_template_rims()
    {
        var prefs = new RecordingPreferences();
        prefs.SetInt(I + "NewCar", 1);
        // A ratio of 9 is far from the template's, so a bot that read the profile would land well
        // outside the 7 percent band.
        for (int n = 1; n <= 6; n++) prefs.SetFloat(I + "Gear" + n, 9f);
        for (int seed = 1; seed <= 5; seed++)
        {
            var t = TestCar.Start(prefs: prefs, seed: seed, afterCreate: c => c.AI = true).Settled(1);

            Assert.True(t.Car.AutoGearBox);
            var factors = t.Car.gears.Select((g, i) => g / TestCar.Ratios[i]).ToArray();
            // The small margin absorbs the float rounding of multiplying by the factor and
            // dividing it out again.
            Assert.All(factors, f => Assert.InRange(f, 0.93f - 1e-6f, 1.07f + 1e-6f));
            Assert.True(factors.Distinct().Count() > 1, "every gear drew the same factor");
            Assert.Equal(Color.Gray, t.Car.rims_paints[0].Materials[0].Color);
        }
    }

    [Fact]
    public void A_random_car_shows_one_variant_per_category_and_reads_nothing_of_the_profile()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            var t = TestCar.Start(seed: seed, afterCreate: c => c.random_car = true).Settled(1);

            foreach (var category in t.Car.parts_categories)
            {
                var parent = t.Car.Transform.Find(category)!;
                Assert.Equal(1, parent.Children.Count(c => c.Owner.ActiveSelf));
            }
            // Gives 0 when none of C1 to C6 is active, which means the stock coilover shows; the
            // exact drop can then not be told from the look, so only its range is checked.
            int coilover = Enumerable.Range(1, 6).FirstOrDefault(i => t.Car.Transform.Find("Coilovers/C" + i)!.Owner.ActiveSelf);
            if (coilover > 0) Assert.Equal(Countersteer.Car.CoiloverDrop(coilover), t.Car.curent_drop);
            Assert.InRange(t.Car.curent_drop, 0.15f, 0.2572f); // the drop comes from an index 1 to 6 even when stock shows
            // Adds up the power of the parts that are visible, so the look and the power have to
            // come from the same draw. A car showing T105, E2 and M1 must have 105 + 20 + 3 = 128.
            int expected = (t.Car.Transform.Find("Turbo/T105")!.Owner.ActiveSelf ? 105 : 0)
                           + (t.Car.Transform.Find("Turbo/T210")!.Owner.ActiveSelf ? 210 : 0)
                           + (t.Car.Transform.Find("Exhaust/E1")!.Owner.ActiveSelf ? 12 : 0)
                           + (t.Car.Transform.Find("Exhaust/E2")!.Owner.ActiveSelf ? 20 : 0)
                           + (t.Car.Transform.Find("Misc/M1")!.Owner.ActiveSelf ? 3 : 0);
            Assert.Equal(expected, t.Car.THP);
        }
    }

    [Fact]
    public void The_spawn_makes_the_chosen_car_and_a_menu_spawn_parks_it()
    {
        var input = new ScriptedInput();
        var platform = new Platform { Resources = TestCar.Catalogue(), Input = input };
        Spawn? spawn = null;
        var rt = new Runtime(new SceneTable().Add("Track", r =>
        {
            Physics.TestChassis.AddGround(r);
            var obj = r.CreateObject("Spawn");
            obj.Transform.Position = new System.Numerics.Vector3(3f, 0.55f, 5f);
            spawn = obj.AddComponent(new Spawn
            {
                Cars = { TestCar.CarTemplate(c => c.SHP = 90), TestCar.CarTemplate(c => c.SHP = 300) },
                menu = true, Night = true, Snow = 0.5f,
            }) as Spawn;
        }), platform, seed: 3);
        // Must be set before Start, when the spawn chooses. The index counts from 0, so 1 picks
        // the second template, the one with 300 SHP.
        platform.Preferences.SetInt("Car", 1);
        rt.Start();
        input.Hold(Key.W);
        // Two seconds with W held: a car that still listened to the keys would leave the 5 cm band
        // around Z = 5 checked at the end.
        for (int i = 0; i < 100; i++) rt.Tick(GameClock.FixedDeltaTime);

        var car = spawn!.car!.GetComponent<Countersteer.Car>()!;
        Assert.Equal(300, car.SHP);
        Assert.Equal(0.5f, car.Snow);
        Assert.True(spawn.car.Transform.Find("Headlights")!.Owner.ActiveSelf);
        Assert.False(car.Driveble);
        Assert.Equal((0f, 0f, 1f), (car.ThrottleValue, car.BrakeValue, car.EBrakeValue));
        Assert.Equal(5000f, car.RL.BrakeTorque);
        Assert.Equal(5000f, car.RR.BrakeTorque);
        Assert.InRange(spawn.car.Transform.Position.Z, 4.95f, 5.05f);
    }
}
