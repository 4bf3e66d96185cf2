using Countersteer.Engine;

namespace Countersteer;

/// <summary>A billboard: turns its object to face the main camera every physics step.</summary>
public sealed class look_at_cam : Component
{
    protected override void OnPhysicsStep()
    {
        if (Camera.Main(Runtime) is { } cam) Transform.LookAt(cam.Transform.Position);
    }
}
