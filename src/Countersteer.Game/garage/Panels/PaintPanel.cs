using Countersteer.Engine;

namespace Countersteer;

/// <summary>Body and rim paint. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class PaintPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "PaintMenu", "PAINT", menu.GoBack);
        GaragePanel.Note(body, "Body and rim colours show here.");
        menu.PaintMenu = root;
        return root;
    }
}
