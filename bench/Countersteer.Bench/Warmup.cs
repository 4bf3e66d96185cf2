using System.Diagnostics;

namespace Countersteer.Bench;

/// <summary>
/// Runs code until the clock says it is warm. The JIT recompiles hot methods with full optimisation only after
/// they have run a while and a quiet spell has passed, so a fixed count of calls can finish before that and the
/// timing then measures the first, slow compile.
/// </summary>
public static class Warmup
{
    /// <summary>Long enough for tiered compilation to promote every hot method of a step on a loaded machine.</summary>
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(1.5);

    /// <summary>Calls <paramref name="step"/> with a running count until <paramref name="time"/> has passed; returns the count.</summary>
    public static int For(TimeSpan time, Action<int> step)
    {
        var clock = Stopwatch.StartNew();
        int i = 0;
        while (clock.Elapsed < time) step(i++);
        return i;
    }

    public static int For(Action<int> step) => For(Default, step);
}
