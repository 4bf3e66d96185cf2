/*
 * Refuses each room request with false or null and reports a constant disconnected, roomless
 * state. Calls without a result do nothing, so components can register, send and be serviced as
 * they would online. Only the nickname and the scene-sync flag keep what is set.
 */
using System.Numerics;

namespace Countersteer.Engine;

/// <summary>No room service: every car is simulated here and nothing is sent. Hosts that cannot go online use it.</summary>
public sealed class OfflineMultiplayer : IMultiplayer
{
    public bool ConnectUsingSettings() => false;
    public bool JoinLobby() => false;
    public bool JoinRandomRoom() => false;
    public bool CreateRoom(string name, RoomOptions options) => false;
    public void Disconnect() { }
    public bool IsConnected => false;
    public bool IsConnectedAndReady => false;
    public string ConnectionStateName => "Disconnected";
    public bool InRoom => false;
    public bool IsMasterClient => false;
    public int Ping => 0;
    public IReadOnlyList<NetPlayer> PlayerList => Array.Empty<NetPlayer>();
    public NetPlayer? LocalPlayer => null;
    public string NickName { get; set; } = "";
    public bool AutomaticallySyncScene { get; set; }
    public void LoadLevel(int sceneIndex) { }
    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation) => null;
    /// <summary>
    /// Targets are not kept, so no failure callback follows a refused request: a caller has to go
    /// by the false it got back.
    /// </summary>
    public void AddCallbackTarget(IMultiplayerCallbacks target) { }
    public void RemoveCallbackTarget(IMultiplayerCallbacks target) { }
    public void SendCall(NetworkView view, string method, NetPlayer? to, object[] args, bool reliable = true) { }
    public void Service(Runtime runtime) { }
    public void Dispose() { }
}
