namespace Countersteer.Bench;

/// <summary>The benchmark cases by name; each case is a static method in its own file.</summary>
public static partial class BenchCases
{
    public static readonly Dictionary<string, Action> All = new(StringComparer.Ordinal)
    {
        ["audio"] = AudioBench.Run,
    };
}
