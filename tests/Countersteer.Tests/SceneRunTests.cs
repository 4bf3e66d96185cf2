/*
 * Provokes failures in a small scene and checks what SceneRun reports about them. Smoky loads a
 * scene whose Faulty component is told in which hook to throw. The tests then look at the message
 * and the inner exception of the SceneStepFailed that comes out.
 */
using Countersteer.Engine;
using Countersteer.Tests.Engine;

namespace Countersteer.Tests;

/// <summary>The scene-test harness names the step that failed and keeps the original failure.</summary>
public class SceneRunTests
{
    static SceneRun Smoky(string failIn)
        => SceneRun.Load("T", seed: 1, scenes: new SceneTable().Add("T", r => r.CreateObject("Smoke").AddComponent<Faulty>().FailIn = failIn));

    [Fact]
    public void A_hook_failing_inside_a_step_names_the_step_and_carries_the_original_exception()
    {
        // A count of 0 runs no step, so the first tick, and with it the fault, falls under the
        // next name.
        var run = Smoky("step").Steps("warm up", 0);
        var e = Assert.Throws<SceneStepFailed>(() => run.Steps("drive off", 3));
        Assert.StartsWith("step 'drive off' failed at step 1 of 3", e.Message);
        Assert.IsType<SmokeFault>(e.InnerException);
    }

    [Fact]
    public void A_failure_while_loading_names_the_scene()
    {
        // Load wraps the scene start in a named step, so a fault while creating objects is
        // reported the same way.
        var e = Assert.Throws<SceneStepFailed>(() => Smoky("create"));
        Assert.StartsWith("step 'load 'T'' failed", e.Message);
        Assert.IsType<SmokeFault>(e.InnerException);
    }

    [Fact]
    public void A_wait_that_never_comes_true_names_the_step_its_timeout_and_what_was_watched()
    {
        var run = Smoky("");
        var e = Assert.Throws<SceneStepFailed>(() => run.Until("tail steps out", () => false, 0.5f, () => "lateral 0.3 m/s"));
        Assert.Equal("step 'tail steps out' did not come true within 0.5 s: lateral 0.3 m/s", e.Message);
        // 0.5 s at 0.02 s a step is 25 steps. The last look at the condition runs no further one.
        Assert.Equal(25, run.Runtime.Clock.StepCount);
    }
}
