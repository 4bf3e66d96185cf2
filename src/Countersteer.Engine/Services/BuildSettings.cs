using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// Values supplied with the build (service keys and identifiers, the console code, link addresses, the room server
/// address): a JSON object of strings in "settings.json" next to the executable, which a file of the same name in
/// the player's config folder can override key by key. Values are never logged: some of them are secrets.
/// </summary>
public sealed class BuildSettings
{
    readonly Dictionary<string, string> _values;

    public static readonly BuildSettings Empty = new(new Dictionary<string, string>());

    public BuildSettings(IReadOnlyDictionary<string, string> values) => _values = new(values, StringComparer.Ordinal);

    /// <summary>The value, or "" when the build sets none.</summary>
    public string Get(string key) => _values.GetValueOrDefault(key) ?? "";

    public bool Has(string key) => _values.TryGetValue(key, out var v) && v.Length > 0;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Reads the shipped file, then the override; problems are logged by file name only.</summary>
    public static BuildSettings Load(string shippedFile, string? overrideFile, Log log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(shippedFile, values, log);
        if (overrideFile is not null) Merge(overrideFile, values, log);
        return new BuildSettings(values);
    }

    static void Merge(string path, Dictionary<string, string> into, Log log)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"settings file {path} is not a JSON object; ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings file {path} could not be read ({e.GetType().Name}); ignored");
        }
    }
}
