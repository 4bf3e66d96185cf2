/*
 * Checks the drift scorer step by step: points, combo, banking, labels, awards, the double-cash
 * offer and leaving the track. ScoreScene builds the track canvas without a car and writes the
 * drifting flag itself before each tick, so a test can say exactly how many steps a drift or a
 * pause lasts. A step is 0.02 s. Most tests call Ready first to get past the empty chain that is
 * banked on the first step, then alternate Drift and Coast and read the scorer, the preferences
 * and the recorded analytics.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>The track canvas on its own, with the drift flag written by the test instead of a car.</summary>
sealed class ScoreScene
{
    public readonly MemoryPreferences Prefs = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly Runtime Runtime;
    public GameCanvasParts Hud = null!;

    /// <summary>
    /// The profile is filled before the runtime starts, so the canvas finds it in place. The extra
    /// delegate runs after the canvas is built, and the empty "menu" scene gives leaving the track
    /// somewhere to go.
    /// </summary>
    public ScoreScene(int cash = 0, int raceCount = 0, Action<Runtime>? more = null, bool developer = false)
    {
        Prefs.SetInt(ProfileKeys.Cash, cash);
        Prefs.SetInt(ProfileKeys.RaceCount, raceCount);
        // Any value but 0 would do: it lets a test see that the first step clears the previous
        // visit's prize.
        Prefs.SetInt(ProfileKeys.LastRacePrize, 77);
        var scenes = new SceneTable()
            .Add("Test", r => { Hud = GameCanvas.Build(r); more?.Invoke(r); })
            .Add("menu", _ => { });
        Runtime = new Runtime(scenes, new Platform { Preferences = Prefs, Analytics = Analytics, DevelopmentHost = developer }, seed: 3);
        Runtime.Start();
    }

    public DriftScore Score => Hud.Score;
    public int Cash => Prefs.GetInt(ProfileKeys.Cash);

    public void Drift(int steps) => Run(steps, true);
    public void Coast(int steps) => Run(steps, false);

    void Run(int steps, bool drifting)
    {
        for (int i = 0; i < steps; i++)
        {
            // Written before the tick so that the scorer sees it in that same step, and written
            // again for every step, as a car's report would be.
            Score.drifting = drifting;
            Runtime.Tick(GameClock.FixedDeltaTime);
        }
    }

    /// <summary>Past the empty first chain, with the combo set as a long drift would have left it.</summary>
    public ScoreScene Ready(int combo = 1)
    {
        // The first step banks a chain of nothing and resets the combo, so the combo can only be
        // set after it.
        Coast(1);
        Score.combo = combo;
        return this;
    }
}

public class DriftScoreTests
{
    [Fact]
    public void The_first_step_counts_the_visit_and_banks_the_empty_chain_with_the_overlay_hidden()
    {
        var s = new ScoreScene(cash: 500, raceCount: 4);

        s.Coast(1);

        Assert.Equal(500, s.Cash);
        Assert.Equal(0, s.Prefs.GetInt(ProfileKeys.LastRacePrize));
        Assert.True(s.Score.score_got);
        Assert.Equal(5, s.Prefs.GetInt(ProfileKeys.RaceCount));
        Assert.Equal(0f, s.Score.scoring!.Alpha);
        // At or below zero, because a fading alpha may run past it.
        Assert.True(s.Score.bonus_text!.Color.A <= 0f);
        Assert.Equal("Cash Earned: 0$", s.Score.cash_text!.Value);
        Assert.Equal(new[]
        {
            new RecordingAnalytics.Event(ProgressionStatus.Start, "GAME_FLOW", "START_RACE", null, null),
            new RecordingAnalytics.Event(ProgressionStatus.Start, "GAMES_RACES", null, null, 5),
        }, s.Analytics.Events);
    }

    /// <summary>
    /// A drifting step adds 3 points times the combo. The combo rises only after more than three
    /// seconds of drift, and 150 steps are three seconds.
    /// </summary>
    [Fact]
    public void The_combo_first_rises_on_the_152nd_drifting_step()
    {
        var s = new ScoreScene().Ready();

        s.Drift(151);
        Assert.Equal(1, s.Score.combo);
        Assert.Equal(151 * 3, s.Score.temp_score);

        s.Drift(1);
        Assert.Equal(2, s.Score.combo);
        // The step that raises the combo still adds at the old one: 456 points, not 459.
        Assert.Equal(152 * 3, s.Score.temp_score);

        // The step after adds at the new combo, and the overlay shows what stood before it.
        s.Drift(1);
        Assert.Equal(152 * 3 + 6, s.Score.temp_score);
        Assert.Equal("x2", s.Score.combo_text!.Value);
        Assert.Equal((152 * 3).ToString(), s.Score.now_score_text!.Value);
    }

    [Fact]
    public void A_chain_is_banked_on_the_152nd_step_without_drift()
    {
        var s = new ScoreScene(cash: 1000).Ready();
        s.Drift(50);
        Assert.True(s.Score.scoring!.Alpha > 0.9f, "the overlay did not come up during the drift");

        s.Coast(151);
        Assert.Equal(1000, s.Cash);
        // 50 steps at 3 points are 150, still pending after 151 steps of coasting.
        Assert.Equal(150, s.Score.temp_score);

        s.Coast(1);
        Assert.Equal(1006, s.Cash);
        Assert.Equal(6, s.Prefs.GetInt(ProfileKeys.LastRacePrize));
        Assert.Equal("Cash Earned: 6$", s.Score.cash_text!.Value);
        // Banking moves the 150 points and their 6 dollars into the visit's totals, empties the
        // chain and puts the combo back to 1.
        Assert.Equal((150, 6, 0, 1), (s.Score.all_score, s.Score.all_cash, s.Score.temp_score, s.Score.combo));
        Assert.True(s.Score.scoring.Alpha < 0.1f, "the overlay should have all but faded out by the banking");
    }

    /// <summary>
    /// 151 steps are 3.02 s and 250 are 5.00 s. At 150 steps the time has not yet passed three
    /// seconds, so the ladder label still stands.
    /// </summary>
    [Theory]
    [InlineData(1, "DRIFT!", "DRIFT!")]
    [InlineData(150, "DRIFT!", "DRIFT!")]
    [InlineData(151, "3.02 sec DRIFT!", "3.02 sec DRIFT!")]
    [InlineData(250, "5.00 sec DRIFT!", "5.00 sec DRIFT!")]
    public void A_drift_shows_the_ladder_until_three_seconds_then_its_length(int steps, string whileDrifting, string afterwards)
    {
        var s = new ScoreScene().Ready();

        s.Drift(steps);
        Assert.Equal(whileDrifting, s.Score.bonus_text!.Value);
        s.Coast(1);
        Assert.Equal(afterwards, s.Score.bonus_text.Value);
        // The label is fully opaque from 1 upwards, so whatever bonus_a has above 1 is time before
        // the fade shows.
        Assert.True(s.Score.bonus_a > 1.9f, "the label must stay opaque for a while after a rewrite");
    }

    /// <summary>
    /// The neighbours 4 and 5, 14 and 15, 29 and 30 pin the combos at which a new label starts. 99
    /// shows that nothing follows the one at 40.
    /// </summary>
    [Theory]
    [InlineData(1, "DRIFT!")]
    [InlineData(4, "COMBO DRIFT!")]
    [InlineData(5, "NICE DRIFT!")]
    [InlineData(14, "GREAT DRIFT!")]
    [InlineData(15, "AWESOME DRIFT!!")]
    [InlineData(29, "INSANE DRIFT!!")]
    [InlineData(30, "LEGENDARY DRIFT!!!")]
    [InlineData(40, "UNREAL DRIFT!!!!")]
    [InlineData(99, "UNREAL DRIFT!!!!")]
    public void The_label_is_the_last_rung_the_combo_reaches(int combo, string label)
    {
        var s = new ScoreScene().Ready(combo);

        // One step is enough to write the label and too short to raise the combo that was set.
        s.Drift(1);

        Assert.Equal(label, s.Score.bonus_text!.Value);
    }

    /// <summary>
    /// The cases fit one dollar per 25 points, rounded down: 24 points pay 0, 27 pay 1 and 150 pay
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(50, 6)]
    public void Points_bank_as_whole_dollars_and_a_small_chain_is_banked_for_nothing(int drifting, int dollars)
    {
        var s = new ScoreScene(cash: 40).Ready();

        s.Drift(drifting);
        s.Coast(152);

        Assert.Equal(40 + dollars, s.Cash);
        Assert.Equal(drifting * 3, s.Score.all_score);
        // A chain worth 0 dollars still counts as banked, so score_got is set and the chain is
        // emptied.
        Assert.Equal((0, 1, true), (s.Score.temp_score, s.Score.combo, s.Score.score_got));
    }

    [Fact]
    public void The_combo_timer_carries_over_so_the_next_chain_rises_sooner()
    {
        var s = new ScoreScene().Ready();
        s.Drift(100);
        // Banking puts the combo back to 1 but keeps the time gathered towards the next rise.
        // Without that, 60 steps would be far too few.
        s.Coast(152);
        Assert.Equal(1, s.Score.combo);

        // Two seconds were already gathered; another 1.2 s finishes the three.
        s.Drift(60);

        Assert.Equal(2, s.Score.combo);
    }

    [Theory]
    [InlineData(300, 0, "")] // 300 additions of 0.02 stay just below 6
    [InlineData(301, 100, "6 sec DRIFT!")]
    [InlineData(499, 100, "6 sec DRIFT!")]
    [InlineData(500, 350, "10 sec DRIFT!")]
    public void Ending_a_long_drift_pays_each_length_award_it_reached_at_once(int steps, int prizes, string banner)
    {
        var s = new ScoreScene(cash: 10).Ready();
        s.Drift(steps);

        // One step ends the drift without banking the chain, so the cash gained here is award
        // money only.
        s.Coast(1);

        // At 500 steps both lengths are reached: 100 for six seconds and 250 more for ten, while
        // the banner names the longer one.
        Assert.Equal(10 + prizes, s.Cash);
        Assert.Equal(banner, s.Hud.Achievements.name_text!.Value);
        // The next drift has to start from zero, or it would earn a length award for time already
        // paid.
        Assert.Equal(0f, s.Score.drift_timer);
    }

    [Theory]
    [InlineData(39, 0, "")]
    [InlineData(40, 500, "UNREAL DRIFT!")]
    [InlineData(100, 2500, "x100 COMBO DRIFT!")]
    public void A_drift_ending_at_combo_40_or_100_earns_its_award_once(int combo, int prize, string banner)
    {
        var s = new ScoreScene().Ready(combo);
        s.Drift(1);

        // The first step ends the drift and pays. The other two would show a second payment if the
        // award were repeated.
        s.Coast(3);

        Assert.Equal(prize, s.Cash);
        Assert.Equal(banner, s.Hud.Achievements.name_text!.Value);
        // The banner shows the same amount that was added to the cash, which started at 0.
        if (prize > 0) Assert.Equal("+" + prize + "$", s.Hud.Achievements.prize_text!.Value);
    }

    [Fact]
    public void The_banner_holds_four_seconds_and_fades_out_during_the_fifth()
    {
        var s = new ScoreScene().Ready();
        s.Drift(301);
        s.Coast(1);
        var banner = s.Hud.Achievements.Group;

        // 190 steps are 3.8 s, still inside the hold. 34 more make about 4.5 s, halfway through
        // the fade, and the last 30 go past five seconds.
        s.Coast(190);
        Assert.Equal(1f, banner.Alpha);
        s.Coast(34);
        Assert.InRange(banner.Alpha, 0.4f, 0.6f);
        s.Coast(30);
        Assert.Equal(0f, banner.Alpha);
    }

    [Fact]
    public void Leaving_with_a_chain_pending_pays_nothing_for_it_and_reports_the_visit()
    {
        var s = new ScoreScene(cash: 100, raceCount: 2).Ready();
        s.Drift(50);
        s.Coast(152);
        // 200 steps are 4 s, short of the six-second award, and 10 steps of coasting are short of
        // the 152 that bank. The chain is therefore still pending on leaving.
        s.Drift(200);
        s.Coast(10);

        s.Score.BackToMenu();
        s.Runtime.Tick(GameClock.FixedDeltaTime);

        Assert.Equal("menu", s.Runtime.CurrentSceneName);
        // Only the first chain counts: 150 points paid 6 dollars on top of 100.
        Assert.Equal(106, s.Cash);
        // The two start events of the visit are skipped. The numbers left are the race count,
        // raised from 2 to 3, and the 150 banked points.
        Assert.Equal(new[]
        {
            new RecordingAnalytics.Event(ProgressionStatus.Complete, "GAMES_RACES", null, null, 3),
            new RecordingAnalytics.Event(ProgressionStatus.Complete, "RACE", "RACE COUNT", null, 150),
        }, s.Analytics.Events.Skip(2));
    }

    [Fact]
    public void On_the_development_host_the_double_reward_pays_the_visit_again_and_locks_its_button()
    {
        // No ad component is in this scene. With the development flag set, the click pays the
        // reward directly.
        var s = new ScoreScene(cash: 1000, developer: true).Ready();
        s.Drift(50);
        s.Coast(152);
        s.Score.ShowDoubleRewardPanel();
        Assert.True(s.Score.double_reward_panel!.ActiveSelf);

        s.Score.double_reward_button!.GetComponent<Button>()!.Click();

        Assert.Equal(1012, s.Cash);
        Assert.Equal("+ 6", s.Score.double_reward_text!.Value);
        Assert.False(s.Score.double_reward_button.GetComponent<Button>()!.Interactable);
        Assert.Equal(0.5f, s.Score.double_reward_button.GetComponent<CanvasGroup>()!.Alpha);
        // The visit's own total stays at 6, so the reward is not counted as earned cash and a
        // repeat pays 6 again, not 12.
        Assert.Equal(6, s.Score.all_cash);
        Assert.Equal("Cash Earned: 6$", s.Score.cash_text!.Value);
        var lines = s.Runtime.Log.Recent.Select(e => e.Text).ToList();
        Assert.Contains("Cash: 1006", lines);
        Assert.Contains("Reward: 6", lines);
        Assert.Contains("Cash after reward: 1012", lines);

        // A second completed video pays again.
        s.Score.DoubleRewardGot();
        Assert.Equal(1018, s.Cash);
    }

    /// <summary>
    /// Counts the calls made through ITrackAds. It is a Component so that it can sit in the scene,
    /// where the scorer looks for it.
    /// </summary>
    sealed class FakeAds : Component, ITrackAds
    {
        public int Videos, Finishes;
        public void rewardDoubleRace() => Videos++;
        public void finishGame() => Finishes++;
    }

    [Fact]
    public void The_scene_s_ad_manager_is_asked_for_the_video_and_told_when_the_player_leaves()
    {
        FakeAds ads = null!;
        var s = new ScoreScene(more: r => ads = r.CreateObject("ads").AddComponent<FakeAds>()).Ready();
        s.Drift(50);
        s.Coast(152);

        // A chain has to be banked first, since with nothing to double no video is asked for.
        s.Score.DoubleReward();
        s.Score.BackToMenu();

        Assert.Equal((1, 1), (ads.Videos, ads.Finishes));
    }

    [Fact]
    public void With_nothing_banked_the_double_cash_offer_waits_greyed_and_plays_no_video()
    {
        FakeAds ads = null!;
        var s = new ScoreScene(more: r => ads = r.CreateObject("ads").AddComponent<FakeAds>()).Ready();
        var button = s.Score.double_reward_button!.GetComponent<Button>()!;
        // Kept before the panel opens, because opening it with nothing banked replaces the text.
        string offer = s.Score.double_reward_text!.Value;

        s.Score.ShowDoubleRewardPanel();
        Assert.Equal(DriftScore.NothingToDouble, s.Score.double_reward_text.Value);
        Assert.False(button.Interactable);
        // Goes past the greyed button, so the refusal must come from DoubleReward itself.
        s.Score.DoubleReward();
        Assert.Equal(0, ads.Videos);

        // Once a chain has banked the offer is back, the next time it opens.
        s.Score.double_reward_panel!.SetActive(false);
        s.Drift(50);
        s.Coast(152);
        // The offer is worked out when the panel opens, so it has to be closed and shown again
        // after the banking.
        s.Score.ShowDoubleRewardPanel();
        Assert.Equal(offer, s.Score.double_reward_text.Value);
        Assert.True(button.Interactable);
        Assert.Equal(1f, s.Score.double_reward_button.GetComponent<CanvasGroup>()!.Alpha);
        button.Click();
        Assert.Equal(1, ads.Videos);
    }
}
