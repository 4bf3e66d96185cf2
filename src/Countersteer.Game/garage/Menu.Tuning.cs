using System.Globalization;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

// What the tuning panels share: the parts catalogue (which names a missing record once itself), refusals said on
// screen, one warning per missing child or icon, and building the rows of the shop and the inventory.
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

    static string TwoDecimals(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The instance name less the 7-character suffix every created copy carries.</summary>
    static string DisplayName(string instance)
        => instance.Length > InstanceSuffixLength ? instance[..^InstanceSuffixLength] : instance;

    // ---- rows, shared with the inventory ----------------------------------------------------------------------

    void ClearRows(List<SceneObject> rows)
    {
        // Hidden at once so nothing lays out or clicks them; gone at the end of the step.
        foreach (var row in rows)
        {
            if (row.IsDestroyed) continue;
            row.SetActive(false);
            Runtime.Destroy(row);
        }
        rows.Clear();
    }

    static void PlaceRow(SceneObject row, Vector2 at)
    {
        row.Transform.LocalScale = Vector3.One;
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalRotation = Quaternion.Identity;
        if (row.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = at;
    }

    static void SetLabel(SceneObject row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } label) label.Value = value;
    }

    static void SetImage(SceneObject row, string path, Texture2D? texture)
    {
        if (row.Find(path)?.GetComponent<Image>() is { } image) image.Texture = texture;
    }
}
