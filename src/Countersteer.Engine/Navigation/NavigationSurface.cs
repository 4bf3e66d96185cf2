namespace Countersteer.Engine;

/// <summary>
/// A track's navigation surface in its scene: agents find the first one by type. Any track that wants agents
/// puts one in and fills its graph from its own layout.
/// </summary>
public sealed class NavigationSurface : Component
{
    public NavigationGraph Graph { get; set; } = new();

    /// <summary>The scene's surface, or null when the track has none.</summary>
    public static NavigationSurface? Of(Runtime runtime) => runtime.FindObjectOfType<NavigationSurface>();
}
