namespace Countersteer.Engine;

/// <summary>Coefficients of a second-order filter, normalised so a0 is 1.</summary>
public readonly record struct BiquadCoefficients(double B0, double B1, double B2, double A1, double A2)
{
    /// <summary>Passes everything unchanged.</summary>
    public static readonly BiquadCoefficients Bypass = new(1, 0, 0, 0, 0);

    /// <summary>Low-pass; <paramref name="q"/> 0.707 is flat, higher rings at the cut-off.</summary>
    public static BiquadCoefficients LowPass(float cutoffHz, float q, int sampleRate)
    {
        var (cos, alpha) = Prewarp(cutoffHz, q, sampleRate);
        double a0 = 1 + alpha;
        double b1 = (1 - cos) / a0;
        return new(b1 / 2, b1, b1 / 2, -2 * cos / a0, (1 - alpha) / a0);
    }

    public static BiquadCoefficients HighPass(float cutoffHz, float q, int sampleRate)
    {
        var (cos, alpha) = Prewarp(cutoffHz, q, sampleRate);
        double a0 = 1 + alpha;
        double b1 = -(1 + cos) / a0;
        return new(-b1 / 2, b1, -b1 / 2, -2 * cos / a0, (1 - alpha) / a0);
    }

    static (double Cos, double Alpha) Prewarp(float cutoffHz, float q, int sampleRate)
    {
        // Right at Nyquist the filter degenerates, so the top of the range stops just short of it.
        double fc = Math.Clamp(cutoffHz, 1.0, sampleRate * 0.49);
        double w0 = 2 * Math.PI * fc / sampleRate;
        double alpha = Math.Sin(w0) / (2 * Math.Max(q, 0.1f));
        return (Math.Cos(w0), alpha);
    }
}

/// <summary>
/// The running memory of one channel of a biquad (transposed direct form II). Kept in doubles and flushed
/// to zero when tiny, so a filter ringing out into silence never drops into slow denormal arithmetic.
/// </summary>
public struct BiquadState
{
    double _z1, _z2;

    public float Process(in BiquadCoefficients c, float x)
    {
        double y = c.B0 * x + _z1;
        _z1 = c.B1 * x - c.A1 * y + _z2;
        _z2 = c.B2 * x - c.A2 * y;
        return (float)y;
    }

    /// <summary>
    /// Filters interleaved stereo in place, one state per channel. The memory lives in locals for the loop:
    /// the recursion is latency-bound, and a round trip through the fields each sample doubles its cost.
    /// </summary>
    public static void ProcessStereo(in BiquadCoefficients c, ref BiquadState left, ref BiquadState right, Span<float> stereo)
    {
        double b0 = c.B0, b1 = c.B1, b2 = c.B2, a1 = c.A1, a2 = c.A2;
        double l1 = left._z1, l2 = left._z2, r1 = right._z1, r2 = right._z2;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            double xl = stereo[i], xr = stereo[i + 1];
            double yl = b0 * xl + l1, yr = b0 * xr + r1;
            l1 = b1 * xl - a1 * yl + l2;
            r1 = b1 * xr - a1 * yr + r2;
            l2 = b2 * xl - a2 * yl;
            r2 = b2 * xr - a2 * yr;
            stereo[i] = (float)yl;
            stereo[i + 1] = (float)yr;
        }
        left._z1 = l1; left._z2 = l2; right._z1 = r1; right._z2 = r2;
        left.Flush();
        right.Flush();
    }

    /// <summary>Zeroes memory that has decayed below hearing; call once per buffer.</summary>
    public void Flush()
    {
        if (Math.Abs(_z1) < 1e-25) _z1 = 0;
        if (Math.Abs(_z2) < 1e-25) _z2 = 0;
        // A blown-up state (from a NaN input) would stay silent forever; start over instead.
        if (!double.IsFinite(_z1) || !double.IsFinite(_z2)) _z1 = _z2 = 0;
    }

    public void Reset() => _z1 = _z2 = 0;
}
