/*
 * Tests how the desktop host's command line is parsed: good options fill an options object, and a
 * bad value gives null and an error that names the option.
 */
using Countersteer.Desktop;

namespace Countersteer.Tests.Desktop;

public class HostOptionsTests
{
    [Fact]
    public void Measured_run_options_parse_together()
    {
        var o = HostOptions.Parse(["--graphics", "2", "--drive", "--stats", "run.jsonl", "--frames", "600", "--fps", "0"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(2, o.Graphics);
        Assert.True(o.Drive);
        // A relative path is made absolute against the current directory.
        Assert.Equal(Path.GetFullPath("run.jsonl"), o.StatsPath);
        Assert.Equal(600, o.Frames);
        Assert.Equal(0, o.FrameCap);
    }

    /// <summary>
    /// Graphics levels stop at 2, a frame count must be above 0, and an option name is not accepted
    /// as the file for --stats.
    /// </summary>
    [Theory]
    [InlineData("--graphics", "3", "--graphics")]
    [InlineData("--graphics", "-1", "--graphics")]
    [InlineData("--graphics", "high", "--graphics")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--fps", "1001", "--fps")]
    [InlineData("--stats", "--drive", "--stats")]
    public void Bad_values_are_refused_with_the_option_named(string option, string value, string named)
    {
        Assert.Null(HostOptions.Parse([option, value], out var error));
        Assert.Contains(named, error);
    }

    [Fact]
    public void Without_them_the_game_keeps_its_own_frame_cap_and_the_saved_level()
    {
        var o = HostOptions.Parse([], out _)!;
        // Null means the option was not given, which differs from the 0 that --fps 0 yields.
        Assert.Null(o.Graphics);
        Assert.Null(o.FrameCap);
        Assert.Null(o.StatsPath);
        Assert.False(o.Drive);
    }
}
