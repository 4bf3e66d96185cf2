using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// The parts shop: one category of the displayed car in a line of rows, the purchase confirmation, and buying into
// the first free inventory slot.
public sealed partial class Menu
{
    /// <summary>Units between the left edges of two shop rows.</summary>
    public const float ShopRowSpacing = 230f;

    /// <summary>Shop rows the panel shows at once; the arrows page through the rest.</summary>
    public const int ShopRowsShown = 3;

    public string current_category = "";
    /// <summary>Price waiting in the confirmation dialog (the stage page uses it for stage prices).</summary>
    public int part_price;
    /// <summary>The list behind the rows last built: the shop's part names, or the inventory's 100 raw entries.</summary>
    public string[] parts_list = [];
    /// <summary>Container of the shop rows.</summary>
    public Transform? list_parent;
    /// <summary>A shop row: "ico", "text", "price" and "power" children and a button on the row itself.</summary>
    public Template? shop_row;
    public int shop_page;
    public string buy_part_name = "";
    /// <summary>The question in the confirmation dialog (its child "Text").</summary>
    public Text? buy_dialog_text;
    /// <summary>The shop's title, naming the category.</summary>
    public Text? shop_title;

    readonly List<SceneObject> _shopRows = new();

    /// <summary>Fills the shop with every variant but the stock one of the displayed car's <paramref name="category"/>.</summary>
    void FillShop(string category)
    {
        shop_page = 0;
        current_category = category;
        if (shop_title is not null) shop_title.Value = category.ToUpperInvariant();
        ClearRows(_shopRows);

        var names = new List<string>();
        var parent = DisplayedCar is { } shown ? CategoryOf(shown, category) : null;
        for (int i = 1; parent is not null && i < parent.ChildCount; i++)
        {
            string name = parent.GetChild(i).Name;
            // A variant the catalogue cannot price or picture is left out rather than sold blind.
            var info = Catalogue.GetInfo(category, name);
            if (info is null) continue;
            var icon = Catalogue.GetIcon(category, name);
            if (icon is null)
            {
                WarnOnce($"no catalogue icon for {category}/{name}");
                continue;
            }

            int at = names.Count;
            names.Add(name);
            if (shop_row is null || list_parent is null) continue;
            var row = Instantiate(shop_row, Vector3.Zero, Quaternion.Identity, list_parent);
            PlaceRow(row, new Vector2(at * ShopRowSpacing, 0f));
            SetImage(row, "ico", icon);
            SetLabel(row, "text", name);
            SetLabel(row, "price", Number(info.price) + "$");
            SetLabel(row, "power", Number(info.hp) + " HP");
            row.GetComponent<Button>()?.OnClick.AddListener(() => BuyPartNow(name));
            row.SetActive(true);
            _shopRows.Add(row);
        }
        parts_list = names.ToArray();
    }

    /// <summary>Asks to confirm buying <paramref name="name"/> of the shop's category, if the cash is there.</summary>
    public void BuyPartNow(string name)
    {
        var info = Catalogue.GetInfo(current_category, name);
        if (info is null)
        {
            Refuse("PART NOT AVAILABLE");
            return;
        }
        part_price = info.price;
        buy_part_name = name;
        if (Prefs.GetInt(ProfileKeys.Cash) < part_price)
        {
            Refuse(NotEnoughMoney);
            return;
        }
        BuyDialog?.SetActive(true);
        if (buy_dialog_text is not null) buy_dialog_text.Value = "Buy " + name + " for " + Number(part_price) + "$ ?";
        Click1();
    }

    /// <summary>The dialog's confirm button: the part goes into the first free inventory slot.</summary>
    public void OkBuy()
    {
        // Only a part the dialog asked about can be bought.
        if (buy_part_name.Length == 0 || current_category.Length == 0) return;
        bool full = true;
        for (int i = 0; i < ProfileKeys.InventorySlots; i++)
        {
            if (Prefs.GetString(ProfileKeys.Slot(i)).Length != 0) continue;
            full = false;
            int cash = Prefs.GetInt(ProfileKeys.Cash);
            if (cash < part_price)
            {
                // The cash went down since the dialog opened; the dialog stays and says so.
                Refuse(NotEnoughMoney);
                if (buy_dialog_text is not null) buy_dialog_text.Value = "Buy " + buy_part_name + " for " + Number(part_price) + "$ ?\nNot enough cash now.";
            }
            else
            {
                Prefs.SetInt(ProfileKeys.Cash, cash - part_price);
                Prefs.SetString(ProfileKeys.Slot(i), current_category + "/" + buy_part_name);
                BuyDialog?.SetActive(false);
            }
            break;
        }
        // Nothing is bought and the dialog stays open, saying why.
        if (full)
        {
            ShowNotice("INVENTORY FULL");
            if (buy_dialog_text is not null) buy_dialog_text.Value = "Your inventory is full. Sell a part first.";
        }
        RefreshMoney();
        Click1();
    }

    /// <summary>The dialog's cancel button.</summary>
    public void No()
    {
        BuyDialog?.SetActive(false);
        Click1();
    }

    public void NextShopPage()
    {
        if (shop_page >= parts_list.Length - ShopRowsShown) return;
        shop_page++;
        Click1();
    }

    public void PrevShopPage()
    {
        if (shop_page <= 0) return;
        shop_page--;
        Click1();
    }
}
