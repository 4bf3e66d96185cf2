using Countersteer.Engine;
using Countersteer.Tests.Track;

namespace Countersteer.Tests.Engine;

/// <summary>The whole-world state hash on the real drift lot: pinned, repeatable, and blind to cosmetics.</summary>
public class WorldHashTests
{
    /// <summary>
    /// The lot with the first rear-drive car, seed 9: a second to settle, then the scripted drift (pull away, second
    /// gear, flick, hand brake, counter-steer) for 400 steps, so the car turns, slides and spins its wheels.
    /// </summary>
    static List<ulong> Drive(int car = 1, Action<SceneRun>? meddle = null, int steps = 400)
    {
        var run = SceneRun.Load(DriftTrackScene.Name, seed: 9, car: car);
        run.Seconds("settle on the lot", 1f);
        meddle?.Invoke(run);
        var hashes = new List<ulong>();
        var player = run.Car;
        run.Steps("scripted drift", steps, i =>
        {
            if (i > 0) hashes.Add(run.Runtime.WorldHash);
            ScriptedDrift.Keys(i, player, run.Input);
        });
        hashes.Add(run.Runtime.WorldHash);
        return hashes;
    }

    // Pinned on purpose: any change to handling, the drive step, the scorer, the physics library or the order in
    // which the lot is built moves it. When such a change is meant, run this test, check that the drift tests still
    // pass, and paste the new value printed by the failure here in the same commit, saying why it moved. A change that
    // was not meant to touch the simulation (a sound, a particle, the camera, a menu) must leave it alone.
    const ulong GoldenDrive = 0xCE8048010E0E18D6UL;

    [Fact]
    public void A_fixed_drive_on_the_lot_ends_on_the_pinned_hash()
    {
        ulong hash = Drive()[^1];
        Assert.True(hash == GoldenDrive, $"the drive's world hash is now 0x{hash:X16}UL (pinned 0x{GoldenDrive:X16}UL)");
    }

    public static IEnumerable<object[]> Cars => Enumerable.Range(0, CarList.Templates.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_drives_the_same_hash_step_for_step_in_two_runs(int car)
    {
        var first = Drive(car, steps: 300);
        var second = Drive(car, steps: 300);
        Assert.Equal(first, second);
        // The hash moves as the car does; a hash stuck on one value would pass the line above without checking anything.
        Assert.True(first.Distinct().Count() > 250, $"only {first.Distinct().Count()} distinct hashes in 300 steps");
    }

    [Fact]
    public async Task Runs_stepped_at_the_same_time_on_other_threads_drive_the_same_hash()
    {
        // Runtimes share only content built once (car list, meshes, sounds); if any of it were written while driving,
        // runs side by side would part ways here.
        var runs = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => Drive(car: 3, steps: 300))));
        foreach (var run in runs.Skip(1)) Assert.Equal(runs[0], run);
    }

    [Fact]
    public void More_particles_and_local_draws_leave_every_step_hash_alone()
    {
        var plain = Drive(steps: 300);
        var emitters = new List<ParticleEmitter>();
        var busy = Drive(steps: 300, meddle: run =>
        {
            emitters.AddRange(run.Runtime.FindObjectsOfType<ParticleEmitter>());
            foreach (var emitter in emitters) emitter.RateOverTime += 400f;
            run.Runtime.LocalRandom.Range(0, 100);
        });
        Assert.True(emitters.Sum(e => e.ParticleCount) > 1000, "the extra particles were never emitted");
        Assert.Equal(plain, busy);
    }

    [Fact]
    public void One_extra_simulation_draw_changes_the_hash()
    {
        var plain = Drive(steps: 50);
        var drawn = Drive(steps: 50, meddle: run => run.Runtime.Random.Range(0, 100));
        Assert.All(plain.Zip(drawn), p => Assert.NotEqual(p.First, p.Second));
    }
}
