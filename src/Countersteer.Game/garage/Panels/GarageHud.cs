using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// What stays on screen over every panel: the money labels and the reward button at the top right, the player's
/// team at the top left, the displayed car's name and power at the bottom right, and the loading overlay.
/// </summary>
public static class GarageHud
{
    public static void Build(Menu menu, SceneObject canvas)
    {
        UiBuilder.Label(canvas, "Logo", GameInfo.Title.ToUpperInvariant(), UiPlace.At(40f, 30f, 400f, 44f), UiTheme.HeadingSize,
            align: UiAlign.Left, bold: true).OutlineColor = UiTheme.Outline;

        var team = UiBuilder.Panel(canvas, "Team", UiPlace.At(UiAlign.Top, 0f, 24f, 300f, 54f), UiTheme.Panel, 27f);
        menu.team_image = UiBuilder.Picture(team.Owner, "Emblem", null, UiPlace.At(UiAlign.Left, 10f, 0f, 40f, 40f));
        menu.team_image.PreserveAspect = true;
        menu.team_name = UiBuilder.Label(team.Owner, "Name", "", UiPlace.Fill(60f, 4f, 16f, 4f), UiTheme.BodySize, align: UiAlign.Left, bold: true);
        menu.team_name.ShrinkToFit = true;
        team.Owner.SetActive(false);

        menu.Yen_Text = Chip(canvas, "Yen", -36f, 130f, UiTheme.TextColor);
        menu.Bank = Chip(canvas, "Cash", -176f, 170f, UiTheme.Money);

        // The video offer: its caption alternates between the call and the promise, and the button pulses.
        var reward = UiBuilder.Button(canvas, "WatchVideo", "▶  " + WatchVideoButton.Call, UiPlace.At(UiAlign.TopRight, -356f, 26f, 200f, 50f),
            menu.Watch_Video_Ad, UiTheme.Accent, UiTheme.SmallSize + 2f);
        var caption = reward.Owner.AddComponent<WatchVideoButton>();
        caption.text = reward.Owner.Find("Text")!.GetComponent<Text>();
        reward.Owner.SetActive(false);
        menu.WatchVideoButton = reward.Owner;

        // The one-press 500$ gift under the money labels; it comes back each time the garage is loaded.
        var ads = canvas.AddChild("Ads").AddComponent<Ads>();
        var gift = UiBuilder.Button(canvas, "GetCash", WatchVideo.Reward, UiPlace.At(UiAlign.TopRight, -36f, 92f, 130f, 76f),
            color: new Color(0.24f, 0.6f, 0.34f), fontSize: UiTheme.SmallSize + 2f);
        var watch = gift.Owner.AddComponent<WatchVideo>();
        watch.ads_manager = ads;
        watch.Bank = menu.Bank;
        watch.text = gift.Owner.Find("Text")!.GetComponent<Text>();
        gift.OnClick.AddListener(watch.ShowAd);

        // Clear of the widest panel beside it (the settings card).
        menu.CarName = UiBuilder.Label(canvas, "CarName", "", UiPlace.At(UiAlign.BottomRight, -44f, -78f, 540f, 64f),
            UiTheme.TitleSize * 1.15f, align: UiAlign.Right, bold: true);
        menu.CarName.OutlineColor = UiTheme.Outline;
        menu.CarName.Wrap = false;
        menu.CarPower = UiBuilder.Label(canvas, "CarPower", "0 HP", UiPlace.At(UiAlign.BottomRight, -46f, -40f, 400f, 38f),
            UiTheme.HeadingSize, UiTheme.AccentSoft, UiAlign.Right, bold: true);
        menu.CarPower.OutlineColor = UiTheme.Outline;

        var notice = UiBuilder.Panel(canvas, "Notice", UiPlace.At(UiAlign.Top, 0f, 92f, 640f, 52f), UiTheme.Panel, 26f);
        var message = UiBuilder.Label(notice.Owner, "Text", "", UiPlace.Fill(18f, 4f, 18f, 4f), UiTheme.BodySize, UiTheme.AccentSoft, bold: true);
        message.ShrinkToFit = true;
        message.Wrap = false;
        menu.notice = notice.Owner.AddComponent<GarageNotice>();

        var loading = UiBuilder.Picture(canvas, "Loading", Artwork.Backdrop(), UiPlace.Fill());
        UiBuilder.Label(loading.Owner, "Text", "LOADING…", UiPlace.Centered(600f, 80f), UiTheme.TitleSize, bold: true);
        loading.Owner.SetActive(false);
        menu.Loading = loading.Owner;
    }

    /// <summary>A rounded money chip at the top right, <paramref name="x"/> from the right edge.</summary>
    static Text Chip(SceneObject canvas, string name, float x, float width, Color color)
    {
        var chip = UiBuilder.Panel(canvas, name, UiPlace.At(UiAlign.TopRight, x, 26f, width, 50f), UiTheme.Panel, 25f);
        var label = UiBuilder.Label(chip.Owner, "Text", "", UiPlace.Fill(14f, 2f, 14f, 2f), UiTheme.HeadingSize - 4f, color, bold: true);
        label.ShrinkToFit = true;
        label.Wrap = false;
        return label;
    }
}
