/*
 * Covers buying parts in the shop: which variants a category lists, the purchase dialog and the
 * page arrows. The list comes from the children of the shown car's category node, matched with
 * catalogue records for price and power. A purchase runs in two stages, BuyPartNow or a row's
 * button to ask and OkBuy to pay, and cash is checked at each. Bought parts go loose into the
 * profile's slots, and refusals appear in the notice.
 */
using System.Numerics;
using Countersteer.Engine;
using static Countersteer.Tests.Garage.TuningGarage;

namespace Countersteer.Tests.Garage;

public class PartsShopTests
{
    [Fact]
    public void A_category_lists_every_variant_but_the_stock_one_230_units_apart_with_price_and_power()
    {
        var g = Start();
        g.Menu.GoTuningMenu();
        // The hub offers only the categories this car carries: the test car has no bumpers.
        Assert.Equal(["Exhaust", "Turbo", "Misc", "Coilovers"],
            g.Menu.category_buttons.Where(b => b.Button.ActiveSelf).Select(b => b.Category));
        g.Menu.Go_eShop("Coilovers");

        Assert.Equal(["C1", "C2", "C3", "C4", "C5", "C6"], g.Menu.parts_list);
        var rows = Rows(g.Menu.list_parent);
        Assert.Equal(6, rows.Count);
        // Rows are 230 units apart, so the fourth one, index 3, sits at 3 × 230 = 690.
        Assert.Equal(new Vector2(690f, 0f), rows[3].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal("C4", Label(rows[3], "text"));
        Assert.Equal("400$", Label(rows[3], "price"));
        Assert.Equal("0 HP", Label(rows[3], "power"));
        Assert.NotNull(rows[3].Find("ico")!.GetComponent<Image>()!.Texture);
        // Opened from the hub, the shop stands over it and one GoBack leaves both.
        Assert.Equal(["Tuning", "eShop"], g.Flags());
        g.Menu.GoBack();
        Assert.Equal(["MainMenu"], g.Flags());
    }

    [Fact]
    public void A_missing_category_or_record_leaves_that_row_out_with_one_warning_and_the_rest_working()
    {
        var g = Start();
        // Adds a variant the car model has but the catalogue does not, which must cost only its
        // own row.
        g.Shown.Transform.Find("Exhaust")!.Owner.AddChild("Ghost");
        int before = g.Runtime.Log.Recent.Count(e => e.IsWarning);

        g.Menu.Go_eShop("Exhaust");
        // The second visit checks that the same missing record is not reported again, as rows are
        // listed on each opening.
        g.Menu.Go_eShop("Exhaust");
        // The car has no node of this name, so the shop opens with an empty list instead of
        // failing.
        g.Menu.Go_eShop("Rims");

        var warnings = g.Runtime.Log.Recent.Where(e => e.IsWarning).Skip(before).Select(e => e.Text).ToList();
        Assert.Single(warnings, w => w.Contains("Exhaust/Ghost"));
        Assert.Single(warnings, w => w.Contains("'Rims'"));
        Assert.Empty(g.Menu.parts_list);
        Assert.True(g.Menu.eShopMode);

        // A category with only its stock variant has nothing to sell, and nothing is missing.
        g.Shown.Owner.AddChild("Spoiler").AddChild("Stock");
        int warned = g.Runtime.Log.Recent.Count(e => e.IsWarning);
        g.Menu.Go_eShop("Spoiler");
        Assert.Empty(g.Menu.parts_list);
        Assert.Empty(Rows(g.Menu.list_parent));
        Assert.Equal(warned, g.Runtime.Log.Recent.Count(e => e.IsWarning));
        g.Menu.Go_eShop("Exhaust");
        // The normal rows return after the empty categories, still without Ghost.
        Assert.Equal(["E1", "E2"], g.Menu.parts_list);
    }

    [Fact]
    public void Cash_equal_to_the_price_asks_then_buys_into_the_first_free_slot()
    {
        // Cash matches the price of E1 exactly, so a strict comparison would wrongly refuse it.
        // Slot 0 is taken, and the part must land in slot 1.
        var g = Start(cash: 900, profile: p => Fill(p, ("Misc/M1", "")));
        g.Menu.Go_eShop("Exhaust");
        ButtonAt(Rows(g.Menu.list_parent)[0], "").Click();

        Assert.True(g.Menu.BuyDialog!.ActiveSelf);
        Assert.Equal("Buy E1 for 900$ ?", g.Menu.buy_dialog_text!.Value);
        g.Menu.OkBuy();

        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(["Misc/M1@", "Exhaust/E1@", "@"], Slots(g.Prefs, 3));
        Assert.False(g.Menu.BuyDialog.ActiveSelf);
        Assert.Equal("0$", g.Menu.Bank!.Value);
    }

    [Fact]
    public void Too_little_cash_says_so_on_screen_and_opens_no_dialog_and_cash_spent_meanwhile_buys_nothing()
    {
        // One short of the 900 that E1 costs, the closest amount that has to be refused.
        var g = Start(cash: 899);
        g.Menu.Go_eShop("Exhaust");
        g.Menu.click2!.Stop();
        g.Menu.BuyPartNow("E1");
        Assert.False(g.Menu.BuyDialog!.ActiveSelf);
        Assert.True(g.Menu.click2.IsPlaying);
        Assert.Equal(Menu.NotEnoughMoney, g.Menu.notice!.Message);

        g.Prefs.SetInt(ProfileKeys.Cash, 5000);
        g.Menu.BuyPartNow("E2");
        // Cash drops between the question and the answer, so OkBuy must compare the price with the
        // cash held now and not rely on the check made when the dialog opened.
        g.Prefs.SetInt(ProfileKeys.Cash, 1000);
        g.Menu.OkBuy();
        Assert.Equal(1000, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal("", g.Prefs.GetString(ProfileKeys.Slot(0)));
        Assert.Equal(Menu.NotEnoughMoney, g.Menu.notice.Message);
    }

    [Fact]
    public void A_full_inventory_buys_nothing_and_keeps_the_dialog_open()
    {
        // One hundred entries fill every slot. The purchase must take no money and overwrite
        // nothing, and the dialog stays until No closes it.
        var g = Start(cash: 5000, profile: p => Fill(p, Enumerable.Repeat(("Misc/M1", ""), 100).ToArray()));
        g.Menu.Go_eShop("Exhaust");
        g.Menu.BuyPartNow("E1");
        g.Menu.OkBuy();

        Assert.Equal(5000, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.True(g.Menu.BuyDialog!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal("Misc/M1", g.Prefs.GetString(ProfileKeys.Slot(i))));
        Assert.Equal("INVENTORY FULL", g.Menu.notice!.Message);
        g.Menu.No();
        Assert.False(g.Menu.BuyDialog.ActiveSelf);
    }

    [Fact]
    public void The_page_arrows_stop_three_rows_before_the_end_and_at_the_start_and_the_strip_follows()
    {
        var g = Start();
        g.Menu.Go_eShop("Coilovers");
        // Five presses are more than the strip allows. Six rows with three in view leave 6 - 3 = 3
        // as the last page.
        for (int i = 0; i < 5; i++) g.Menu.NextShopPage();
        Assert.Equal(3, g.Menu.shop_page);
        // The strip slides to its page over several steps, so its position is compared only after
        // it has had time to arrive.
        g.Steps(30);
        Assert.Equal(-3 * Menu.ShopRowSpacing, g.Menu.list_parent!.Owner.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        for (int i = 0; i < 5; i++) g.Menu.PrevShopPage();
        Assert.Equal(0, g.Menu.shop_page);

        g.Menu.Go_eShop("Exhaust");
        g.Menu.NextShopPage();
        // Exhaust has two rows, fewer than three, so the last page stays at 0 and does not turn
        // negative.
        Assert.Equal(0, g.Menu.shop_page);
    }
}
