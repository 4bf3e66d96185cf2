using Countersteer.Engine;

namespace Countersteer;

/// <summary>What a host decides before the game starts.</summary>
public sealed class BootOptions
{
    /// <summary>The player's data folder (profile, analytics, screenshots); null picks the OS default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder holding the shipped files (settings.json, Resources/); defaults to the executable's folder.</summary>
    public string? InstallFolder { get; init; }

    /// <summary>Scene to start in instead of the loader (development shortcut).</summary>
    public string? FirstScene { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public IInputBackend? Input { get; init; }

    /// <summary>The room service; null gives the game's own client (with the embedded server when no address is set).</summary>
    public Func<BuildSettings, Log, IMultiplayer>? Multiplayer { get; init; }

    /// <summary>The development host: a few rewards are paid without a video. The "DeveloperMode" setting can ask for it too.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The host's screen capture; none without a window.</summary>
    public IScreenCapture? ScreenCapture { get; init; }

    /// <summary>Builds the application service once the data folder is known.</summary>
    public Func<string, IApplication>? Application { get; init; }
}

/// <summary>Wires a runtime for the game: its scenes, its services and the player's files.</summary>
public static class GameBoot
{
    public const string SettingsFileName = "settings.json";

    /// <summary>Setting that turns the development host on ("1" or "true"); off when absent, as in the shipped file.</summary>
    public const string DeveloperModeSetting = "DeveloperMode";

    public static Runtime CreateRuntime(BootOptions options)
    {
        var log = new Log();
        log.AddSink(Log.ConsoleSink);
        string install = options.InstallFolder ?? AppContext.BaseDirectory;
        string data = DataFolders.Data(options.DataFolder);
        Directory.CreateDirectory(data);

        var application = options.Application?.Invoke(data) ?? new HeadlessApplication(data, install);
        var preferences = SqlitePreferences.OpenOrRecover(DataFolders.ProfilePath(data), log, out var notice, application.ShowNotice);
        if (notice is not null) application.ShowNotice(notice);

        var settings = BuildSettings.Load(Path.Combine(install, SettingsFileName), Path.Combine(DataFolders.Config(), SettingsFileName), log);
        bool developer = options.DeveloperMode || IsOn(settings.Get(DeveloperModeSetting));
        if (developer) log.Line("development host: rewards are paid without videos");
        var platform = new Platform
        {
            Preferences = preferences,
            Analytics = new JsonLinesAnalytics(DataFolders.AnalyticsPath(data), log),
            Application = application,
            Settings = settings,
            Multiplayer = options.Multiplayer?.Invoke(settings, log) ?? OnlineRules.Client(settings, log),
            Ads = new LocalAdService(log),
            ScreenCapture = options.ScreenCapture ?? new NoScreenCapture(),
            DevelopmentHost = developer,
            Resources = new ResourceLoader(Path.Combine(install, "Resources")),
            Input = options.Input ?? new ScriptedInput(),
        };
        // The shop's part icons are drawn in code; the catalogue finds them among the resources.
        PartIcons.RegisterAll(platform.Resources, CarCatalog.All);
        // What the room makes by name is found among the resources.
        OnlineTemplates.RegisterAll(platform.Resources);
        var runtime = new Runtime(GameScenes.Table(), platform, options.Seed, log);
        platform.Analytics.Initialize();
        log.Line($"profile: {DataFolders.ProfilePath(data)}");
        return runtime;
    }

    static bool IsOn(string value) => value.Trim() is "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Closes what the runtime holds open (the profile file).</summary>
    public static void Shutdown(Runtime runtime)
    {
        runtime.Platform.Multiplayer.Dispose();
        (runtime.Platform.Preferences as IDisposable)?.Dispose();
    }
}
