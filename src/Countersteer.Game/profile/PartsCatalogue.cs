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
        try
        {
            var info = JsonSerializer.Deserialize<part_info>(File.ReadAllText(file), JsonOptions);
            if (info is null) _log.Warning($"parts catalogue: {file} holds no record");
            return info;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"parts catalogue: {file} could not be read ({e.Message})");
            return null;
        }
    }
}
