using Countersteer.Engine;

namespace Countersteer;

/// <summary>Holds a track's network view and a few settings for online tracks that nothing reads yet.</summary>
public sealed class NetworkController : Component
{
    public bool Snow, Night;
    public List<Template> Cars = new();
    public Template? car;
    public bool menu;
    public NetworkView? view;

    protected override void OnStart() => view = GetComponent<NetworkView>();
}
