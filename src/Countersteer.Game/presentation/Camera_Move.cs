using Countersteer.Engine;

namespace Countersteer;

/// <summary>A free camera driven by the movement axes: forward with "Vertical", sideways with "Horizontal".</summary>
public sealed class Camera_Move : Component
{
    public float speed = 1f;

    protected override void OnPhysicsStep()
        => Transform.Position += Transform.Forward * speed * Input.GetAxis("Vertical")
                                 + Transform.Right * speed * Input.GetAxis("Horizontal");
}
