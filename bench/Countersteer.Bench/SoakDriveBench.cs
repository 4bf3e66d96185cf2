using System.Diagnostics;
using Countersteer.Engine;
using Countersteer.Tests.Track;

namespace Countersteer.Bench;

/// <summary>
/// The game as it boots for a player (the profile file opened or recovered, settings, analytics), on the drift lot
/// with the scripted driver, banking chain after chain. After each bank that reached the disk it prints the cash now
/// committed, so a process killed at any moment can be checked against it: scripts/kill9-soak.sh does that.
/// The data folder is COUNTERSTEER_DATA when set (the soak reuses one profile across kills), else a scratch folder.
/// </summary>
[BenchCase("soak-drive")]
public static class SoakDriveBench
{
    const int CarIndex = 1;

    // Game seconds to drive; the soak kills the process long before.
    static float Seconds => float.TryParse(Environment.GetEnvironmentVariable("SOAK_SECONDS"), out var s) && s > 0f ? s : 60f;

    public static void Run()
    {
        string? given = Environment.GetEnvironmentVariable(DataFolders.DataVariable);
        string data = string.IsNullOrWhiteSpace(given)
            ? Path.Combine(Path.GetTempPath(), "countersteer-soak-" + Guid.NewGuid().ToString("N"))
            : Path.GetFullPath(given);
        var keys = new ScriptedInput();
        var notices = new List<string>();
        var runtime = GameBoot.CreateRuntime(new BootOptions
        {
            DataFolder = data,
            Seed = Environment.ProcessId,
            Input = keys,
            Application = folder => new RecordingApplication(folder, notices),
        });
        var prefs = runtime.Platform.Preferences;
        prefs.SetInt(ProfileKeys.Car, CarIndex);
        Console.WriteLine(Json.Line(("case", "soak-drive"), ("opened_cash", prefs.GetInt(ProfileKeys.Cash)),
            ("store", prefs.GetType().Name), ("notices", string.Join(" | ", notices))));
        Console.Out.Flush();

        var host = new HeadlessHost(runtime).Start(DriftTrackScene.Name);
        var car = runtime.FindWithTag("Player")!.GetComponent<Car>()!;
        var score = runtime.FindObjectOfType<DriftScore>()!;
        host.RunSteps(50);
        int steps = (int)MathF.Round(Seconds / GameClock.FixedDeltaTime), chains = 0;
        bool wasPending = false;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            // Three rounds a minute, each chain banked before the next starts.
            ScriptedDrift.Rounds(i, car, keys);
            runtime.Tick(GameClock.FixedDeltaTime);
            if (wasPending && score.score_got)
            {
                chains++;
                // The write returned without a failure, so the bank is on disk.
                if (prefs is not SqlitePreferences { SaveFailing: true })
                {
                    Console.WriteLine(Json.Line(("case", "soak-drive"), ("committed_cash", prefs.GetInt(ProfileKeys.Cash)), ("chain", chains)));
                    Console.Out.Flush();
                }
            }
            wasPending = !score.score_got;
        }
        Console.WriteLine(Json.Line(("case", "soak-drive"), ("chains_banked", chains), ("cash", prefs.GetInt(ProfileKeys.Cash)),
            ("us_per_step", clock.Elapsed.TotalMilliseconds * 1000.0 / steps)));
        GameBoot.Shutdown(runtime);
        if (string.IsNullOrWhiteSpace(given))
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>The headless application, with the notices the player would see also kept for the report.</summary>
    sealed class RecordingApplication(string folder, List<string> notices) : IApplication
    {
        readonly HeadlessApplication _inner = new(folder);
        public int PlatformId => _inner.PlatformId;
        public bool IsEditor => false;
        public string DataFolder => _inner.DataFolder;
        public string PersistentDataFolder => _inner.PersistentDataFolder;
        public string ScreenshotFolder => _inner.ScreenshotFolder;
        public bool QuitRequested => _inner.QuitRequested;
        public void OpenUrl(string url) => _inner.OpenUrl(url);
        public void Quit() => _inner.Quit();
        public void CaptureScreenshot(string path, int superSize = 1) => _inner.CaptureScreenshot(path, superSize);
        public void ShowNotice(string text)
        {
            notices.Add(text);
            Console.WriteLine(Json.Line(("case", "soak-drive"), ("notice", text)));
            Console.Out.Flush();
        }
    }
}
