using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The room component: one live instance that outlives scene loads (a newer one replaces an older). In a room it sets
/// the player's nickname and has the master load the online track for everybody; on arrival there it makes this
/// member's canvas and camera through the room, and the canvas's controls make the car.
/// </summary>
public sealed class OrbitRoom : MultiplayerCallbacks
{
    /// <summary>Build index of the scene that finished loading last.</summary>
    public int currentScene = -1;
    /// <summary>Build index of the online track; set in the scene.</summary>
    public int multiplayScene = -1;
    public List<NetPlayer> orbitPlayers = new();
    public int playersInRoom, myNumberInRoom;

    /// <summary>The live instance of this runtime (the newest).</summary>
    public OrbitRoom? orbitRoom => Runtime.FindObjectsOfType<OrbitRoom>().FirstOrDefault(r => !r.IsDestroyed);

    protected override void OnCreate()
    {
        foreach (var other in Runtime.FindObjectsOfType<OrbitRoom>())
            if (other != this && !other.IsDestroyed) Runtime.DestroyImmediate(other.Owner);
        Runtime.KeepAcrossLoads(Owner);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Runtime.SceneLoaded += OnSceneFinishedLoading;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Runtime.SceneLoaded -= OnSceneFinishedLoading;
    }

    public override void OnJoinedRoom()
    {
        Log.Line("joined room");
        orbitPlayers = Multiplayer.PlayerList.ToList();
        playersInRoom = orbitPlayers.Count;
        myNumberInRoom = playersInRoom;
        Multiplayer.NickName = Prefs.GetString(ProfileKeys.PlayerName);
        StartGame();
    }

    public void StartGame()
    {
        if (Multiplayer.IsMasterClient) Multiplayer.LoadLevel(multiplayScene);
    }

    public void OnSceneFinishedLoading(string scene, int index)
    {
        currentScene = index;
        if (index == multiplayScene) CreatePlayer();
    }

    public void CreatePlayer()
    {
        var at = Transform.Position;
        var canvas = Multiplayer.Instantiate(GameCanvas.Name, at, Quaternion.Identity);
        var camera = Multiplayer.Instantiate(OnlineTemplates.CameraName, at, Quaternion.Identity);
        if (canvas?.GetComponent<TouchControl>() is { } controls && camera?.GetComponent<CamManager>() is { } views)
            controls.cam_manager = views;
    }

    /// <summary>Someone joined after us: our car tells them its looks and its driver's name.</summary>
    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        foreach (var car in Runtime.FindObjectsOfType<Car>())
            if (car.isMine && car.isOnline) car.OnOrbitPlayerConnected(player);
    }
}
