/*
 * Builds the garage panel with the single online card and hands it to the menu. GaragePanel.Frame
 * supplies the root, the titled body and the way back through menu.GoBack. Pressing the card
 * passes OnlineScenes.EntryName to menu.GoTrack, and the finished root is stored in
 * menu.TracksMenuOrbit as well as returned.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Online track selection: one card, the shared drift lot. Choosing it loads the online entry scene, which finds or
/// makes a room; GoBack leaves the panel.
/// </summary>
public static class OnlineTracksPanel
{
    const float Width = 560f, RowHeight = 128f;

    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TracksMenuOrbit", "ONLINE", menu.GoBack,
            UiPlace.At(GaragePanel.Left, GaragePanel.Top, Width, 330f));
        // The button gets an empty caption because the picture and three labels below are its
        // face, and a null action because the click is attached at the end.
        var card = UiBuilder.Button(body.Owner, "OnlineDriftLot", "", UiPlace.At(0f, 0f, Width - 48f, RowHeight), null, GaragePanel.Button);
        var picture = UiBuilder.Picture(card.Owner, "Picture", Tracks.Card(TrackLook.Day), UiPlace.At(UiAlign.Left, 12f, 0f, 170f, 104f));
        picture.CornerRadius = 8f;
        UiBuilder.Label(card.Owner, "Title", "DRIFT LOT ONLINE", UiPlace.At(198f, 18f, 300f, 34f), UiTheme.BodySize,
            align: UiAlign.Left, bold: true).ShrinkToFit = true;
        UiBuilder.Label(card.Owner, "Blurb", "Drift with up to nine others", UiPlace.At(198f, 54f, 300f, 26f), UiTheme.SmallSize - 2f,
            UiTheme.TextDim, UiAlign.Left);
        UiBuilder.Label(card.Owner, "Play", "JOIN  ▶", UiPlace.At(UiAlign.BottomRight, -18f, -14f, 140f, 30f), UiTheme.SmallSize,
            UiTheme.AccentSoft, UiAlign.Right, bold: true);
        card.OnClick.AddListener(() => menu.GoTrack(OnlineScenes.EntryName));
        // Sits 16 units below the card, at 128 + 16 = 144.
        UiBuilder.Label(body.Owner, "Note", "Your car, colours and parts go with you; the others see your name over it.",
            UiPlace.At(0f, RowHeight + 16f, Width - 48f, 34f), UiTheme.SmallSize - 2f, UiTheme.TextDim, UiAlign.TopLeft);
        menu.TracksMenuOrbit = root;
        return root;
    }
}
