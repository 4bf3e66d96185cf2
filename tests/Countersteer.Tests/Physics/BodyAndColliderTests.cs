/*
 * Checks the physics through small scenes of boxes: resting, contact reports, sleep, triggers, ray
 * casts, forces, centre of mass, kinematic motion and scene reload. Scene builds and starts a
 * runtime, Ground and Crate fill it, and TestChassis.Steps advances it by fixed steps of 0.02 s.
 * ContactLog sits on an object and keeps each callback it gets, so a test can count them
 * afterwards. Expected values are worked out by hand from the box sizes and the step length.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Physics;

/// <summary>Records what the physics tells an object.</summary>
sealed class ContactLog : Component
{
    /// <summary>
    /// The lists are never cleared, so Assert.Single on one of them speaks for the whole run so
    /// far.
    /// </summary>
    public readonly List<Collider> Entered = new();
    public readonly List<Collider> Exited = new();
    public readonly List<Collision> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
    protected override void OnTriggerExit(Collider other) => Exited.Add(other);
    protected override void OnCollision(Collision collision) => Collisions.Add(collision);
}

public class BodyAndColliderTests
{
    /// <summary>
    /// The box is 1 m thick and centred at y = -0.5, which puts its top at y = 0. It has no
    /// Rigidbody, so it stays put and hits on it report a null body.
    /// </summary>
    static SceneObject Ground(Runtime rt)
    {
        var ground = rt.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    sealed record CrateParts(SceneObject Obj, Rigidbody Body, BoxCollider Box);

    /// <summary>
    /// The collider keeps its default size, a 1 m cube, so a crate resting on the ground has its
    /// centre at about y = 0.5.
    /// </summary>
    static CrateParts Crate(Runtime rt, Vector3 position, float mass = 10f)
    {
        var crate = rt.CreateObject("Crate");
        crate.Transform.Position = position;
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = mass;
        var box = crate.AddComponent<BoxCollider>();
        return new CrateParts(crate, body, box);
    }

    /// <summary>
    /// The build callback has run by the time this returns, so locals assigned inside it can be
    /// used straight after.
    /// </summary>
    static Runtime Scene(Action<Runtime> build)
    {
        var rt = new Runtime(new SceneTable().Add("Test", build));
        rt.Start();
        return rt;
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        Rigidbody body = null!;
        var rt = Scene(r => { Ground(r); body = Crate(r, new Vector3(0f, 3f, 0f)).Body; });

        // Three seconds: the 2.5 m fall takes about 0.7 s and the rest is for settling.
        TestChassis.Steps(rt, 150);

        // The ideal height is 0.5; the range allows the crate to sink 3 cm into the ground or
        // float 1 cm above it.
        Assert.InRange(body.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(MathEx.Angle(body.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void Landing_reports_one_collision_to_both_objects_with_the_contact_underneath()
    {
        ContactLog crateLog = null!, groundLog = null!;
        Collider groundBox = null!, crateBox = null!;
        var rt = Scene(r =>
        {
            var ground = Ground(r);
            groundBox = ground.GetComponent<BoxCollider>()!;
            groundLog = ground.AddComponent<ContactLog>();
            var crate = Crate(r, new Vector3(0f, 2f, 0f));
            crateBox = crate.Box;
            crateLog = crate.Obj.AddComponent<ContactLog>();
        });

        TestChassis.Steps(rt, 100);

        // The crate lies on the ground for over a second after landing, so a single entry also
        // shows that lasting contact is not reported again.
        var hit = Assert.Single(crateLog.Collisions);
        Assert.Same(groundBox, hit.Collider);
        Assert.NotEmpty(hit.Contacts);
        foreach (var p in hit.Contacts)
        {
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            Assert.True(p.Normal.Y > 0.99f, $"crate pushed along {p.Normal}");
        }
        // Fell about 1.5 m: the ground came at it at ~5.4 m/s.
        Assert.InRange(hit.RelativeVelocity.Y, 4.5f, 6.5f);

        // The ground gets the mirror image: the other collider, with the normal and the relative
        // velocity reversed.
        var seen = Assert.Single(groundLog.Collisions);
        Assert.Same(crateBox, seen.Collider);
        Assert.All(seen.Contacts, p => Assert.True(p.Normal.Y < -0.99f));
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switched_off_collider_stops_colliding(bool switchOffGround)
    {
        BoxCollider groundBox = null!;
        CrateParts crate = null!;
        // The crate starts half a metre above its resting height and has landed well within the 60
        // steps.
        var rt = Scene(r => { groundBox = Ground(r).GetComponent<BoxCollider>()!; crate = Crate(r, new Vector3(0f, 1f, 0f)); });
        TestChassis.Steps(rt, 60);
        Assert.InRange(crate.Obj.Transform.Position.Y, 0.47f, 0.51f);

        (switchOffGround ? groundBox : crate.Box).Enabled = false;
        // One second of free fall is about 4.9 m, taking the crate from 0.5 to roughly -4.4. A
        // crate left asleep or still held up would fail the limit of -3.
        TestChassis.Steps(rt, 50);

        Assert.True(crate.Obj.Transform.Position.Y < -3f, $"crate at {crate.Obj.Transform.Position}");

        // On again, the same crate lands again from a fresh drop.
        crate.Obj.Transform.Position = new Vector3(0f, 2f, 0f);
        // The fall left it moving down at nearly 10 m/s, which has to go for the second drop to
        // start from rest. It is also moved above the ground before the collider returns, so the
        // two do not start out overlapping.
        crate.Body.Velocity = Vector3.Zero;
        (switchOffGround ? groundBox : crate.Box).Enabled = true;
        TestChassis.Steps(rt, 80);
        Assert.InRange(crate.Obj.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void A_resting_crate_sleeps_and_wakes_when_hit_or_pushed()
    {
        CrateParts still = null!, bullet = null!;
        var rt = Scene(r =>
        {
            Ground(r);
            still = Crate(r, new Vector3(0f, 0.5f, 0f));
            bullet = Crate(r, new Vector3(-4f, 0.5f, 0f));
        });
        // Three seconds without disturbance, long enough for the crate to be put to sleep.
        TestChassis.Steps(rt, 150);
        Assert.True(still.Body.IsSleeping);

        // Something sliding into it wakes it through the contact.
        bullet.Body.Velocity = new Vector3(12f, 0f, 0f);
        // The facing sides are 3 m apart, so at 12 m/s the moving crate arrives early in this run.
        TestChassis.Steps(rt, 150);
        Assert.True(still.Obj.Transform.Position.X > 0.5f, $"the sleeping crate was not pushed: x = {still.Obj.Transform.Position.X}");

        // And game code pushing a sleeper moves it at once.
        TestChassis.Steps(rt, 200);
        Assert.True(still.Body.IsSleeping);
        // The push below is along z only, so x is kept to show that the crate does not drift
        // sideways.
        float x = still.Obj.Transform.Position.X;
        still.Body.Velocity = new Vector3(0f, 0f, 3f);
        // At 3 m/s, ten steps would cover 0.6 m without friction; the limit of 0.2 leaves room for
        // the ground slowing it.
        TestChassis.Steps(rt, 10);
        Assert.False(still.Body.IsSleeping);
        Assert.True(still.Obj.Transform.Position.Z > 0.2f);
        Assert.Equal(x, still.Obj.Transform.Position.X, 1);
    }

    [Fact]
    public void A_trigger_reports_the_entering_collider_once_to_both_sides_and_its_leaving()
    {
        ContactLog zoneLog = null!, crateLog = null!;
        BoxCollider zone = null!;
        CrateParts crate = null!;
        var rt = Scene(r =>
        {
            Ground(r);
            var z = r.CreateObject("Zone");
            z.Transform.Position = new Vector3(0f, 1f, 0f);
            zone = z.AddComponent<BoxCollider>();
            // Centred at y = 1 and 2 m high, the zone spans y = 0 to 2. The crate's underside
            // starts at 3.5, so it begins outside and has to enter.
            zone.Size = new Vector3(4f, 2f, 4f);
            zone.IsTrigger = true;
            zoneLog = z.AddComponent<ContactLog>();
            crate = Crate(r, new Vector3(0f, 4f, 0f));
            crateLog = crate.Obj.AddComponent<ContactLog>();
        });

        TestChassis.Steps(rt, 120); // falls into the zone and rests on the ground inside it

        Assert.Same(crate.Box, Assert.Single(zoneLog.Entered));
        Assert.Same(zone, Assert.Single(crateLog.Entered));
        Assert.Empty(zoneLog.Exited);
        // The trigger pushed nothing: the crate rests on the ground, not on the zone.
        Assert.InRange(crate.Obj.Transform.Position.Y, 0.47f, 0.51f);
        Assert.DoesNotContain(crateLog.Collisions, c => c.Collider == zone);

        // The zone ends at x = 2 and the ground at x = 20, so the crate leaves the one while still
        // standing on the other.
        crate.Obj.Transform.Position = new Vector3(10f, 0.5f, 0f);
        TestChassis.Steps(rt, 3);

        Assert.Same(crate.Box, Assert.Single(zoneLog.Exited));
        Assert.Same(zone, Assert.Single(crateLog.Exited));
        // Leaving must not count as another entry.
        Assert.Single(zoneLog.Entered);
    }

    [Theory]
    // origin, direction, expected distance, expected normal, what it should hit
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 5f, 0f, 1f, 0f, "Ground")]
    [InlineData(0f, 5f, 6f, 0f, -1f, 0f, 4f, 0f, 1f, 0f, "Crate")] // top of the crate at y = 1
    [InlineData(0f, 0.5f, 0f, 0f, 0f, 1f, 5.5f, 0f, 0f, -1f, "Crate")] // its near face at z = 5.5
    [InlineData(3f, 5f, 0f, 0f, -1f, 0f, 5f, 0f, 1f, 0f, "Ground")] // straight through the trigger
    public void Ray_casts_find_the_nearest_solid_surface(float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz, string expected)
    {
        var rt = Scene(r =>
        {
            Ground(r);
            var crate = r.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0f, 0.5f, 6f);
            crate.AddComponent<BoxCollider>();
            var zone = r.CreateObject("Zone");
            zone.Transform.Position = new Vector3(3f, 1f, 0f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f, 2f, 2f);
            trigger.IsTrigger = true;
        });

        // The direction is three times unit length on purpose: the distance must still come back
        // in metres, not in multiples of the vector given.
        Assert.True(rt.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz) * 3f, 50f, out var hit));

        Assert.Equal(expected, hit.Collider.Owner.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // The hit point has to agree with the distance, measured from the origin along the unit
        // direction.
        Assert.True(Vector3.Distance(new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, hit.Point) < 1e-3f);
        // A range 1 cm short of the surface finds nothing. In the last row this also shows that
        // the trigger is not hit on the way.
        Assert.False(rt.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), distance - 0.01f, out _));
    }

    [Fact]
    public void A_ray_can_look_past_one_body()
    {
        Rigidbody body = null!;
        // Without gravity the crate stays at y = 3 with its top at 3.5, so a ray from y = 10 meets
        // it after 6.5 m.
        var rt = Scene(r => { Ground(r); body = Crate(r, new Vector3(0f, 3f, 0f)).Body; body.UseGravity = false; });

        Assert.True(rt.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal(6.5f, hit.Distance, 3);

        // With the crate ignored, the same ray goes on to the ground at y = 0, 10 m down.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out hit, ignore: body));
        Assert.Null(hit.Rigidbody);
        Assert.Equal(10f, hit.Distance, 3);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, VelocityChange and Acceleration are not; Force
    /// and Acceleration are scaled by the step time. The impulse row gives 20 / 10 = 2 m/s.
    /// </summary>
    [Theory]
    // mode, value pushed along +x for one step, expected speed gain of a 10 kg body
    [InlineData(ForceMode.Force, 500f, 1f)]          // 500 N × 0.02 s / 10 kg
    [InlineData(ForceMode.Impulse, 20f, 2f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    [InlineData(ForceMode.Acceleration, 200f, 4f)]   // 200 m/s² × 0.02 s
    public void Forces_change_velocity_by_mode(ForceMode mode, float amount, float expectedSpeed)
    {
        Rigidbody body = null!;
        // Gravity and angular drag are off so that the push alone accounts for the motion.
        var rt = Scene(r => { body = Crate(r, new Vector3(0f, 10f, 0f)).Body; body.UseGravity = false; body.AngularDrag = 0f; });

        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        TestChassis.Steps(rt, 1);

        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        // The position moves by the new speed within the same step: 1 m/s gives 0.02 m. Moving by
        // the old speed would leave it at 0.
        Assert.Equal(expectedSpeed * 0.02f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void A_push_off_centre_turns_the_body_about_its_centre_of_mass()
    {
        Rigidbody body = null!;
        var rt = Scene(r => { body = Crate(r, new Vector3(0f, 10f, 0f)).Body; body.UseGravity = false; body.AngularDrag = 0f; });

        // An impulse at the +x edge pushing +z spins the crate about -y (the +z side swings round).
        body.AddForceAtPosition(new Vector3(0f, 0f, 10f), body.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        TestChassis.Steps(rt, 1);

        // Being off centre does not weaken the push: 10 / 10 kg is still 1 m/s.
        Assert.Equal(1f, body.Velocity.Z, 3);
        // Cube inertia m/6 = 1.667; torque impulse 5 → 3 rad/s.
        Assert.Equal(-3f, body.AngularVelocity.Y, 2);
        var edge = body.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f);
        // The edge moves with the centre plus the spin: 1 + 3 × 0.5 = 2.5 m/s.
        Assert.Equal(body.Velocity.Z + 3f * 0.5f, body.GetPointVelocity(edge).Z, 1);
    }

    [Fact]
    public void The_centre_of_mass_comes_from_the_boxes_and_can_be_moved()
    {
        Rigidbody body = null!;
        var rt = Scene(r =>
        {
            var car = r.CreateObject("Car");
            car.Transform.Position = new Vector3(0f, 5f, 0f);
            body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // A heavy lower box and a small roof box on a child: the centre sits low.
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            // The child has no Rigidbody of its own, so its box counts towards the car's body.
            var roof = car.AddChild("Roof");
            roof.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            roof.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        });

        // Volumes 8 and 4 at heights 0 and 1.
        Assert.Equal(1f / 3f, body.ComputedCenterOfMass.Y, 4);
        // The computed centre is (8 × 0 + 4 × 1) / 12 = 1/3 high. Setting CenterOfMass must leave
        // ComputedCenterOfMass as it was, or shifting relative to it twice would add up.
        body.CenterOfMass = body.ComputedCenterOfMass + new Vector3(0f, -0.25f, 0.2f);
        Assert.Equal(new Vector3(0f, 1f / 3f - 0.25f, 0.2f), body.CenterOfMass);
        Assert.Equal(1f / 3f, body.ComputedCenterOfMass.Y, 4);

        // The object keeps its place; only the point it turns about moved.
        TestChassis.Steps(rt, 5);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), body.Transform.Position) < 1e-4f);
        // In the world the centre is the object's height of 5 plus 1/3 - 0.25, about 5.083.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f + 1f / 3f - 0.25f, 0.2f), body.WorldCenterOfMass) < 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_pushes_what_is_in_the_way()
    {
        Rigidbody mover = null!;
        CrateParts crate = null!;
        var rt = Scene(r =>
        {
            Ground(r);
            // The mover's front face starts at x = -2.5 and the crate's near face is at -0.5, so
            // there are 2 m to cover before they touch.
            var m = Crate(r, new Vector3(-3f, 0.5f, 0f), mass: 1000f);
            mover = m.Body;
            mover.IsKinematic = true;
            crate = Crate(r, new Vector3(0f, 0.5f, 0f));
        });
        TestChassis.Steps(rt, 10);

        for (int i = 0; i < 100; i++)
        {
            // Each call sets the target for the one step that follows, 5 cm further on, which is
            // 2.5 m/s. The first target is the starting place, so the last is -3 + 99 × 0.05 =
            // 1.95.
            mover.MovePosition(new Vector3(-3f + i * 0.05f, 0.5f, 0f));
            TestChassis.Steps(rt, 1);
        }

        Assert.Equal(-3f + 99 * 0.05f, mover.Transform.Position.X, 3);
        Assert.Equal(0.5f, mover.Transform.Position.Y, 3);
        // The mover's front face ends at 2.45, so a crate that was pushed and not passed through
        // has its centre beyond that.
        Assert.True(crate.Obj.Transform.Position.X > 2.4f, $"crate at {crate.Obj.Transform.Position}");
    }

    [Fact]
    public void Reloading_a_scene_leaves_only_the_new_scene_in_the_world()
    {
        var rt = Scene(r => { Ground(r); Crate(r, new Vector3(0f, 1f, 0f)); });
        TestChassis.Steps(rt, 20);

        rt.LoadScene("Test");
        TestChassis.Steps(rt, 60);

        // The ground has no Rigidbody, so one body means just the new crate.
        Assert.Equal(1, rt.Physics.BodyCount);
        // Looked up again by name because the reload builds a new crate.
        var crate = rt.Find("Crate")!;
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
        // One ground, one crate: a ray down hits the crate's top, not a leftover from the old scene.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(crate, hit.Collider.Owner);
    }
}
