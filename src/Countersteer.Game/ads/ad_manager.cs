using System.Collections;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The one way the game reaches the ad service: it initialises it, turns reward requests from the garage and the
/// track into rewarded videos by placement, and pays when a video is watched to the end. It lives for the whole
/// run; a second one that a scene brings along stands down at once, so no reward is paid twice. Interstitials are
/// loaded and logged but never shown.
/// </summary>
public sealed partial class ad_manager : Component, IAdManager, ITrackAds
{
    public const string ObjectName = "ad_manager";

    // Settings of the build holding the application keys; both are empty in the shipped settings.
    public const string AndroidKeySetting = "AdsAndroidAppKey";
    public const string IPhoneKeySetting = "AdsIPhoneAppKey";

    // Platform identifiers the manager tells apart. The desktop build reports 0 on every OS and uses no key.
    public const int AndroidPlatform = 11, IPhonePlatform = 8, MacDesktopPlatform = 1;

    /// <summary>A rewarded video was asked for and its reward is still unpaid.</summary>
    public bool reward_got;
    /// <summary>The "x10" video reported its reward; it is paid when the video closes.</summary>
    public bool x10giveaway;
    public bool cash_rewarding, pay_for_car, xp_rewarding, daily_rewarding, pending_part;

    /// <summary>The overlay that plays the local service's videos; built by the live manager.</summary>
    public AdVideoOverlay? overlay;

    // Set when a video really went on screen for a request, cleared by the payment: one video pays at most once,
    // whatever the service repeats or reorders afterwards.
    bool _videoUnpaid;
    bool _stoodDown, _subscribed;

    IAdService Service => Runtime.Platform.Ads;

    /// <summary>Puts an ad manager into the scene being built; if one already runs, the new one stands down.</summary>
    public static ad_manager AddTo(Runtime rt) => rt.CreateObject(ObjectName).AddComponent<ad_manager>();

    bool IsDevelopmentHost => Runtime.Platform.DevelopmentHost;

    protected override void OnCreate()
    {
        foreach (var other in Runtime.FindObjectsOfType<ad_manager>())
        {
            if (other == this || other._stoodDown) continue;
            _stoodDown = true;
            Enabled = false;
            Log.Line("ads: an ad manager already runs; this one stands down");
            Destroy(Owner);
            return;
        }

        int platform = Runtime.Platform.Application.PlatformId;
        if (platform == MacDesktopPlatform) return;
        string key = "";
        if (platform == AndroidPlatform)
        {
            Log.Line("ads: Android");
            key = AppKey(AndroidKeySetting);
        }
        else if (platform == IPhonePlatform)
        {
            Log.Line("ads: iPhone");
            key = AppKey(IPhoneKeySetting);
        }
        Service.Init(key);
        Service.ValidateIntegration();
        Service.SetConsent(true);
        if (Service is LocalAdService local) overlay = AdVideoOverlay.Build(Runtime, local);
    }

    /// <summary>An application key is 8 lowercase hex digits; anything else starts the service without one.</summary>
    string AppKey(string setting)
    {
        string key = Runtime.Platform.Settings.Get(setting);
        if (key.Length == 8 && key.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'f')) return key;
        // Named by its setting only: the value is a secret of the build.
        Log.Warning($"ads: the setting {setting} is not 8 lowercase hex digits; the ad service starts without a key");
        return "";
    }

    protected override void OnStart()
    {
        if (_stoodDown) return;
        StartSequence(StartUp());
    }

    IEnumerator StartUp()
    {
        Runtime.KeepAcrossLoads(Owner);
        yield return TimedSequence.WaitSeconds(1f);
        setupCallbacks();
        Service.LoadInterstitial();
        ResetAdSettings();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_stoodDown) Service.OnApplicationPause(paused);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Subscribe(false);
        if (overlay is { IsDestroyed: false }) Runtime.Destroy(overlay.Owner);
    }

    /// <summary>The six start keys of the profile; no part of the game reads them.</summary>
    public void ResetAdSettings()
    {
        Prefs.SetInt(ProfileKeys.ADS_START_GAME, 1);
        Prefs.SetInt(ProfileKeys.ADS_FINISH_GAME, 1);
        Prefs.SetInt(ProfileKeys.AgressiveModeActivated, 0);
        Prefs.SetInt(ProfileKeys.restore_combo_active, 1);
        int platform = Runtime.Platform.Application.PlatformId;
        if (platform is AndroidPlatform or IPhonePlatform) Prefs.SetInt(ProfileKeys.ADS_MID_GAME, 1);
        Prefs.SetInt(ProfileKeys.ADS_RESET_GAME, 1);
    }

    /// <summary>The detailed lines, written only while "prints" reads 0.</summary>
    void Print(string line)
    {
        if (Prefs.GetInt(ProfileKeys.prints) == 0) Log.Line(line);
    }

    // ---- requests ---------------------------------------------------------------------------------------------

    public void RewardAd(bool forced_ad, string placement)
    {
        Print("forced_ad: " + forced_ad);
        Print("REWARD AD PLACEMENT: " + placement);
        doubleMyFuckingRewardShow(placement);
    }

    static readonly string[] RewardedKinds =
        ["DOUBLE_WIN", "END_STORY_LEVEL_DOUBLE", "MISSED_DAY", "DAILY_REWARD_DOUBLE", "x10", "DOUBLEX_X2", "PENDING_PART", "PAY_FOR_CAR"];

    /// <summary>The reward filter: only the known placements reach a video; any other is dropped without a trace.</summary>
    public void doubleMyFuckingRewardShow(string placement)
    {
        placement ??= "";
        bool known = placement is "Menu_COIN" or "Menu_XP";
        foreach (var kind in RewardedKinds)
            if (placement.Contains(kind, StringComparison.Ordinal)) known = true;
        if (known) ShowAd(placement);
    }

    public void ShowAd(string placement)
    {
        Log.Line("ADS-SHOW REWARD->" + placement);
        reward_got = true;
        Print("SHOWADDPLACEMENT +" + placement);
        if (Service.IsRewardedVideoAvailable())
        {
            _videoUnpaid = true;
            Service.ShowRewardedVideo(placement);
        }
        else
        {
            // The request stays pending; the player still sees why nothing happened.
            Runtime.Platform.Application.ShowNotice("No video to watch right now. Try again in a moment.");
        }
    }

    public void rewardGarage()
    {
        cash_rewarding = true;
        xp_rewarding = false;
        RewardAd(false, "Menu_COIN");
    }

    public void rewardGarageXP()
    {
        xp_rewarding = true;
        cash_rewarding = false;
        RewardAd(false, "Menu_XP");
    }

    public void rewardMissedDays() => RewardAd(false, "MISSED_DAY");

    public void rewardDouble()
    {
        daily_rewarding = true;
        RewardAd(false, "DAILY_REWARD_DOUBLE");
    }

    public void pendingPartAd()
    {
        pending_part = true;
        RewardAd(false, "PENDING_PART");
    }

    public void rewardDoubleRace() => RewardAd(false, "DOUBLEX_X2");

    public void rewardStoryDouble()
    {
        if (IsDevelopmentHost) return;
        RewardAd(false, "END_STORY_LEVEL_DOUBLE");
    }

    public void rewardPayCar()
    {
        pay_for_car = true;
        RewardAd(false, "PAY_FOR_CAR");
        if (IsDevelopmentHost && pay_for_car) Runtime.FindObjectOfType<Menu>()?.Pay_Ad_Watched();
    }

    // ---- interstitials: logged, never shown --------------------------------------------------------------------

    public void ShowInterestial(string placement)
    {
        Log.Line("ADS-SHOW INTERSETIAL->" + placement);
        Print("INTERESTIAL AD PLACEMENT: " + placement);
    }

    public void startGame()
    {
        ShowInterestial("JOIN_GAME");
        Log.Warning("Start game ad");
    }

    public void finishGame()
    {
        ShowInterestial("EXIT_GAME");
        Log.Line("Finish game ad");
    }

    public void nextRace()
    {
        ShowInterestial("NEXT_RACE");
        Log.Line("NEXT_RACE game ad");
    }

    public void NextLevelStory() => Print("<color=yellow>NEXT LEVEL STORY AD</color>");

    public void resetCar() { }

    public void increaseAddCount() { }

    // ---- paying -----------------------------------------------------------------------------------------------

    /// <summary>Pays the pending request: the race's cash again on a track, the garage's cash and car videos in the garage.</summary>
    public void Response(string placementName)
    {
        if (!reward_got) return;
        if (!_videoUnpaid)
        {
            Print("RESPONSE ignored: the video of this request was paid already");
            return;
        }
        _videoUnpaid = false;

        Runtime.FindObjectOfType<DriftScore>()?.DoubleRewardGot();
        Log.Line("RESPONSE" + placementName);
        var menu = Runtime.FindObjectOfType<Menu>();
        if (placementName == "Menu_COIN") menu?.Watch_Video_Ad_Reward();
        if (menu is not null)
        {
            if (cash_rewarding) menu.Watch_Video_Ad_Reward();
            if (pay_for_car) menu.Pay_Ad_Watched();
            xp_rewarding = cash_rewarding = daily_rewarding = pending_part = pay_for_car = false;
        }
        reward_got = false;
    }
}
