using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Matchmaking in the online entry scene: connect, the lobby, any open room, and a new room "Room" + a number when
/// none can be joined (a taken name is retried with a new number). Its overlay shows the connection state (red
/// until connected and ready), the room's player count and the ping.
/// </summary>
public sealed class RoomManager : MultiplayerCallbacks
{
    public Text? stateLabel, countLabel, pingLabel;

    static readonly RoomOptions Options = new(IsVisible: true, IsOpen: true, MaxPlayers: 10);

    protected override void OnStart()
    {
        if (!Multiplayer.ConnectUsingSettings())
            Runtime.Platform.Application.ShowNotice("Online play is not available: no room server could be reached");
    }

    public override void OnConnectedToMaster()
    {
        Log.Line("Player has connected to the master server");
        Multiplayer.JoinLobby();
    }

    public override void OnJoinedLobby()
    {
        Log.Line("Joined lobby");
        Multiplayer.JoinRandomRoom();
    }

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        Log.Line("Joining to random room has failed!, Creating new room...");
        CreateRoom();
    }

    public void CreateRoom()
    {
        // A local draw: which room this client names changes nothing in the shared simulation.
        int n = LocalRandom.RangeInclusive(0, 9999);
        Multiplayer.CreateRoom("Room" + n.ToString(CultureInfo.InvariantCulture), Options);
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        Log.Line("Tried to create room, but failed. There must be the room with the same name");
        CreateRoom();
    }

    public override void OnJoinedRoom()
    {
        Log.Line("Joined room");
        Multiplayer.AutomaticallySyncScene = true;
    }

    /// <summary>A refused version or a lost server would otherwise leave the player looking at a red label.</summary>
    public override void OnDisconnected(string reason)
    {
        Runtime.Platform.Application.ShowNotice("Disconnected from the room server: " + reason);
    }

    // The overlay, redrawn every frame from the service's state.
    protected override void OnFrame()
    {
        var net = Multiplayer;
        var color = net.IsConnectedAndReady ? Color.White : Color.Red;
        if (stateLabel is not null) { stateLabel.Color = color; stateLabel.Value = "State: " + net.ConnectionStateName; }
        if (countLabel is not null) countLabel.Color = Color.White;
        if (pingLabel is not null) pingLabel.Color = Color.White;
        if (countLabel is not null) countLabel.Value = "Total Player Count: " + net.PlayerList.Count.ToString(CultureInfo.InvariantCulture) + " ";
        if (pingLabel is not null) pingLabel.Value = "Ping: " + net.Ping.ToString(CultureInfo.InvariantCulture);
    }
}
