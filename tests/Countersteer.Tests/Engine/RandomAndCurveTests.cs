/*
 * Checks seeded random draws for repeatability and bounds, and curves for their values at, between
 * and beyond their points. The random tests rely on a fixed seed, so a pass or failure repeats on
 * each run.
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
            // Both sources must make the same calls in the same order, integer then float, or
            // their streams drift apart.
            int x = a.Range(0, 4);
            Assert.Equal(x, b.Range(0, 4));
            seen.Add(x);
            float f = a.Range(-1f, 2f);
            Assert.Equal(f, b.Range(-1f, 2f));
            Assert.InRange(f, -1f, 2f);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(v => v));
        // An empty range gives back its lower bound instead of failing.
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

public class CurveTests
{
    /// <summary>
    /// At 0.5 the value is 0.5 + 0.5 × (1 − 0.5) = 0.75; times outside 0 to 1 take the nearest
    /// end's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Linear_curve_interpolates_and_holds_its_ends(float t, float expected)
        => Assert.Equal(expected, Curve.Linear((0f, 0.5f), (1f, 1f)).Evaluate(t), 5);

    [Fact]
    public void Smooth_curve_passes_through_its_points()
    {
        var c = Curve.Smooth((0f, 0.3f), (0.6f, 1f), (1.2f, 0.7f));
        Assert.Equal(0.3f, c.Evaluate(0f), 5);
        Assert.Equal(1f, c.Evaluate(0.6f), 5);
        Assert.Equal(0.7f, c.Evaluate(1.2f), 5);
        // The upper limit of 1.1 leaves room for a slight overshoot above the peak of 1.
        Assert.InRange(c.Evaluate(0.3f), 0.3f, 1.1f);
    }
}
