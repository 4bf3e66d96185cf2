using Countersteer.Engine;

namespace Countersteer;

/// <summary>Track selection. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class TracksPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TracksMenu", "TRACKS", menu.GoBack);
        GaragePanel.Note(body, "Tracks show here.");
        menu.TracksMenu = root;
        return root;
    }
}
