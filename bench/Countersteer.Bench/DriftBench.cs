using System.Diagnostics;
using Countersteer.Engine;
using Countersteer.Tests.Track;

namespace Countersteer.Bench;

/// <summary>
/// The scripted driver on the real drift lot for a minute of game time with a fresh profile file: how long the
/// drifts run, how many chains bank, the cash read back from the file, and what a whole step costs with the car,
/// the scorer, the music and the overlay all running.
/// </summary>
[BenchCase("drift")]
public static class DriftBench
{
    const float Seconds = 60f;

    /// <summary>The first rear-drive car of the list; the starter drives its front wheels and barely slides.</summary>
    const int CarIndex = 1;


    public static void Run()
    {
        var songs = Stopwatch.StartNew();
        _ = Songs.All;
        songs.Stop();

        string folder = Path.Combine(Path.GetTempPath(), "countersteer-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "profile.db");
        try
        {
            var (longest, chains, drifting, steps, elapsed) = Drive(file);
            int cash;
            using (var reopened = new SqlitePreferences(file)) cash = reopened.GetInt(ProfileKeys.Cash);
            Console.WriteLine(Json.Line(
                ("case", "drift"),
                ("track", DriftTrackScene.Name),
                ("game_seconds", Seconds),
                ("longest_drift_seconds", longest),
                ("drifting_seconds", drifting * GameClock.FixedDeltaTime),
                ("chains_banked", chains),
                ("cash_banked", cash),
                ("us_per_step", elapsed.TotalMilliseconds * 1000.0 / steps),
                ("songs_render_ms", songs.Elapsed.TotalMilliseconds)));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static (float Longest, int Chains, int Drifting, int Steps, TimeSpan Elapsed) Drive(string file)
    {
        using var prefs = new SqlitePreferences(file);
        prefs.SetInt(ProfileKeys.Car, CarIndex);
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Input = keys }, seed: 5);
        var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
        var car = rt.FindWithTag("Player")!.GetComponent<Car>()!;
        var score = rt.FindObjectOfType<DriftScore>()!;

        // Settle on the springs first, as the tests do; that second is not timed.
        host.RunSteps(50);
        float longest = 0f;
        int chains = 0, drifting = 0;
        int steps = (int)MathF.Round(Seconds / GameClock.FixedDeltaTime);
        bool wasPending = false;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            // Three rounds a minute, each chain banked before the next starts.
            ScriptedDrift.Rounds(i, car, keys);
            rt.Tick(GameClock.FixedDeltaTime);
            longest = MathF.Max(longest, score.drift_timer);
            if (score.drifting) drifting++;
            if (wasPending && score.score_got) chains++;
            wasPending = !score.score_got;
        }
        clock.Stop();
        return (longest, chains, drifting, steps, clock.Elapsed);
    }
}
