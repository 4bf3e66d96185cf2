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

    // Far above any real settings file; anything larger is not one.
    const int MaxFileBytes = 64 * 1024;

    static void Merge(string path, Dictionary<string, string> into, Log log)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        if (!SmallFile.TryReadText(path, MaxFileBytes, out var text, out var problem))
        {
            log.Warning($"settings file {path} {problem}; ignored");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"settings file {path} is not a JSON object; ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The key is named, never the value: some values are secrets.
                if (p.Value.ValueKind == JsonValueKind.String) into[p.Name] = p.Value.GetString()!;
                else log.Warning($"settings file {path}: '{p.Name}' is {Describe(p.Value.ValueKind)}, not text; ignored");
            }
        }
        catch (JsonException e)
        {
            log.Warning($"settings file {path} could not be read ({e.GetType().Name}); ignored");
        }
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
