/*
 * Checks the garage's auction: the entry fee, opening prices, player and rival bids, the
 * countdown, and what winning, losing or leaving does to the profile. InHall prepares a profile
 * and the labels the menu writes to, then enters the auction; tests steer a lot by setting
 * total_bids and wait_timer and by stepping the garage. A lot closes when the countdown runs out
 * with no newer bid, 202 steps after the last one. AuctionFlowTests plays the same visit through
 * the full scene and rereads the profile from disk.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

public class AuctionTests
{
    /// <summary>Enough for any lot of the test list, the video car's opening price included.</summary>
    const int Rich = 10_000_000;

    /// <summary>A known profile that owns "Cheap" (car 0) with a red body, in the auction hall on its first lot.</summary>
    static TestGarage InHall(int cash, int yen = 1, Action<IPreferences>? profile = null, Action<Menu>? configure = null, int seed = 3)
    {
        // The profile callback runs after the known profile and the yen are written, so a test can
        // override either, for example by clearing ownership of Cheap.
        var g = TestGarage.Start(p =>
        {
            TestGarage.KnownProfile(cash, (TestGarage.Cheap, 0))(p);
            p.SetInt(ProfileKeys.Yen, yen);
            profile?.Invoke(p);
        }, m =>
        {
            var labels = m.Runtime.CreateObject("AuctionLabels");
            Text Label(string name) => labels.AddChild(name).AddComponent<Text>();
            m.status_bid = Label("Price");
            m.bid_country = Label("Bidder");
            m.bid_now_text = Label("BidText");
            m.bid_log = Label("Log");
            m.status_indicator = labels.AddChild("Countdown").AddComponent<Image>();
            m.bidButton = labels.AddChild("Bid").AddComponent<Button>();
            m.bid_countries = ["JAPAN", "GERMANY", "SWEDEN"];
            // Runs last, so a test can replace what was set above, such as the list of countries.
            configure?.Invoke(m);
        }, seed);
        g.Steps(1);
        // Entering takes one yen, so with the default of 1 the tests begin in the hall with none
        // left.
        g.Menu.GoAuctions();
        g.Steps(1);
        return g;
    }

    static void Silence(Menu m)
    {
        // A click left over from an earlier action would still count as playing, so it is stopped
        // before a test asks which sound the next action makes.
        m.click1!.Stop();
        m.click2!.Stop();
    }

    /// <summary>No rival will bid again on this lot.</summary>
    static void NoMoreRivals(Menu m)
    {
        // total_bids counts the rival bids still to come on this lot; at zero only the countdown
        // is left to run.
        m.total_bids = 0;
        m.wait_timer = 0f;
    }

    [Fact]
    public void Entering_costs_one_yen_and_a_second_entry_without_yen_is_refused_with_a_visible_notice()
    {
        var g = InHall(cash: 5000, yen: 1);
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Yen));
        Assert.Equal(["Auction"], g.Flags());
        Assert.False(g.Menu.GarageVisual!.ActiveSelf);
        Assert.True(g.Menu.AuctionVisual!.ActiveSelf);
        Assert.True(g.Shown.random_car, "the lot dresses itself at random");

        // Going back does not refund the yen, so the second entry below finds none.
        g.Menu.GoBack();
        Silence(g.Menu);
        var notice = g.Runtime.CreateObject("Notice");
        notice.AddChild("Text").AddComponent<Text>();
        g.Menu.notice = notice.AddComponent<GarageNotice>();
        g.Menu.GoAuctions();

        Assert.Equal(["MainMenu"], g.Flags());
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Yen));
        Assert.True(g.Menu.click2!.IsPlaying);
        Assert.Contains("1¥", g.Menu.notice.Message);
        Assert.True(g.Menu.GarageVisual.ActiveSelf);
    }

    [Fact]
    public void A_lot_opens_at_its_formula_price_with_the_countdown_empty_and_the_bid_button_priced()
    {
        var g = InHall(cash: 5000);
        var m = g.Menu;
        // Integer division: a price of 5000 gives 14, so the opening bid lies between 1800 and
        // 3300.
        int p = g.Shown.Price / 350;
        Assert.InRange(m.starting_bid, (4 + p) * 100, (19 + p) * 100);
        Assert.Equal(0, m.starting_bid % 100);
        Assert.Equal(m.current_bid + 250, m.next_bid);
        Assert.InRange(m.total_bids, 10, 29);
        Assert.False(m.MyBid);
    }

    [Fact]
    public void A_single_bid_with_no_rival_after_it_wins_on_the_202nd_step_and_pays_the_opening_price_plus_the_raise()
    {
        // Car 1 ("Dear") is not owned, so the lot can be bid on whatever car comes up.
        var g = InHall(cash: Rich, profile: p => p.SetInt(TestGarage.Cheap, 0));
        var m = g.Menu;
        NoMoreRivals(m);
        string lot = g.Shown.Name;
        var paint = (g.Shown.BodyColor, g.Shown.RimsColor);
        // Lot name, paint and opening price are noted before the bid, because after the win the
        // garage shows the car as the player's own.
        int opening = m.starting_bid;

        m.Bid(250);
        Assert.True(m.MyBid);
        Assert.Equal("Waiting...", m.bid_now_text!.Value);
        Assert.Equal("You!", m.bid_country!.Value);
        Assert.Equal(0f, m.status_indicator!.FillAmount);

        g.Steps(201);
        // After 201 steps the bar already reads full to three decimals, yet the lot is open; the
        // next step closes it. Other tests here step 202 for the same reason.
        Assert.True(m.AuctionMode, "after 201 steps the countdown is still just short of the end");
        Assert.Equal(1f, m.status_indicator.FillAmount, 3);
        g.Steps(1);

        Assert.False(m.AuctionMode);
        Assert.Equal(["MainMenu"], g.Flags());
        // The win costs the opening price plus the raise: a lot opened at 1800 would take 2050.
        Assert.Equal(Rich - opening - 250, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(1, g.Prefs.GetInt(lot));
        // The profile stores the chosen car as an index into the list, while the lot's name
        // carries the instance suffix, so the suffix is added before comparing.
        int index = TestGarage.CarList().FindIndex(t => t.Name + Template.InstanceSuffix == lot);
        Assert.Equal(index, g.Prefs.GetInt(ProfileKeys.Car));
        Assert.Equal(paint.BodyColor.R, g.Prefs.GetFloat(ProfileKeys.PerCar(lot, ProfileKeys.BodyColorR)));
        Assert.Equal(paint.RimsColor.B, g.Prefs.GetFloat(ProfileKeys.PerCar(lot, ProfileKeys.RimsColorB)));

        // The won car now stands in the garage as the player's own, in its auction paint, not dressed at random.
        g.Steps(2);
        Assert.Equal(lot, g.Shown.Name);
        Assert.False(g.Shown.random_car);
        Assert.Equal(paint.BodyColor, g.Shown.BodyColor);
        Assert.True(g.Menu.AuctionVisual!.ActiveSelf == false && g.Menu.GarageVisual!.ActiveSelf);
    }

    [Fact]
    public void A_rival_bid_takes_the_lead_from_the_player_and_restarts_the_countdown()
    {
        var g = InHall(cash: Rich, profile: p => p.SetInt(TestGarage.Cheap, 0));
        var m = g.Menu;
        m.Bid(250);
        int mine = m.current_bid;
        // Lets the countdown move off zero first, so that finding it at zero later shows the
        // rival's bid restarted it.
        g.Steps(50);
        m.total_bids = 3;
        // With bids left and no wait remaining, a rival bids on the very next step.
        m.wait_timer = 0f;
        g.Steps(1);

        Assert.False(m.MyBid);
        Assert.Equal(2, m.total_bids);
        Assert.Contains(m.bid_country!.Value, m.bid_countries);
        Assert.Equal(0f, m.bid_timer);
        Assert.StartsWith("BID: ", m.bid_now_text!.Value);
        int raise = m.current_bid - mine;
        Assert.True(raise is >= 100 and <= 700 && raise % 100 == 0, $"rival raise {raise}");
    }

    /// <summary>
    /// With no cash and no call to Bid, the price moves only through rivals and lot changes. The
    /// fixed seed makes the sampled raises repeatable.
    /// </summary>
    [Fact]
    public void Over_several_lots_rival_raises_stay_in_hundreds_from_100_to_700_and_the_next_price_stays_250_above()
    {
        var g = InHall(cash: 0, seed: 11);
        var m = g.Menu;
        var raises = new HashSet<int>();
        int lots = 0;
        for (int step = 0; step < 30000 && lots < 4; step++)
        {
            // Read before the step so that the change it causes can be told apart: a raise within
            // the lot or a new lot.
            int before = m.current_bid, lot = m.LotNumber;
            g.Steps(1);
            Assert.Equal(m.current_bid + 250, m.next_bid);
            // A new lot resets the price, so the difference across that step is not a raise and
            // must stay out of the set.
            if (m.LotNumber != lot) lots++;
            else if (m.current_bid != before) raises.Add(m.current_bid - before);
        }
        Assert.True(lots >= 3, $"only {lots} lots ran");
        Assert.All(raises, r => Assert.True(r is >= 100 and <= 700 && r % 100 == 0, $"raise {r}"));
        // Seven raises are possible, 100 to 700 in hundreds; seeing at least five also keeps the
        // check above from passing on an empty set.
        Assert.True(raises.Count >= 5, "raises are drawn across the whole range");
    }

    [Fact]
    public void Each_player_bid_uses_up_one_rival_bid_and_the_last_bidder_wins_once_the_rivals_stop()
    {
        var g = InHall(cash: Rich, profile: p => p.SetInt(TestGarage.Cheap, 0));
        var m = g.Menu;
        m.total_bids = 12;
        m.Bid(250);
        Assert.Equal(11, m.total_bids);
        // Marks the player as outbid without a rival's bid, so the second drop in total_bids comes
        // from the player's bid alone.
        m.MyBid = false;
        m.Bid(250);
        Assert.Equal(10, m.total_bids);

        // A player who rebids whenever outbid wins the lot in the end.
        for (int i = 0; i < 20000 && m.AuctionMode; i++)
        {
            if (!m.MyBid) m.Bid(250);
            g.Steps(1);
        }
        // A lost lot would lead straight into the next with AuctionMode still true, so false here
        // means the player won.
        Assert.False(m.AuctionMode);
        Assert.Equal(0, m.total_bids);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Cash_equal_to_the_next_price_is_enough_to_bid(int offset, bool accepted)
    {
        var g = InHall(cash: 0, profile: p => p.SetInt(TestGarage.Cheap, 0));
        var m = g.Menu;
        // Set only now because next_bid is known once the lot has been drawn. A raise of 250 leads
        // exactly to next_bid, so offset 0 just covers it and −1 falls one short.
        g.Prefs.SetInt(ProfileKeys.Cash, m.next_bid + offset);
        Silence(m);
        var notice = g.Runtime.CreateObject("Notice");
        notice.AddChild("Text").AddComponent<Text>();
        m.notice = notice.AddComponent<GarageNotice>();

        m.Bid(250);

        Assert.Equal(accepted, m.MyBid);
        Assert.Equal(accepted ? "Waiting..." : "NOT ENOUGHT MONEY", m.bid_now_text!.Value);
        Assert.True(accepted ? m.click1!.IsPlaying : m.click2!.IsPlaying);
        // A refusal outlasts the rivals' next bids, which rewrite the button.
        Assert.Equal(accepted ? "" : "NOT ENOUGHT MONEY", m.notice.Message);
    }

    [Fact]
    public void A_raise_larger_than_the_step_is_checked_against_the_price_it_leads_to_so_a_win_never_overdraws()
    {
        var g = InHall(cash: 0, profile: p => p.SetInt(TestGarage.Cheap, 0));
        var m = g.Menu;
        NoMoreRivals(m);
        // Covers a raise of 250 but not 700: with the price at 1800 the cash is 2050, while the
        // bid would lead to 2500.
        int cash = m.next_bid;
        g.Prefs.SetInt(ProfileKeys.Cash, cash);

        m.Bid(700);
        Assert.False(m.MyBid);
        Assert.Equal("NOT ENOUGHT MONEY", m.bid_now_text!.Value);

        // Now the cash matches the raised price exactly, so the win must leave 0 and not a
        // negative balance.
        g.Prefs.SetInt(ProfileKeys.Cash, m.current_bid + 700);
        m.Bid(700);
        Assert.True(m.MyBid);
        g.Steps(202);
        Assert.False(m.AuctionMode);
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void A_win_the_bank_can_no_longer_cover_takes_nothing_and_the_next_lot_starts()
    {
        var g = InHall(cash: Rich, profile: p => p.SetInt(TestGarage.Cheap, 0));
        var m = g.Menu;
        NoMoreRivals(m);
        string lot = g.Shown.Name;
        m.Bid(250);
        // The bid was accepted while the cash covered it; this drains the bank before the lot
        // closes, so payment fails at the win itself.
        g.Prefs.SetInt(ProfileKeys.Cash, 10);
        g.Steps(202);

        // AuctionMode stays on because a new lot has begun, and the player's lead does not carry
        // over to it.
        Assert.True(m.AuctionMode);
        Assert.Equal(10, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(0, g.Prefs.GetInt(lot));
        Assert.False(m.MyBid);
    }

    [Fact]
    public void An_owned_lot_cannot_be_bid_on()
    {
        // Every car of the list is owned, so whichever comes up is.
        var g = InHall(cash: 100000, profile: p =>
        {
            // Cheap is already owned through InHall's profile, so these two complete the list.
            p.SetInt(TestGarage.Dear, 1);
            p.SetInt(TestGarage.Video, 1);
        });
        var m = g.Menu;
        Assert.Equal("Car already bought", m.bid_now_text!.Value);
        Assert.False(m.bidButton!.Interactable);

        // Calls the bid directly, past the disabled button, to show that the menu refuses by
        // itself and changes only the text.
        m.Bid(250);
        Assert.Equal("ALREADY OWNED", m.bid_now_text.Value);
        Assert.False(m.MyBid);
        Assert.Equal(100000, g.Prefs.GetInt(ProfileKeys.Cash));
        // The purchase step checks ownership too, without relying on the bid having been refused.
        Assert.False(m.BuyBidCar(), "an owned lot is never paid for");
    }

    [Fact]
    public void Leaving_mid_lot_puts_the_players_own_car_back_in_its_own_paint_and_reentry_starts_fresh()
    {
        // Two yen, because this test enters the hall twice.
        var g = InHall(cash: 100000, yen: 2, profile: p =>
        {
            p.SetInt(TestGarage.Cheap, 1);
            p.SetInt(ProfileKeys.PerCar(TestGarage.Cheap, ProfileKeys.NewCar), 1);
            p.SetFloat(ProfileKeys.PerCar(TestGarage.Cheap, ProfileKeys.BodyColorR), 0.8f);
            p.SetFloat(ProfileKeys.PerCar(TestGarage.Cheap, ProfileKeys.BodyColorG), 0.1f);
            p.SetFloat(ProfileKeys.PerCar(TestGarage.Cheap, ProfileKeys.BodyColorB), 0.1f);
        });
        var m = g.Menu;
        m.Bid(250);
        g.Steps(40);
        m.GoBack();
        g.Steps(2);

        Assert.Equal(TestGarage.Cheap, g.Shown.Name);
        Assert.False(g.Shown.random_car);
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 1f), g.Shown.BodyColor);
        // Bidding alone takes no money; cash leaves the profile only when a lot is won.
        Assert.Equal(100000, g.Prefs.GetInt(ProfileKeys.Cash));

        m.GoAuctions();
        Assert.False(m.MyBid);
        Assert.Equal(0f, m.bid_timer);
        // The current price equals the opening one, so no bid from the abandoned lot has carried
        // over.
        Assert.Equal(m.starting_bid, m.current_bid);
        // Whichever car comes up, the button is usable exactly when the profile does not own it.
        Assert.Equal(g.Prefs.GetInt(g.Shown.Name) != 1, m.bidButton!.Interactable);
    }

    [Fact]
    public void Without_bidder_countries_a_rival_still_bids()
    {
        var g = InHall(cash: 0, configure: m => m.bid_countries = []);
        var m = g.Menu;
        int before = m.current_bid;
        // Makes a rival due on the next step; total_bids keeps its drawn value of at least 10, so
        // there is a bid to make.
        m.wait_timer = 0f;
        g.Steps(1);
        Assert.True(m.current_bid > before);
        Assert.Equal("Rival bidder", m.bid_country!.Value);
    }

    [Fact]
    public void A_lost_lot_starts_the_next_one_at_once_for_the_same_yen()
    {
        var g = InHall(cash: 0, yen: 1);
        var m = g.Menu;
        NoMoreRivals(m);
        // Puts a rival in the lead with no further bids to come, so 202 steps later the lot goes
        // to that rival.
        m.FakeBid(300);
        g.Steps(202);
        Assert.True(m.AuctionMode);
        Assert.Equal(0f, m.bid_timer, 3);
        Assert.Equal(m.starting_bid, m.current_bid);
        Assert.Equal("Starting bid", m.bid_country!.Value);
        // The only yen went on entry, so a next lot that charged again could not have started.
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Yen));
        // The log's newest entry is its first line, so the sale stands at the top.
        Assert.StartsWith("SOLD to ", m.bid_log!.Value.Split('\n')[0]);
    }
}

/// <summary>An auction visit through the real garage scene and a real profile file.</summary>
public class AuctionFlowTests
{
    [Fact]
    public void Enter_bid_until_won_leave_and_the_dealership_shows_the_won_car_owned_in_its_auction_paint()
    {
        var dir = Directory.CreateTempSubdirectory("countersteer-auction-");
        string file = Path.Combine(dir.FullName, "profile.db");
        string starter = CarCatalog.All[0].Name + Template.InstanceSuffix;
        // This connection is disposed before the game opens the same file, so the game starts from
        // what was stored on disk.
        using (var setup = new SqlitePreferences(file)) TestGarage.KnownProfile(900000, (starter, 0))(setup);

        var prefs = new SqlitePreferences(file);
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs }, seed: 5);
        var host = new HeadlessHost(rt).Start("menu");
        host.RunSteps(5);
        var menu = rt.FindObjectOfType<Menu>()!;
        Assert.True(menu.MainMenuMode);

        rt.FindObjectsOfType<Button>().Single(b => b.Owner.Name == "Auction").Click();
        Assert.True(menu.AuctionMode);
        // The panel may already be showing; if not, the host runs until it does, with a limit of
        // 1.
        Assert.True(menu.AuctionMenu!.ActiveInHierarchy || host.RunUntil(() => menu.AuctionMenu.ActiveInHierarchy, 1f));
        Assert.Equal(9, prefs.GetInt(ProfileKeys.Yen));

        // The player presses the bid button whenever a rival leads, and skips lots of cars already owned.
        string lot = "";
        int price = 0;
        Assert.True(host.RunUntil(() =>
        {
            // Must come before the assignments below: once the auction is over it returns at once,
            // so lot and price keep the values of the last check made while it was still running.
            if (!menu.AuctionMode) return true;
            lot = menu.car?.Name ?? "";
            if (!menu.MyBid && menu.bidButton!.Interactable) menu.bidButton.Click();
            // Read after the click, so it includes the player's own raise and matches what the win
            // charges.
            price = menu.current_bid;
            return false;
        }, 600f), "the player never won a lot");

        host.RunSteps(3);
        Assert.True(menu.MainMenuMode);
        Assert.Equal(lot, menu.car!.Name);
        Assert.Equal(prefs.GetInt(ProfileKeys.Car), CarList.Templates.ToList().FindIndex(t => t.Name + Template.InstanceSuffix == lot));

        menu.GoCarsMenu();
        Assert.Equal(lot, menu.car!.Name);
        Assert.Equal("owned", menu.car_price_text!.Value);
        Assert.Equal("select", menu.buy_text!.Value);
        var shown = menu.DisplayedCar!;
        Assert.Equal(prefs.GetFloat(ProfileKeys.PerCar(lot, ProfileKeys.BodyColorR)), shown.BodyColor.R);
        Assert.Equal(prefs.GetFloat(ProfileKeys.PerCar(lot, ProfileKeys.RimsColorG)), shown.RimsColor.G);

        // What the file on disk holds once the game has let go of it.
        prefs.Dispose();
        using var reread = new SqlitePreferences(file);
        // The price last seen during bidding must be all that the visit took from the 900000, as
        // stored in the file.
        Assert.Equal(900000 - price, reread.GetInt(ProfileKeys.Cash));
        Assert.Equal(1, reread.GetInt(lot));
    }
}
