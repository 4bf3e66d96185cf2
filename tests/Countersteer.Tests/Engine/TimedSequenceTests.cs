/*
 * Checks timed sequences by stepping a small runtime by hand and reading the marks a scripted
 * component leaves behind. Setup builds the runtime and hands back the component; the tests then
 * start one of its scripts and tick in steps of 0.02 seconds.
 */
using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Tests.Engine;

public class TimedSequenceTests
{
    sealed class Waiter : Component
    {
        public readonly List<string> Marks = new();
        public IEnumerator Script()
        {
            Marks.Add("begin");
            yield return TimedSequence.WaitSeconds(3f);
            Marks.Add("after 3");
            // Yielding another enumerator holds this script until the inner one has finished, so
            // "nested" comes before "end".
            yield return Nested();
            Marks.Add("end");
        }
        IEnumerator Nested()
        {
            yield return TimedSequence.WaitSeconds(1f);
            Marks.Add("nested");
        }
        public IEnumerator EndOfFrame()
        {
            yield return TimedSequence.WaitEndOfFrame;
            Marks.Add("end of frame");
        }
    }

    static (Runtime, Waiter) Setup()
    {
        Waiter? w = null;
        // The scene builder assigns w as a side effect, so w may be used only once Start has built
        // the scene.
        var rt = new Runtime(new SceneTable().Add("T", r => w = r.CreateObject("W").AddComponent<Waiter>()));
        rt.Start();
        return (rt, w!);
    }

    [Fact]
    public void Waits_count_scaled_game_seconds_and_nest()
    {
        var (rt, w) = Setup();
        w.StartSequence(w.Script());
        Assert.Equal(new[] { "begin" }, w.Marks);

        // 149 ticks make 2.98 seconds, just short of the 3 second wait; the 150th completes it.
        for (int i = 0; i < 149; i++) rt.Tick(0.02f);
        Assert.Equal(new[] { "begin" }, w.Marks);
        rt.Tick(0.02f);
        Assert.Equal(new[] { "begin", "after 3" }, w.Marks);
        for (int i = 0; i < 50; i++) rt.Tick(0.02f);
        Assert.Equal(new[] { "begin", "after 3", "nested", "end" }, w.Marks);
        Assert.Equal(0, w.RunningSequenceCount);
    }

    [Fact]
    public void Nothing_completes_at_time_scale_zero()
    {
        var (rt, w) = Setup();
        rt.Clock.TimeScale = 0f;
        w.StartSequence(w.Script());
        // 20 seconds of ticks at scale zero add nothing to the wait, so the full 3 seconds are
        // still due afterwards.
        for (int i = 0; i < 1000; i++) rt.Tick(0.02f);
        Assert.Equal(new[] { "begin" }, w.Marks);

        rt.Clock.TimeScale = 1f;
        for (int i = 0; i < 150; i++) rt.Tick(0.02f);
        Assert.Contains("after 3", w.Marks);
    }

    [Fact]
    public void Sequences_end_with_their_owner_and_end_of_frame_waits_for_drawing()
    {
        var (rt, w) = Setup();
        w.StartSequence(w.EndOfFrame());
        rt.Update(0.02f);
        Assert.Empty(w.Marks);
        rt.EndFrame();
        Assert.Equal(new[] { "end of frame" }, w.Marks);

        w.StartSequence(w.Script());
        rt.Destroy(w.Owner);
        // Four seconds would be enough to pass the 3 second wait if the sequence had outlived its
        // destroyed owner.
        for (int i = 0; i < 200; i++) rt.Tick(0.02f);
        Assert.DoesNotContain("after 3", w.Marks);
    }
}
