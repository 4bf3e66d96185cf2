/*
 * Interpolates a value over time from keyframes using cubic Hermite segments. The factory methods
 * derive tangents from neighbouring points and pass the keys to the constructor, which sorts them
 * by time. Evaluate depends on that order to find the two keys around a time and blend them.
 */
namespace Countersteer.Engine;

/// <summary>
/// A curve through keyframes with Hermite tangents, as torque curves and fades are drawn. Outside its keys it holds
/// the first or last value. Keys are kept sorted by time.
/// </summary>
public sealed class Curve
{
    public readonly record struct Key(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

    readonly List<Key> _keys = new();

    public Curve(params Key[] keys)
    {
        _keys.AddRange(keys);
        _keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Key> Keys => _keys;

    /// <summary>A curve through the points with tangents chosen so it passes smoothly (Catmull-Rom style).</summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        // Neighbours are taken by array position before the constructor sorts, so points must
        // arrive in time order. For (0,0), (1,10), (3,30) the middle slope is 30 / 3 = 10; end
        // points use their single neighbour.
        var keys = new Key[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (points.Length > 1)
            {
                var a = points[Math.Max(i - 1, 0)];
                var b = points[Math.Min(i + 1, points.Length - 1)];
                slope = b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
            }
            keys[i] = new Key(points[i].Time, points[i].Value, slope, slope);
        }
        return new Curve(keys);
    }

    public static Curve Linear(params (float Time, float Value)[] points)
    {
        var keys = new Key[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // Both tangents of a segment equal its own slope, which reduces the cubic to a
            // straight line.
            float inT = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outT = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Key(points[i].Time, points[i].Value, inT, outT);
        }
        return new Curve(keys);

        static float Slope((float Time, float Value) a, (float Time, float Value) b)
            => b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
    }

    public static Curve Constant(float value) => new(new Key(0f, value));

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        // The end checks above guarantee a later key, so this search stops inside the list.
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        // Tangents are value per unit of time, so span rescales them to t's 0..1 range. Linear
        // keys (0,0) and (2,10) at time 1 give 1.25 + 5 - 1.25 = 5.
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
