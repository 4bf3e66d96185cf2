using Countersteer.Engine;

namespace Countersteer;

/// <summary>The engine: one button per engine part, each opening its stage page. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class EnginePanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "EngineMenu", "ENGINE", menu.GoBack);
        GaragePanel.Row(body, "Pistons", "PISTONS", 0, () => menu.GoEnginePart("Pistons"));
        GaragePanel.Row(body, "Exhaust", "EXHAUST", 1, () => menu.GoEnginePart("Exhaust"));
        GaragePanel.Row(body, "Intake", "INTAKE", 2, () => menu.GoEnginePart("Intake"));
        GaragePanel.Row(body, "Turbo", "TURBO", 3, () => menu.GoEnginePart("Turbo"));
        GaragePanel.Row(body, "ECU", "ECU", 4, () => menu.GoEnginePart("ECU"));
        menu.EngineMenu = root;
        return root;
    }
}
