using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The dealership: arrows at the screen's sides step through the car list on the spot, and a card along the bottom
/// shows where the car comes from, its price or state, and the buy/select button.
/// </summary>
public static class DealershipPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var root = UiBuilder.Container(canvas, "CarsMenu", UiPlace.Fill()).Owner;

        var head = UiBuilder.Panel(root, "Header", UiPlace.At(GaragePanel.Left, GaragePanel.Top, 380f, 120f));
        GaragePanel.Title(head.Owner, "DEALERSHIP", 380f);
        // The title stops short of the back button beside it.
        head.Owner.Find("Title")!.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(196f, 46f);
        var hint = UiBuilder.Label(head.Owner, "FirstCar", "Pick your first car to get started.", UiPlace.At(24f, 78f, 340f, 30f),
            UiTheme.SmallSize, UiTheme.AccentSoft, UiAlign.Left);
        var back = UiBuilder.Button(head.Owner, "Back", "←  BACK", UiPlace.At(UiAlign.TopRight, -24f, 24f, 110f, 36f), menu.GoBack,
            GaragePanel.Button, UiTheme.SmallSize);
        hint.Owner.AddComponent<FirstCarHint>().back = back.Owner;

        var arrows = root.AddComponent<CarListArrows>();
        arrows.menu = menu;
        arrows.prev = UiBuilder.Button(root, "Prev", "◀", UiPlace.At(UiAlign.Left, 40f, 0f, 72f, 120f), menu.PrevCar, UiTheme.Panel, UiTheme.TitleSize);
        arrows.next = UiBuilder.Button(root, "Next", "▶", UiPlace.At(UiAlign.Right, -40f, 0f, 72f, 120f), menu.NextCar, UiTheme.Panel, UiTheme.TitleSize);

        var card = UiBuilder.Panel(root, "Offer", UiPlace.At(UiAlign.BottomLeft, GaragePanel.Left, -28f, 640f, 150f));
        menu.country_image = UiBuilder.Picture(card.Owner, "Flag", null, UiPlace.At(24f, 24f, 60f, 40f));
        menu.country_image.PreserveAspect = true;
        menu.country_name = UiBuilder.Label(card.Owner, "Country", "", UiPlace.At(98f, 24f, 260f, 40f), UiTheme.BodySize,
            UiTheme.TextDim, UiAlign.Left, bold: true);
        menu.car_price_text = UiBuilder.Label(card.Owner, "Price", "", UiPlace.At(24f, 74f, 330f, 56f), UiTheme.TitleSize,
            UiTheme.Money, UiAlign.Left, bold: true);
        menu.car_price_text.ShrinkToFit = true;
        menu.car_price_text.Wrap = false;

        menu.adsToWatch = UiBuilder.Label(card.Owner, "AdsToWatch", "WATCH AD", UiPlace.At(UiAlign.TopRight, -24f, 14f, 230f, 28f),
            UiTheme.SmallSize, UiTheme.AccentSoft, UiAlign.Center, bold: true);
        menu.adsToWatch.Owner.SetActive(false);
        var buy = UiBuilder.Button(card.Owner, "Buy", "buy", UiPlace.At(UiAlign.BottomRight, -24f, -24f, 230f, 72f), menu.BuyCar,
            UiTheme.Accent, UiTheme.HeadingSize);
        menu.buy_text = buy.Owner.Find("Text")!.GetComponent<Text>();


        root.SetActive(false);
        menu.CarsMenu = root;
        return root;
    }
}

/// <summary>
/// Shows its label only while the player owns no car yet, when the dealership cannot be left; the back button is
/// hidden until then rather than offered and ignored.
/// </summary>
public sealed class FirstCarHint : Component
{
    public SceneObject? back;
    Text? _label;

    protected override void OnStart() => _label = GetComponent<Text>();

    protected override void OnFrame()
    {
        bool owns = Prefs.GetInt(ProfileKeys.FirstCar) == 1;
        if (_label is not null) _label.Enabled = !owns;
        if (back is not null && back.ActiveSelf != owns) back.SetActive(owns);
    }
}

/// <summary>An arrow at either end of the car list dims, as the shop's do, rather than taking a press and doing nothing.</summary>
public sealed class CarListArrows : Component
{
    public Menu? menu;
    public Button? prev, next;

    protected override void OnFrame()
    {
        if (menu is null) return;
        if (prev is not null) prev.Interactable = menu.c > 0;
        if (next is not null) next.Interactable = menu.c < menu.Cars.Count - 1;
    }
}
