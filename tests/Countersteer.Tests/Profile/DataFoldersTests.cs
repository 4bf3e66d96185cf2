/*
 * Checks where the game's data and configuration folders end up on each system. Environment and
 * system are passed in as arguments, so the rules for all three systems can be tested on any
 * machine without touching its real variables. An explicit folder comes first, then the game's own
 * variable, then the platform's convention.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

public class DataFoldersTests
{
    /// <summary>
    /// A name that is not listed finds the default tuple, whose Value is null, so it reads like a
    /// variable that is not set.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The second row shows that a relative XDG path is passed over in favour of the folder under
    /// HOME. The UNRELATED rows set nothing that matters and so test the plain fallback.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "/xdg/data", "/xdg/data/countersteer")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "relative/data", "/home/p/.local/share/countersteer")]
    [InlineData(HostOs.Linux, "UNRELATED", "", "/home/p/.local/share/countersteer")]
    [InlineData(HostOs.MacOS, "UNRELATED", "", "/home/p/Library/Application Support/Countersteer")]
    [InlineData(HostOs.Windows, "APPDATA", "/roaming", "/roaming/Countersteer")]
    public void DataFolderFollowsThePlatform(HostOs os, string variable, string value, string expected)
    {
        var env = Env(("HOME", "/home/p"), (variable, value));
        // Both sides go through GetFullPath, so separators and drive letters of the machine
        // running the test do not matter.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(DataFolders.ResolveData(null, env, os)));
    }

    [Fact]
    public void ExplicitFolderBeatsTheVariableWhichBeatsThePlatform()
    {
        var env = Env(("HOME", "/home/p"), (DataFolders.DataVariable, "/from/env"));
        Assert.Equal(Path.GetFullPath("/from/arg"), DataFolders.ResolveData("/from/arg", env, HostOs.Linux));
        Assert.Equal(Path.GetFullPath("/from/env"), DataFolders.ResolveData(null, env, HostOs.Linux));
        // An argument of blanks counts as not given, so the variable decides.
        Assert.Equal(Path.GetFullPath("/from/env"), DataFolders.ResolveData("  ", env, HostOs.Windows));
    }

    [Theory]
    [InlineData(HostOs.Linux, "/xdg/config", "/xdg/config/countersteer")]
    [InlineData(HostOs.Linux, null, "/home/p/.config/countersteer")]
    [InlineData(HostOs.MacOS, "/xdg/config", "/home/p/Library/Application Support/Countersteer")]
    public void ConfigFolderFollowsThePlatform(HostOs os, string? xdgConfig, string expected)
    {
        // The data variable is set on purpose: it must not move the configuration folder.
        var env = Env(("HOME", "/home/p"), ("XDG_CONFIG_HOME", xdgConfig ?? ""), (DataFolders.DataVariable, "/ignored"));
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(DataFolders.ResolveConfig(env, os)));
    }

    [Fact]
    public void ProfileAndAnalyticsLiveInTheDataFolder()
    {
        Assert.Equal(Path.Combine("/d", "profile.db"), DataFolders.ProfilePath("/d"));
        Assert.Equal(Path.Combine("/d", "analytics.jsonl"), DataFolders.AnalyticsPath("/d"));
    }
}
