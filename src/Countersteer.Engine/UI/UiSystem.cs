namespace Countersteer.Engine;

/// <summary>Lays out the canvases and turns pointer input into clicks on the widgets under it.</summary>
public sealed class UiSystem
{
    internal UiSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    internal void ProcessInput() { }
}
