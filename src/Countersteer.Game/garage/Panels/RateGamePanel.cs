using Countersteer.Engine;

namespace Countersteer;

/// <summary>The rate-the-game prompt: rating opens the store page; "not now" closes it. Either way it is not offered again.</summary>
public static class RateGamePanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "LikeGameMenu", "ENJOYING THE GAME?", menu.CloseLikeMenu,
            UiPlace.Centered(560f, 300f), "NOT NOW");
        UiBuilder.Label(body.Owner, "Ask", "A rating on the store helps more drivers find " + GameInfo.Title + ". It takes ten seconds.",
            UiPlace.At(0f, 6f, 512f, 80f), UiTheme.BodySize - 2f, UiTheme.TextDim, UiAlign.TopLeft);
        UiBuilder.Button(root, "Rate", "RATE NOW", UiPlace.At(UiAlign.BottomRight, -24f, -20f, 200f, 46f), menu.RateGame, UiTheme.Accent);
        menu.LikeGameMenu = root;
        return root;
    }
}
