namespace Countersteer.Engine;

/// <summary>
/// The saved profile's store: a flat set of typed values under case-sensitive names. Absent values read 0, 0.0
/// or "". The integer, the float and the string of one name are separate slots. A write is durable when it returns.
/// </summary>
public interface IPreferences
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteAll();
}

/// <summary>A store that lives only as long as the process: for tests and for a profile that could not be opened.</summary>
public sealed class MemoryPreferences : IPreferences
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);
    public string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";
    public void SetInt(string key, int value) => _ints[key] = value;
    public void SetFloat(string key, float value) => _floats[key] = value;
    public void SetString(string key, string value) => _strings[key] = value ?? "";

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }
}
