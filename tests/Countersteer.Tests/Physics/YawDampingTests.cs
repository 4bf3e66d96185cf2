using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Physics;

/// <summary>A weightless unit crate (equal inertia on every axis, so a spin keeps its axis) with yaw damping.</summary>
public class YawDampingTests
{
    static (Runtime Runtime, Rigidbody Body) Floating(float freeRate, float freeSpeed, Quaternion rotation)
    {
        Rigidbody body = null!;
        var rt = new Runtime(new SceneTable().Add("Test", r =>
        {
            var crate = r.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0f, 10f, 0f);
            crate.Transform.Rotation = rotation;
            body = crate.AddComponent<Rigidbody>();
            body.Mass = 10f;
            body.UseGravity = false;
            body.AngularDrag = 0f;
            body.YawDamping = 20f;
            body.FreeYawRate = freeRate;
            body.FreeYawSpeed = freeSpeed;
            crate.AddComponent<BoxCollider>();
        }));
        rt.Start();
        return (rt, body);
    }

    [Theory]
    // speed m/s, free yaw rate, at speed, starting yaw rate, steps, yaw rate expected after them; damping 20 per second
    [InlineData(30f, 1f, 30f, 0.8f, 50, 0.8f)]     // within the free rate: untouched
    [InlineData(30f, 1f, 30f, 2.5f, 50, 1f)]       // beyond it: pulled back to the free rate, not below
    [InlineData(30f, 1f, 30f, -2.5f, 50, -1f)]     // either way round
    [InlineData(15f, 1f, 30f, 3.5f, 50, 3.5f)]     // half the speed: four times the free rate
    [InlineData(60f, 1f, 30f, 1f, 50, 0.25f)]      // twice the speed: a quarter of it
    [InlineData(5f, 1f, 0f, 2.5f, 50, 1f)]         // no speed given: the same free rate at every speed
    [InlineData(30f, 0f, 0f, 2f, 1, 2f / 1.4f)]    // no free rate: plain drag, 1 / (1 + 20 × 0.02) a step
    [InlineData(30f, 0f, 0f, 2f, 50, 0f)]
    public void Yaw_beyond_the_free_rate_is_damped(float speed, float freeRate, float freeSpeed, float yawRate, int steps, float expected)
    {
        var (rt, body) = Floating(freeRate, freeSpeed, Quaternion.Identity);
        body.Velocity = new Vector3(0f, 0f, speed);
        body.AngularVelocity = new Vector3(0f, yawRate, 0f);

        TestChassis.Steps(rt, steps);

        Assert.Equal(expected, body.AngularVelocity.Y, 2);
        Assert.Equal(speed, body.Velocity.Z, 3);
    }

    [Theory]
    // spin about world x, about world y; what is left of each after a second
    [InlineData(1.5f, 0f, 0f, 0f)]   // world x is its up: damped away
    [InlineData(0f, 2f, 0f, 2f)]     // world y is its pitch: left alone
    public void Only_the_spin_about_the_bodys_own_up_is_damped(float spinX, float spinY, float leftX, float leftY)
    {
        // Rolled onto its side: the crate's up is world -x.
        var (rt, body) = Floating(0f, 0f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        body.AngularVelocity = new Vector3(spinX, spinY, 0f);

        TestChassis.Steps(rt, 50);

        Assert.Equal(leftX, body.AngularVelocity.X, 2);
        Assert.Equal(leftY, body.AngularVelocity.Y, 2);
    }
}
