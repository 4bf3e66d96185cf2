/*
 * Benchmarks rendering by launching the game as a separate process per scene, graphics level and
 * window size, then reducing the statistics it writes to one JSON line. Run checks that a display
 * and the game's assembly exist before anything starts. Measure owns a single run: it makes a
 * temporary folder, starts the game, waits, reads the stats file and deletes the folder. A run
 * that fails prints an error line instead, and the remaining runs go on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Countersteer.Bench;

/// <summary>
/// The real renderer in a window on the current display: the drift lot and the garage at each graphics level for
/// a fixed number of frames, the car driven by the game's own scripted hands (<c>--drive</c>), uncapped. Each run
/// is the game executable writing its <c>--stats</c> lines; the figures are their medians after the first two
/// seconds, with the machine's load beside them (a shared machine makes frame rates noisy).
/// </summary>
[BenchCase("frame")]
public static class FrameBench
{
    const int Frames = 480;
    /// <summary>
    /// Measure adds half a second to this, so a line stamped 2.4 is dropped and one stamped 2.6 is
    /// kept.
    /// </summary>
    const int SkipSeconds = 2;
    static readonly string[] Scenes = ["DriftTrack", "menu"];

    public static void Run()
    {
        // On Linux a window needs X11 or Wayland, so only when both variables are unset or empty
        // is the case skipped.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine(Json.Line(("case", "frame"), ("skipped", "no display: set DISPLAY or run under xvfb-run")));
            return;
        }
        string game = Path.Combine(AppContext.BaseDirectory, "Countersteer.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine(Json.Line(("case", "frame"), ("skipped", $"the game is not built next to the bench ({game})")));
            return;
        }
        foreach (var scene in Scenes)
        {
            // Four runs a scene: levels 0, 1 and 2 at 1280x720, then level 1 again at 1920x1080 to
            // show the cost of resolution.
            for (int level = 0; level <= 2; level++) Measure(game, scene, level, 1280, 720);
            Measure(game, scene, 1, 1920, 1080);
        }
    }

    static void Measure(string game, string scene, int level, int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("countersteer-frame-");
        try
        {
            string stats = Path.Combine(folder.FullName, "stats.jsonl");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // ArgumentList passes each entry as its own argument, so a path with spaces needs no
            // quoting. The data folder is new for each run, so nothing saved by one run carries
            // into the next.
            foreach (var a in new[]
                     {
                         game, "--data", folder.FullName, "--seed", "3", "--scene", scene, "--graphics", Invariant(level), "--drive",
                         "--fps", "0", "--frames", Invariant(Frames), "--width", Invariant(width), "--height", Invariant(height),
                         "--stats", stats,
                     })
                psi.ArgumentList.Add(a);
            // Sampled before the launch, because the game itself raises the load.
            double loadBefore = LoadAverage();
            using (var p = Process.Start(psi)!)
            {
                // Both pipes are drained while the game runs; a full pipe would block its writes
                // and stall it until the timeout.
                var output = p.StandardOutput.ReadToEndAsync();
                var errors = p.StandardError.ReadToEndAsync();
                // A hung game is killed with its children after three minutes. The second wait is
                // still needed, since ExitCode throws until the process has ended.
                if (!p.WaitForExit(TimeSpan.FromMinutes(3))) p.Kill(entireProcessTree: true);
                p.WaitForExit();
                if (p.ExitCode != 0)
                {
                    Console.WriteLine(Json.Line(("case", "frame"), ("scene", scene), ("level", level), ("error", $"exit {p.ExitCode}: {Last(errors.Result + output.Result)}")));
                    return;
                }
            }
            var seconds = File.Exists(stats) ? File.ReadAllLines(stats).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
            var kept = seconds.Where(s => s.GetProperty("t").GetDouble() > SkipSeconds + 0.5).ToList();
            // A run too short to outlast the skipped seconds falls back to all its lines.
            if (kept.Count == 0) kept = seconds;
            if (kept.Count == 0)
            {
                Console.WriteLine(Json.Line(("case", "frame"), ("scene", scene), ("level", level), ("error", "no stats lines written")));
                return;
            }
            // Needs at least one kept line, which the check above ensures. An even count gives the
            // upper middle value: 1, 2, 3, 4 yields index 2, so 3.
            double Median(Func<JsonElement, double> pick)
            {
                var values = kept.Select(pick).OrderBy(v => v).ToArray();
                return values[values.Length / 2];
            }
            var fields = new List<(string, object)>
            {
                ("case", "frame"), ("scene", scene), ("level", level), ("width", width), ("height", height), ("frames", Frames),
                ("fps", Median(s => s.GetProperty("fps").GetDouble())),
                ("frame_ms_p50", Median(s => s.GetProperty("frame_ms_p50").GetDouble())),
                ("frame_ms_p95", Median(s => s.GetProperty("frame_ms_p95").GetDouble())),
            };
            // Pass names come from the first kept line, and GetProperty throws if a later line
            // lacks one of them.
            foreach (var pass in kept[0].GetProperty("pass_ms").EnumerateObject())
                fields.Add(("ms_" + pass.Name, Median(s => s.GetProperty("pass_ms").GetProperty(pass.Name).GetDouble())));
            fields.Add(("resident_mb", Median(s => s.GetProperty("resident_mb").GetDouble())));
            fields.Add(("load_before", loadBefore));
            fields.Add(("load_after", LoadAverage()));
            Console.WriteLine(Json.Line(fields.ToArray()));
        }
        finally
        {
            // Reached on the early returns too. A folder that can't be deleted because of an I/O
            // error is left behind rather than ending the benchmark.
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The one-minute load average where the system tells it, else -1.</summary>
    static double LoadAverage()
    {
        // The file starts with the one-minute figure, so "0.52 0.58 0.59" gives 0.52. Where /proc
        // is absent the read throws an IOException, which becomes -1.
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return -1; }
    }

    /// <summary>
    /// Blank lines are ignored, so "a\nb\n\n" gives "b", and text with no content gives an empty
    /// string.
    /// </summary>
    static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : lines[^1];
    }

    static string Invariant(int v) => v.ToString(CultureInfo.InvariantCulture);
}
