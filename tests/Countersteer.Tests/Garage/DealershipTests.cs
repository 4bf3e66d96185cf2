/*
 * Checks the dealership: browsing the list, buying with cash, selecting owned cars, and paying for
 * a car with watched videos. Tests call the menu's methods as its buttons would, then compare the
 * labels, the stored profile, the sounds and the analytics events. The test list holds three cars
 * in a fixed order: Cheap for 5000, Dear for 20000, and Video, which is paid by three videos.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

public class DealershipTests
{
    /// <summary>A new profile with <paramref name="cash"/>, in the dealership on the first car.</summary>
    static TestGarage NewPlayer(int cash)
    {
        // The starting cash goes in through the menu's own new-game amount, so the profile is
        // created by the game and not written by the test.
        var g = TestGarage.Start(configure: m => m.newGameCash = cash);
        g.Steps(1);
        return g;
    }

    /// <summary>
    /// The first car costs 5000, so 4999 is the largest amount that must be refused.
    /// </summary>
    [Theory]
    [InlineData(4999)]
    [InlineData(0)]
    public void Too_little_cash_changes_nothing_and_makes_no_sound_but_says_why(int cash)
    {
        var g = NewPlayer(cash);
        g.Menu.click1!.Stop();
        g.Menu.click2!.Stop();
        // Starting up may already have logged events, so the count is compared before and after
        // the purchase and not against zero.
        int events = g.Analytics.Events.Count;
        var notice = g.Runtime.CreateObject("Notice");
        notice.AddChild("Text").AddComponent<Text>();
        g.Menu.notice = notice.AddComponent<GarageNotice>();

        g.Menu.BuyCar();

        Assert.Equal(cash, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(0, g.Prefs.GetInt(TestGarage.Cheap));
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.FirstCar));
        Assert.Equal(["Cars"], g.Flags());
        Assert.False(g.Menu.click1.IsPlaying);
        Assert.False(g.Menu.click2.IsPlaying);
        Assert.Equal(events, g.Analytics.Events.Count);
        // Silent, but not unexplained.
        Assert.Equal(Menu.NotEnoughMoney, g.Menu.notice.Message);
    }

    /// <summary>
    /// 5000 is the lowest accepted amount: the price check must allow equality, and the balance
    /// ends at exactly 0.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_takes_the_car_leaves_0_and_returns_to_the_main_menu()
    {
        var g = NewPlayer(5000);
        Assert.Equal("5000$", g.Menu.car_price_text!.Value);
        Assert.Equal("buy", g.Menu.buy_text!.Value);

        g.Menu.BuyCar();

        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(1, g.Prefs.GetInt(TestGarage.Cheap));
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Car));
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.FirstCar));
        Assert.Equal("0$", g.Menu.Bank!.Value);
        Assert.Equal(["MainMenu"], g.Flags());
        Assert.Equal(1, g.Analytics.Events.Count(e => e.Name2 == "BUY_CAR"));
    }

    [Fact]
    public void Browsing_buying_a_second_car_and_selecting_the_first_again()
    {
        // 25000 less the 20000 for Dear leaves 5000, the figure checked after both the purchase
        // and the later selection.
        var g = TestGarage.Start(TestGarage.KnownProfile(25000, (TestGarage.Cheap, 0)));
        g.Steps(1);
        g.Menu.GoCarsMenu();
        Assert.Equal("owned", g.Menu.car_price_text!.Value);
        Assert.Equal("select", g.Menu.buy_text!.Value);
        Assert.Equal("GERMANY", g.Menu.country_name!.Value);

        g.Menu.NextCar();
        Assert.Equal(TestGarage.Dear, g.Menu.car!.Name);
        Assert.Equal("20000$", g.Menu.car_price_text.Value);
        Assert.Equal("buy", g.Menu.buy_text.Value);
        Assert.Equal("JAPAN", g.Menu.country_name.Value);
        g.Menu.BuyCar();
        Assert.Equal(5000, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.Car));
        Assert.Equal(TestGarage.Dear, g.Menu.car!.Name);

        g.Menu.GoCarsMenu();
        // The dealership reopens on the selected car, Dear at index 1, so one step back reaches
        // Cheap.
        g.Menu.PrevCar();
        int events = g.Analytics.Events.Count;
        // On an owned car the same call only selects it: no cash is taken and no purchase event is
        // logged.
        g.Menu.BuyCar();
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Car));
        Assert.Equal(5000, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(["MainMenu"], g.Flags());
        Assert.Equal(events, g.Analytics.Events.Count);
        Assert.Equal(TestGarage.Cheap, g.Menu.car!.Name);
    }

    [Fact]
    public void The_arrows_stop_at_the_ends_of_the_list()
    {
        var g = NewPlayer(0);
        g.Menu.click1!.Stop();
        g.Menu.PrevCar();
        Assert.Equal(0, g.Menu.c);
        Assert.False(g.Menu.click1.IsPlaying);
        var shown = g.Menu.car;
        Assert.Same(shown, g.Menu.car);

        g.Menu.NextCar();
        // The list has indices 0 to 2, so this reaches the last car and the next press must leave
        // both index and car as they are.
        g.Menu.NextCar();
        var last = g.Menu.car;
        g.Menu.NextCar();
        Assert.Equal(2, g.Menu.c);
        Assert.Same(last, g.Menu.car);
    }

    [Fact]
    public void A_car_paid_by_videos_counts_paid_videos_and_is_taken_on_the_press_after_the_last()
    {
        // Browsed to from an owned car, whose "select" must not stay on the button.
        var g = TestGarage.Start(TestGarage.KnownProfile(0, (TestGarage.Dear, 1)));
        g.Steps(1);
        g.Menu.GoCarsMenu();
        Assert.Equal("select", g.Menu.buy_text!.Value);
        // The count is stored under the car's name plus a suffix, and set before browsing so that
        // the label reads 1/3 on arrival.
        g.Prefs.SetInt(TestGarage.Video + ProfileKeys.AdsWatched, 1);
        g.Menu.NextCar();
        Assert.Equal("1/3", g.Menu.car_price_text!.Value);
        Assert.Equal("WATCH AD", g.Menu.adsToWatch!.Value);
        Assert.Equal("buy", g.Menu.buy_text!.Value);

        // Offline no video runs, so a press alone changes nothing.
        g.Menu.BuyCar();
        Assert.Equal("1/3", g.Menu.car_price_text.Value);
        // The press did ask for a video: the request appears in the log, though the count stays
        // where it was.
        Assert.Contains(g.Runtime.Log.Recent, e => e.Text.Contains("PAY_FOR_CAR"));

        g.Menu.Pay_Ad_Watched();
        g.Menu.Pay_Ad_Watched();
        Assert.Equal("3/3", g.Menu.car_price_text.Value);
        // Reaching 3/3 does not hand over the car; that takes one more press of the buy button.
        Assert.Equal(0, g.Prefs.GetInt(TestGarage.Video));

        g.Menu.BuyCar();
        Assert.Equal(1, g.Prefs.GetInt(TestGarage.Video));
        Assert.Equal(2, g.Prefs.GetInt(ProfileKeys.Car));
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.FirstCar));
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(["MainMenu"], g.Flags());
        Assert.DoesNotContain(g.Analytics.Events, e => e.Name2 == "BUY_CAR");
    }

    [Fact]
    public void A_paid_video_credits_the_car_on_display_when_it_arrives()
    {
        var g = NewPlayer(0);
        // The credit goes to whichever car is on display at the time of the call. Here that is
        // Cheap, although it is sold for cash.
        g.Menu.Pay_Ad_Watched();
        Assert.Equal(1, g.Prefs.GetInt(TestGarage.Cheap + ProfileKeys.AdsWatched));
        Assert.Equal(0, g.Prefs.GetInt(TestGarage.Video + ProfileKeys.AdsWatched));
    }

    [Fact]
    public void The_coin_video_pays_300_at_once_only_on_the_development_host()
    {
        var dev = TestGarage.Start(configure: m => m.newGameCash = 100, developer: true);
        dev.Steps(1);
        dev.Menu.Watch_Video_Ad();
        // 100 to start with plus 300 for the video.
        Assert.Equal(400, dev.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal("400$", dev.Menu.Bank!.Value);

        // A player's build pays nothing until a video has been watched, however often the button is pressed.
        var player = NewPlayer(100);
        for (int i = 0; i < 4; i++) player.Menu.Watch_Video_Ad();
        Assert.Equal(100, player.Prefs.GetInt(ProfileKeys.Cash));
    }

    /// <summary>
    /// Records the requests without paying anything out, so a test can see which call each button
    /// leads to.
    /// </summary>
    sealed class FakeAds : Component, IAdManager
    {
        public int PayCar;
        public List<string> Shown = new();
        public void rewardPayCar() => PayCar++;
        public void ShowAd(string placement) => Shown.Add(placement);
    }

    [Fact]
    public void The_video_requests_go_to_the_scene_s_ad_manager()
    {
        FakeAds? ads = null;
        // Attached to the menu's own object during configuration, so it is in the scene before the
        // first step.
        var g = TestGarage.Start(configure: m => ads = m.Owner.AddComponent<FakeAds>());
        g.Steps(1);
        g.Menu.NextCar();
        // Two steps forward from the first car reach Video, where buying asks for a video instead
        // of cash.
        g.Menu.NextCar();
        g.Menu.BuyCar();
        g.Menu.Watch_Video_Ad();
        Assert.Equal(1, ads!.PayCar);
        Assert.Equal(["Menu_COIN"], ads.Shown);
    }
}
