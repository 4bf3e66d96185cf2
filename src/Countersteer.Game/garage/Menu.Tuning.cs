using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

// What the tuning panels share: the parts catalogue, refusals said on screen, one warning per missing thing, and the
// horsepower label after a change.
public sealed partial class Menu
{
    /// <summary>The refusal for too little money, as the game words it.</summary>
    public const string NotEnoughMoney = "NOT ENOUGHT MONEY";

    PartsCatalogue? _catalogue;
    // A missing child or record is named once per visit, not on every rebuild of a panel.
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    PartsCatalogue Catalogue => _catalogue ??= new PartsCatalogue(Runtime.Platform.Resources, Log);

    /// <summary>Plays the refusal click and says why on screen. Nothing else changes.</summary>
    void Refuse(string why)
    {
        Click2();
        ShowNotice(why);
    }

    void WarnOnce(string what)
    {
        if (_warned.Add(what)) Log.Warning("garage: " + what);
    }

    /// <summary>The displayed car's child holding the variants of <paramref name="category"/>, or null with one warning.</summary>
    Transform? CategoryOf(Car shown, string category)
    {
        var found = PartsCatalogue.IsSafeName(category) ? shown.Transform.Find(category) : null;
        if (found is null) WarnOnce($"car '{shown.Name}' has no parts category '{category}'");
        return found;
    }

    /// <summary>The part's record, or null; the catalogue names a missing one once.</summary>
    part_info? RecordOf(string category, string part) => Catalogue.GetInfo(category, part);

    /// <summary>Stock plus tuning horsepower of the displayed car, after a change.</summary>
    void RefreshPower() => ShowPower();

    static string TwoDecimals(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The instance name less the 7-character suffix every created copy carries.</summary>
    static string DisplayName(string instance)
        => instance.Length > InstanceSuffixLength ? instance[..^InstanceSuffixLength] : instance;
}
