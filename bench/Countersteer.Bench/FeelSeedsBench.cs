using Countersteer.Tests.Track;

namespace Countersteer.Bench;

/// <summary>
/// The human driver's minute on every car for several driver seeds (reaction times differ run to run), with the
/// mean: one seed's figure swings a lot with small changes, the mean is what tuning should move.
/// </summary>
[BenchCase("feel-seeds")]
public static class FeelSeedsBench
{
    static readonly int[] Seeds = [7, 8, 9];

    public static void Run()
    {
        for (int i = 0; i < CarCatalog.All.Count; i++)
        {
            var runs = Seeds.Select(seed => FeelRun.Human(i, seed: seed)).ToArray();
            Console.WriteLine(Json.Line(
                ("case", "feel-seeds"),
                ("car", CarCatalog.All[i].Name),
                ("seeds", string.Join(",", Seeds)),
                ("drifting_share", string.Join(",", runs.Select(r => r.DriftingShare.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)))),
                ("longest_drift_seconds", string.Join(",", runs.Select(r => r.LongestDrift.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))),
                ("mean_drifting_share", runs.Average(r => r.DriftingShare)),
                ("mean_longest_drift_seconds", runs.Average(r => r.LongestDrift)),
                ("spins", runs.Sum(r => r.Spins))));
        }
    }
}
