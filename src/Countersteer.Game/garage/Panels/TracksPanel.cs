using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The tracks: one card per track with its picture, name and a line about it. A free track loads behind the
/// loading overlay; a paid one carries a <see cref="LevelUnlock"/> with a lock overlay and its price until it is
/// bought through the purchase popup, built here too.
/// </summary>
public static class TracksPanel
{
    const float Width = 560f, Height = 600f, RowHeight = 80f, Gap = 8f;

    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "TracksMenu", "CHOOSE A TRACK", menu.GoBack,
            UiPlace.At(GaragePanel.Left, GaragePanel.Top, Width, Height));
        for (int i = 0; i < Tracks.All.Count; i++) Card(menu, body, Tracks.All[i], i);
        menu.TracksMenu = root;
        Popup(menu, canvas);
        return root;
    }

    static void Card(Menu menu, RectTransform body, Tracks.Track track, int row)
    {
        var place = UiPlace.At(0f, row * (RowHeight + Gap), Width - 48f, RowHeight);
        var card = UiBuilder.Button(body.Owner, "Track" + track.LevelId, "", place, null, GaragePanel.Button);
        var picture = UiBuilder.Picture(card.Owner, "Picture", Tracks.Card(track.Look), UiPlace.At(UiAlign.Left, 10f, 0f, 112f, 64f));
        picture.CornerRadius = 8f;
        UiBuilder.Label(card.Owner, "Title", track.Title, UiPlace.At(136f, 8f, 360f, 32f), UiTheme.BodySize,
            align: UiAlign.Left, bold: true).ShrinkToFit = true;
        UiBuilder.Label(card.Owner, "Blurb", track.Blurb, UiPlace.At(136f, 44f, 250f, 26f), UiTheme.SmallSize - 2f,
            UiTheme.TextDim, UiAlign.Left);
        UiBuilder.Label(card.Owner, "Play", "PLAY  ▶", UiPlace.At(UiAlign.BottomRight, -18f, -10f, 140f, 30f), UiTheme.SmallSize,
            UiTheme.AccentSoft, UiAlign.Right, bold: true);

        if (track.Price == 0)
        {
            card.OnClick.AddListener(() => menu.GoTrack(track.Scene));
            return;
        }
        // The lock covers the card's right side, leaving the picture in view.
        var locked = UiBuilder.Panel(card.Owner, "Locked", UiPlace.Fill(130f, 0f, 0f, 0f), new Color(0.07f, 0.08f, 0.1f, 1f),
            UiTheme.ButtonRadius);
        locked.RaycastTarget = false;
        UiBuilder.Label(locked.Owner, "Title", track.Title, UiPlace.At(8f, 8f, 300f, 32f), UiTheme.SmallSize + 2f,
            UiTheme.TextDim, UiAlign.Left, bold: true).ShrinkToFit = true;
        UiBuilder.Label(locked.Owner, "Lock", "LOCKED", UiPlace.At(8f, 46f, 140f, 24f), UiTheme.SmallSize - 2f,
            UiTheme.Danger, UiAlign.Left, bold: true);
        var price = UiBuilder.Label(locked.Owner, "Price", "", UiPlace.At(UiAlign.BottomRight, -18f, -8f, 200f, 40f),
            UiTheme.HeadingSize - 4f, UiTheme.Money, UiAlign.Right, bold: true);

        var unlock = card.Owner.AddComponent<LevelUnlock>();
        unlock.levelID = track.LevelId;
        unlock.price = track.Price;
        unlock.sceneName = track.Scene;
        unlock.priceText = price;
        unlock.lockedNode = locked.Owner;
        unlock.menu = menu;
        card.OnClick.AddListener(unlock.GoTrack);
    }

    static void Popup(Menu menu, SceneObject canvas)
    {
        // A dimmed screen behind the dialog keeps the eye on the question.
        var shade = UiBuilder.Panel(canvas, "BuyLevelPopup", UiPlace.Fill(), new Color(0f, 0f, 0f, 0.55f), 0f);
        var dialog = UiBuilder.Panel(shade.Owner, "Dialog", UiPlace.Centered(540f, 280f), new Color(0.13f, 0.15f, 0.19f, 1f));
        GaragePanel.Title(dialog.Owner, "UNLOCK TRACK?", 540f);
        var info = UiBuilder.Label(dialog.Owner, "Info", "", UiPlace.At(24f, 92f, 492f, 80f), UiTheme.BodySize, align: UiAlign.Left);
        shade.Owner.AddComponent<BuyLevelInfo>().Set(menu, info);
        UiBuilder.Button(dialog.Owner, "Cancel", "CANCEL", UiPlace.At(UiAlign.BottomLeft, 24f, -24f, 200f, 56f), menu.CloseBuyLevel,
            GaragePanel.Button);
        UiBuilder.Button(dialog.Owner, "Buy", "BUY", UiPlace.At(UiAlign.BottomRight, -24f, -24f, 200f, 56f), menu.BuyLevel,
            UiTheme.Accent, UiTheme.HeadingSize - 4f);
        shade.Owner.SetActive(false);
        menu.buyLevelPopup = shade.Owner;
    }
}

/// <summary>The popup's line about the offered track, from "levelToBuy" and "levelPrice"; it closes with the tracks panel.</summary>
public sealed class BuyLevelInfo : Component
{
    Menu? _menu;
    Text? _info;

    public void Set(Menu menu, Text info)
    {
        _menu = menu;
        _info = info;
    }

    protected override void OnFrame()
    {
        if (_menu is { TracksMode: false })
        {
            Owner.SetActive(false);
            return;
        }
        if (_info is null) return;
        int level = Prefs.GetInt(ProfileKeys.levelToBuy);
        string title = Tracks.All.FirstOrDefault(t => t.LevelId == level).Title ?? "This track";
        _info.Value = title + " is yours for good for " + Prefs.GetInt(ProfileKeys.levelPrice) + " $.";
    }
}
