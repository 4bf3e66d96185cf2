using System.Diagnostics;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// Bots on the real city: what one bot's step (car and agent) costs against a player car's, one path query across
/// the city, and 1, 10 and 50 bots driving at once, in µs per physics step, with how much of the time they spend
/// stuck and how far they get a minute. Each figure is the median of a few runs.
/// </summary>
[BenchCase("bots")]
public static class BotBench
{
    const int Warmup = 150, Steps = 500, Repeats = 5;

    public static void Run()
    {
        // The first city built in a process pays for compiling it all; that is not a step's cost.
        Measure(bots: 1, extraPlayers: 1);
        // Per car: ten of a kind over the bare scene, divided by ten, so one car's cost stands out of the noise.
        const int kind = 10;
        double scene = Median(() => Measure(bots: 0, extraPlayers: 0).UsPerStep);
        double bot = (Median(() => Measure(bots: kind, extraPlayers: 0).UsPerStep) - scene) / kind;
        double player = (Median(() => Measure(bots: 0, extraPlayers: kind).UsPerStep) - scene) / kind;
        Console.WriteLine(Json.Line(("name", "bot_step"), ("us_per_step", bot)));
        Console.WriteLine(Json.Line(("name", "player_car_step"), ("us_per_step", player)));
        Console.WriteLine(Json.Line(("name", "bot_over_player_car"), ("ratio", bot / player)));
        Console.WriteLine(Json.Line(("name", "path_query_across_city"), ("us_per_query", Median(PathQuery))));
        Roam();
        foreach (int n in new[] { 1, 10, 50 })
        {
            var runs = Enumerable.Range(0, Repeats).Select(_ => Measure(n, 0)).OrderBy(r => r.UsPerStep).ToList();
            var mid = runs[Repeats / 2];
            Console.WriteLine(Json.Line(("name", $"bots_{n}"), ("bots", n), ("us_per_step", mid.UsPerStep),
                ("sim_seconds_per_wall_second", GameClock.FixedDeltaTime * 1e6 / mid.UsPerStep),
                ("stuck_share", mid.StuckShare), ("metres_per_minute", mid.MetresPerMinute)));
        }
    }

    /// <summary>
    /// One bot roaming the city for two minutes from the middle avenue, on eight seeds and every car in turn: the
    /// longest it stood still, the share of the time it stood, and how far it got a minute.
    /// </summary>
    static void Roam()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = new MemoryPreferences(), Input = new ScriptedInput() }, seed);
            var host = new HeadlessHost(rt).Start(CityTrackScene.Name);
            int carIndex = seed % CarList.Templates.Count;
            var car = rt.Instantiate(CarList.Templates[carIndex], CityLayout.Junction(3, 1) + new Vector3(3f, 0.05f, 10f), Quaternion.Identity)
                .GetComponent<Car>()!;
            car.AI = true;
            car.Owner.Tag = "Bot";
            car.Cam.Owner.SetActive(false);
            var last = car.Transform.Position;
            float still = 0f, longest = 0f, stood = 0f, driven = 0f;
            const int steps = 120 * 50;
            for (int i = 0; i < steps; i++)
            {
                host.RunSteps(1);
                var p = car.Transform.Position;
                float d = Vector3.Distance(p, last);
                last = p;
                driven += d;
                // Slower than 1 m/s counts as standing.
                if (d < 0.02f) { still += 0.02f; stood += 0.02f; longest = MathF.Max(longest, still); }
                else still = 0f;
            }
            Console.WriteLine(Json.Line(("name", "bot_roam"), ("seed", seed), ("car", CarList.Templates[carIndex].Name),
                ("longest_stop_s", longest), ("stood_share", stood / 120f), ("metres_per_minute", driven / 2f)));
        }
    }

    static double Median(Func<double> run)
    {
        var values = Enumerable.Range(0, Repeats).Select(_ => run()).OrderBy(v => v).ToList();
        return values[Repeats / 2];
    }

    /// <summary>A path from one corner of the city's lanes to the other, as a bot asks for a new goal.</summary>
    static double PathQuery()
    {
        var graph = CityLayout.Navigation();
        var from = CityLayout.Junction(1, 1) + new Vector3(2f, 0f, 30f);
        var to = CityLayout.Junction(CityLayout.Blocks - 1, CityLayout.Blocks - 1) + new Vector3(-30f, 0f, 2f);
        var path = new List<Vector3>();
        for (int i = 0; i < 2000; i++) graph.FindPath(from, to, path);
        const int n = 20000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) graph.FindPath(from, to, path);
        return sw.Elapsed.TotalMicroseconds / n;
    }

    readonly record struct Result(double UsPerStep, double StuckShare, double MetresPerMinute);

    /// <summary>The city with the player's car on the throttle, plus <paramref name="bots"/> bots and extra keyboard-driven cars.</summary>
    static Result Measure(int bots, int extraPlayers)
    {
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = new MemoryPreferences(), Input = keys }, seed: 9);
        var host = new HeadlessHost(rt).Start(CityTrackScene.Name);
        var spots = CityLayout.ItemSpots();
        var cars = new List<Car>();
        for (int i = 0; i < bots + extraPlayers; i++)
        {
            var at = spots[(i * 7 + 3) % spots.Count] with { Y = 0.05f };
            var car = rt.Instantiate(CarList.Templates[i % CarList.Templates.Count], at, Quaternion.Identity).GetComponent<Car>()!;
            if (i < bots)
            {
                car.AI = true;
                car.Owner.Tag = "Bot";
                car.Cam.Owner.SetActive(false);
                cars.Add(car);
            }
        }
        keys.Hold(Key.W);
        host.RunSteps(Warmup);
        var last = cars.Select(c => c.Transform.Position).ToArray();
        double driven = 0;
        int stuckSteps = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++)
        {
            rt.Tick(GameClock.FixedDeltaTime);
            for (int k = 0; k < cars.Count; k++)
            {
                var p = cars[k].Transform.Position;
                float d = Vector3.Distance(p, last[k]);
                driven += d;
                if (d < 0.02f) stuckSteps++;
                last[k] = p;
            }
        }
        sw.Stop();
        double seconds = Steps * GameClock.FixedDeltaTime;
        return new Result(sw.Elapsed.TotalMicroseconds / Steps,
            cars.Count == 0 ? 0 : stuckSteps / (double)(Steps * cars.Count),
            cars.Count == 0 ? 0 : driven / cars.Count / seconds * 60.0);
    }
}
