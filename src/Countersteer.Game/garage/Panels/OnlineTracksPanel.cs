using Countersteer.Engine;

namespace Countersteer;

/// <summary>Online track selection. Online rooms are not in this build yet; the panel says so and GoBack leaves it.</summary>
public static class OnlineTracksPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TracksMenuOrbit", "ONLINE", menu.GoBack);
        UiBuilder.Label(body.Owner, "Soon", "COMING SOON", UiPlace.At(0f, 10f, GaragePanel.Width - 48f, 40f), UiTheme.HeadingSize - 4f,
            UiTheme.AccentSoft, UiAlign.Left, bold: true);
        UiBuilder.Label(body.Owner, "Note", "Online rooms, where you drift with other players, arrive in a later update. Until then, every track is yours to drive solo.",
            UiPlace.At(0f, 60f, GaragePanel.Width - 48f, 120f), UiTheme.BodySize - 2f, UiTheme.TextDim, UiAlign.TopLeft);
        menu.TracksMenuOrbit = root;
        return root;
    }
}
