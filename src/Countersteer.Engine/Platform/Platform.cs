namespace Countersteer.Engine;

/// <summary>The outside services a runtime reaches, chosen by the host (desktop, headless test, server).</summary>
public sealed class Platform
{
    public IPreferences Preferences { get; init; } = new MemoryPreferences();
    public IAnalytics Analytics { get; init; } = new RecordingAnalytics();
    public IPushNotifications Push { get; init; } = new LocalPushNotifications();
    public IApplication Application { get; init; } = new HeadlessApplication();
    public BuildSettings Settings { get; init; } = BuildSettings.Empty;
    public ResourceLoader Resources { get; init; } = ResourceLoader.Empty;
    public IInputBackend Input { get; init; } = new ScriptedInput();
    public IAdService Ads { get; init; } = new LocalAdService();
    public IScreenCapture ScreenCapture { get; init; } = new NoScreenCapture();

    /// <summary>
    /// A developer asked for the development host (the host's --dev option or the "DeveloperMode" setting): a few
    /// rewards are then paid at once without a video. Off in every player's build, whatever the platform.
    /// </summary>
    public bool DevelopmentHost { get; init; }

    /// <summary>The room service; offline unless the host gives it one that can connect.</summary>
    public IMultiplayer Multiplayer { get; init; } = new OfflineMultiplayer();
}
