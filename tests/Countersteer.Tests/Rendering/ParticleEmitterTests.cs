/*
 * Checks the particle emitter in a running scene: how many particles start, how long they live,
 * where they fly and how they look on the way. Scene builds a runtime with one emitter, lets the
 * test configure it while the scene is being built, and ticks once. The tests then emit and
 * advance time with ticks of 0.02 s, so 50 ticks are one second.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Rendering;

public class ParticleEmitterTests
{
    static (Runtime Rt, ParticleEmitter Emitter) Scene(Action<ParticleEmitter>? setup = null)
    {
        ParticleEmitter emitter = null!;
        var rt = new Runtime(new SceneTable().Add("Test", r =>
        {
            emitter = r.CreateObject("Backfire").AddComponent<ParticleEmitter>();
            setup?.Invoke(emitter);
        }));
        rt.Start();
        rt.Tick(0.02f);
        return (rt, emitter);
    }

    /// <summary>
    /// The cap is set to 50 below: a request for 80 is cut to 50, and zero or a negative count
    /// starts nothing without failing.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(25, 25)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(80, 50)]
    public void Emit_starts_that_many_up_to_the_cap(int count, int expected)
    {
        var (_, e) = Scene(x => x.MaxParticles = 50);
        e.Emit(count);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_of_game_time()
    {
        var (rt, e) = Scene(x => x.Lifetime = 0.5f);
        e.Emit(10);
        for (int i = 0; i < 24; i++) rt.Tick(0.02f); // 0.48 s
        Assert.Equal(10, e.ParticleCount);
        // Two more ticks make 0.52 s. The checks stand on either side of 0.5 s, so rounding in the
        // summed time cannot decide them.
        for (int i = 0; i < 2; i++) rt.Tick(0.02f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Frozen_time_freezes_the_particles()
    {
        var (rt, e) = Scene(x => x.Lifetime = 0.1f);
        e.Emit(3);
        rt.Clock.TimeScale = 0f;
        // These 50 ticks would be 1 s, ten times the lifetime, if the clock were running.
        for (int i = 0; i < 50; i++) rt.Tick(0.02f);
        Assert.Equal(3, e.ParticleCount);
    }

    [Fact]
    public void Particles_fly_inside_the_cone_along_the_emitter_forward()
    {
        var (rt, e) = Scene(x =>
        {
            x.Spread = 20f;
            x.StartSpeed = 4f;
            x.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // forward is +x
        });
        e.Emit(200);
        rt.Tick(0.02f);
        // Spread is measured from the axis to the edge of the cone. The cosine falls as the angle
        // grows, so a particle inside has a dot product of at least cos 20°, about 0.94, less a
        // little for rounding.
        float cosLimit = MathF.Cos(20f * MathEx.Deg2Rad) - 1e-4f;
        foreach (var p in e.Particles)
        {
            Assert.Equal(4f, p.Velocity.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) >= cosLimit);
            Assert.True(p.Position.X > 0f);
        }
    }

    [Fact]
    public void Size_and_colour_run_from_start_to_end_over_the_life()
    {
        var (rt, e) = Scene(x =>
        {
            x.Lifetime = 1f;
            x.StartSize = 0.2f; x.EndSize = 1.2f;
            x.StartColor = Color.White; x.EndColor = Color.Black.WithAlpha(0f);
            x.StartSpeed = 0f;
        });
        e.Emit(1);
        // 25 ticks are 0.5 s, half the life, so the size is 0.2 + 0.5 × (1.2 - 0.2) = 0.7, and red
        // and alpha are halfway from 1 to 0.
        for (int i = 0; i < 25; i++) rt.Tick(0.02f);
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.Progress, 3);
        Assert.Equal(0.7f, e.SizeOf(p), 3);
        Assert.Equal(0.5f, e.ColorOf(p).R, 3);
        Assert.Equal(0.5f, e.ColorOf(p).A, 3);
    }

    [Fact]
    public void Gravity_bends_the_path_and_local_particles_ride_with_the_emitter()
    {
        var (rt, e) = Scene(x =>
        {
            x.StartSpeed = 0f;
            x.Gravity = new Vector3(0f, -10f, 0f);
            x.WorldSpace = false;
            x.Lifetime = 5f;
        });
        e.Emit(1);
        for (int i = 0; i < 50; i++) rt.Tick(0.02f); // one second of fall
        // The emitter moves only after the fall, so an x of 100 shows that the particle follows
        // its emitter even when already in flight.
        e.Transform.Position = new Vector3(100f, 0f, 0f);
        var world = e.WorldPosition(e.Particles[0]);
        Assert.Equal(100f, world.X, 3);
        // Free fall gives ½ × 10 × 1² = 5 m. Adding it up in 50 steps gives 4.9 or 5.1, depending
        // on whether position or velocity is updated first.
        Assert.InRange(world.Y, -5.2f, -4.8f);
    }

    [Fact]
    public void Rate_over_time_emits_steadily()
    {
        var (rt, e) = Scene(x => { x.RateOverTime = 20f; x.Lifetime = 10f; });
        // Scene has already run one tick, which may have emitted, so only the increase is
        // measured. The 10 s lifetime keeps particles from expiring meanwhile.
        int before = e.ParticleCount;
        for (int i = 0; i < 50; i++) rt.Tick(0.02f);
        Assert.InRange(e.ParticleCount - before, 19, 21);
    }
}
