using Countersteer.Engine;

namespace Countersteer;

/// <summary>The tuning hub: the parts inventory, and the way to the engine, gear set-up and wheels. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class TuningPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TuningMenu", "TUNING", menu.GoBack);
        GaragePanel.Note(body, "Your parts inventory shows here.");
        GaragePanel.Row(body, "Engine", "ENGINE", 2, menu.GoEngineMenu);
        GaragePanel.Row(body, "Setup", "GEAR SET-UP", 3, menu.GoSetupMenu);
        GaragePanel.Row(body, "Wheels", "WHEELS", 4, menu.GoWheelsMenu);
        GaragePanel.Row(body, "Shop", "PARTS SHOP", 5, () => menu.Go_eShop("Exhaust"));
        menu.TuningMenu = root;
        return root;
    }
}
