/*
 * Exercises the parts inventory in the tuning panel: how its rows look, and what fitting, removing
 * and selling do. A part's state is kept twice in the profile, once as the slot's marker naming
 * the car that carries it and once as that car's own category key, and both have to change
 * together. Tests that need a fitted part therefore write both before the garage starts. Rows and
 * labels are then read back from the grid, and slots and cash from the profile.
 */
using Countersteer.Engine;
using static Countersteer.Tests.Garage.TuningGarage;

namespace Countersteer.Tests.Garage;

public class InventoryTests
{
    const string Cheap = TestGarage.Cheap, Dear = TestGarage.Dear;

    /// <summary>
    /// Odd prices separate rounding up from plain integer division: 301 / 2 is 150.5 and gives 151,
    /// and a price of 1 still sells for 1.
    /// </summary>
    [Theory]
    [InlineData(300, 150)]
    [InlineData(301, 151)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Half_the_price_with_a_half_rounded_up(int price, int half) => Assert.Equal(half, Menu.SellPrice(price));

    [Fact]
    public void Rows_show_the_sell_price_and_badges_for_free_fitted_elsewhere_and_blocked_parts()
    {
        var g = Start(profile: p =>
        {
            // Each pair is an entry and the car it is fitted to, blank for a loose part. The entry
            // "broken" has no category separator and gets no row, which is why five slots give
            // four rows.
            Fill(p, ("Misc/M1", ""), ("Exhaust/E1", Cheap), ("Turbo/T105", Dear), ("Exhaust/E2", ""), ("broken", ""));
            p.SetString(Cheap + "Exhaust", "E1");
            p.SetString(Dear + "Turbo", "T105");
        });
        g.Menu.GoTuningMenu();

        var rows = Rows(g.Menu.inv_grid);
        Assert.Equal(4, rows.Count);
        Assert.Equal(("M1", "150$", "3 HP"), (Label(rows[0], "text"), Label(rows[0], "price"), Label(rows[0], "power")));
        Assert.Equal("equip", Label(rows[0], "action/install/Text"));
        Assert.True(ButtonAt(rows[0], "").Interactable);

        // A part on the shown car can be taken off, so its button reads unequip where a loose
        // part's reads equip.
        Assert.True(Shows(rows[1], "using"));
        Assert.Equal("unequip", Label(rows[1], "action/install/Text"));

        Assert.True(Shows(rows[2], "car"));
        Assert.Equal("Dear\nequipped", Label(rows[2], "car/Text"));
        // A part on another car is listed but cannot be pressed, since it must come off that car
        // first.
        Assert.False(ButtonAt(rows[2], "").Interactable);

        // A second exhaust cannot go on a car that carries one.
        Assert.True(Shows(rows[3], "cant_equip"));
        Assert.False(ButtonAt(rows[3], "").Interactable);
        // The bare car has 200 HP and the fitted E1 adds 12. The T105 on the other car must not
        // count here.
        Assert.Equal("212 HP", g.Menu.CarPower!.Value);
    }

    [Fact]
    public void Fitting_then_pressing_install_again_takes_the_part_off_and_the_power_label_follows()
    {
        var g = Start(profile: p => Fill(p, ("Turbo/T105", "")));
        g.Menu.GoTuningMenu();
        ButtonAt(Rows(g.Menu.inv_grid)[0], "").Click();
        Assert.True(Shows(Rows(g.Menu.inv_grid)[0], "action"));

        // The same button fits and removes. Rows are fetched again after each press, so the checks
        // read the grid as it stands then.
        ButtonAt(Rows(g.Menu.inv_grid)[0], "action/install").Click();
        Assert.Equal(Cheap, g.Prefs.GetString(ProfileKeys.SlotCarEquipped(0)));
        Assert.Equal("T105", g.Prefs.GetString(Cheap + "Turbo"));
        // The turbo's 105 HP on top of the bare 200 must reach the car itself as well as the
        // label.
        Assert.Equal(305, g.Shown.SHP + g.Shown.THP);
        Assert.Equal("305 HP", g.Menu.CarPower!.Value);
        var row = Rows(g.Menu.inv_grid)[0];
        Assert.Equal("unequip", Label(row, "action/install/Text"));
        Assert.True(g.Shown.Transform.Find("Turbo/T105")!.Owner.ActiveSelf);

        ButtonAt(row, "action/install").Click();
        Assert.Equal("", g.Prefs.GetString(ProfileKeys.SlotCarEquipped(0)));
        Assert.Equal("", g.Prefs.GetString(Cheap + "Turbo"));
        Assert.Equal("200 HP", g.Menu.CarPower.Value);
        // Taking the part off shows the None child again, so the car model follows the profile
        // too.
        Assert.True(g.Shown.Transform.Find("Turbo/None")!.Owner.ActiveSelf);
    }

    [Fact]
    public void Selling_moves_every_later_entry_down_with_its_marker()
    {
        // Entry 3 is sold; entry 5 sits on the other car and entry 4 on this one, behind it.
        var g = Start(cash: 0, profile: p =>
        {
            Fill(p, ("Misc/M1", ""), ("Exhaust/E2", ""), ("Misc/M2", ""), ("Coilovers/C2", ""), ("Exhaust/E1", Cheap), ("Turbo/T105", Dear),
                ("Coilovers/C1", ""));
            p.SetString(Cheap + "Exhaust", "E1");
            p.SetString(Dear + "Turbo", "T105");
        });
        g.Menu.GoTuningMenu();

        // The argument is the slot index and the amount paid, here slot 3 for 100. Slots 4 to 6
        // then move to 3 to 5 and slot 6 becomes empty. A marker left behind would show E1 as
        // loose and tie the wrong part to a car.
        g.Menu.SellPart("3/100");

        Assert.Equal(100, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(["Misc/M1@", "Exhaust/E2@", "Misc/M2@", "Exhaust/E1@" + Cheap, "Turbo/T105@" + Dear, "Coilovers/C1@", "@", "@"],
            Slots(g.Prefs, 8));
        var rows = Rows(g.Menu.inv_grid);
        Assert.True(Shows(rows[3], "using"));
        Assert.True(Shows(rows[4], "car"));
        Assert.False(Shows(rows[5], "car") || Shows(rows[5], "using"));
    }

    [Fact]
    public void Selling_a_fitted_part_takes_it_off_the_car_and_selling_the_only_entry_empties_slot_0()
    {
        var g = Start(cash: 0, profile: p =>
        {
            Fill(p, ("Exhaust/E1", Cheap));
            p.SetString(Cheap + "Exhaust", "E1");
        });
        g.Menu.GoTuningMenu();
        ButtonAt(Rows(g.Menu.inv_grid)[0], "").Click();
        // E1 costs 900, so selling it brings 450. The sale must also clear the car's Exhaust key,
        // or the car would keep the power of a part that is no longer owned.
        ButtonAt(Rows(g.Menu.inv_grid)[0], "action/sell").Click();

        Assert.Equal(450, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(["@"], Slots(g.Prefs, 1));
        Assert.Equal("", g.Prefs.GetString(Cheap + "Exhaust"));
        Assert.Equal("200 HP", g.Menu.CarPower!.Value);
        Assert.Equal("450$", g.Menu.Bank!.Value);
        Assert.Empty(Rows(g.Menu.inv_grid));
        Assert.True(g.Menu.inventory_empty!.ActiveSelf);
    }

    [Fact]
    public void An_entry_the_catalogue_does_not_know_shows_as_unknown_sells_for_nothing_and_is_never_fitted()
    {
        var g = Start(cash: 0, profile: p => Fill(p, ("Wings/Huge", ""), ("Misc/M1", "")));
        g.Menu.GoTuningMenu();
        var row = Rows(g.Menu.inv_grid)[0];
        Assert.Equal(Menu.UnknownPart, Label(row, "text"));
        Assert.True(ButtonAt(row, "").Interactable);
        Assert.False(ButtonAt(row, "action/install").Interactable);

        // Bypasses the disabled install button with category, part and slot, so the refusal has to
        // come from EquipPart itself.
        g.Menu.EquipPart("Wings/Huge/0");
        Assert.Equal("", g.Prefs.GetString(ProfileKeys.SlotCarEquipped(0)));
        Assert.Equal("", g.Prefs.GetString(Cheap + "Wings"));

        // The sale pays 0 but still frees the slot, so an entry nobody can use does not block the
        // inventory, and M1 moves down to slot 0.
        ButtonAt(row, "action/sell").Click();
        Assert.Equal(["Misc/M1@", "@"], Slots(g.Prefs, 2));
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void Direct_calls_cannot_fit_a_second_part_of_a_category_or_sell_a_part_from_another_car()
    {
        var g = Start(cash: 0, profile: p =>
        {
            Fill(p, ("Exhaust/E1", Cheap), ("Exhaust/E2", ""), ("Turbo/T105", Dear));
            p.SetString(Cheap + "Exhaust", "E1");
            p.SetString(Dear + "Turbo", "T105");
        });
        g.Menu.GoTuningMenu();

        // Both calls skip the row buttons, which are disabled in these cases, to show that the
        // methods check the rules themselves. E2 in slot 1 meets the fitted E1, and slot 2 belongs
        // to the other car.
        g.Menu.EquipPart("Exhaust/E2/1");
        g.Menu.SellPart("2/2500");

        Assert.Equal(["Exhaust/E1@" + Cheap, "Exhaust/E2@", "Turbo/T105@" + Dear], Slots(g.Prefs, 3));
        Assert.Equal("E1", g.Prefs.GetString(Cheap + "Exhaust"));
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
        // Checked after both calls, so the refused sale has left the message of the refused
        // fitting in place.
        Assert.Equal("REMOVE E1 FIRST", g.Menu.notice!.Message);
    }

    [Fact]
    public void The_grid_scrolls_with_the_wheel_and_follows_the_keyboard_pick()
    {
        // Thirty entries make the grid far taller than its window, otherwise there would be
        // nothing to scroll.
        var g = Start(profile: p => Fill(p, Enumerable.Repeat(("Misc/M1", ""), 30).ToArray()));
        g.Menu.GoTuningMenu();
        g.Steps(2);
        var scroll = g.Menu.inv_grid!.Owner.Transform.Parent!.Owner.GetComponent<ScrollArea>()!;
        Assert.True(scroll.MaxOffset > 1000f);

        // Two notches down with the pointer over the grid.
        var input = (ScriptedInput)g.Runtime.Platform.Input;
        var window = scroll.Owner.GetComponent<RectTransform>()!.Rect;
        // The mouse position counts up from the bottom of the screen and the rectangles count down
        // from the top, so Y has to be flipped. The step that follows lets the pointer arrive over
        // the grid before the wheel turns.
        input.State.MousePosition = new System.Numerics.Vector2(window.Center.X, input.State.ScreenHeight - window.Center.Y);
        g.Steps(1);
        input.State.ScrollWheel = -2f;
        g.Steps(1);
        Assert.Equal(2f * scroll.WheelStep, scroll.Offset, 1);

        var last = Rows(g.Menu.inv_grid)[^1];
        g.Runtime.Ui.Select(ButtonAt(last, ""));
        g.Steps(2);
        // Picking the last row by keyboard must scroll all the way down, and the row's centre must
        // then lie inside the window.
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 1);
        Assert.True(scroll.Owner.GetComponent<RectTransform>()!.Rect.Contains(last.GetComponent<RectTransform>()!.Rect.Center));

        // A scroll far past the top stops at 0.
        scroll.ScrollBy(-99999f);
        Assert.Equal(0f, scroll.Offset);

        // The pad's right stick pushed down scrolls too.
        g.Runtime.Ui.Select(null);
        input.State.GamepadConnected = true;
        input.State.GamepadAxes[(int)GamepadAxis.RightY] = 1f;
        g.Steps(10);
        Assert.InRange(scroll.Offset, 1f, scroll.MaxOffset);
    }
}
