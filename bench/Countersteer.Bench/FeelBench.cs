using Countersteer.Tests.Track;

namespace Countersteer.Bench;

/// <summary>
/// How each car of the list feels to a person on a keyboard: the human driver model's longest drift, the share of a
/// minute spent drifting, the cash it banks and the slides it lost, and the coast-down from 100 to 50 km/h.
/// </summary>
[BenchCase("feel")]
public static class FeelBench
{
    public static void Run()
    {
        for (int i = 0; i < CarCatalog.All.Count; i++)
        {
            var data = CarCatalog.All[i];
            var drive = FeelRun.Human(i);
            float coast = FeelRun.CoastDown(i);
            Console.WriteLine(Json.Line(
                ("case", "feel"),
                ("car", data.Name),
                ("drive", data.DriveTrain >= 1f ? "rear" : data.DriveTrain <= 0f ? "front" : "all"),
                ("longest_drift_seconds", drive.LongestDrift),
                ("drifting_share", drive.DriftingShare),
                ("cash_banked", drive.CashBanked),
                ("spins", drive.Spins),
                ("hits", drive.Hits),
                ("coast_100_to_50_seconds", coast),
                ("top_speed_kmh", FeelRun.TopSpeed(i))));
        }
    }
}
