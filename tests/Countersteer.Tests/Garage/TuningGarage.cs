using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

/// <summary>
/// The test garage with the real tuning panels (hub and inventory, shop and dialog, engine, stage page, gear set-up,
/// wheels, paint) on a canvas, and an icon for every test part, so rows, badges and buttons are the game's own.
/// </summary>
public static class TuningGarage
{
    public static TestGarage Start(int cash = 10000, Action<IPreferences>? profile = null)
    {
        var g = TestGarage.Start(p =>
        {
            TestGarage.KnownProfile(cash, (TestGarage.Cheap, 0), (TestGarage.Dear, 1))(p);
            profile?.Invoke(p);
        }, Build);
        g.Steps(2);
        return g;
    }

    static void Build(Menu menu)
    {
        var rt = menu.Runtime;
        foreach (var (category, parts) in new[] { ("Exhaust", "E1 E2"), ("Turbo", "T105 T210"), ("Misc", "M1 M2"), ("Coilovers", "C1 C2 C3 C4 C5 C6") })
            foreach (var part in parts.Split(' '))
                rt.Platform.Resources.Register(PartsCatalogue.IconPath(category, part), PartIcons.Draw(category, part, 1));
        var canvas = UiBuilder.Canvas(rt, "Canvas_Menu").Owner;
        TuningPanel.Build(menu, canvas);
        EnginePanel.Build(menu, canvas);
        EnginePartPanel.Build(menu, canvas);
        SetupPanel.Build(menu, canvas);
        WheelsPanel.Build(menu, canvas);
        PaintPanel.Build(menu, canvas);
        ShopPanel.Build(menu, canvas);
        GarageHud.Build(menu, canvas);
        menu.BuyDialog!.Transform.SetAsLastSibling();
    }

    /// <summary>The rows standing in a container now (old ones are hidden at once and go at the end of the step).</summary>
    public static List<SceneObject> Rows(Transform? parent)
        => parent!.Children.Select(c => c.Owner).Where(o => o.ActiveSelf && !o.IsDestroyed).ToList();

    public static string Label(SceneObject row, string path) => row.Find(path)!.GetComponent<Text>()!.Value;

    public static bool Shows(SceneObject row, string path) => row.Find(path)!.ActiveSelf;

    public static Button ButtonAt(SceneObject row, string path) => (path.Length == 0 ? row : row.Find(path)!).GetComponent<Button>()!;

    /// <summary>Inventory entries and markers 0 to n - 1, as "entry@marker".</summary>
    public static string[] Slots(IPreferences p, int n)
        => Enumerable.Range(0, n).Select(i => p.GetString(ProfileKeys.Slot(i)) + "@" + p.GetString(ProfileKeys.SlotCarEquipped(i))).ToArray();

    public static void Fill(IPreferences p, params (string Entry, string Marker)[] slots)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            p.SetString(ProfileKeys.Slot(i), slots[i].Entry);
            p.SetString(ProfileKeys.SlotCarEquipped(i), slots[i].Marker);
        }
    }
}
