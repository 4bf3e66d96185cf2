/*
 * Pins down the order in which the runtime creates, starts, steps, draws and destroys components,
 * along with scene loads, lookups, transforms and step interpolation. Most tests build a small
 * scene through Run, tick it by hand and inspect the result. Recorder writes its hook calls to one
 * static list, so a test that reads the list must clear it before building its scene. The last
 * class checks that hooks inherited from a base class are still called.
 */
using System.Collections;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Engine;

/// <summary>Records the order in which the runtime calls a component.</summary>
sealed class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders, so calls from different components fall into one order. xUnit runs
    /// the tests of a class one after another, which keeps them from mixing their entries.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Label = "";
    public int Steps;
    public float StepTimer;

    protected override void OnCreate() => Calls.Add($"{Label}:create");
    protected override void OnStart() => Calls.Add($"{Label}:start");
    protected override void OnPhysicsStep()
    {
        // Only the first step is logged, to keep the list short; Steps counts them all.
        if (Steps == 0) Calls.Add($"{Label}:step");
        Steps++;
        StepTimer += 0.02f;
    }
    protected override void OnFrame()
    {
        // A frame is logged only when the last entry is not the same one, so a run of frames from
        // one recorder leaves a single entry.
        if (Calls.Count == 0 || Calls[^1] != $"{Label}:frame") Calls.Add($"{Label}:frame");
    }
    protected override void OnDestroy() => Calls.Add($"{Label}:destroy");
}

public class LifecycleTests
{
    /// <summary>
    /// The scene is built by the time Start returns, so objects captured in the callback can be
    /// used straight away. The empty "Other" scene is there as a target for load tests.
    /// </summary>
    static Runtime Run(Action<Runtime> build)
    {
        var rt = new Runtime(new SceneTable().Add("Test", build).Add("Other", _ => { }));
        rt.Start();
        return rt;
    }

    [Fact]
    public void Creation_runs_inside_instantiate_before_the_caller_sets_fields()
    {
        Recorder.Calls.Clear();
        var rt = Run(_ => { });
        string seenAtCreate = "unset";
        var template = new Template("Car", root =>
        {
            var probe = root.AddComponent<Probe>();
            probe.WhenCreated = p => seenAtCreate = p.Value;
            // The value is set after AddComponent, yet OnCreate sees it: creation hooks run once
            // the template's build callback has finished, but before Instantiate returns.
            probe.Value = "scene value";
        });

        var obj = rt.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // This comes too late for OnCreate, so a component must not rely there on fields its
        // creator fills in.
        obj.GetComponent<Probe>()!.Value = "set by creator";

        Assert.Equal("scene value", seenAtCreate);
        Assert.Equal("Car" + Template.InstanceSuffix, obj.Name);
        Assert.Equal(7, Template.InstanceSuffix.Length);
        Assert.Equal("Car", Template.BaseName(obj.Name));
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
    }

    sealed class Probe : Component
    {
        public string Value = "";
        public Action<Probe>? WhenCreated;
        protected override void OnCreate() => WhenCreated?.Invoke(this);
    }

    [Fact]
    public void Start_comes_before_the_first_step_and_frame_and_step_timers_count_in_fiftieths()
    {
        Recorder.Calls.Clear();
        Recorder? rec = null;
        var rt = Run(r => rec = r.CreateObject("A").AddComponent<Recorder>());
        // The label is set after the scene was built, so the create call was already logged
        // without one. That is why the expected list begins with ":create".
        rec!.Label = "a";
        for (int i = 0; i < 50; i++) rt.Tick(0.02f);

        Assert.Equal(new[] { ":create", "a:start", "a:step", "a:frame" }, Recorder.Calls.Take(4));
        Assert.Equal(50, rec.Steps);
        Assert.Equal(1f, rec.StepTimer, 4);
        Assert.Equal(50, rt.Clock.StepCount);
    }

    [Fact]
    public void Frames_carry_whole_physics_steps_through_an_accumulator()
    {
        Recorder? rec = null;
        var rt = Run(r => rec = r.CreateObject("A").AddComponent<Recorder>());
        for (int i = 0; i < 60; i++) rt.Tick(1f / 60f);
        // One second holds 50 steps of 0.02 s, but rounding in 60 additions of 1/60 can leave the
        // last one pending. The first frame brings about 16.7 ms and no step; the second reaches
        // 33.3 ms, runs one and keeps 13.3.
        Assert.InRange(rec!.Steps, 49, 50);

        // At time scale 0 no game time reaches the accumulator, so frames go on without steps.
        rt.Clock.TimeScale = 0f;
        int before = rec.Steps;
        for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
        Assert.Equal(before, rec.Steps);
    }

    [Fact]
    public void Inactive_objects_wait_for_activation_before_creation()
    {
        Recorder.Calls.Clear();
        SceneObject? panel = null;
        var rt = Run(r =>
        {
            panel = r.CreateObject("Panel");
            panel.AddComponent<Recorder>().Label = "p";
            // Switching the object off while the scene is still being built comes before its
            // creation hooks, so those wait as well.
            panel.SetActive(false);
        });
        rt.Tick(0.02f);
        Assert.Empty(Recorder.Calls);

        panel!.SetActive(true);
        rt.Tick(0.02f);
        Assert.Equal(new[] { "p:create", "p:start", "p:step", "p:frame" }, Recorder.Calls);
    }

    [Fact]
    public void Scene_load_destroys_everything_but_kept_objects()
    {
        Recorder.Calls.Clear();
        SceneObject? kept = null, dropped = null;
        var rt = Run(r =>
        {
            kept = r.CreateObject("Music");
            kept.AddComponent<Recorder>().Label = "k";
            r.KeepAcrossLoads(kept);
            dropped = r.CreateObject("Spawn");
            dropped.AddComponent<Recorder>().Label = "d";
        });
        var loaded = new List<string>();
        // Subscribed after the first scene was built, so only the load of "Other" is noted.
        rt.SceneLoaded += (name, _) => loaded.Add(name);

        rt.LoadScene("Other");
        rt.Tick(0.02f);

        Assert.Equal(new[] { "Other" }, loaded);
        Assert.False(kept!.IsDestroyed);
        Assert.True(dropped!.IsDestroyed);
        Assert.Same(kept, rt.Find("Music"));
        Assert.Null(rt.Find("Spawn"));
        Assert.Contains("d:destroy", Recorder.Calls);
        Assert.DoesNotContain("k:destroy", Recorder.Calls);
    }

    [Fact]
    public void Background_load_lets_the_old_scene_run_on_a_little()
    {
        var rt = Run(r => r.CreateObject("Old"));
        var load = rt.LoadSceneInBackground("Other");
        // The first tick leaves the old scene in place and the second swaps it. Code that starts a
        // background load must therefore expect its objects to live on for a while.
        rt.Tick(0.02f);
        Assert.False(load.IsDone);
        Assert.NotNull(rt.Find("Old"));
        rt.Tick(0.02f);
        Assert.True(load.IsDone);
        Assert.Equal("Other", rt.CurrentSceneName);
        Assert.Null(rt.Find("Old"));
    }

    [Fact]
    public void Delayed_destroy_counts_game_seconds()
    {
        SceneObject? smoke = null;
        var rt = Run(r => smoke = r.CreateObject("smoke"));
        rt.Destroy(smoke!, 1f);
        // 49 ticks make 0.98 s, just short of the delay. The 50th should reach 1 s, but summed
        // floats may fall a hair below it, so two more ticks are given before the check.
        for (int i = 0; i < 49; i++) rt.Tick(0.02f);
        Assert.False(smoke!.IsDestroyed);
        rt.Tick(0.02f);
        rt.Tick(0.02f);
        Assert.True(smoke.IsDestroyed);
    }

    [Fact]
    public void Objects_are_found_by_path_tag_and_type()
    {
        var rt = Run(r =>
        {
            var car = r.CreateObject("Car");
            car.Tag = "Player";
            var fl = car.AddChild("FL");
            fl.AddChild("Collider").AddComponent<Recorder>().Label = "wheel";
            var hidden = car.AddChild("Headlights");
            hidden.Tag = "Lamp";
            hidden.SetActive(false);
        });
        var car = rt.FindWithTag("Player")!;
        // The path is relative to the object it is called on, with a slash between levels; a
        // missing step gives null.
        Assert.Equal("Collider", car.Find("FL/Collider")!.Name);
        Assert.Null(car.Find("FL/Nope"));
        // The lamp exists and has the tag, but an inactive object is passed over by the tag
        // search.
        Assert.Null(rt.FindWithTag("Lamp"));
        Assert.Equal("wheel", car.GetComponentInChildren<Recorder>()!.Label);
        Assert.Equal("wheel", rt.FindObjectOfType<Recorder>()!.Label);
    }

    [Fact]
    public void World_pose_survives_reparenting_and_local_rotation_composes()
    {
        var rt = Run(_ => { });
        var parent = rt.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = rt.CreateObject("C");
        child.Transform.Position = new Vector3(10, 0, 5);
        // Reparenting keeps the world pose, so the local pose is recomputed to suit the new
        // parent.
        child.Transform.SetParent(parent.Transform);

        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(5f, child.Transform.Position.Z, 4);
        // Parent turned 90° right: its forward is +x, and the child sits 5 m to its left.
        Assert.Equal(1f, parent.Transform.Forward.X, 4);
        Assert.Equal(-5f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.Transform.EulerAngles.Y, 3);
        // The child's world yaw is 0 and the parent's is 90, so the local yaw is -90, reported as
        // 270.
        Assert.Equal(270f, child.Transform.LocalEulerAngles.Y, 3);
        Assert.DoesNotContain(child, rt.Roots);
    }

    /// <summary>
    /// Angles come back in the range from 0 up to 360, so 350 and 270 must not return as -10 and
    /// -90.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(10f, 45f, 350f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    /// <summary>
    /// Moves 1 m along x per step, so the x position equals the number of steps run.
    /// </summary>
    sealed class Mover : Component
    {
        protected override void OnPhysicsStep() => Transform.Position += new Vector3(1f, 0f, 0f);
    }

    [Fact]
    public void Objects_moved_on_the_step_are_drawn_between_their_last_two_poses()
    {
        SceneObject? obj = null;
        var rt = Run(r =>
        {
            obj = r.CreateObject("Mover");
            obj.AddComponent<Mover>();
            obj.Transform.InterpolateSteps = true;
        });
        rt.Tick(0.02f);
        rt.Tick(0.01f); // half way to the next step: none runs this frame
        Assert.Equal(1f, obj!.Transform.Position.X);
        Assert.Equal(0.5f, rt.Clock.StepFraction, 3);
        // The last two poses are x = 0 and x = 1, and a step fraction of 0.5 draws the object
        // halfway. The true position stays at 1, so game logic never sees the blended value.
        Assert.Equal(0.5f, obj.Transform.DrawnPosition.X, 3);

        obj.Transform.InterpolateSteps = false;
        Assert.Equal(1f, obj.Transform.DrawnPosition.X);
    }

    sealed class StartCounter : Component
    {
        public int Starts;
        protected override void OnStart() => Starts++;
    }

    [Fact]
    public void Many_objects_destroyed_before_their_first_frame_never_start_and_leave_every_list()
    {
        var rt = Run(_ => { });
        var kept = rt.CreateObject("Kept").AddComponent<StartCounter>();
        var gone = Enumerable.Range(0, 300).Select(i => rt.CreateObject("Row" + i).AddComponent<StartCounter>()).ToList();
        // Switched off and on again before starting: still started once.
        kept.Enabled = false;
        kept.Enabled = true;
        // No tick has run yet, so these objects are still waiting for their start when they are
        // destroyed and must leave that waiting list too.
        foreach (var c in gone) rt.DestroyImmediate(c.Owner);
        rt.Tick(0.02f);
        rt.Tick(0.02f);

        Assert.Equal(1, kept.Starts);
        Assert.All(gone, c => Assert.Equal(0, c.Starts));
        Assert.Same(kept, Assert.Single(rt.FindObjectsOfType<StartCounter>()));
        // Destroyed components must be gone from the runtime's own list, not merely marked as
        // destroyed.
        Assert.DoesNotContain(rt.AllComponents, c => c.IsDestroyed);
    }
}

/// <summary>Counts steps from a base class, so a subclass that adds nothing must still be stepped.</summary>
class SteppedBase : Component
{
    public int Steps, LateFrames;
    protected override void OnPhysicsStep() => Steps++;
    protected override void OnLateFrame() => LateFrames++;
}

/// <summary>
/// Declares no hooks itself, so a runtime that looked only at the concrete type would wrongly skip
/// it.
/// </summary>
sealed class SteppedSubclass : SteppedBase { }

public class HookSkipTests
{
    [Fact]
    public void A_hook_filled_in_by_a_base_class_still_runs_for_its_subclass()
    {
        SteppedSubclass? c = null;
        var rt = new Runtime(new SceneTable().Add("Test", r => c = r.CreateObject("S").AddComponent<SteppedSubclass>()));
        rt.Start();
        for (int i = 0; i < 3; i++) rt.Tick(0.02f);
        // Three ticks of 0.02 s carry one physics step and one late frame each.
        Assert.Equal(3, c!.Steps);
        Assert.Equal(3, c.LateFrames);
    }
}
