using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// A mystery box: a tuning part drawn from the parts catalogue's folders or, one time in ten, a whole car. A part
/// goes into the lowest free inventory slot; with all 100 full the box stays where it is, to be taken later.
/// </summary>
public sealed class MysteryBoxItem : Component, ISimulationState
{
    /// <summary>The catalogue's categories, as its folders list them.</summary>
    public List<string> categories = new();
    /// <summary>The parts of the drawn category.</summary>
    public List<string> parts = new();
    /// <summary>Car prizes: each a car's instance name, which is also its ownership key.</summary>
    public List<string> cars = new();
    public bool NewCar;
    public string target_category = "";
    public string target = "";
    public bool active;
    public TextMesh? info;

    protected override void OnStart()
    {
        var catalogue = new PartsCatalogue(Runtime.Platform.Resources, Log);
        categories = catalogue.ListCategories().ToList();
        if (Random.Range(0, 10) == 5)
        {
            if (cars.Count > 0) target = cars[Random.Range(0, cars.Count)];
            // The entry becomes an ownership key as it stands: one naming no car of the list would own nothing
            // anyone can drive, so the box gives a part instead.
            if (IsKnownCar(target)) NewCar = true;
            else Log.Warning($"mystery box: car prize '{target}' is not in the car list; giving a part instead");
        }
        if (!NewCar && !DrawPart(catalogue))
        {
            // Nothing to give: the box is not left in the street to promise a prize.
            Destroy(Owner);
            return;
        }
        active = true;
    }

    bool DrawPart(PartsCatalogue catalogue)
    {
        target = "";
        if (categories.Count == 0)
        {
            Log.Warning("mystery box: the parts catalogue lists no categories");
            return false;
        }
        string category = categories[Random.Range(0, categories.Count)];
        parts = catalogue.ListParts(category).ToList();
        if (parts.Count == 0)
        {
            Log.Warning($"mystery box: parts category '{category}' holds no parts");
            return false;
        }
        target_category = category;
        target = parts[Random.Range(0, parts.Count)];
        return true;
    }

    /// <summary>An instance name of a car the game has: a template of the car list plus the instance suffix.</summary>
    public static bool IsKnownCar(string instanceName)
        => instanceName.EndsWith(Template.InstanceSuffix, StringComparison.Ordinal)
           && CarList.IndexOf(Template.BaseName(instanceName)) >= 0;

    public void HashState(StateHash hash) => hash.Add(active).Add(NewCar).Add(target.Length).Add(target_category.Length);

    protected override void OnPhysicsStep() => Pickup.Present(this, active, target + " " + target_category + "!", info);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag("Player") && active) GetPrize();
    }

    /// <summary>Collects the box: owns the car, or stores the part in the lowest free slot; with none free nothing happens.</summary>
    public void GetPrize()
    {
        if (NewCar) Prefs.SetInt(target, 1);
        else
        {
            int free = -1;
            for (int n = 0; n < ProfileKeys.InventorySlots && free < 0; n++)
                if (Prefs.GetString(ProfileKeys.Slot(n)).Length == 0) free = n;
            if (free < 0) return;
            Prefs.SetString(ProfileKeys.Slot(free), target_category + "/" + target);
        }
        active = false;
        Pickup.CollectEffects(this, info);
    }
}
