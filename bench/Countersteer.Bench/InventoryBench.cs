using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// The tuning panel's inventory rebuilt from a full profile (100 entries), as it is on every open, fit and sale:
/// the rebuild itself, and the step after it, which destroys the old rows and lays out and draws the new ones,
/// beside a step with nothing rebuilt.
/// </summary>
[BenchCase("inventory")]
public static class InventoryBench
{
    const int Rebuilds = 40;

    public static void Run()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.NewGame, 1);
        prefs.SetInt(ProfileKeys.NewGameYen, 1);
        prefs.SetInt(ProfileKeys.NewGraphics, 1);
        prefs.SetInt(ProfileKeys.FirstCar, 1);
        string[] parts = ["Exhaust/Twin", "Turbo/Street", "Misc/Wing", "Coilovers/Sport", "Bumper/Splitter"];
        for (int i = 0; i < ProfileKeys.InventorySlots; i++) prefs.SetString(ProfileKeys.Slot(i), parts[i % parts.Length]);
        var resources = new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "Resources"));
        PartIcons.RegisterAll(resources, CarCatalog.All);
        var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Resources = resources }, seed: 1);
        var host = new HeadlessHost(rt).Start("menu");
        host.RunSteps(5);
        var menu = rt.FindObjectOfType<Menu>()!;

        menu.GoTuningMenu();
        host.RunSteps(2);
        var plain = new List<double>();
        for (int i = 0; i < Rebuilds; i++)
        {
            var watch = Stopwatch.StartNew();
            host.RunSteps(1);
            rt.Ui.BuildDrawList();
            plain.Add(watch.Elapsed.TotalMilliseconds);
        }

        var rebuild = new List<double>();
        var frame = new List<double>();
        for (int i = 0; i < Rebuilds; i++)
        {
            var watch = Stopwatch.StartNew();
            menu.LoadInventory();
            rebuild.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            host.RunSteps(1);
            rt.Ui.BuildDrawList();
            frame.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(Json.Line(("case", "inventory_rebuild"), ("entries", ProfileKeys.InventorySlots), ("rebuilds", Rebuilds),
            ("median_rebuild_ms", Median(rebuild)), ("median_next_frame_ms", Median(frame)), ("median_plain_frame_ms", Median(plain))));
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
