/*
 * Connects the ad service's events to the manager and turns them into log lines, volume changes
 * and reward payments. StartUp calls setupCallbacks after a one-second wait, and OnDestroy
 * detaches the handlers again through Subscribe. A rewarded video mutes the game when it starts;
 * its reward goes to Response as soon as it is reported, or at the close for x10. Response pays
 * only while reward_got and _videoUnpaid, both set by ShowAd, still hold, so a repeated event pays
 * nothing more.
 */
using Countersteer.Engine;

namespace Countersteer;

// The ad service's events, each subscribed once to the handler of its name. They arrive on the game thread.
public sealed partial class ad_manager
{
    public void setupCallbacks()
    {
        // A second subscription would add the handlers again, and one event would then run its
        // handler twice.
        if (_subscribed) return;
        Subscribe(true);
    }

    /// <summary>
    /// Both halves must list the same events: a handler added but not removed would stay referenced
    /// by the service and could still be called after the manager is destroyed.
    /// </summary>
    void Subscribe(bool on)
    {
        _subscribed = on;
        var s = Service;
        if (on)
        {
            s.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
            s.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
            s.InterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
            s.InterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
            s.InterstitialAdClickedEvent += InterstitialAdClickedEvent;
            s.InterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
            s.InterstitialAdClosedEvent += InterstitialAdClosedEvent;
            s.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
            s.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
            s.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
            s.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
            s.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
            s.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
            s.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        }
        else
        {
            s.InterstitialAdReadyEvent -= InterstitialAdReadyEvent;
            s.InterstitialAdLoadFailedEvent -= InterstitialAdLoadFailedEvent;
            s.InterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
            s.InterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
            s.InterstitialAdClickedEvent -= InterstitialAdClickedEvent;
            s.InterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
            s.InterstitialAdClosedEvent -= InterstitialAdClosedEvent;
            s.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
            s.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
            s.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
            s.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
            s.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
            s.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
            s.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        }
    }

    // ---- rewarded videos ----------------------------------------------------------------------------------------

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        string name = placement.PlacementName;
        Print("Reward video finished, placement " + name);
        // The match is exact, so only "x10" waits for the close; nothing is paid here, the flag
        // just carries the reward to RewardedVideoAdClosedEvent.
        if (name == "x10") x10giveaway = true;
        else
        {
            // This test does not decide payment: Menu_COIN skips the count yet still reaches
            // Response below, just as PAY_FOR_CAR does.
            if (name is not ("Menu_COIN" or "DOUBLE_WIN" or "MISSED_DAY")) increaseAddCount();
            Response(name);
        }
        // Restored here as well as on end and close, so sound returns with whichever of the three
        // arrives first.
        Runtime.Audio.GlobalVolume = 1f;
    }

    public void RewardedVideoAdClosedEvent()
    {
        Print("RewardedVideoAdClosedEvent");
        // False when the video closed without an x10 reward being reported, so an early close pays
        // nothing here.
        if (x10giveaway)
        {
            Response("x10");
            // Cleared after paying so that the close of a later video does not ask for x10 again.
            x10giveaway = false;
        }
        Runtime.Audio.GlobalVolume = 1f;
    }

    public void RewardedVideoAdStartedEvent()
    {
        Runtime.Audio.GlobalVolume = 0f;
        Print("RewardedVideoAdStartedEvent");
    }

    public void RewardedVideoAdEndedEvent()
    {
        Print("RewardedVideoAdEndedEvent");
        Runtime.Audio.GlobalVolume = 1f;
    }

    public void RewardedVideoAdOpenedEvent() => Print("RewardedVideoAdOpenedEvent");

    public void RewardedVideoAvailabilityChangedEvent(bool available) => Print("RewardedVideoAvailabilityChangedEvent->" + available);

    /// <summary>Nothing was shown; the request stays pending.</summary>
    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Print("RewardedVideoAdShowFailedEvent");
        Print(error.Description);
    }

    // ---- interstitials --------------------------------------------------------------------------------------

    public void InterstitialAdReadyEvent() => Print("InterstitialAdReadyEvent");

    public void InterstitialAdLoadFailedEvent(AdError error)
    {
        Print("InterstitialAdLoadFailedEvent");
        Print(error.Description);
    }

    public void InterstitialAdShowSucceededEvent() => Print("InterstitialAdShowSucceededEvent");

    public void InterstitialAdShowFailedEvent(AdError error)
    {
        Print("InterstitialAdShowFailedEvent");
        Print(error.Description);
    }

    public void InterstitialAdOpenedEvent()
    {
        Print("InterstitialAdOpenedEvent");
        // The mute lasts until the click or close handler sets the volume back to 1.
        Runtime.Audio.GlobalVolume = 0f;
    }

    public void InterstitialAdClickedEvent()
    {
        Print("InterstitialAdClickedEvent");
        Runtime.Audio.GlobalVolume = 1f;
    }

    public void InterstitialAdClosedEvent()
    {
        Print("InterstitialAdClosedEvent");
        // StartUp loads the first interstitial; a close asks for the next one.
        Service.LoadInterstitial();
        Runtime.Audio.GlobalVolume = 1f;
    }
}
