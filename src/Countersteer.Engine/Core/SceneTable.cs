namespace Countersteer.Engine;

/// <summary>The game's scenes by name and number, in build order (the first one starts the game).</summary>
public sealed class SceneTable
{
    readonly List<(string Name, Action<Runtime> Build)> _scenes = new();

    public SceneTable Add(string name, Action<Runtime> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is registered twice");
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public string NameOf(int index) => _scenes[index].Name;

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);

    internal Action<Runtime> BuilderOf(int index) => _scenes[index].Build;
}

/// <summary>A scene being loaded in the background; the current scene runs on until it is done.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, int framesToGo) { SceneName = name; FramesToGo = framesToGo; }

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    internal int FramesToGo { get; set; }
    public float Progress => IsDone ? 1f : 0.9f;
}
