using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// The parts inventory of the tuning panel: 100 slots shared by every car, each remembering the car that carries it.
// Rows are rebuilt on every open and after every fit or sale; a row opens its install/sell buttons when pressed.
public sealed partial class Menu
{
    /// <summary>Container of the inventory rows, laid out by the grid on it.</summary>
    public Transform? inv_grid;
    /// <summary>An inventory row: the shop row's children plus "action" (install, sell), "cant_equip", "using", "car".</summary>
    public Template? inventory_row;
    /// <summary>Shown while the inventory holds nothing.</summary>
    public SceneObject? inventory_empty;
    /// <summary>The hub's shop buttons by category; only the displayed car's categories show.</summary>
    public List<(string Category, SceneObject Button)> category_buttons = new();

    /// <summary>The caption of an entry the catalogue does not know.</summary>
    public const string UnknownPart = "UNKNOWN PART";

    readonly List<SceneObject> _inventoryRows = new();
    // Row of each shown entry: entries without "/" show no row, so row order and entry index can differ.
    readonly Dictionary<int, SceneObject> _rowOfEntry = new();

    /// <summary>Half the price, a half rounded up: what the shop pays back for a part.</summary>
    public static int SellPrice(int price) => (int)Math.Ceiling(price * 0.5);

    /// <summary>Rebuilds every inventory row from the profile.</summary>
    public void LoadInventory()
    {
        shop_page = 0;
        parts_list = new string[ProfileKeys.InventorySlots];
        ClearRows(_inventoryRows);
        _rowOfEntry.Clear();
        ShowCategoryButtons();

        var shown = DisplayedCar;
        string instance = car?.Name ?? "";
        for (int i = 0; i < ProfileKeys.InventorySlots; i++)
        {
            string entry = Prefs.GetString(ProfileKeys.Slot(i));
            parts_list[i] = entry;
            if (!TrySplitEntry(entry, out var category, out var name)) continue;
            if (inventory_row is null || inv_grid is null) continue;

            var row = Instantiate(inventory_row, Vector3.Zero, Quaternion.Identity, inv_grid);
            PlaceRow(row, Vector2.Zero);
            _inventoryRows.Add(row);
            _rowOfEntry[i] = row;
            FillInventoryRow(row, i, entry, category, name, shown, instance);
            row.SetActive(true);
        }
        inventory_empty?.SetActive(_inventoryRows.Count == 0);
    }

    void FillInventoryRow(SceneObject row, int index, string entry, string category, string name, Car? shown, string instance)
    {
        var info = Catalogue.GetInfo(category, name);
        var icon = info is null ? null : Catalogue.GetIcon(category, name);
        // The catalogue names a missing record once; the row shows the entry as unknown.
        if (info is not null && icon is null) WarnOnce($"no catalogue icon for {category}/{name}");

        SetImage(row, "ico", icon);
        SetLabel(row, "text", info is null ? UnknownPart : name);
        SetLabel(row, "category", info is null ? entry : category.ToUpperInvariant());
        int sell = info is null ? 0 : SellPrice(info.price);
        SetLabel(row, "price", Number(sell) + "$");
        SetLabel(row, "action/sell/Text", "sell " + Number(sell) + "$");
        SetLabel(row, "power", info is null ? "? HP" : Number(info.hp) + " HP");
        Badge(row, "cant_equip", false);
        Badge(row, "using", false);
        Badge(row, "car", false);
        row.Find("action")?.SetActive(false);

        string marker = Prefs.GetString(ProfileKeys.SlotCarEquipped(index));
        bool rowWorks = true;
        bool canFit = info is not null;
        if (marker.Length == 0)
        {
            SetLabel(row, "action/install/Text", "equip");
            string why = shown is null || info is null ? "" : WhyNotFitted(shown, instance, category, name, index);
            if (why.Length != 0)
            {
                Badge(row, "cant_equip", true);
                SetLabel(row, "cant_equip/Text", why);
                canFit = false;
                rowWorks = false;
            }
        }
        else if (marker == instance)
        {
            SetLabel(row, "action/install/Text", "unequip");
            Badge(row, "using", true);
        }
        else
        {
            Badge(row, "car", true);
            SetLabel(row, "car/Text", DisplayName(marker) + "\nequipped");
            canFit = false;
            rowWorks = false;
        }
        // A part the catalogue does not know can still be sold (for nothing), wherever its marker points.
        if (info is null) rowWorks = true;

        if (row.GetComponent<Button>() is { } press)
        {
            press.Interactable = rowWorks;
            press.OnClick.AddListener(() => ActionPart(index));
        }
        if (row.Find("action/install")?.GetComponent<Button>() is { } install)
        {
            install.Interactable = canFit;
            install.OnClick.AddListener(() => EquipPart(entry + "/" + Number(index)));
        }
        if (row.Find("action/sell")?.GetComponent<Button>() is { } sellButton)
            sellButton.OnClick.AddListener(() => SellPart(Number(index) + "/" + Number(sell)));
    }

    /// <summary>
    /// Why a free entry cannot go on the displayed car, or "" when it can: another part of the category is on it,
    /// or the car has no such variant (it would add power without showing).
    /// </summary>
    string WhyNotFitted(Car shown, string instance, string category, string name, int index)
    {
        string fitted = Prefs.GetString(ProfileKeys.PerCar(instance, category));
        // A second entry of the same part would give one fitted part two markers; only the marked one comes off.
        if (fitted.Length != 0 && (fitted != name || FittedEntry(instance, category, index) >= 0))
            return "REMOVE " + fitted.ToUpperInvariant() + " FIRST";
        if (!Carries(shown, category, name)) return "DOESN'T FIT THIS CAR";
        return "";
    }

    /// <summary>Another entry of <paramref name="category"/> marked as on the car, or -1.</summary>
    int FittedEntry(string instance, string category, int except)
    {
        for (int i = 0; i < ProfileKeys.InventorySlots; i++)
        {
            if (i == except || Prefs.GetString(ProfileKeys.SlotCarEquipped(i)) != instance) continue;
            if (TrySplitEntry(Prefs.GetString(ProfileKeys.Slot(i)), out var c, out _) && c == category) return i;
        }
        return -1;
    }

    bool Carries(Car shown, string category, string name)
    {
        if (!shown.parts_categories.Contains(category)) return false;
        var parent = shown.Transform.Find(category);
        if (parent is null) return false;
        for (int i = 1; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return true;
        return false;
    }

    static void Badge(SceneObject row, string path, bool on) => row.Find(path)?.SetActive(on);

    /// <summary>Category and part name of an inventory entry; false for an empty entry or one without "/".</summary>
    static bool TrySplitEntry(string entry, out string category, out string name)
    {
        category = name = "";
        if (entry.Length == 0 || !entry.Contains('/')) return false;
        var pieces = entry.Split('/');
        category = pieces[0];
        name = pieces[1];
        return true;
    }

    void ShowCategoryButtons()
    {
        var shown = DisplayedCar;
        foreach (var (category, button) in category_buttons)
            button.SetActive(shown is not null && shown.parts_categories.Contains(category));
    }
}
