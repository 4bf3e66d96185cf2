using Countersteer.Engine;

namespace Countersteer;

/// <summary>The console. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class ConsolePanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "ConsoleMenu", "CONSOLE", menu.GoBack);
        menu.ConsoleMenu = root;
        return root;
    }
}
