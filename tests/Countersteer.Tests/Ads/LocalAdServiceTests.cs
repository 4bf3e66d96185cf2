/*
 * Checks the event order and timing of LocalAdService without a game around it. Recorded
 * subscribes to the service, starts it and writes each event down as text, and a test moves time
 * by calling Seconds between requests. The expected lists are compared whole, so an extra, missing
 * or reordered event fails the test.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Ads;

public class LocalAdServiceTests
{
    /// <summary>A started service with every event written down by name, and a way to let real time pass.</summary>
    sealed class Recorded
    {
        /// <summary>
        /// Loading and the wait before skipping take 1 s each and a video 3 s, so the tests step
        /// 1.1 s or 3.1 s to land just past a limit.
        /// </summary>
        public readonly LocalAdService Service = new() { LoadSeconds = 1f, VideoSeconds = 3f, SkipAfterSeconds = 1f };
        public readonly List<string> Events = new();

        public Recorded()
        {
            // Subscribed before Init, so nothing the service reports from its start on is missed.
            var s = Service;
            s.RewardedVideoAdOpenedEvent += () => Events.Add("opened");
            s.RewardedVideoAdStartedEvent += () => Events.Add("started");
            s.RewardedVideoAdEndedEvent += () => Events.Add("ended");
            s.RewardedVideoAdRewardedEvent += p => Events.Add("rewarded " + p.PlacementName);
            s.RewardedVideoAdClosedEvent += () => Events.Add("closed");
            s.RewardedVideoAvailabilityChangedEvent += a => Events.Add("available " + a);
            s.RewardedVideoAdShowFailedEvent += _ => Events.Add("show failed");
            s.InterstitialAdReadyEvent += () => Events.Add("interstitial ready");
            s.Init("");
        }

        /// <summary>
        /// Advances in slices of 0.02 s, as a running game would, instead of one jump; 1.1 s makes
        /// about 55 calls.
        /// </summary>
        public void Seconds(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.02f) Service.Advance(0.02f);
        }
    }

    [Fact]
    public void A_watched_video_reports_opened_started_ended_rewarded_closed_and_loads_the_next()
    {
        var r = new Recorded();
        Assert.False(r.Service.IsRewardedVideoAvailable());
        r.Seconds(1.1f);
        Assert.True(r.Service.IsRewardedVideoAvailable());

        r.Service.ShowRewardedVideo("Menu_COIN");
        // Refused because no time has passed since the video opened and closing is allowed from 1
        // s on.
        Assert.False(r.Service.Close());
        r.Seconds(3.1f);
        Assert.True(r.Service.Playing!.Completed);
        Assert.True(r.Service.Close());
        r.Seconds(1.1f);

        Assert.Equal(["available True", "opened", "available False", "started", "ended", "rewarded Menu_COIN", "closed", "available True"],
            r.Events);
    }

    [Fact]
    public void A_skipped_video_closes_without_a_reward_and_nothing_shows_without_a_load()
    {
        var r = new Recorded();
        // Nothing has loaded yet, so this request gives the first "show failed" and does not wait
        // for the load.
        r.Service.ShowRewardedVideo("early");
        r.Seconds(1.1f);
        r.Service.ShowRewardedVideo("PAY_FOR_CAR");
        r.Seconds(0.5f);
        Assert.False(r.Service.Close());
        // Brings the video to about 1.1 s: past the 1 s limit for closing, short of the 3 s end,
        // so neither "ended" nor "rewarded" is recorded.
        r.Seconds(0.6f);
        Assert.True(r.Service.Close());
        r.Seconds(0.02f);
        // Straight after a video the next one is still loading.
        r.Service.ShowRewardedVideo("again");
        r.Seconds(0.02f);

        Assert.Equal(["show failed", "available True", "opened", "available False", "started", "closed", "show failed"], r.Events);
        Assert.Null(r.Service.Playing);
    }

    [Fact]
    public void Pausing_holds_the_video_and_a_network_without_fill_never_offers_one()
    {
        var r = new Recorded();
        r.Seconds(1.1f);
        r.Service.ShowRewardedVideo("x10");
        r.Service.OnApplicationPause(true);
        r.Seconds(5f);
        Assert.Equal(0f, r.Service.Playing!.Elapsed);
        r.Service.OnApplicationPause(false);
        r.Seconds(1f);
        // The range leaves room for the slicing and for float rounding.
        Assert.InRange(r.Service.Playing.Elapsed, 0.9f, 1.1f);

        var empty = new Recorded();
        // Turned off after Init has run, yet ten seconds against a 1 s load must still bring
        // neither kind of ad.
        empty.Service.HasFill = false;
        empty.Service.LoadInterstitial();
        empty.Seconds(10f);
        Assert.False(empty.Service.IsRewardedVideoAvailable());
        Assert.DoesNotContain("available True", empty.Events);
        Assert.DoesNotContain("interstitial ready", empty.Events);
    }
}
