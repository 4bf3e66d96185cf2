using Countersteer.Engine;

namespace Countersteer;

/// <summary>The gear-ratio sliders. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class SetupPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "SetupMenu", "GEAR SET-UP", menu.GoBack);
        GaragePanel.Note(body, "Gear ratio sliders show here.");
        menu.SetupMenu = root;
        return root;
    }
}
