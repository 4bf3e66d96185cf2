using System.Reflection;

namespace Countersteer.Bench;

/// <summary>Names a benchmark case: a <c>public static void Run()</c> of a class in this project.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BenchCaseAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The benchmark cases by name, found from their attributes so each case lives only in its own file.</summary>
public static class BenchCases
{
    public static readonly Dictionary<string, Action> All = Discover();

    static Dictionary<string, Action> Discover()
    {
        var cases = new SortedDictionary<string, Action>(StringComparer.Ordinal);
        foreach (var type in typeof(BenchCases).Assembly.GetTypes())
        {
            var tag = type.GetCustomAttribute<BenchCaseAttribute>();
            var run = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
            if (tag is not null && run is not null) cases[tag.Name] = run.CreateDelegate<Action>();
        }
        return new Dictionary<string, Action>(cases, StringComparer.Ordinal);
    }
}
