namespace Countersteer.Desktop.Stats;

/// <summary>The parts a drawn frame is split into, in the order the host runs them.</summary>
public enum FramePass
{
    /// <summary>The game's frame and physics steps, audio and input: CPU only.</summary>
    Logic,
    Shadows,
    Sky,
    Opaque,
    /// <summary>See-through meshes and particles.</summary>
    Blended,
    /// <summary>The camera's image effects and the edge filter.</summary>
    Post,
    Ui,
    /// <summary>Handing the frame to the window system (and any wait for the frame cap).</summary>
    Swap,
}
