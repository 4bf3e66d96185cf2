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

    /// <summary>Opens the install/sell buttons of entry <paramref name="slot"/>'s row (and closes any other).</summary>
    public void ActionPart(int slot)
    {
        if (!_rowOfEntry.TryGetValue(slot, out var row) || row.IsDestroyed) return;
        bool picked = Runtime.Ui.Selected is { } s && s.Owner == row;
        foreach (var other in _inventoryRows) other.Find("action")?.SetActive(false);
        var action = row.Find("action");
        action?.SetActive(true);
        // Picked with the keyboard or pad, the first usable button takes the pick so Enter goes on from there.
        if (picked && action is not null)
        {
            var next = action.Find("install")?.GetComponent<Button>() is { Interactable: true } install ? install
                : action.Find("sell")?.GetComponent<Button>();
            if (next is not null) Runtime.Ui.Select(next);
        }
        Click1();
    }

    /// <summary>Fits or takes off a part: <paramref name="text_info"/> is category + "/" + part + "/" + inventory index.</summary>
    public void EquipPart(string text_info)
    {
        var pieces = text_info.Split('/');
        if (pieces.Length < 3 || !int.TryParse(pieces[^1], out int index) || index < 0 || index >= ProfileKeys.InventorySlots)
            return;
        string category = pieces[0], name = pieces[1];
        if (DisplayedCar is not { } shown || car is null) return;
        string instance = car.Name;
        // The row may be older than the profile: act only on the entry it was built for.
        if (!TrySplitEntry(Prefs.GetString(ProfileKeys.Slot(index)), out var c, out var n) || c != category || n != name) return;

        string markerKey = ProfileKeys.SlotCarEquipped(index);
        string marker = Prefs.GetString(markerKey);
        if (marker.Length != 0)
        {
            if (marker == instance)
            {
                Prefs.SetString(markerKey, "");
                Prefs.SetString(ProfileKeys.PerCar(instance, category), "");
            }
        }
        else if (Catalogue.GetInfo(category, name) is null)
        {
            // An unknown part is never fitted.
            Refuse("UNKNOWN PART");
        }
        else if (WhyNotFitted(shown, instance, category, name, index) is { Length: > 0 } why)
        {
            Refuse(why);
        }
        else
        {
            Prefs.SetString(markerKey, instance);
            Prefs.SetString(ProfileKeys.PerCar(instance, category), name);
        }
        if (_rowOfEntry.TryGetValue(index, out var row)) row.Find("action")?.SetActive(false);

        bool picked = PickIsInInventory();
        shown.SetAllParts();
        RefreshPower();
        LoadInventory();
        if (picked) PickRow(index);
    }

    /// <summary>Sells an entry back: <paramref name="info"/> is inventory index + "/" + price. Later entries move down.</summary>
    public void SellPart(string info)
    {
        var pieces = info.Split('/');
        if (pieces.Length < 1 || !int.TryParse(pieces[0], out int index) || index < 0 || index >= ProfileKeys.InventorySlots)
            return;
        string entry = Prefs.GetString(ProfileKeys.Slot(index));
        if (entry.Length == 0) return;
        string instance = car?.Name ?? "";
        string marker = Prefs.GetString(ProfileKeys.SlotCarEquipped(index));
        // A part on another car is sold only when the catalogue does not know it (it could not come off there).
        TrySplitEntry(entry, out var category, out var name);
        bool known = category.Length != 0 && Catalogue.GetInfo(category, name) is not null;
        if (marker.Length != 0 && marker != instance && known) return;

        // The price comes from the catalogue, not from the caller: half the record's price, or nothing for an unknown part.
        int price = known ? SellPrice(Catalogue.GetInfo(category, name)!.price) : 0;
        Prefs.SetInt(ProfileKeys.Cash, Prefs.GetInt(ProfileKeys.Cash) + price);

        // The car carrying it goes back to its stock part.
        if (marker.Length != 0 && category.Length != 0 && Prefs.GetString(ProfileKeys.PerCar(marker, category)) == name)
            Prefs.SetString(ProfileKeys.PerCar(marker, category), "");

        // Close up: every later entry moves down one with its marker, so each still names the car that carries it.
        for (int b = index; b < ProfileKeys.InventorySlots; b++)
        {
            string next = b + 1 < ProfileKeys.InventorySlots ? Prefs.GetString(ProfileKeys.Slot(b + 1)) : "";
            string nextMarker = b + 1 < ProfileKeys.InventorySlots ? Prefs.GetString(ProfileKeys.SlotCarEquipped(b + 1)) : "";
            Prefs.SetString(ProfileKeys.Slot(b), next);
            Prefs.SetString(ProfileKeys.SlotCarEquipped(b), nextMarker);
            if (next.Length == 0) break;
        }

        bool picked = PickIsInInventory();
        DisplayedCar?.SetAllParts();
        RefreshMoney();
        RefreshPower();
        LoadInventory();
        if (picked) PickRow(index);
        Click1();
    }

    bool PickIsInInventory()
    {
        for (var t = Runtime.Ui.Selected?.Transform; t is not null; t = t.Parent)
            if (t == inv_grid) return true;
        return false;
    }

    /// <summary>After a rebuild the keyboard or pad pick goes to the row now at <paramref name="index"/> (or the last one).</summary>
    void PickRow(int index)
    {
        var row = _rowOfEntry.TryGetValue(index, out var at) ? at : _inventoryRows.LastOrDefault();
        if (row?.GetComponent<Button>() is { Interactable: true } button) Runtime.Ui.Select(button);
    }

    void ShowCategoryButtons()
    {
        var shown = DisplayedCar;
        foreach (var (category, button) in category_buttons)
            button.SetActive(shown is not null && shown.parts_categories.Contains(category));
    }
}
