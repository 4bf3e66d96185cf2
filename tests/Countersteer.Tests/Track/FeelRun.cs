using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Track;

/// <summary>
/// The figures of how a car feels to a person on a keyboard: a minute of the <see cref="HumanDriver"/> on the real
/// drift lot, and a coast-down from 100 to 50 km/h on the dashboard with every key let go.
/// </summary>
public static class FeelRun
{
    public sealed record Drive(float LongestDrift, float DriftingShare, int CashBanked, int Spins, int Hits);

    /// <summary>One step in seconds.</summary>
    const float Dt = GameClock.FixedDeltaTime;

    static (HeadlessHost Host, Car Car, ScriptedInput Keys, IPreferences Prefs) Load(int carIndex, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.Car, carIndex);
        var keys = new ScriptedInput();
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Input = keys }, seed: seed);
        var host = new HeadlessHost(rt).Start(DriftTrackScene.Name);
        var car = rt.FindWithTag("Player")!.GetComponent<Car>()!;
        host.RunSeconds(1f); // settle on the springs and find first gear
        return (host, car, keys, prefs);
    }

    /// <summary>The human driver for <paramref name="seconds"/>, then a stop so the last chain banks.</summary>
    public static Drive Human(int carIndex, float seconds = 60f, int seed = 7)
    {
        var (host, car, keys, prefs) = Load(carIndex, seed);
        var driver = new HumanDriver(car, keys, seed) { Home = DriftTrackEnvironment.OpenAreaCentre };
        var bumps = car.Owner.AddComponent<BumpCounter>();
        int steps = (int)MathF.Round(seconds / Dt), run = 0, longest = 0, drifting = 0;
        for (int i = 0; i < steps; i++)
        {
            driver.Step();
            host.RunSteps(1);
            run = car.Drifting ? run + 1 : 0;
            longest = Math.Max(longest, run);
            if (car.Drifting) drifting++;
        }
        keys.ReleaseAll();
        keys.Hold(Key.S);
        host.RunSeconds(DriftScore.BankTime + 0.5f);
        return new Drive(longest * Dt, (float)drifting / steps, prefs.GetInt(ProfileKeys.Cash), driver.Spins, bumps.Count);
    }

    /// <summary>Dashboard km/h: the car's Speed × 1.4.</summary>
    public static float Kmh(Car car) => car.Speed * 1.4f;

    /// <summary>Seconds from 100 to 50 km/h on the dashboard with everything let go, in gear; NaN if 100 was never reached.</summary>
    public static float CoastDown(int carIndex)
    {
        var (host, car, keys, _) = Load(carIndex, 3);
        keys.Hold(Key.W);
        if (!host.RunUntil(() => Kmh(car) >= 100f, 20f)) return float.NaN;
        keys.ReleaseAll();
        int steps = 0;
        while (Kmh(car) > 50f && steps < 2000)
        {
            host.RunSteps(1);
            steps++;
        }
        return steps * Dt;
    }

    /// <summary>Dashboard km/h after a minute of full throttle on a flat plain with nothing in the way.</summary>
    public static float TopSpeed(int carIndex)
    {
        var prefs = new MemoryPreferences();
        var keys = new ScriptedInput();
        Car? car = null;
        var scenes = new SceneTable().Add("Plain", rt =>
        {
            var ground = rt.CreateObject("Ground").AddComponent<BoxCollider>();
            ground.Center = new Vector3(0f, -0.5f, 0f);
            ground.Size = new Vector3(200f, 1f, 20000f);
            car = rt.Instantiate(CarList.Templates[carIndex], new Vector3(0f, 0.05f, -9000f), Quaternion.Identity).GetComponent<Car>();
        });
        var runtime = new Runtime(scenes, new Platform { Preferences = prefs, Input = keys }, seed: 3);
        var host = new HeadlessHost(runtime).Start("Plain");
        host.RunSeconds(1f);
        car!.AutoGearBox = true;
        keys.Hold(Key.W);
        float top = 0f;
        for (int i = 0; i < 3000; i++)
        {
            host.RunSteps(1);
            top = MathF.Max(top, Kmh(car!));
        }
        return top;
    }

    /// <summary>Counts what the car body runs into.</summary>
    sealed class BumpCounter : Component
    {
        public int Count;
        protected override void OnCollision(Collision collision) => Count++;
    }
}
