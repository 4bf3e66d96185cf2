using Countersteer.Engine;

namespace Countersteer;

/// <summary>Online track selection. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class OnlineTracksPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TracksMenuOrbit", "ONLINE", menu.GoBack);
        GaragePanel.Note(body, "Online rooms show here.");
        menu.TracksMenuOrbit = root;
        return root;
    }
}
