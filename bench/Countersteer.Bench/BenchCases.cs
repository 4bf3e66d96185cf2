namespace Countersteer.Bench;

/// <summary>The benchmark cases by name. Each case lives in its own file and registers itself here.</summary>
public static partial class BenchCases
{
    public static readonly Dictionary<string, Action> All = new(StringComparer.Ordinal);

    static BenchCases()
    {
        foreach (var register in Registrations) register();
    }

    static readonly List<Action> Registrations = new();
}
