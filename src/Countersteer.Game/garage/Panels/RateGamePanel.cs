using Countersteer.Engine;

namespace Countersteer;

/// <summary>The rate-the-game prompt. A frame for now: "not now" closes it; rating comes later.</summary>
public static class RateGamePanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "LikeGameMenu", "ENJOYING THE GAME?", menu.CloseLikeMenu,
            UiPlace.Centered(560f, 300f), "NOT NOW");
        GaragePanel.Note(body, "Tell us what you think.");
        menu.LikeGameMenu = root;
        return root;
    }
}
