/*
 * Runs the smoke template in a small scene and follows one burst of puffs from emission to
 * disappearance. The emitter must stay empty until Emit is called, and its puffs must then live in
 * world space, apart from the emitter.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Content;

public class SmokeTemplateTests
{
    [Fact]
    public void Smoke_makes_nothing_by_itself_and_puffs_rise_grow_and_fade_where_they_were_left()
    {
        ParticleEmitter? smoke = null;
        var rt = new Runtime(new SceneTable().Add("Test", r =>
            smoke = r.Instantiate(SmokeTemplate.Create(), new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<ParticleEmitter>()));
        rt.Start();
        for (int i = 0; i < 50; i++) rt.Tick(0.02f);
        Assert.Equal(0, smoke!.ParticleCount);

        smoke.Emit(20);
        // The wheel moves on; the puffs stay behind in the world.
        smoke.Transform.Position = new Vector3(30f, 0f, 0f);
        for (int i = 0; i < 25; i++) rt.Tick(0.02f);
        Assert.Equal(20, smoke.ParticleCount);
        // The puffs began near x = 5 and the emitter now stands at x = 30, so puffs that followed
        // it would be well past 15.
        Assert.All(smoke.Particles, p => Assert.True(p.Position.X < 15f));
        Assert.True(smoke.Particles.Average(p => p.Position.Y) > 0.05f, "the smoke does not rise");
        var first = smoke.Particles[0];
        Assert.True(smoke.SizeOf(first) > smoke.StartSize);
        Assert.True(smoke.ColorOf(first).A < smoke.StartColor.A);

        // Another 3 s of ticks, 3.5 s since the burst, outlasts every puff.
        for (int i = 0; i < 150; i++) rt.Tick(0.02f);
        Assert.Equal(0, smoke.ParticleCount);
    }
}
