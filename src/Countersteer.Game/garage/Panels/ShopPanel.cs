using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The parts shop of one category, with its purchase confirmation dialog. A frame for now: it opens, and GoBack
/// leaves it and hides the dialog; the part rows come later.
/// </summary>
public static class ShopPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "eShopMenu", "PARTS SHOP", menu.GoBack);
        GaragePanel.Note(body, "Parts of this category show here.");
        menu.eShopMenu = root;

        // The dialog sits over everything, centred; it is shown by the shop and hidden by every GoBack.
        var dialog = UiBuilder.Panel(canvas, "BuyDialog", UiPlace.Centered(520f, 260f), UiTheme.PanelLight);
        GaragePanel.Title(dialog.Owner, "BUY PART?", 520f);
        UiBuilder.Button(dialog.Owner, "Cancel", "CANCEL", UiPlace.At(UiAlign.BottomLeft, 24f, -24f, 200f, 56f),
            () => dialog.Owner.SetActive(false), GaragePanel.Button);
        dialog.Owner.SetActive(false);
        menu.BuyDialog = dialog.Owner;
        return root;
    }
}
