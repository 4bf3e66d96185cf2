/*
 * Runs ad_manager against LocalAdService and checks what lands in the profile's cash, the request
 * flags and the log. Garage and Track each start a scene with the manager in it and wrap its
 * runtime in Videos, whose helpers tick the clock and watch, skip or reload a video. The paying
 * tests make a request, let the video run and then compare cash, because payment hangs on the
 * service's events and not on the request. Request flags outlive a skipped or missing video, and
 * two tests follow such a leftover into the next one.
 */
using Countersteer.Engine;
using Countersteer.Tests.Garage;
using Countersteer.Tests.Track;

namespace Countersteer.Tests.Ads;

/// <summary>The ad manager with the local video service, in the test garage or on the track canvas.</summary>
public class AdManagerTests
{
    sealed class Videos
    {
        public required Runtime Runtime { get; init; }
        /// <summary>
        /// Searched for on every access, so it still finds the running manager after a scene load.
        /// </summary>
        public ad_manager Ads => Runtime.FindObjectOfType<ad_manager>()!;
        public LocalAdService Service => (LocalAdService)Runtime.Platform.Ads;
        public IPreferences Prefs => Runtime.Platform.Preferences;
        public int Cash => Prefs.GetInt(ProfileKeys.Cash);

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) Runtime.Tick(GameClock.FixedDeltaTime);
        }

        /// <summary>Until the start-up sequence has subscribed and the first video has loaded.</summary>
        public Videos Ready()
        {
            Steps(110);
            // Shortened once the first load is over: a video now runs 2 s and can be closed from
            // 0.5 s on, which leaves Skip 1.5 s in which closing earns nothing.
            Service.VideoSeconds = 2f;
            Service.SkipAfterSeconds = 0.5f;
            Assert.True(Service.IsRewardedVideoAvailable());
            return this;
        }

        /// <summary>
        /// Gives one tick after completion and one after the close, so the manager has dealt with
        /// both before the caller compares cash. The first assertion catches a request that showed
        /// nothing, as a null Playing would end the loop at once.
        /// </summary>
        public void WatchToTheEnd()
        {
            Assert.NotNull(Service.Playing);
            while (Service.Playing is { Completed: false }) Steps(1);
            Steps(1);
            Assert.True(Service.Close());
            Steps(1);
        }

        /// <summary>
        /// Stops at the first tick where CanClose is true, well before the video completes, so
        /// Close succeeds but no reward is due.
        /// </summary>
        public void Skip()
        {
            while (Service.Playing is { CanClose: false }) Steps(1);
            Assert.True(Service.Close());
            Steps(1);
        }

        /// <summary>Until the next video has loaded.</summary>
        public void Reload()
        {
            while (!Service.IsRewardedVideoAvailable()) Steps(1);
        }

        public List<string> Lines() => Runtime.Log.Recent.Select(e => e.Text).ToList();
    }

    static Videos Garage(int cash = 1000)
    {
        var g = TestGarage.Start(TestGarage.KnownProfile(cash, (TestGarage.Cheap, 0)), m => ad_manager.AddTo(m.Runtime));
        return new Videos { Runtime = g.Runtime }.Ready();
    }

    static (Videos V, ScoreScene Track) Track(int cash = 1000)
    {
        var s = new ScoreScene(cash: cash, more: r => ad_manager.AddTo(r));
        var v = new Videos { Runtime = s.Runtime }.Ready();
        // A banked chain of 150 points: the visit has earned 6 dollars.
        s.Score.combo = 1;
        // The 50 drifting steps build the chain and the 152 coasting steps let it end and bank.
        // The track tests expect these 6 dollars a second time, so changing the counts changes
        // their sums too.
        s.Drift(50);
        s.Coast(152);
        Assert.Equal(6, s.Score.all_cash);
        return (v, s);
    }

    /// <summary>
    /// The number is the cash added to the starting 1000: 600 ends at 1600, and a 0 row expects the
    /// bank unchanged after a full video. A new row needs its own arm in the test's switch, whose
    /// default arm calls rewardStoryDouble.
    /// </summary>
    public static TheoryData<string, int> GarageRequests => new()
    {
        { "rewardGarage", 600 },
        { "Watch_Video_Ad", 300 },
        { "rewardGarageXP", 0 },
        { "rewardMissedDays", 0 },
        { "rewardDouble", 0 },
        { "pendingPartAd", 0 },
        { "rewardStoryDouble", 0 },
    };

    [Theory, MemberData(nameof(GarageRequests))]
    public void A_watched_garage_video_pays_by_its_request(string request, int pays)
    {
        var v = Garage(cash: 1000);
        var menu = v.Runtime.FindObjectOfType<Menu>()!;
        Action ask = request switch
        {
            "rewardGarage" => v.Ads.rewardGarage,
            "Watch_Video_Ad" => menu.Watch_Video_Ad,
            "rewardGarageXP" => v.Ads.rewardGarageXP,
            "rewardMissedDays" => v.Ads.rewardMissedDays,
            "rewardDouble" => v.Ads.rewardDouble,
            "pendingPartAd" => v.Ads.pendingPartAd,
            _ => v.Ads.rewardStoryDouble,
        };
        ask();
        Assert.Equal(1000, v.Cash);
        v.WatchToTheEnd();

        Assert.Equal(1000 + pays, v.Cash);
        Assert.Equal(v.Cash + "$", menu.Bank!.Value);
        // A request left pending here would be paid by a later video, so both reward_got and the
        // flag for its kind must be down after payment.
        Assert.False(v.Ads.reward_got);
        Assert.False(v.Ads.cash_rewarding || v.Ads.xp_rewarding || v.Ads.daily_rewarding || v.Ads.pending_part || v.Ads.pay_for_car);
    }

    [Fact]
    public void A_reward_is_paid_once_per_video_whatever_the_service_repeats()
    {
        var v = Garage(cash: 0);
        // No request pending: a reward out of nowhere pays nothing.
        v.Ads.RewardedVideoAdRewardedEvent(new AdPlacement("Menu_COIN"));
        Assert.Equal(0, v.Cash);

        v.Ads.rewardGarage();
        v.WatchToTheEnd();
        Assert.Equal(600, v.Cash);
        v.Ads.RewardedVideoAdRewardedEvent(new AdPlacement("Menu_COIN"));
        v.Ads.RewardedVideoAdClosedEvent();
        Assert.Equal(600, v.Cash);

        // A new request with no video to show leaves a reward pending; a late copy of the old event must not pay it.
        v.Service.HasFill = false;
        // Without fill the 200 ticks bring no new video, so the next request finds nothing to show
        // and stays pending with reward_got up.
        v.Steps(200);
        v.Ads.rewardGarage();
        Assert.True(v.Ads.reward_got);
        v.Ads.RewardedVideoAdRewardedEvent(new AdPlacement("Menu_COIN"));
        Assert.Equal(600, v.Cash);
        Assert.Contains("No video to watch right now. Try again in a moment.",
            ((HeadlessApplication)v.Runtime.Platform.Application).Notices);

        // The next video watched pays that pending request, once.
        v.Service.HasFill = true;
        v.Reload();
        // Watch_Video_Ad on its own pays 300, but the pending garage request decides the sum: 600
        // banked plus 600 gives 1200, not 900 or 1500.
        menuOf(v).Watch_Video_Ad();
        v.WatchToTheEnd();
        Assert.Equal(600 + 600, v.Cash);
    }

    static Menu menuOf(Videos v) => v.Runtime.FindObjectOfType<Menu>()!;

    [Fact]
    public void A_skipped_car_video_pays_nothing_and_leaves_its_marker_for_the_next_paid_video()
    {
        var v = Garage(cash: 0);
        var menu = menuOf(v);
        menu.GoCarsMenu();
        menu.NextCar();
        menu.NextCar();
        Assert.Equal("0/3", menu.car_price_text!.Value);

        menu.BuyCar();
        v.Skip();
        Assert.Equal("0/3", menu.car_price_text.Value);
        // The skip leaves both flags up. The garage video watched next therefore settles two
        // things: its own 300 dollars and the car's count, which moves to 1/3 and takes
        // pay_for_car down.
        Assert.True(v.Ads.pay_for_car);
        Assert.True(v.Ads.reward_got);

        v.Reload();
        menu.Watch_Video_Ad();
        v.WatchToTheEnd();
        Assert.Equal(300, v.Cash);
        Assert.Equal("1/3", menu.car_price_text.Value);
        Assert.False(v.Ads.pay_for_car);
    }

    [Fact]
    public void On_a_track_any_watched_video_pays_the_visit_again_and_no_garage_cash()
    {
        var (v, s) = Track(cash: 1000);
        // Read after Track has banked its chain, so the difference comes from the video alone. The
        // garage request with this placement pays 600; here it adds the visit's 6.
        int before = v.Cash;
        v.Ads.ShowAd("Menu_COIN");
        v.WatchToTheEnd();
        Assert.Equal(before + 6, v.Cash);
        Assert.Contains("RESPONSEMenu_COIN", v.Lines());
        Assert.False(s.Score.double_reward_button!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_double_reward_button_waits_for_a_video_and_pays_when_it_was_watched()
    {
        var (v, s) = Track(cash: 1000);
        int before = v.Cash;
        var button = s.Score.double_reward_button!.GetComponent<Button>()!;
        s.Score.ShowDoubleRewardPanel();

        // Nothing loaded yet: nothing is paid, the player is told, and the button can be pressed again.
        v.Service.HasFill = false;
        // Turning fill off does not take away the video that Ready loaded, so that one is shown
        // and skipped first. The 200 ticks then pass without a new load, and the click finds
        // nothing to show.
        v.Ads.ShowAd("Menu_XP");
        v.Skip();
        v.Steps(200);
        button.Click();
        Assert.Equal(before, v.Cash);
        Assert.True(button.Interactable);
        Assert.Contains("No video to watch right now. Try again in a moment.",
            ((HeadlessApplication)v.Runtime.Platform.Application).Notices);

        v.Service.HasFill = true;
        v.Reload();
        button.Click();
        // The click locks the button before any money moves, so it cannot be pressed again during
        // the video.
        Assert.False(button.Interactable);
        Assert.Equal(before, v.Cash);
        v.WatchToTheEnd();
        Assert.Equal(before + 6, v.Cash);
        Assert.Equal("+ 6", s.Score.double_reward_text!.Value);
    }

    [Fact]
    public void An_x10_video_pays_when_it_closes_and_only_once()
    {
        var (v, _) = Track(cash: 1000);
        int before = v.Cash;
        // Stepped by hand instead of with WatchToTheEnd, because the state between completion and
        // close matters: x10giveaway is up, cash is unchanged, and the 6 dollars arrive with the
        // close.
        v.Ads.RewardAd(false, "x10");
        while (v.Service.Playing is { Completed: false }) v.Steps(1);
        v.Steps(1);
        Assert.True(v.Ads.x10giveaway);
        Assert.Equal(before, v.Cash);

        v.Service.Close();
        v.Steps(1);
        Assert.Equal(before + 6, v.Cash);
        // Neither a stray close nor a late reward followed by another close may pay the 6 dollars
        // again.
        v.Ads.RewardedVideoAdClosedEvent();
        v.Ads.RewardedVideoAdRewardedEvent(new AdPlacement("x10"));
        v.Ads.RewardedVideoAdClosedEvent();
        Assert.Equal(before + 6, v.Cash);
    }

    [Fact]
    public void The_video_mutes_the_game_and_gives_back_the_player_s_own_volume()
    {
        var v = Garage();
        // Muting shows in GlobalVolume, which drops to 0 and returns to 1, while the player's 0.4
        // in MasterVolume must come through untouched.
        v.Runtime.Audio.MasterVolume = 0.4f;
        menuOf(v).Watch_Video_Ad();
        v.Steps(1);
        Assert.Equal(0f, v.Runtime.Audio.GlobalVolume);
        v.WatchToTheEnd();
        Assert.Equal(1f, v.Runtime.Audio.GlobalVolume);
        Assert.Equal(0.4f, v.Runtime.Audio.MasterVolume);
    }

    [Fact]
    public void Unknown_placements_and_the_game_flow_calls_show_nothing()
    {
        var v = Garage(cash: 50);
        v.Ads.RewardAd(true, "SOMETHING_ELSE");
        v.Ads.startGame();
        v.Ads.finishGame();
        v.Ads.nextRace();
        v.Ads.NextLevelStory();
        v.Ads.resetCar();
        v.Steps(5);
        Assert.Null(v.Service.Playing);
        Assert.False(v.Ads.reward_got);
        var lines = v.Lines();
        Assert.DoesNotContain(lines, l => l.StartsWith("ADS-SHOW REWARD->", StringComparison.Ordinal));
        Assert.Contains("ADS-SHOW INTERSETIAL->EXIT_GAME", lines);
        Assert.Contains("Finish game ad", lines);
        // Looked up among the entries instead of the texts, because this line must also be a
        // warning.
        Assert.Contains(v.Runtime.Log.Recent, e => e.IsWarning && e.Text == "Start game ad");
        Assert.Contains("NEXT_RACE game ad", lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Prints_silences_the_detailed_lines_only(int prints)
    {
        var v = Garage(cash: 0);
        // The sense is inverted: 0 lets the detailed lines through and 1 drops them. It is set
        // after start-up, so the manager has to heed a value changed while it runs.
        v.Prefs.SetInt(ProfileKeys.prints, prints);
        int from = v.Runtime.Log.Recent.Count;
        v.Ads.rewardGarage();
        v.WatchToTheEnd();
        v.Ads.finishGame();
        v.Ads.NextLevelStory();
        var lines = v.Lines().Skip(from).ToList();

        string[] always = ["ADS-SHOW REWARD->Menu_COIN", "RESPONSEMenu_COIN", "ADS-SHOW INTERSETIAL->EXIT_GAME", "Finish game ad"];
        string[] detailed = ["forced_ad: False", "REWARD AD PLACEMENT: Menu_COIN", "SHOWADDPLACEMENT +Menu_COIN",
            "RewardedVideoAdStartedEvent", "RewardedVideoAdClosedEvent", "INTERESTIAL AD PLACEMENT: EXIT_GAME",
            "<color=yellow>NEXT LEVEL STORY AD</color>"];
        Assert.All(always, l => Assert.Contains(l, lines));
        if (prints == 0) Assert.All(detailed, l => Assert.Contains(l, lines));
        else Assert.All(detailed, l => Assert.DoesNotContain(l, lines));
    }

    [Fact]
    public void Start_up_writes_the_ad_keys_and_a_second_manager_stands_down()
    {
        var v = Garage();
        Assert.Equal((1, 1, 0, 1, 1), (v.Prefs.GetInt("ADS_START_GAME"), v.Prefs.GetInt("ADS_FINISH_GAME"),
            v.Prefs.GetInt("AgressiveModeActivated"), v.Prefs.GetInt("restore_combo_active"), v.Prefs.GetInt("ADS_RESET_GAME")));
        Assert.Equal(0, v.Prefs.GetInt("ADS_MID_GAME"));
        Assert.True(v.Service.Initialized);
        Assert.True(v.Service.Consent);
        // Asked for one second after start; it loads like a video.
        v.Steps(60);
        Assert.Equal(1, v.Service.InterstitialsLoaded);

        // Held across the scene load to prove that the surviving manager is the same instance and
        // not a replacement.
        var first = v.Ads;
        v.Runtime.LoadScene("menu");
        v.Steps(60);
        Assert.Same(first, Assert.Single(v.Runtime.FindObjectsOfType<ad_manager>()));
        Assert.Single(v.Runtime.FindObjectsOfType<AdVideoOverlay>());
        Assert.Contains("ads: an ad manager already runs; this one stands down", v.Lines());

        // The kept manager still pays once for one video.
        int cash = v.Cash;
        // Two managers answering the same reward event could pay twice, so cash must grow by 300
        // and not 600.
        v.Reload();
        menuOf(v).Watch_Video_Ad();
        v.WatchToTheEnd();
        Assert.Equal(cash + 300, v.Cash);
    }
}
