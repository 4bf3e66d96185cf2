namespace Countersteer.Engine;

public enum HostOs { Linux, Windows, MacOS }

/// <summary>
/// Where the player's files live. The data folder holds the profile, the analytics file and screenshots; the
/// config folder holds the settings override. An explicit folder (the host's --data option) wins, then
/// COUNTERSTEER_DATA, then the platform's usual place.
/// </summary>
public static class DataFolders
{
    public const string ProfileFileName = "profile.db";
    public const string AnalyticsFileName = "analytics.jsonl";
    /// <summary>Where every screenshot goes, the Home key's and the share button's alike.</summary>
    public const string ScreenshotFolderName = "ScreenShots";
    public const string DataVariable = "COUNTERSTEER_DATA";

    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    public static string Data(string? explicitFolder = null)
        => ResolveData(explicitFolder, Environment.GetEnvironmentVariable, CurrentOs);

    public static string Config() => ResolveConfig(Environment.GetEnvironmentVariable, CurrentOs);

    public static string ProfilePath(string dataFolder) => Path.Combine(dataFolder, ProfileFileName);

    public static string AnalyticsPath(string dataFolder) => Path.Combine(dataFolder, AnalyticsFileName);

    /// <summary>The data folder for a given environment; <paramref name="env"/> reads one variable.</summary>
    public static string ResolveData(string? explicitFolder, Func<string, string?> env, HostOs os)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var fromEnv = env(DataVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return os switch
        {
            HostOs.Windows => Path.Combine(AppData(env), "Countersteer"),
            HostOs.MacOS => MacSupport(env),
            _ => Path.Combine(Xdg(env, "XDG_DATA_HOME", ".local", "share"), "countersteer"),
        };
    }

    public static string ResolveConfig(Func<string, string?> env, HostOs os) => os switch
    {
        HostOs.Windows => Path.Combine(AppData(env), "Countersteer"),
        HostOs.MacOS => MacSupport(env),
        _ => Path.Combine(Xdg(env, "XDG_CONFIG_HOME", ".config"), "countersteer"),
    };

    static string MacSupport(Func<string, string?> env) => Path.Combine(Home(env), "Library", "Application Support", "Countersteer");

    // A relative XDG value is invalid by the base-directory rules and must be ignored.
    static string Xdg(Func<string, string?> env, string variable, params string[] fallbackUnderHome)
    {
        var value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine([Home(env), .. fallbackUnderHome]);
    }

    static string AppData(Func<string, string?> env)
    {
        var value = env("APPDATA");
        if (!string.IsNullOrEmpty(value)) return value;
        return FirstRooted(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    static string Home(Func<string, string?> env)
    {
        var value = env("HOME");
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return FirstRooted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    // Without any home (a bare service account) the temp folder at least keeps the files together.
    static string FirstRooted(string candidate) => Path.IsPathRooted(candidate) ? candidate : Path.GetTempPath();
}
