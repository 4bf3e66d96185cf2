/*
 * Runs the built game as a child process and judges it by exit code, printed text, screenshots and
 * stats. Windowed tests go through RunUnderXvfb, which wraps the command in a virtual 1280x720
 * display; the others start dotnet directly. Both routes end in Run, which collects the output and
 * enforces a time limit. Tests that keep data give the game a fresh temporary folder, so no
 * earlier profile affects the result.
 */
using System.Diagnostics;

namespace Countersteer.Tests.Window;

/// <summary>Starts the real executable in a window on a virtual display and looks at what it shows.</summary>
public class GameWindowTests
{
    static string Executable => Path.Combine(AppContext.BaseDirectory, "Countersteer.dll");

    /// <summary>
    /// The argument string is split at spaces, so no single argument, including a temporary path,
    /// may contain one. Callers that need empty or blank arguments must fill ArgumentList
    /// themselves and call Run.
    /// </summary>
    static async Task<(int Exit, string Output)> RunUnderXvfb(string arguments, TimeSpan limit)
    {
        var xvfb = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("the window test needs xvfb-run and xauth (Debian: apt-get install xvfb xauth); ./test.sh installs them as root");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The -a option lets xvfb-run pick a free display number, so a display already in use does
        // not stop the run. The -s option passes the next item whole to the X server.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Executable }) psi.ArgumentList.Add(a);
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        return await Run(psi, limit);
    }

    static async Task<(int Exit, string Output)> Run(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi)!;
        // Both pipes are drained from the start, before waiting for exit. Otherwise a child that
        // fills one pipe's buffer would block on writing and never finish.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // The game may be a grandchild under xvfb-run, so the whole tree is killed. That also
            // closes its end of the pipes, which lets the stderr read below complete.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {limit}: {await stderr}");
        }
        // Stdout comes first and stderr is appended, so the order between the two streams is lost.
        return (p.ExitCode, await stdout + await stderr);
    }

    [Fact]
    public async Task Loader_shows_its_tip_in_a_real_window()
    {
        var dir = Directory.CreateTempSubdirectory("countersteer-window-");
        string shot = Path.Combine(dir.FullName, "loader.png");

        var (exit, output) = await RunUnderXvfb($"--data {dir.FullName} --seed 3 --screenshot {shot} --seconds 5", TimeSpan.FromMinutes(3));

        Assert.True(exit == 0, output);
        Assert.Contains("scene loaded: loading", output);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + output);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Not blank: many colours, and bright text pixels in the lower third where the tip sits.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every second pixel is sampled both ways, giving 640 by 360 samples for this image. Only
        // rows below 480 count towards the bright text.
        int brightLow = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var px = png.Pixel(x, y);
                colours.Add(px);
                if (y > png.Height * 2 / 3 && px.R > 200 && px.G > 200 && px.B > 200) brightLow++;
            }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours on screen");
        Assert.True(brightLow > 150, $"no tip text visible ({brightLow} bright pixels in the lower third)");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task The_drift_lot_draws_tarmac_under_a_sky_and_writes_a_stats_line_each_second(int level)
    {
        var dir = Directory.CreateTempSubdirectory("countersteer-lot-");
        string shot = Path.Combine(dir.FullName, "lot.png"), stats = Path.Combine(dir.FullName, "stats.jsonl");

        var (exit, output) = await RunUnderXvfb($"--data {dir.FullName} --seed 3 --graphics {level} --scene DriftTrack --stats {stats} --screenshot {shot} --seconds 3",
            TimeSpan.FromMinutes(3));

        Assert.True(exit == 0, output);
        var png = PngImage.Load(shot);
        // Left of the car, below the horizon: grey tarmac. Across the top: a sky bluer than it is red.
        int tarmac = 0, band = 0, sky = 0, top = 0;
        // This covers 40 rows of 200 samples, so band ends at 8000 and more than 4000 must be
        // grey. Grey means neighbouring channels differ by less than 18 and red lies strictly
        // between 25 and 140.
        for (int y = 250; y < 330; y += 2)
            for (int x = 0; x < 400; x += 2, band++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (Math.Abs(r - g) < 18 && Math.Abs(g - b) < 18 && r is > 25 and < 140) tarmac++;
            }
        // One row is sampled at 220 points, of which more than 165 must have blue exceeding red by
        // over 20.
        for (int x = 200; x < 1080; x += 4, top++)
        {
            var (r, _, b) = png.Pixel(x, 10);
            if (b > r + 20) sky++;
        }
        Assert.True(tarmac > band / 2, $"only {tarmac} of {band} pixels left of the car are tarmac grey\n{output}");
        Assert.True(sky > top * 3 / 4, $"only {sky} of {top} pixels across the top are sky");

        var lines = File.ReadAllLines(stats);
        Assert.NotEmpty(lines);
        // Only the last line is parsed, so it must be a complete JSON object when the game exits.
        using var json = System.Text.Json.JsonDocument.Parse(lines[^1]);
        Assert.Equal("DriftTrack", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(level, json.RootElement.GetProperty("level").GetInt32());
        Assert.True(json.RootElement.GetProperty("fps").GetDouble() > 0);
    }

    [Fact]
    public async Task Without_a_display_the_game_explains_itself_and_exits()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Executable);
        // Removing both variables affects only the child's environment and leaves the test process
        // untouched. With either one present the game could still find a display on a developer's
        // desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var (exit, err) = await Run(psi, TimeSpan.FromMinutes(1));
        Assert.Equal(2, exit);
        Assert.Contains("--headless", err);
        Assert.Contains("xvfb-run", err);
        // Three spaces and "at" begin each frame of a .NET stack trace, so this rules out an
        // unhandled exception dump.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public async Task Headless_run_goes_from_the_loader_to_the_garage()
    {
        var dir = Directory.CreateTempSubdirectory("countersteer-headless-");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Executable, "--headless", "--seconds", "12", "--data", dir.FullName }) psi.ArgumentList.Add(a);
        var (exit, output) = await Run(psi, TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, output);
        var scenes = output.Split('\n').Where(l => l.StartsWith("scene loaded: ")).ToArray();
        // The comparison is exact: a repeated, extra or reordered scene load fails it as well as a
        // missing one.
        Assert.Equal(new[] { "scene loaded: loading", "scene loaded: menu" }, scenes);
    }

    [Fact]
    public async Task Window_sizes_larger_than_the_screen_open_at_the_screen_size()
    {
        // The typed size is held when the window opens, the stored one when the garage applies it.
        const int storedWidth = 32767, storedHeight = 100000;
        const string typed = "--width 16384 --height 16384";
        var dir = Directory.CreateTempSubdirectory("countersteer-window-");
        // The block disposes the preferences before the game starts, so the stored sizes are
        // written and the file released before another process opens it.
        using (var prefs = new Countersteer.Engine.SqlitePreferences(Path.Combine(dir.FullName, Countersteer.Engine.DataFolders.ProfileFileName)))
        {
            prefs.SetInt(ProfileKeys.ScreenWidth, storedWidth);
            prefs.SetInt(ProfileKeys.ScreenHeight, storedHeight);
        }
        string shot = Path.Combine(dir.FullName, "garage.png");

        var (exit, output) = await RunUnderXvfb($"--data {dir.FullName} --scene menu {typed} --screenshot {shot} --seconds 2", TimeSpan.FromMinutes(3));

        Assert.True(exit == 0, output);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + output);
        var png = PngImage.Load(shot);
        // The virtual screen is 1280x720, so neither the typed 16384 nor the larger stored sizes
        // may show in the image.
        Assert.Equal((1280, 720), (png.Width, png.Height));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/dev/null")] // not a folder, the kind of bad folder that already had its message
    public async Task A_bad_data_folder_gets_a_clear_message_and_no_stack_trace(string folder)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each item as its own argument, so the empty and blank folder names
        // reach the game intact instead of vanishing in a split.
        foreach (var a in new[] { Executable, "--headless", "--seconds", "1", "--data", folder }) psi.ArgumentList.Add(a);
        var (exit, output) = await Run(psi, TimeSpan.FromMinutes(1));
        Assert.Equal(2, exit);
        Assert.Contains("Countersteer: cannot use the data folder", output);
        Assert.DoesNotContain("   at ", output);
    }
}
