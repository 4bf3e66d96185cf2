using Countersteer.Engine;

namespace Countersteer;

/// <summary>The teams, their emblems and prices. A frame for now: it opens, and GoBack leaves it; the content comes later.</summary>
public static class TeamsPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TeamsMenu", "TEAMS", menu.GoBack);
        GaragePanel.Note(body, "Teams show here.");
        menu.TeamsMenu = root;
        return root;
    }
}
