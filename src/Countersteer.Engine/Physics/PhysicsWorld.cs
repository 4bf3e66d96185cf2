namespace Countersteer.Engine;

/// <summary>The scene's rigid-body simulation, advanced once per physics step after the components' step calls.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    internal void Step(float dt) { }
}
