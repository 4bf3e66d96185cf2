using Countersteer.Engine;

namespace Countersteer;

// What an inventory row's buttons do: open the row's install and sell buttons, fit or take off the part on the
// displayed car, and sell the entry back for half its price, closing up the entries behind it.
public sealed partial class Menu
{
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
        ShowPower();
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
        Prefs.SetInt(ProfileKeys.Cash, MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), price));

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
        ShowPower();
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
}
