using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Physics;

/// <summary>
/// A bare 1200 kg car body on four ray-cast wheels with the wheel's default tyres, standing on a flat static
/// ground: the smallest thing that drives. Wheels sit 0.8 m either side and 1.3 m ahead of and behind the centre;
/// the centre of mass is 0.1 m below the wheel mounts.
/// </summary>
public sealed class TestChassis
{
    public const float Mass = 1200f;

    public required Rigidbody Body { get; init; }
    public required WheelCollider FL { get; init; }
    public required WheelCollider FR { get; init; }
    public required WheelCollider RL { get; init; }
    public required WheelCollider RR { get; init; }

    public WheelCollider[] Wheels => new[] { FL, FR, RL, RR };
    public Transform Transform => Body.Transform;

    /// <summary>A runtime with the ground and one chassis; started, so the first tick steps it.</summary>
    public static (Runtime Runtime, TestChassis Chassis) StartOnGround(Vector3? position = null)
    {
        TestChassis? chassis = null;
        var rt = new Runtime(new SceneTable().Add("Test", r =>
        {
            AddGround(r);
            chassis = Build(r, position ?? new Vector3(0f, 0.55f, 0f));
        }));
        rt.Start();
        return (rt, chassis!);
    }

    /// <summary>A 400 m square of flat triangle ground, its top at y = 0.</summary>
    public static SceneObject AddGround(Runtime rt)
    {
        var ground = rt.CreateObject("Ground");
        var mesh = ground.AddComponent<MeshCollider>();
        const float e = 200f;
        mesh.SetMesh(
            new[] { new Vector3(-e, 0f, -e), new Vector3(e, 0f, -e), new Vector3(e, 0f, e), new Vector3(-e, 0f, e) },
            new[] { 0, 2, 1, 0, 3, 2 });
        return ground;
    }

    public static TestChassis Build(Runtime rt, Vector3 position)
    {
        var root = rt.CreateObject("Chassis");
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.5f, 4.0f);
        box.Center = new Vector3(0f, 0.15f, 0f);
        // Lowered and moved forward like the game's cars, so hard cornering slides rather than rolls it over.
        body.CenterOfMass = body.ComputedCenterOfMass + new Vector3(0f, -0.25f, 0.2f);
        return new TestChassis
        {
            Body = body,
            FL = AddWheel(root, "FL", new Vector3(-0.8f, 0f, 1.3f)),
            FR = AddWheel(root, "FR", new Vector3(0.8f, 0f, 1.3f)),
            RL = AddWheel(root, "RL", new Vector3(-0.8f, 0f, -1.3f)),
            RR = AddWheel(root, "RR", new Vector3(0.8f, 0f, -1.3f)),
        };
    }

    static WheelCollider AddWheel(SceneObject root, string name, Vector3 local)
    {
        var wheel = root.AddChild(name).AddChild("Collider");
        wheel.Transform.Parent!.LocalPosition = local;
        var collider = wheel.AddComponent<WheelCollider>();
        collider.Radius = 0.35f;
        collider.SuspensionDistance = 0.3f;
        return collider;
    }

    /// <summary>Runs whole physics steps.</summary>
    public static void Steps(Runtime rt, int count)
    {
        for (int i = 0; i < count; i++) rt.Tick(GameClock.FixedDeltaTime);
    }
}
