/*
 * Checks that a child's world pose stays right when something above it changes after the pose has
 * been read. Each change is applied to a chain that was already read and to a newly built one, and
 * the two hands must then agree.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.Engine;

public class TransformTests
{
    static Runtime Empty()
    {
        // The scene builder adds nothing, so a test works only with the objects it creates itself.
        var rt = new Runtime(new SceneTable().Add("Test", _ => { }));
        rt.Start();
        return rt;
    }

    /// <summary>Root → Arm → Hand, posed off-axis and scaled so every term of the chain counts.</summary>
    static (Transform Root, Transform Arm, Transform Hand) Chain(Runtime rt)
    {
        var root = rt.CreateObject("Root").Transform;
        var arm = root.Owner.AddChild("Arm").Transform;
        var hand = arm.Owner.AddChild("Hand").Transform;
        root.LocalPosition = new Vector3(3f, 1f, -2f);
        root.LocalEulerAngles = new Vector3(10f, 35f, 5f);
        root.LocalScale = new Vector3(2f, 1f, 1.5f);
        arm.LocalPosition = new Vector3(0.5f, 0f, 1f);
        arm.LocalEulerAngles = new Vector3(0f, -20f, 15f);
        hand.LocalPosition = new Vector3(0f, 0.3f, 0.7f);
        return (root, arm, hand);
    }

    /// <summary>
    /// Keyed by name because attribute arguments must be constants and cannot hold delegates; each
    /// key here needs a matching InlineData line to be run.
    /// </summary>
    static readonly Dictionary<string, Action<Transform, Transform>> Changes = new()
    {
        ["root moves"] = (root, _) => root.Position = new Vector3(-4f, 2f, 9f),
        ["root turns"] = (root, _) => root.Rotate(0f, 40f, 0f),
        ["root scales"] = (root, _) => root.LocalScale = new Vector3(1f, 3f, 1f),
        ["arm moves locally"] = (_, arm) => arm.LocalPosition = new Vector3(-1f, 0.2f, 0f),
        ["arm turns in world"] = (_, arm) => arm.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f),
        ["arm leaves the root"] = (_, arm) => arm.SetParent(null, keepWorldPose: false),
    };

    [Theory]
    [InlineData("root moves")]
    [InlineData("root turns")]
    [InlineData("root scales")]
    [InlineData("arm moves locally")]
    [InlineData("arm turns in world")]
    [InlineData("arm leaves the root")]
    public void A_pose_read_once_follows_any_change_above_it_exactly_as_a_fresh_chain(string change)
    {
        var rt = Empty();
        var (root, arm, hand) = Chain(rt);
        // Read first, so the hand holds a world pose from before the change.
        _ = (hand.Position, hand.Rotation, hand.LossyScale, hand.LocalToWorld);
        Changes[change](root, arm);

        // The second chain gets the same starting poses and the same change but is not read in
        // between, so it cannot hold an outdated pose.
        var (freshRoot, freshArm, freshHand) = Chain(rt);
        Changes[change](freshRoot, freshArm);

        // These comparisons have no tolerance, so a refreshed pose must come out bit for bit like
        // one worked out for the first time.
        Assert.Equal(freshHand.Position, hand.Position);
        Assert.Equal(freshHand.Rotation, hand.Rotation);
        Assert.Equal(freshHand.LossyScale, hand.LossyScale);
        Assert.Equal(freshHand.LocalToWorld, hand.LocalToWorld);
    }

    [Fact]
    public void A_child_read_before_its_parent_still_follows_the_parent()
    {
        var rt = Empty();
        var (root, arm, hand) = Chain(rt);
        var before = hand.Position;
        root.LocalPosition += new Vector3(0f, 5f, 0f);
        // The root has no parent, so 5 units on its local Y are 5 units in the world, whatever its
        // own turn and scale.
        Assert.Equal(before.Y + 5f, hand.Position.Y, 4);
        Assert.Equal(arm.TransformPoint(hand.LocalPosition), hand.Position);
    }
}
