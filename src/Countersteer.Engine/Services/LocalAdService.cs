namespace Countersteer.Engine;

/// <summary>
/// The desktop build's ad service: there is no ad network, so a "video" is a countdown that the game draws as a
/// full-screen overlay (see <see cref="Playing"/>). It keeps a real service's habits: nothing is available until a
/// short load after initialisation and again after each video, and events come on the game thread, in order, on
/// the frame after what caused them — opened, started, ended, rewarded, closed for a video watched to the end;
/// opened, started, closed for one skipped; show failed when none is loaded.
/// </summary>
public sealed class LocalAdService : IAdService
{
    /// <summary>Longest stretch of time one frame may move a video on, so a loading hitch does not eat it.</summary>
    const float MaxStep = 0.1f;

    readonly Queue<Action> _events = new();
    readonly Log? _log;
    float _loadLeft, _interstitialLeft;
    bool _interstitialLoading;

    public LocalAdService(Log? log = null) => _log = log;

    /// <summary>Seconds from initialisation, or from the end of a video, until the next one is available.</summary>
    public float LoadSeconds { get; set; } = 2f;

    /// <summary>Length of a video.</summary>
    public float VideoSeconds { get; set; } = 15f;

    /// <summary>When the player may skip a video.</summary>
    public float SkipAfterSeconds { get; set; } = 5f;

    /// <summary>False stands for a network with nothing to show: loads never complete (tests, trying the refusals).</summary>
    public bool HasFill { get; set; } = true;

    public bool Initialized { get; private set; }
    public bool AppKeyGiven { get; private set; }
    public bool? Consent { get; private set; }
    public bool Paused { get; private set; }
    public int InterstitialsLoaded { get; private set; }

    /// <summary>The video on screen, or null.</summary>
    public LocalVideo? Playing { get; private set; }

    bool _available;

    public void Init(string appKey)
    {
        if (Initialized) return;
        Initialized = true;
        // The key itself is a setting of the build and never written anywhere.
        AppKeyGiven = !string.IsNullOrEmpty(appKey);
        _loadLeft = LoadSeconds;
    }

    public void ValidateIntegration()
        => _log?.Line($"ads: local video service, {(Initialized ? "initialised" : "not initialised")}, " +
                      $"application key {(AppKeyGiven ? "given" : "not given")}, videos {VideoSeconds:0} s, skippable after {SkipAfterSeconds:0} s");

    public void SetConsent(bool consent) => Consent = consent;

    public void LoadInterstitial()
    {
        if (!Initialized)
        {
            Raise(() => InterstitialAdLoadFailedEvent?.Invoke(new AdError(508, "the ad service is not initialised")));
            return;
        }
        _interstitialLoading = true;
        _interstitialLeft = LoadSeconds;
    }

    public bool IsRewardedVideoAvailable() => _available && Playing is null;

    public void ShowRewardedVideo(string placementName)
    {
        if (!IsRewardedVideoAvailable())
        {
            Raise(() => RewardedVideoAdShowFailedEvent?.Invoke(new AdError(509, "no video is loaded")));
            return;
        }
        _available = false;
        Playing = new LocalVideo(placementName ?? "", VideoSeconds, SkipAfterSeconds);
        Raise(() => RewardedVideoAdOpenedEvent?.Invoke());
        Raise(() => RewardedVideoAvailabilityChangedEvent?.Invoke(false));
        Raise(() => RewardedVideoAdStartedEvent?.Invoke());
    }

    /// <summary>The player closes the video: allowed once it may be skipped or has ended. Returns whether it closed.</summary>
    public bool Close()
    {
        if (Playing is not { CanClose: true }) return false;
        Playing = null;
        Raise(() => RewardedVideoAdClosedEvent?.Invoke());
        _loadLeft = LoadSeconds;
        return true;
    }

    /// <summary>A paused application holds the video where it is, as a phone does in the background.</summary>
    public void OnApplicationPause(bool paused) => Paused = paused;

    /// <summary>
    /// Moves loads and the video on by real seconds and delivers what is due; the runtime calls it each frame. A
    /// failing handler is thrown to the caller (a test fails on it) unless <paramref name="carryOn"/> says to log it
    /// and deliver the next event, as a player's build does.
    /// </summary>
    public void Advance(float realSeconds, bool carryOn = false)
    {
        float dt = Paused || !(realSeconds > 0f) ? 0f : MathF.Min(realSeconds, MaxStep);
        if (Initialized && dt > 0f) Tick(dt);
        Deliver(carryOn);
    }

    void Tick(float dt)
    {
        if (Playing is { } video)
        {
            video.Elapsed += dt;
            if (!video.Completed && video.Elapsed >= video.Length)
            {
                video.Completed = true;
                var reward = new AdPlacement(video.Placement, "Virtual Item", 1);
                Raise(() => RewardedVideoAdEndedEvent?.Invoke());
                Raise(() => RewardedVideoAdRewardedEvent?.Invoke(reward));
            }
        }
        else if (!_available)
        {
            _loadLeft -= dt;
            if (_loadLeft <= 0f)
            {
                // Without fill the service keeps trying, as a real one does.
                _loadLeft = LoadSeconds;
                if (HasFill)
                {
                    _available = true;
                    Raise(() => RewardedVideoAvailabilityChangedEvent?.Invoke(true));
                }
            }
        }

        if (_interstitialLoading)
        {
            _interstitialLeft -= dt;
            if (_interstitialLeft <= 0f)
            {
                _interstitialLoading = false;
                if (HasFill)
                {
                    InterstitialsLoaded++;
                    Raise(() => InterstitialAdReadyEvent?.Invoke());
                }
                else Raise(() => InterstitialAdLoadFailedEvent?.Invoke(new AdError(509, "no interstitial to load")));
            }
        }
    }

    void Raise(Action e) => _events.Enqueue(e);

    void Deliver(bool carryOn)
    {
        while (_events.Count > 0)
        {
            var e = _events.Dequeue();
            try { e(); }
            catch (Exception ex) when (carryOn) { _log?.Warning($"ads: an event handler failed: {ex}"); }
        }
    }

    public event Action? InterstitialAdReadyEvent;
    public event Action<AdError>? InterstitialAdLoadFailedEvent;
#pragma warning disable CS0067 // Interstitials are loaded but never shown, so these never fire here.
    public event Action? InterstitialAdShowSucceededEvent;
    public event Action<AdError>? InterstitialAdShowFailedEvent;
    public event Action? InterstitialAdClickedEvent;
    public event Action? InterstitialAdOpenedEvent;
    public event Action? InterstitialAdClosedEvent;
#pragma warning restore CS0067
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<AdPlacement>? RewardedVideoAdRewardedEvent;
    public event Action<AdError>? RewardedVideoAdShowFailedEvent;
}

/// <summary>One video on screen: what it was shown for and how far it has run, in real seconds.</summary>
public sealed class LocalVideo
{
    internal LocalVideo(string placement, float length, float skipAfter)
    {
        Placement = placement;
        Length = length;
        SkipAfter = skipAfter;
    }

    public string Placement { get; }
    public float Length { get; }
    public float SkipAfter { get; }
    public float Elapsed { get; internal set; }

    /// <summary>Ran to its end; the reward has been reported.</summary>
    public bool Completed { get; internal set; }

    public bool CanClose => Completed || Elapsed >= SkipAfter;

    public float SecondsLeft => MathF.Max(0f, Length - Elapsed);
}
