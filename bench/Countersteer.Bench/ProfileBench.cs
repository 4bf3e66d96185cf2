/*
 * Times a run of preference writes against a SQLite file in a fresh temporary folder and prints
 * the mean and total as one JSON line. The store lives only inside the inner block, so it is
 * disposed before the folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>Profile writes on a real file: each is a committed, synced transaction, as the game saves them.</summary>
[BenchCase("profile")]
public static class ProfileBench
{
    const int Writes = 1000;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "countersteer-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            double totalMs;
            using (var prefs = new SqlitePreferences(Path.Combine(folder, DataFolders.ProfileFileName)))
            {
                // Started after the store is open and read before it is disposed, so neither
                // opening nor closing counts towards the writes.
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < Writes; i++)
                {
                    // The mix a garage visit makes: balances, colours, inventory slots.
                    switch (i % 3)
                    {
                        case 0: prefs.SetInt(ProfileKeys.Cash, i); break;
                        case 1: prefs.SetFloat(ProfileKeys.PerCar("CarA(built)", ProfileKeys.BodyColorR), i / 1000f); break;
                        default: prefs.SetString(ProfileKeys.Slot(i % ProfileKeys.InventorySlots), "Rims/R" + i); break;
                    }
                }
                totalMs = watch.Elapsed.TotalMilliseconds;
            }
            var inv = CultureInfo.InvariantCulture;
            // The invariant culture keeps a point as the decimal mark, since a comma would break
            // the JSON. A total of 250 ms over 1000 writes prints 250.0 us each.
            Console.WriteLine(string.Create(inv,
                $"{{\"case\":\"profile_writes\",\"writes\":{Writes},\"us_per_write\":{totalMs * 1000.0 / Writes:F1},\"total_ms\":{totalMs:F1}}}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
