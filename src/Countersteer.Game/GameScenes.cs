using Countersteer.Engine;

namespace Countersteer;

/// <summary>The game's scenes in build order; the first one is where the game starts.</summary>
public static class GameScenes
{
    public static SceneTable Table() => new SceneTable()
        .Add("loading", _ => { })
        .Add("menu", _ => { })
        .Add("garage", _ => { });
}
