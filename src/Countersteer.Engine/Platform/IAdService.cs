namespace Countersteer.Engine;

/// <summary>What a rewarded video or interstitial went wrong with: a code and a text worth logging.</summary>
public sealed record AdError(int Code, string Description);

/// <summary>The reward a completed video reports: the placement it was shown for and the reward configured there.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName = "", int RewardAmount = 0);

/// <summary>
/// The ad mediation service: initialised with an application key, rewarded videos shown by placement, interstitials
/// loaded, the application's pause passed on. Every event is raised on the game thread.
/// </summary>
public interface IAdService
{
    void Init(string appKey);

    /// <summary>A self-check of the integration; it writes its findings to the log.</summary>
    void ValidateIntegration();

    void SetConsent(bool consent);

    void LoadInterstitial();

    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; with none loaded it raises <see cref="RewardedVideoAdShowFailedEvent"/>.</summary>
    void ShowRewardedVideo(string placementName);

    void OnApplicationPause(bool paused);

    /// <summary>Moves loads and the video on by real seconds and raises what is due, on the game thread; the runtime
    /// calls it each frame. A failing handler is thrown to the caller unless <paramref name="carryOn"/>.</summary>
    void Advance(float realSeconds, bool carryOn);

    event Action? InterstitialAdReadyEvent;
    event Action<AdError>? InterstitialAdLoadFailedEvent;
    event Action? InterstitialAdShowSucceededEvent;
    event Action<AdError>? InterstitialAdShowFailedEvent;
    event Action? InterstitialAdClickedEvent;
    event Action? InterstitialAdOpenedEvent;
    event Action? InterstitialAdClosedEvent;

    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    event Action? RewardedVideoAdStartedEvent;
    event Action? RewardedVideoAdEndedEvent;
    event Action<AdPlacement>? RewardedVideoAdRewardedEvent;
    event Action<AdError>? RewardedVideoAdShowFailedEvent;
}
