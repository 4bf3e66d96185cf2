/*
 * Keeps the client's picture of its room in step with what the server sends. LiteNetLib hands each
 * packet to OnReceive, which reads the kind byte and lets Handle decode the rest, change the
 * shared state and raise the game's callbacks. JoinedRoom fills the player list, actor numbers and
 * room scene in one go, later messages adjust them, and LeftRoom empties most of it when the
 * connection ends. The public properties look at _state first, so they show nothing of a room
 * until the join is complete.
 */
using System.Numerics;
using LiteNetLib;

namespace Countersteer.Engine;

// The room this client is in: players, master, scene, and what the server says about them.
public sealed partial class RoomClient
{
    readonly List<NetPlayer> _players = new();
    /// <summary>
    /// A _roomScene of -1 means the room has no scene yet. _nextView counts the objects this client
    /// has made since it joined.
    /// </summary>
    int _myActor, _master, _roomScene = -1, _nextView;

    public string RoomName { get; private set; } = "";

    public bool InRoom => _state == State.Joined;

    /// <summary>
    /// LeftRoom does not reset _myActor and _master, so without the InRoom test a former master
    /// would still count as one after leaving.
    /// </summary>
    public bool IsMasterClient => InRoom && _myActor == _master;

    /// <summary>
    /// Inside a room this is the live list, so its contents change as messages are handled.
    /// </summary>
    public IReadOnlyList<NetPlayer> PlayerList => InRoom ? _players : Array.Empty<NetPlayer>();

    public NetPlayer? LocalPlayer => InRoom ? _players.FirstOrDefault(p => p.ActorNumber == _myActor) : null;

    public bool AutomaticallySyncScene { get; set; }

    /// <summary>
    /// Does nothing unless this client is the master. The server passes the scene on to the other
    /// members only, so the master has to load it here itself.
    /// </summary>
    public void LoadLevel(int sceneIndex)
    {
        if (!IsMasterClient || _runtime is null) return;
        _roomScene = sceneIndex;
        Send(_out.Reset().Byte(Wire.LoadLevel).Int(sceneIndex));
        _runtime.LoadScene(sceneIndex);
    }

    void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod delivery)
    {
        var r = new WireReader(reader.GetRemainingBytesSpan());
        if (!r.Byte(out var kind) || !Handle(kind, ref r, delivery))
            _log.Warning($"room service: a message of kind {kind} from the server did not read");
    }

    /// <summary>
    /// False means the message was unreadable, of unknown kind or out of place for the current
    /// state; OnReceive then logs it.
    /// </summary>
    bool Handle(byte kind, ref WireReader r, DeliveryMethod delivery)
    {
        switch (kind)
        {
            case Wire.JoinedLobby:
                _state = State.JoinedLobby;
                Raise(t => t.OnJoinedLobby());
                return true;

            case Wire.JoinRandomFailed:
            case Wire.CreateRoomFailed:
            {
                if (!r.Short(out var code) || !r.String(out var message, 512)) return false;
                // Set before the callback, because JoinRandomRoom refuses while the state is
                // Joining and a callback could not try again.
                _state = State.JoinedLobby;
                if (kind == Wire.JoinRandomFailed) Raise(t => t.OnJoinRandomFailed(code, message));
                else Raise(t => t.OnCreateRoomFailed(code, message));
                return true;
            }

            case Wire.JoinedRoom:
                return JoinedRoom(ref r);

            case Wire.PlayerEntered:
            {
                if (!r.Int(out var actor) || !r.String(out var nick, 512) || !InRoom) return false;
                var player = new NetPlayer(actor, nick);
                _players.Add(player);
                Raise(t => t.OnPlayerEnteredRoom(player));
                return true;
            }

            case Wire.PlayerLeft:
            {
                if (!r.Int(out var actor) || !r.Int(out var master) || !InRoom) return false;
                // An actor missing from the list still produces a callback, with an empty
                // nickname.
                var player = _players.FirstOrDefault(p => p.ActorNumber == actor) ?? new NetPlayer(actor, "");
                _players.Remove(player);
                RemoveObjectsOf(actor);
                Raise(t => t.OnPlayerLeftRoom(player));
                // The server names the master in each PlayerLeft, changed or not. If master 1
                // leaves players 2 and 3, the message carries 1 and 2, and OnMasterClientSwitched
                // follows OnPlayerLeftRoom. During the first callback _master is still 1.
                if (master != _master)
                {
                    _master = master;
                    var newMaster = _players.FirstOrDefault(p => p.ActorNumber == master);
                    if (newMaster is not null) Raise(t => t.OnMasterClientSwitched(newMaster));
                }
                return true;
            }

            case Wire.NickNameChanged:
            {
                if (!r.Int(out var actor) || !r.String(out var nick, 512)) return false;
                ReplacePlayer(actor, nick);
                return true;
            }

            case Wire.LoadScene:
            {
                if (!r.Int(out var scene)) return false;
                _roomScene = scene;
                FollowRoomScene();
                return true;
            }

            case Wire.Instantiated:
                return ReadCopy(ref r);

            case Wire.Called:
                return ReadCall(ref r, delivery);

            default:
                return false;
        }
    }

    /// <summary>
    /// Reads in the order RoomServer.Enter writes. A message that breaks off returns false before
    /// _state becomes Joined, so InRoom stays false and the half-filled list is not shown.
    /// </summary>
    bool JoinedRoom(ref WireReader r)
    {
        if (!r.String(out var name, 512) || !r.Int(out _myActor) || !r.Int(out _master) || !r.Int(out _roomScene)
            || !r.Byte(out var count)) return false;
        _players.Clear();
        for (int i = 0; i < count; i++)
        {
            if (!r.Int(out var actor) || !r.String(out var nick, 512)) return false;
            _players.Add(new NetPlayer(actor, nick) { IsLocal = actor == _myActor });
        }
        if (!r.Short(out var views)) return false;
        for (int i = 0; i < views; i++) if (!ReadCopy(ref r)) return false;
        RoomName = name;
        _nextView = 0;
        // Must come before OnJoinedRoom, since callbacks that use PlayerList or Instantiate get
        // nothing while InRoom is false.
        _state = State.Joined;
        _log.Line($"room service: in room {name} as player {_myActor} of {_players.Count}");
        Raise(t => t.OnJoinedRoom());
        // The callbacks may just have switched scene sync on; a late joiner then follows the master at once.
        FollowRoomScene();
        return true;
    }

    void FollowRoomScene()
    {
        if (!AutomaticallySyncScene || _roomScene < 0 || _runtime is null) return;
        if (_roomScene >= _runtime.Scenes.Count)
        {
            // The master is on a scene this build does not have: stay here rather than fail the frame.
            _log.Warning($"room service: the room is on scene {_roomScene}, which this build does not have");
            return;
        }
        // A scene already showing is not loaded again.
        if (_runtime.CurrentSceneIndex != _roomScene) _runtime.LoadScene(_roomScene);
    }

    /// <summary>
    /// Puts a changed copy in the list, so a NetPlayer the game took earlier keeps the old name. An
    /// unknown actor is ignored.
    /// </summary>
    void ReplacePlayer(int actor, string nick)
    {
        int i = _players.FindIndex(p => p.ActorNumber == actor);
        if (i >= 0) _players[i] = _players[i] with { NickName = nick };
    }

    /// <summary>
    /// Forgets the room's views without destroying their scene objects. Callers set _state
    /// themselves afterwards.
    /// </summary>
    void LeftRoom()
    {
        _players.Clear();
        _pending.Clear();
        _views.Clear();
        _roomScene = -1;
        RoomName = "";
    }
}
