using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The templates members make through the room, registered among the resources by name: each member's track canvas
/// "Canvas_Game" and camera rig "Main Camera", and the cars. Copies of another member's canvas and camera are
/// switched off at once (<see cref="OwnerOnly"/>): this client neither draws them nor takes their input.
/// </summary>
public static class OnlineTemplates
{
    public const string CameraName = "Main Camera";

    public static Template Canvas { get; } = new(GameCanvas.Name, root =>
    {
        root.AddComponent<OwnerOnly>();
        var hud = GameCanvas.Build(root);
        DashBuilder.Build(root);
        // Online the controls live on the canvas itself: they take the scorer beside them and make the car.
        var controls = root.AddComponent<TouchControl>();
        hud.Wire(controls);
    });

    public static Template Camera { get; } = new(CameraName, root =>
    {
        root.AddComponent<OwnerOnly>();
        DriftTrackScene.BuildCamera(root);
    });

    public static void RegisterAll(ResourceLoader resources)
    {
        resources.Register(Canvas.Name, Canvas);
        resources.Register(Camera.Name, Camera);
        foreach (var car in CarList.Templates) resources.Register(car.Name, car);
    }
}

/// <summary>Switches off a network-made object on every client but its owner's, before anything on it comes to life.</summary>
public sealed class OwnerOnly : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<NetworkView>() is { IsMine: false }) Owner.SetActive(false);
    }
}
