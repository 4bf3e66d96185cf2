using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The parts shop of one category: a strip of part cards 230 units apart, three in view, paged by the arrows (or by
/// walking the cards with the keyboard or pad); a card asks to confirm the purchase in the dialog, which is built
/// here too and sits over everything.
/// </summary>
public static class ShopPanel
{
    public const float Width = 820f, Height = 590f;
    const float CardWidth = 220f, CardHeight = 340f;
    const float WindowWidth = Menu.ShopRowSpacing * Menu.ShopRowsShown - (Menu.ShopRowSpacing - CardWidth);

    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "eShopMenu", "PARTS SHOP", menu.GoBack,
            UiPlace.At(GaragePanel.Left, GaragePanel.Top, Width, Height));
        menu.shop_title = root.Find("Title")!.GetComponent<Text>();
        UiBuilder.Label(body.Owner, "Hint", "Bought parts go to your inventory in the tuning panel, where you fit them.",
            UiPlace.At(0f, 0f, Width - 48f, 24f), UiTheme.SmallSize - 3f, UiTheme.TextDim, UiAlign.Left);

        float inner = Width - 48f;
        float windowX = (inner - WindowWidth) / 2f;
        // The arrows stand in the margins beside the window, clear of the cards.
        float arrow = windowX - 4f;
        var pager = root.AddComponent<ShopStrip>();
        pager.menu = menu;
        pager.prev = UiBuilder.Button(body.Owner, "Prev", "◀", UiPlace.At(0f, 40f + CardHeight / 2f - 50f, arrow, 100f), menu.PrevShopPage,
            GaragePanel.Button, UiTheme.HeadingSize - 6f);
        pager.next = UiBuilder.Button(body.Owner, "Next", "▶", UiPlace.At(inner - arrow, 40f + CardHeight / 2f - 50f, arrow, 100f), menu.NextShopPage,
            GaragePanel.Button, UiTheme.HeadingSize - 6f);
        var window = UiBuilder.Container(body.Owner, "Window", UiPlace.At(windowX, 40f, WindowWidth, CardHeight));
        window.Owner.AddComponent<RectMask>();
        var strip = UiBuilder.Container(window.Owner, "Rows", UiPlace.At(0f, 0f, WindowWidth, CardHeight));
        var empty = UiBuilder.Label(window.Owner, "Empty", "Nothing to buy here for this car.", UiPlace.Fill(), UiTheme.BodySize,
            UiTheme.TextDim);
        pager.strip = strip;
        root.AddComponent<SelectOnShow>().Preferred = strip.Transform;
        pager.empty = empty.Owner;

        menu.list_parent = strip.Transform;
        menu.shop_row = Card();
        menu.eShopMenu = root;

        BuildDialog(menu, canvas, pager);
        return root;
    }

    static Template Card() => new("ShopRow", row =>
    {
        row.AddComponent<RectTransform>().Place(0f, 0f, CardWidth, CardHeight);
        var face = row.AddComponent<Image>();
        face.Color = GaragePanel.Button;
        face.CornerRadius = UiTheme.PanelRadius;
        row.AddComponent<Button>();
        var tile = UiBuilder.Picture(row, "ico", null, UiPlace.At(UiAlign.Top, 0f, 18f, 150f, 150f));
        tile.PreserveAspect = true;
        tile.RaycastTarget = false;
        Label(row, "text", UiPlace.At(UiAlign.Top, 0f, 180f, CardWidth - 24f, 34f), UiTheme.BodySize, UiTheme.TextColor);
        Label(row, "power", UiPlace.At(UiAlign.Top, 0f, 216f, CardWidth - 24f, 28f), UiTheme.SmallSize, UiTheme.AccentSoft);
        Label(row, "price", UiPlace.At(UiAlign.Top, 0f, 248f, CardWidth - 24f, 36f), UiTheme.HeadingSize - 6f, UiTheme.Money);
        var pill = UiBuilder.Picture(row, "Buy", null, UiPlace.At(UiAlign.Bottom, 0f, -14f, CardWidth - 40f, 32f), UiTheme.Accent);
        pill.CornerRadius = 16f;
        pill.RaycastTarget = false;
        UiBuilder.Label(pill.Owner, "Text", "BUY", UiPlace.Fill(), UiTheme.SmallSize - 2f, UiTheme.TextColor, UiAlign.Center, bold: true);
        row.SetActive(false);
    });

    static void Label(SceneObject row, string name, UiPlace place, float size, Color color)
    {
        var label = UiBuilder.Label(row, name, "", place, size, color, UiAlign.Center, bold: true);
        label.ShrinkToFit = true;
        label.Wrap = false;
    }

    static void BuildDialog(Menu menu, SceneObject canvas, ShopStrip pager)
    {
        // A dimmed screen behind the dialog keeps the eye on the question and the presses off the shop.
        var shade = UiBuilder.Panel(canvas, "BuyDialog", UiPlace.Fill(), new Color(0f, 0f, 0f, 0.55f), 0f);
        var dialog = UiBuilder.Panel(shade.Owner, "Dialog", UiPlace.Centered(540f, 260f), new Color(0.13f, 0.15f, 0.19f, 1f));
        GaragePanel.Title(dialog.Owner, "BUY PART?", 540f);
        menu.buy_dialog_text = UiBuilder.Label(dialog.Owner, "Text", "", UiPlace.At(24f, 90f, 492f, 70f), UiTheme.BodySize, align: UiAlign.Left);
        UiBuilder.Button(dialog.Owner, "Cancel", "CANCEL", UiPlace.At(UiAlign.BottomLeft, 24f, -24f, 200f, 56f), menu.No, GaragePanel.Button);
        pager.confirm = UiBuilder.Button(dialog.Owner, "Ok", "BUY", UiPlace.At(UiAlign.BottomRight, -24f, -24f, 200f, 56f), menu.OkBuy,
            UiTheme.Accent, UiTheme.HeadingSize - 4f);
        shade.Owner.SetActive(false);
        menu.BuyDialog = shade.Owner;
    }
}

/// <summary>
/// Slides the shop's strip to the page the arrows chose, turns the page when the keyboard or pad walks onto a
/// card outside the window, and hands the pick to the dialog's confirm button while the dialog is open.
/// </summary>
public sealed class ShopStrip : Component
{
    public Menu? menu;
    public RectTransform? strip;
    public SceneObject? empty;
    public Button? confirm;
    public Button? prev, next;
    float _x;
    Selectable? _cardBeforeDialog;

    protected override void OnFrame()
    {
        if (menu is null || strip is null) return;
        empty?.SetActive(menu.parts_list.Length == 0 && menu.eShopMode);
        // An arrow that has nowhere to go shows it.
        if (prev is not null) prev.Interactable = menu.shop_page > 0;
        if (next is not null) next.Interactable = menu.shop_page < menu.parts_list.Length - Menu.ShopRowsShown;

        // A card picked outside the window turns the page to it.
        if (Runtime.Ui.Selected is { } picked && picked.Transform.Parent == strip.Transform
            && picked.GetComponent<RectTransform>() is { } card)
        {
            int at = (int)MathF.Round(card.AnchoredPosition.X / Menu.ShopRowSpacing);
            if (at < menu.shop_page) menu.shop_page = at;
            if (at > menu.shop_page + Menu.ShopRowsShown - 1) menu.shop_page = at - Menu.ShopRowsShown + 1;
        }

        float target = -menu.shop_page * Menu.ShopRowSpacing;
        // A short ease so a page turn reads as movement.
        _x = MathF.Abs(target - _x) < 0.5f ? target : MathEx.Lerp(_x, target, MathEx.Clamp01(Time.DeltaTime * 14f));
        strip.AnchoredPosition = new Vector2(_x, 0f);

        var dialogOpen = menu.BuyDialog is { ActiveSelf: true };
        this.Group().Interactable = !dialogOpen;
        var held = Runtime.Ui.Selected;
        if (dialogOpen && confirm is not null && held is not null && held != confirm && held.Owner.Transform.Parent?.Owner.Name != "Dialog")
        {
            // The keyboard or pad asked: the pick goes to the dialog, and back to the card when it closes.
            _cardBeforeDialog = held;
            Runtime.Ui.Select(confirm);
        }
        if (!dialogOpen && _cardBeforeDialog is { } before)
        {
            _cardBeforeDialog = null;
            if (!before.IsDestroyed && before.Owner.ActiveInHierarchy && (held is null || held.Transform.Parent?.Owner.Name == "Dialog"))
                Runtime.Ui.Select(before);
        }
    }
}
