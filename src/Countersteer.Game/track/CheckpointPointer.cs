using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// A glowing arrow hovering over the player's car that points at the hunt's checkpoint while the hunt runs, so the
/// next gate can be found when it jumps behind a building or behind the car. Hidden before the hunt starts and
/// after it ends. Only a look: it reads the hunt and the car and changes neither.
/// </summary>
public sealed class CheckpointPointer : Component
{
    public checkpoint_game1? hunt;
    /// <summary>Height over the car's centre the arrow floats at.</summary>
    public float height = 2.4f;

    MeshRenderer? _arrow;

    public static CheckpointPointer Build(Runtime rt, checkpoint_game1 hunt)
    {
        var obj = rt.CreateObject("CheckpointPointer");
        var pointer = obj.AddComponent<CheckpointPointer>();
        pointer.hunt = hunt;
        // Tip toward +z: a flat shaft with a cone head, lying down.
        pointer._arrow = obj.AddComponent<MeshRenderer>().Set(MeshBuilder.Merge("CheckpointArrow",
                MeshPart.At(MeshBuilder.Box(0.28f, 0.12f, 0.8f), new Vector3(0f, 0f, -0.25f), Color.White),
                MeshPart.At(MeshBuilder.Cone(0.36f, 0.6f, 16, Axis.Z), new Vector3(0f, 0f, 0.45f), Color.White)),
            new Material("CheckpointArrow", new Color(0.3f, 0.95f, 1f)) { Unlit = true, Emission = new Color(0.2f, 0.8f, 1f) });
        pointer._arrow.CastShadows = false;
        pointer._arrow.Enabled = false;
        return pointer;
    }

    /// <summary>The arrow is showing.</summary>
    public bool Showing => _arrow is { Enabled: true };

    protected override void OnLateFrame()
    {
        if (_arrow is null) return;
        var car = Runtime.FindWithTag("Player");
        bool running = hunt is { IsDestroyed: false, GameStarted: true } && car is not null;
        _arrow.Enabled = running;
        if (!running) return;
        var from = car!.Transform.Position + new Vector3(0f, height, 0f);
        var to = hunt!.Transform.Position - from;
        Transform.Position = from;
        if (to.X * to.X + to.Z * to.Z > 0.01f) Transform.Rotation = MathEx.Euler(0f, MathF.Atan2(to.X, to.Z) / MathEx.Deg2Rad, 0f);
    }
}
