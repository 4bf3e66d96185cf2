using System.Diagnostics;

namespace Countersteer.Desktop.Stats;

/// <summary>
/// Frame times and the time of each pass, gathered over one-second windows. To split a frame by pass each pass
/// must wait for the GPU to finish (<see cref="Mark"/>), which slows that frame, so only every
/// <see cref="SampleEvery"/>th frame is split, and the frame times come from the frames in between. While
/// nobody looks it does nothing at all.
/// </summary>
public sealed class FrameStats
{
    static readonly int PassCount = Enum.GetValues<FramePass>().Length;

    readonly Func<double> _clock;
    readonly Action _finishGpu;
    /// <summary>One frame in this many is split by pass.</summary>
    public const int SampleEvery = 8;

    readonly List<double> _frames = new();
    readonly double[] _passTotals = new double[PassCount];
    double _windowStart, _frameStart = double.NaN, _lastMark;
    int _framesInWindow, _sampledInWindow;
    long _frameIndex;
    bool _sampling;

    /// <param name="clock">Seconds, from any start.</param>
    /// <param name="finishGpu">Waits until the GPU has done all it was given.</param>
    public FrameStats(Func<double> clock, Action finishGpu)
    {
        _clock = clock;
        _finishGpu = finishGpu;
        _windowStart = clock();
    }

    /// <summary>A host clock and GL's finish.</summary>
    public static FrameStats ForWindow() => new(() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, NativeGl.Finish);

    /// <summary>True while the readout shows or a stats file is written; otherwise marks cost nothing.</summary>
    public bool Measuring { get; set; }

    /// <summary>The last whole second's figures; null until one has passed while measuring.</summary>
    public FrameSummary? Last { get; private set; }

    /// <summary>Called at the top of each frame: the time since the previous top is that frame's length.</summary>
    /// <returns>A summary when a second has just been completed, for the stats file.</returns>
    public FrameSummary? BeginFrame()
    {
        double now = _clock();
        FrameSummary? completed = null;
        if (!Measuring)
        {
            Reset(now);
            _frameStart = double.NaN;
            _sampling = false;
            return null;
        }
        // The first second starts with the first frame measured.
        if (double.IsNaN(_frameStart)) Reset(now);
        else
        {
            _framesInWindow++;
            if (!_sampling) _frames.Add(now - _frameStart);
        }
        if (now - _windowStart >= 1.0 && _framesInWindow > 0)
        {
            completed = Summarise(now - _windowStart);
            Last = completed;
            Reset(now);
        }
        _frameStart = now;
        _lastMark = now;
        _sampling = _frameIndex++ % SampleEvery == 0;
        if (_sampling) _sampledInWindow++;
        return completed;
    }

    /// <summary>
    /// The frames completed since the last summary (up to the last <see cref="BeginFrame"/>), for the end of a run;
    /// null when there are none.
    /// </summary>
    public FrameSummary? Flush()
    {
        if (!Measuring || _framesInWindow == 0) return null;
        var summary = Summarise(Math.Max(1e-9, _frameStart - _windowStart));
        Last = summary;
        Reset(_frameStart);
        return summary;
    }

    void Reset(double now)
    {
        _frames.Clear();
        Array.Clear(_passTotals);
        _framesInWindow = 0;
        _sampledInWindow = 0;
        _windowStart = now;
    }

    /// <summary>Ends a pass: everything since the previous mark (or the frame's top) counts to <paramref name="pass"/>.</summary>
    public void Mark(FramePass pass)
    {
        if (!_sampling) return;
        if (pass != FramePass.Logic) _finishGpu();
        double now = _clock();
        _passTotals[(int)pass] += now - _lastMark;
        _lastMark = now;
    }

    FrameSummary Summarise(double seconds)
    {
        var sorted = _frames.ToArray();
        Array.Sort(sorted);
        var passes = new double[PassCount];
        int sampled = Math.Max(1, _sampledInWindow);
        for (int i = 0; i < PassCount; i++) passes[i] = _passTotals[i] / sampled * 1000.0;
        return new FrameSummary(_framesInWindow / seconds, Percentile(sorted, 0.5) * 1000.0, Percentile(sorted, 0.95) * 1000.0, passes);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

/// <summary>One second of frames: the rate, the median and 95th-percentile frame, and the mean milliseconds of each pass.</summary>
public sealed record FrameSummary(double Fps, double FrameMsP50, double FrameMsP95, double[] PassMs)
{
    public double Pass(FramePass pass) => PassMs[(int)pass];
}
