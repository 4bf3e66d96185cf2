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

    /// <summary>Builds the application service once the data folder is known.</summary>
    public Func<string, IApplication>? Application { get; init; }
}

/// <summary>Wires a runtime for the game: its scenes, its services and the player's files.</summary>
public static class GameBoot
{
    public static Runtime CreateRuntime(BootOptions options)
    {
        var log = new Log();
        string install = options.InstallFolder ?? AppContext.BaseDirectory;
        string data = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "countersteer");
        Directory.CreateDirectory(data);
        var application = options.Application?.Invoke(data) ?? new HeadlessApplication(data, install);
        var platform = new Platform
        {
            Preferences = new MemoryPreferences(),
            Application = application,
            Settings = BuildSettings.Load(Path.Combine(install, "settings.json"), null, log),
            Resources = new ResourceLoader(Path.Combine(install, "Resources")),
            Input = options.Input ?? new ScriptedInput(),
        };
        var runtime = new Runtime(GameScenes.Table(), platform, options.Seed);
        return runtime;
    }
}
