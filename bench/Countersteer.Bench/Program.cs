using Countersteer.Bench;

// Each case prints JSON lines with its figures; no case asserts anything.
var cases = BenchCases.All;
var wanted = args.Length == 0 ? cases.Keys.ToArray() : args;
foreach (var name in wanted)
{
    if (!cases.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown case '{name}'; known: {string.Join(", ", cases.Keys)}");
        return 2;
    }
    run();
}
return 0;
