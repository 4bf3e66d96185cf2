using Countersteer.Engine;

namespace Countersteer;

/// <summary>The floating name tag over another member's car: turns to face the main camera every physics step.</summary>
public sealed class player_info : Component
{
    /// <summary>How high over the car's origin the name floats, metres.</summary>
    public const float Height = 2.1f;

    /// <summary>The tag: this component on its root, and the name as 3D text in its child "name".</summary>
    public static Template Template { get; } = new("player_info", root =>
    {
        root.AddComponent<player_info>();
        var name = root.AddChild("name");
        name.Transform.LocalPosition = new System.Numerics.Vector3(0f, Height, 0f);
        var text = name.AddComponent<TextMesh>();
        text.CharacterSize = 0.55f;
        text.Color = Color.White;
    });

    protected override void OnPhysicsStep()
    {
        if (Camera.Main(Runtime) is { } cam) Transform.LookAt(cam.Transform.Position);
    }
}
