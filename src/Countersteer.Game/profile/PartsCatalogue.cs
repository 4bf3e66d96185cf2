using System.Text.Json;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The read-only data about tuning parts: "Parts/&lt;category&gt;/&lt;part&gt;/info" and ".../icon". A record
/// registered with the resources wins; otherwise it is read from info.json in that folder under the resources
/// root. Icons are either a registered <see cref="Texture2D"/> or the path of icon.png, which the host's renderer
/// loads itself; the game never decodes pictures. Names come from the profile, which a player can edit, so any
/// name that could climb out of the catalogue is refused.
/// </summary>
public sealed class PartsCatalogue
{
    const string Root = "Parts";

    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    readonly ResourceLoader _resources;
    readonly Log _log;
    // Records do not change while the game runs; a missing one is remembered so it warns once, not every frame.
    readonly Dictionary<string, part_info?> _infos = new(StringComparer.Ordinal);

    public PartsCatalogue(ResourceLoader resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    public static string InfoPath(string category, string part) => Root + "/" + category + "/" + part + "/info";

    public static string IconPath(string category, string part) => Root + "/" + category + "/" + part + "/icon";

    /// <summary>A category or part name that stays inside its folder: not empty, no "..", no separators.</summary>
    public static bool IsSafeName(string? name)
        => !string.IsNullOrEmpty(name)
           && !name.Contains("..", StringComparison.Ordinal)
           && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    /// <summary>The part's record, or null (with a warning) when there is none or it cannot be read.</summary>
    public part_info? GetInfo(string category, string part)
    {
        if (!Accept(category, part)) return null;
        var path = InfoPath(category, part);
        if (_infos.TryGetValue(path, out var known)) return known;
        var info = ReadInfo(path);
        _infos[path] = info;
        return info;
    }

    /// <summary>The part's icon when one was registered as a texture.</summary>
    public Texture2D? GetIcon(string category, string part)
        => Accept(category, part) ? _resources.Load<Texture2D>(IconPath(category, part)) : null;

    /// <summary>The part's icon.png on disk, for a host that loads pictures from files.</summary>
    public string? GetIconFile(string category, string part)
        => Accept(category, part) ? _resources.FindFile(IconPath(category, part), ".png") : null;

    /// <summary>The catalogue's categories, sorted.</summary>
    public IReadOnlyList<string> ListCategories() => _resources.ListFolders(Root).Where(IsSafeName).ToList();

    /// <summary>The parts of one category, sorted; empty for an unknown or refused category.</summary>
    public IReadOnlyList<string> ListParts(string category)
    {
        if (!IsSafeName(category))
        {
            _log.Warning($"parts catalogue: refused category name '{category}'");
            return Array.Empty<string>();
        }
        return _resources.ListFolders(Root + "/" + category).Where(IsSafeName).ToList();
    }

    bool Accept(string category, string part)
    {
        if (IsSafeName(category) && IsSafeName(part)) return true;
        _log.Warning($"parts catalogue: refused part name '{category}/{part}'");
        return false;
    }

    part_info? ReadInfo(string path)
    {
        if (_resources.Load<part_info>(path) is { } registered) return registered;
        var file = _resources.FindFile(path, ".json");
        if (file is null)
        {
            _log.Warning($"parts catalogue: no record for {path}");
            return null;
        }
        if (!SmallFile.TryReadText(file, MaxRecordBytes, out var text, out var problem))
        {
            _log.Warning($"parts catalogue: {file} {problem}");
            return null;
        }
        try
        {
            var info = JsonSerializer.Deserialize<part_info>(text, JsonOptions);
            if (info is null) _log.Warning($"parts catalogue: {file} holds no record");
            else Clamp(info, file);
            return info;
        }
        catch (JsonException e)
        {
            _log.Warning($"parts catalogue: {file} could not be read ({e.Message})");
            return null;
        }
    }

    // A record is three numbers; anything this big is not one.
    const int MaxRecordBytes = 16 * 1024;

    /// <summary>The most a single part may add or cost: far above any real part, far below what overflows a sum.</summary>
    public const int MaxPartHp = 1000, MaxPartPrice = 10_000_000;

    // An edited record must not give a car negative power or the shop a price that pays the buyer.
    void Clamp(part_info info, string file)
    {
        int hp = Math.Clamp(info.hp, 0, MaxPartHp), price = Math.Clamp(info.price, 0, MaxPartPrice);
        float drop = float.IsFinite(info.spring_drop) ? info.spring_drop : 0f;
        if (hp == info.hp && price == info.price && drop.Equals(info.spring_drop)) return;
        _log.Warning($"parts catalogue: {file} holds values out of range (hp {info.hp}, price {info.price}); held to hp {hp}, price {price}");
        info.hp = hp;
        info.price = price;
        info.spring_drop = drop;
    }
}
