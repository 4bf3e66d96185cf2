using Countersteer.Engine;

namespace Countersteer;

/// <summary>The stage page of one engine part. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class EnginePartPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "EnginePartMenu", "ENGINE STAGE", menu.GoBack);
        GaragePanel.Note(body, "Stages of this part show here.");
        menu.EnginePartMenu = root;
        return root;
    }
}
