using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// The room service as the game sees it: connect, the lobby, random and named rooms, the room's players and master,
/// scene sync, network-made objects with owners, and remote calls. Callbacks reach registered targets on the game
/// thread during <see cref="Service"/>, which the runtime calls once per frame.
/// </summary>
public interface IMultiplayer : IDisposable
{
    /// <summary>Starts connecting with the build's settings; false when this service cannot go online at all.</summary>
    bool ConnectUsingSettings();

    bool JoinLobby();

    /// <summary>Joins any open room that is not full; "join random failed" when there is none.</summary>
    bool JoinRandomRoom();

    /// <summary>Creates and joins a room; "create room failed" when the name is taken or refused.</summary>
    bool CreateRoom(string name, RoomOptions options);

    void Disconnect();

    /// <summary>Connected to the server, at any stage (master, lobby, room).</summary>
    bool IsConnected { get; }

    /// <summary>Connected and not in the middle of a request: the next request may be made.</summary>
    bool IsConnectedAndReady { get; }

    /// <summary>The state by name, as the debug overlay shows it.</summary>
    string ConnectionStateName { get; }

    bool InRoom { get; }

    bool IsMasterClient { get; }

    /// <summary>Round-trip time to the server in milliseconds; 0 while not connected.</summary>
    int Ping { get; }

    /// <summary>The current room's players in join order; empty outside a room.</summary>
    IReadOnlyList<NetPlayer> PlayerList { get; }

    NetPlayer? LocalPlayer { get; }

    /// <summary>The name shown to the others; sent to the room when set there.</summary>
    string NickName { get; set; }

    /// <summary>While on, this client loads whatever scene the room's master loaded, also on joining late.</summary>
    bool AutomaticallySyncScene { get; set; }

    /// <summary>The master loads a scene for the whole room.</summary>
    void LoadLevel(int sceneIndex);

    /// <summary>
    /// Makes the template (found by name among the resources) here, owned by this client, and a copy on every other
    /// member; null when not in a room or the template is unknown.
    /// </summary>
    SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation);

    void AddCallbackTarget(IMultiplayerCallbacks target);

    void RemoveCallbackTarget(IMultiplayerCallbacks target);

    /// <summary>
    /// Sends a remote call on a view owned here to every other member, or to one of them; unreliable calls may be
    /// lost and an older one never overtakes a newer (the car state every step).
    /// </summary>
    void SendCall(NetworkView view, string method, NetPlayer? to, object[] args, bool reliable = true);

    /// <summary>Delivers what arrived since the last frame: callbacks, new copies, remote calls, scene loads.</summary>
    void Service(Runtime runtime);
}

/// <summary>A member of a room: its number in join order and its nickname.</summary>
public sealed record NetPlayer(int ActorNumber, string NickName)
{
    public bool IsLocal { get; init; }
    public override string ToString() => $"#{ActorNumber} {NickName}";
}

/// <summary>How a room is made: shown in the lobby, open for joining, and its size.</summary>
public sealed record RoomOptions(bool IsVisible = true, bool IsOpen = true, int MaxPlayers = 10);

/// <summary>What the room service tells the game.</summary>
public interface IMultiplayerCallbacks
{
    void OnConnectedToMaster() { }
    void OnJoinedLobby() { }
    void OnJoinRandomFailed(short returnCode, string message) { }
    void OnCreateRoomFailed(short returnCode, string message) { }
    void OnJoinedRoom() { }
    void OnPlayerEnteredRoom(NetPlayer player) { }
    void OnPlayerLeftRoom(NetPlayer player) { }
    void OnMasterClientSwitched(NetPlayer newMaster) { }
    void OnDisconnected(string reason) { }
}

/// <summary>
/// A component that hears the room service while it is enabled: the room components derive from it.
/// </summary>
public abstract class MultiplayerCallbacks : Component, IMultiplayerCallbacks
{
    protected override void OnEnable() => Runtime.Platform.Multiplayer.AddCallbackTarget(this);
    protected override void OnDisable() => Runtime.Platform.Multiplayer.RemoveCallbackTarget(this);

    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnJoinRandomFailed(short returnCode, string message) { }
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnPlayerEnteredRoom(NetPlayer player) { }
    public virtual void OnPlayerLeftRoom(NetPlayer player) { }
    public virtual void OnMasterClientSwitched(NetPlayer newMaster) { }
    public virtual void OnDisconnected(string reason) { }
}
