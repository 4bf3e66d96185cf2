/*
 * Checks what the runtime does when a component hook, a sequence or a button action throws. By
 * default the exception leaves the runtime and fails the run. After CarryOnAfterHookFailures it is
 * logged, shown as a notice once per class, and the run goes on. Faulty throws on demand from a
 * named hook, and Build puts two of them in a scene, only one of them armed.
 */
using System.Collections;
using Countersteer.Engine;

namespace Countersteer.Tests.Engine;

/// <summary>
/// A type of its own lets Assert.Throws tell the planted failure from an accidental one, since it
/// matches the exact type.
/// </summary>
sealed class SmokeFault : Exception
{
    public SmokeFault(string hook) : base($"no smoke in {hook}") { }
}

/// <summary>Throws from the one hook it is told to, on its first call.</summary>
sealed class Faulty : Component
{
    public string FailIn = "";
    public int Frames;

    void Fail(string hook)
    {
        // The name is cleared before the throw, so each arming gives exactly one failure and the
        // hook then runs normally.
        if (FailIn == hook) { FailIn = ""; throw new SmokeFault(hook); }
    }

    protected override void OnCreate() => Fail("create");
    protected override void OnStart()
    {
        Fail("start");
        StartSequence(Routine());
    }
    /// <summary>
    /// The count goes up before the throw, so a frame that fails is still counted.
    /// </summary>
    protected override void OnFrame() { Frames++; Fail("frame"); }
    protected override void OnLateFrame() => Fail("late frame");
    protected override void OnPhysicsStep() => Fail("step");

    IEnumerator Routine()
    {
        // The wait makes the throw come from a later resume of the sequence and not from within
        // OnStart.
        yield return null;
        Fail("sequence");
    }
}

public class HookFailureTests
{
    static (Runtime Runtime, HeadlessHost Host) Build(string failIn, Platform? platform = null)
    {
        var rt = new Runtime(new SceneTable().Add("T", r =>
        {
            r.CreateObject("Bystander").AddComponent<Faulty>();
            // FailIn is set after AddComponent returns, which is early enough even for "create"
            // because creation hooks wait until the scene is built.
            r.CreateObject("Smoke").AddComponent<Faulty>().FailIn = failIn;
        }), platform);
        return (rt, new HeadlessHost(rt));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("start")]
    [InlineData("frame")]
    [InlineData("late frame")]
    [InlineData("step")]
    [InlineData("sequence")]
    public void A_hook_that_throws_fails_the_run_with_its_own_exception_and_stack(string hook)
    {
        var (_, host) = Build(hook);
        // Start belongs inside the checked call, because an early hook such as "create" can throw
        // before any step runs.
        var e = Assert.Throws<SmokeFault>(() => host.Start().RunSteps(3));
        Assert.Equal($"no smoke in {hook}", e.Message);
        // The stack still reaches into the component, not only the runtime that called it.
        Assert.Contains(nameof(Faulty), e.StackTrace);
    }

    [Fact]
    public void The_players_build_logs_the_failure_shows_one_notice_per_class_and_goes_on()
    {
        var app = new HeadlessApplication();
        var (rt, host) = Build("frame", new Platform { Application = app });
        rt.CarryOnAfterHookFailures();
        host.Start().RunSteps(1);
        // The first failure disarmed its component, so arming one again gives a second failure of
        // the same class, which should be logged but not shown again.
        rt.AllComponents.OfType<Faulty>().First().FailIn = "frame";
        host.RunSteps(4);

        var warnings = rt.Log.Recent.Where(l => l.IsWarning).Select(l => l.Text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("no smoke in frame", w));
        // The stack trace goes to the log once per class, not once per frame.
        Assert.Contains("Faulty.OnFrame", warnings[0]);
        Assert.DoesNotContain(" at ", warnings[1]);
        Assert.Contains("Faulty", Assert.Single(app.Notices));
        // Every component kept getting its frames, the failing ones included.
        Assert.All(rt.AllComponents.OfType<Faulty>(), f => Assert.Equal(5, f.Frames));
    }

    [Fact]
    public void A_button_whose_action_throws_costs_that_press_in_the_players_build_and_fails_a_test_otherwise()
    {
        var input = new ScriptedInput();
        input.State.ScreenWidth = 1280;
        input.State.ScreenHeight = 720;
        var app = new HeadlessApplication();
        Button? button = null;
        int frames = 0;
        var rt = new Runtime(new SceneTable().Add("T", r =>
        {
            var canvas = UiBuilder.Canvas(r, "Canvas").Owner;
            button = UiBuilder.Button(canvas, "Broken", "BROKEN", UiPlace.Centered(200f, 80f), () => throw new SmokeFault("a click"));
            r.CreateObject("Counter").AddComponent<FrameCounter>().Tick = () => frames++;
        }), new Platform { Input = input, Application = app });
        rt.Start();
        rt.Tick(0.02f);

        // The pointer goes to the middle of the 1280 × 720 screen, where the centred button lies.
        // Press and release take a tick each, so the UI sees both changes.
        void Click()
        {
            input.State.MousePosition = new System.Numerics.Vector2(640f, 360f);
            input.State.MouseHeld.Add(MouseButton.Left);
            rt.Tick(0.02f);
            input.State.MouseHeld.Remove(MouseButton.Left);
            rt.Tick(0.02f);
        }

        // Carrying on is not yet switched on, so the action's exception comes straight out of
        // Tick.
        Assert.Throws<SmokeFault>(Click);

        rt.CarryOnAfterHookFailures();
        Click();
        Click();
        Assert.Contains("button", Assert.Single(app.Notices));
        // Both later presses are logged, though only the first of them raised a notice.
        Assert.Equal(2, rt.Log.Recent.Count(l => l.IsWarning && l.Text.Contains("no smoke in a click")));
        int before = frames;
        rt.Tick(0.02f);
        Assert.Equal(before + 1, frames);
    }
}

/// <summary>
/// Calls a delegate on each frame, so a test can see that frames still reach other components; with
/// no delegate set it does nothing.
/// </summary>
sealed class FrameCounter : Component
{
    public Action? Tick;
    protected override void OnFrame() => Tick?.Invoke();
}
