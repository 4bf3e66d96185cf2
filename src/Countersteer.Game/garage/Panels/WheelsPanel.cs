using Countersteer.Engine;

namespace Countersteer;

/// <summary>The wheel styles. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class WheelsPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "WheelsMenu", "WHEELS", menu.GoBack);
        GaragePanel.Note(body, "Rim styles show here.");
        menu.WheelsMenu = root;
        return root;
    }
}
