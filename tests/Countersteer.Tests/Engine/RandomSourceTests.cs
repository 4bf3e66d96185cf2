/*
 * Checks that two random sources with one seed stay in step and that draws keep to their bounds,
 * with the top excluded for Range on integers and included for RangeInclusive.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Engine;

public class RandomSourceTests
{
    [Fact]
    public void Same_seed_same_draws_and_bounds_hold()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10000; i++)
        {
            int x = a.Range(0, 4);
            Assert.Equal(x, b.Range(0, 4));
            seen.Add(x);
            float f = a.Range(-1f, 2f);
            Assert.Equal(f, b.Range(-1f, 2f));
            Assert.InRange(f, -1f, 2f);
        }
        // Over 10000 draws all four values must turn up and 4 must not, which shows the top is
        // exclusive.
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(v => v));
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Inclusive_integer_draw_reaches_its_top()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.RangeInclusive(1, 3));
        Assert.Equal(new[] { 1, 2, 3 }, seen.OrderBy(v => v));
    }
}
