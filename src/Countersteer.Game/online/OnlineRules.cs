using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// What this game's room service is: its identity and version (a client of another version is refused), the
/// objects a member may make over the network, the remote calls the server relays, and where the server is.
/// </summary>
public static class OnlineRules
{
    public const string AppId = GameInfo.Title;

    /// <summary>Raise it whenever the remote calls or the objects made over the network change.</summary>
    public const string Version = "1";

    /// <summary>Build setting with the room server's "host:port"; empty starts one inside the game.</summary>
    public const string ServerAddressSetting = "RoomServer";

    public const int DefaultPort = 27960;

    public static readonly IReadOnlySet<string> Calls = new HashSet<string>(StringComparer.Ordinal)
    {
        "SendData", "SendCarInfo", "SendPlayerInfo",
    };

    /// <summary>Templates made through the room: the track canvas, the camera rig and every car of the car list.</summary>
    public static IReadOnlySet<string> Templates() => new HashSet<string>(
        CarList.Templates.Select(t => t.Name).Append(GameCanvas.Name).Append(OnlineTemplates.CameraName), StringComparer.Ordinal);

    /// <summary>The room server's rules; <paramref name="bind"/> is where it listens.</summary>
    public static RoomServerOptions ServerOptions(int port, string bind = "127.0.0.1") => new()
    {
        Port = port,
        BindAddress = bind,
        AppId = AppId,
        Version = Version,
        KnownTemplates = Templates(),
        KnownCalls = Calls,
    };

    /// <summary>
    /// The game's room client. With no server address in the build settings it starts a room server in the game on
    /// the default port when the player goes online. That one listens on loopback only: going online must not open
    /// a port to the network behind the player's back. Other machines play together through a stand-alone server
    /// (`--server`) whose address they set.
    /// </summary>
    public static RoomClient Client(BuildSettings settings, Log log) => new(new RoomClientSettings
    {
        AppId = AppId,
        Version = Version,
        Address = settings.Get(ServerAddressSetting),
        DefaultPort = DefaultPort,
        EmbeddedServer = port => new RoomServer(ServerOptions(port), log),
    }, log);
}
