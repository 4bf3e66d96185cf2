/*
 * Tests the frame timing statistics, the JSON line written from them and the percentile rule, with
 * no window or real clock. Fixture gives FrameStats a clock that moves only when a test says so
 * and a counter in place of the GPU finish. Its Frame method opens a frame, then advances the
 * clock and marks each pass in turn. A summary comes out of BeginFrame once a second has gone by,
 * or out of Flush for the remainder.
 */
using System.Text.Json;
using Countersteer.Desktop.Stats;

namespace Countersteer.Tests.Desktop;

public class FrameStatsTests
{
    /// <summary>A clock the test moves by hand, and a count of how often the GPU was made to finish.</summary>
    sealed class Fixture
    {
        public double Now;
        public int Finishes;
        public readonly FrameStats Stats;

        /// <summary>
        /// The lambda reads the Now field on each call, so a change to it reaches FrameStats at
        /// once.
        /// </summary>
        public Fixture() => Stats = new FrameStats(() => Now, () => Finishes++) { Measuring = true };

        /// <summary>One frame: its top, then the passes with their costs in milliseconds, in order.</summary>
        public FrameSummary? Frame(params (FramePass Pass, double Ms)[] passes)
        {
            // The frame opens before the clock moves, so a summary returned here covers earlier
            // frames and not the passes marked below.
            var summary = Stats.BeginFrame();
            foreach (var (pass, ms) in passes)
            {
                // The clock must advance before Mark, because a mark charges the time since the
                // previous one to the pass it names.
                Now += ms / 1000.0;
                Stats.Mark(pass);
            }
            return summary;
        }
    }

    [Fact]
    public void A_second_of_frames_gives_the_rate_the_percentiles_and_the_split_of_the_sampled_frames()
    {
        var f = new Fixture();
        FrameSummary? summary = null;
        // 100 frames of 10 ms (2 logic, 5 opaque, 3 swap), then one more top closes the second.
        for (int i = 0; i < 100 && summary is null; i++)
            summary = f.Frame((FramePass.Logic, 2), (FramePass.Opaque, 5), (FramePass.Swap, 3));
        // A hundred additions of 10 ms in floating point can end just short of 1 s. This nudge
        // carries the clock over, so the next frame top closes the second.
        f.Now += 1e-7;
        summary ??= f.Frame();

        Assert.NotNull(summary);
        Assert.Equal(100, summary.Fps, 1);
        Assert.Equal(10, summary.FrameMsP50, 3);
        Assert.Equal(10, summary.FrameMsP95, 3);
        Assert.Equal(2, summary.Pass(FramePass.Logic), 3);
        Assert.Equal(5, summary.Pass(FramePass.Opaque), 3);
        Assert.Equal(3, summary.Pass(FramePass.Swap), 3);
        Assert.Equal(0, summary.Pass(FramePass.Shadows), 3);
        Assert.Same(summary, f.Stats.Last);
        // Only sampled frames wait for the GPU, and never for the CPU-only logic.
        Assert.Equal(100 / FrameStats.SampleEvery + 1, f.Finishes / 2);
    }

    [Fact]
    public void Frame_times_leave_out_the_slowed_sampled_frames_and_the_p95_sees_a_slow_tail()
    {
        var f = new Fixture();
        FrameSummary? summary = null;
        for (int i = 0; summary is null; i++)
        {
            // Every tenth frame hitches to 30 ms; sampled frames pay 20 ms extra for their finishes.
            double ms = i % 10 == 9 ? 30 : 10;
            // This has to pick the same frames as FrameStats does, or the extra 20 ms would land
            // on frames whose times are kept.
            bool sampled = i % FrameStats.SampleEvery == 0;
            summary = f.Frame((FramePass.Opaque, ms + (sampled ? 20 : 0)));
        }
        Assert.Equal(10, summary.FrameMsP50, 3);
        // About a tenth of the frames take 30 ms, so the 95th percentile falls among them while
        // the median stays at 10. Had the sampled frames been counted, their 30 or 50 ms would
        // swell the tail.
        Assert.Equal(30, summary.FrameMsP95, 3);
    }

    [Fact]
    public void While_not_measuring_nothing_finishes_and_no_second_is_reported()
    {
        var f = new Fixture();
        f.Stats.Measuring = false;
        // 300 frames of 15 ms make 4.5 s, long enough for several reports if measuring were on.
        for (int i = 0; i < 300; i++) Assert.Null(f.Frame((FramePass.Opaque, 10), (FramePass.Swap, 5)));
        Assert.Equal(0, f.Finishes);
        Assert.Null(f.Stats.Last);

        // Switched on later, the first second counts only from then on.
        f.Stats.Measuring = true;
        FrameSummary? summary = null;
        while (summary is null) summary = f.Frame((FramePass.Opaque, 20));
        // 20 ms a frame is 50 a second. Counting the unmeasured time before the switch would pull
        // the rate far below that.
        Assert.Equal(50, summary.Fps, 0);
    }

    [Fact]
    public void The_part_second_at_the_end_of_a_run_is_flushed_once()
    {
        var f = new Fixture();
        // Eleven frames of 25 ms come to 0.275 s, so no full second closes and the frames wait for
        // Flush.
        for (int i = 0; i < 11; i++) f.Frame((FramePass.Opaque, 25));
        var rest = f.Stats.Flush();
        Assert.NotNull(rest);
        Assert.Equal(40, rest.Fps, 0);
        Assert.Equal(25, rest.FrameMsP50, 3);
        // The first flush emptied the collected frames, so a second one has nothing to report.
        Assert.Null(f.Stats.Flush());
    }

    /// <summary>
    /// The rank is p times the count, rounded up: 0.95 × 10 = 9.5 takes the 10th value, while 0.9 ×
    /// 10 = 9 takes the 9th. An empty list gives 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.95, 7)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.95, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    public void Percentile_is_the_nearest_rank(double[] sorted, double p, double expected)
        => Assert.Equal(expected, FrameStats.Percentile(sorted, p));

    [Fact]
    public void A_stats_line_is_one_json_object_with_every_pass_and_the_memory()
    {
        // The array is indexed by the numeric value of the pass, so the enum's values must run
        // from 0 without gaps.
        var passes = new double[Enum.GetValues<FramePass>().Length];
        passes[(int)FramePass.Opaque] = 7.256;
        // The inputs carry more digits than the line keeps: 61.24 fps is written as 61.2 and 7.256
        // ms as 7.26. The last argument is in bytes and is written in units of 1024 × 1024.
        var line = StatsFile.Line(new FrameSummary(61.24, 15.5, 19.25, passes), 3.5, "DriftTrack", 1, 1280, 720, 300L * 1024 * 1024);

        // One object per line is what lets a reader split the stats file at its line breaks.
        Assert.DoesNotContain('\n', line);
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("DriftTrack", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal(61.2, root.GetProperty("fps").GetDouble());
        Assert.Equal(19.25, root.GetProperty("frame_ms_p95").GetDouble());
        Assert.Equal(7.26, root.GetProperty("pass_ms").GetProperty("opaque").GetDouble());
        Assert.Equal(Enum.GetValues<FramePass>().Length, root.GetProperty("pass_ms").EnumerateObject().Count());
        Assert.Equal(300, root.GetProperty("resident_mb").GetDouble());
    }
}
