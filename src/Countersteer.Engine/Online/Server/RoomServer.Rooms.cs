/*
 * Carries out what clients ask of the server: joining and creating rooms, renaming, scene changes,
 * new objects and remote calls. Handle decodes a packet and passes it on; an unreadable one
 * returns false, while a readable request that breaks a rule goes to Refuse and returns true. The
 * directory decides who gets a place, and _rooms holds the members, views, master and scene of
 * each room, so CreateRoom and LeaveRoom must keep both in step. Messages are built in the one
 * shared _out buffer, so each must be sent before the next is begun.
 */
using System.Numerics;
using LiteNetLib;

namespace Countersteer.Engine;

// Matchmaking and the relay: what each message from a member does.
public sealed partial class RoomServer
{
    /// <summary>
    /// What a later joiner needs to build the object. Position and rotation are those given at
    /// creation; relayed calls do not update them.
    /// </summary>
    sealed class View
    {
        public required int Id, Owner, Scene;
        public required string Template;
        public required Vector3 Position;
        public required Quaternion Rotation;
    }

    sealed class Room
    {
        public required string Name;
        public readonly List<Client> Members = new();
        public readonly Dictionary<int, View> Views = new();
        /// <summary>
        /// NextActor only rises, so a number is not used twice in one room. Scene stays -1 until
        /// the master loads a level.
        /// </summary>
        public int NextActor = 1, Master, Scene = -1;
    }

    /// <summary>
    /// Sent as the code in the two failure messages; RoomClient hands it unchanged to the game's
    /// callback.
    /// </summary>
    public const short NoMatchFound = 32760, GameIdAlreadyExists = 32766, InvalidOperation = -2;

    /// <summary>False when the packet does not read as a message; the caller counts that.</summary>
    bool Handle(Client c, ReadOnlySpan<byte> data, DeliveryMethod delivery)
    {
        var r = new WireReader(data);
        if (!r.Byte(out var kind)) return false;
        switch (kind)
        {
            case Wire.JoinLobby:
                // Left-over bytes make the message count as unreadable, here and in the other
                // cases.
                if (!r.AtEnd) return false;
                _out.Reset().Byte(Wire.JoinedLobby);
                Send(c);
                return true;

            case Wire.JoinRandom:
                if (!r.AtEnd) return false;
                JoinRandom(c);
                return true;

            case Wire.CreateRoom:
            {
                if (!r.String(out var name, Wire.MaxNameBytes * 4) || !r.Bool(out var visible) || !r.Bool(out var open)
                    || !r.Byte(out var max) || !r.AtEnd) return false;
                // With MaxRoomPlayers at 8, a requested 0 becomes 1, 5 stays 5 and 200 becomes 8.
                CreateRoom(c, name, new RoomOptions(visible, open, Math.Clamp((int)max, 1, _options.MaxRoomPlayers)));
                return true;
            }

            case Wire.SetNickName:
            {
                if (!r.String(out var nick, Wire.MaxNameBytes * 4) || !r.AtEnd) return false;
                c.NickName = Names.Clean(nick, _options.MaxNickNameChars, c.NickName);
                if (c.Room is { } room)
                {
                    _out.Reset().Byte(Wire.NickNameChanged).Int(c.Actor).String(c.NickName);
                    // The sender is left out because its NickName setter has already renamed it
                    // locally. Outside a room the name is only stored, and Enter sends it later.
                    foreach (var m in room.Members) if (m != c) Send(m);
                }
                return true;
            }

            case Wire.LoadLevel:
            {
                if (!r.Int(out var scene) || !r.AtEnd) return false;
                if (c.Room is not { } room || room.Master != c.Actor) { Refuse(c, "scene load from a member who is not the master"); return true; }
                // A scene outside 0 to 10000 is treated like an unreadable message rather than a
                // refused one.
                if (scene < 0 || scene > 10000) return false;
                room.Scene = scene;
                // Objects of the scene being left are gone everywhere; late joiners must not get them.
                foreach (var id in room.Views.Where(v => v.Value.Scene != scene).Select(v => v.Key).ToArray()) room.Views.Remove(id);
                _out.Reset().Byte(Wire.LoadScene).Int(scene);
                // The master is skipped since RoomClient.LoadLevel has already started the scene
                // there.
                foreach (var m in room.Members) if (m != c) Send(m);
                return true;
            }

            case Wire.Instantiate:
            {
                if (!r.Int(out var id) || !r.String(out var template, Wire.MaxTemplateBytes) || !r.Vector(out var pos)
                    || !r.Rotation(out var rot) || !r.Int(out var scene) || !r.AtEnd) return false;
                if (!Wire.IsFinite(pos) || !Wire.IsFinite(rot)) { Refuse(c, "object with a position that is not a number"); return true; }
                Instantiate(c, id, template, pos, rot, scene);
                return true;
            }

            case Wire.Call:
            {
                if (!r.Int(out var id) || !r.Int(out var target) || !r.String(out var method, Wire.MaxTemplateBytes)) return false;
                // Taken before SkipArgs moves the reader. With 40 bytes of data and 12 remaining,
                // the slice starts at 28. SkipArgs then only checks the arguments, and Relay
                // passes the same bytes on without encoding them again.
                var argBytes = data[(data.Length - r.Remaining)..];
                if (!r.SkipArgs())
                {
                    Refuse(c, "remote call with bad arguments (not a number, too long or unknown)");
                    return true;
                }
                if (!r.AtEnd) return false;
                Relay(c, id, target, method, argBytes, delivery);
                return true;
            }

            default:
                return false;
        }
    }

    void JoinRandom(Client c)
    {
        // Has to come before ClaimRandom, which takes a place at once; otherwise a member could
        // hold places in two rooms.
        if (c.Room is not null) { Refuse(c, "join while already in a room"); return; }
        var name = _directory.ClaimRandom(c.Peer.Id);
        if (name is null || !_rooms.TryGetValue(name, out var room))
        {
            _out.Reset().Byte(Wire.JoinRandomFailed).Short(NoMatchFound).String("No match found");
            Send(c);
            return;
        }
        Enter(c, room);
    }

    void CreateRoom(Client c, string rawName, RoomOptions options)
    {
        if (c.Room is not null) { Refuse(c, "create while already in a room"); return; }
        string name = Names.Clean(rawName, _options.MaxRoomNameChars, "");
        // A name that cleaning would alter is turned down rather than corrected, so a room never
        // opens under a name other than the one asked for.
        if (name.Length == 0 || name != rawName)
        {
            Refuse(c, "room name that is empty, too long or not printable");
            _out.Reset().Byte(Wire.CreateRoomFailed).Short(InvalidOperation).String("The room name is not allowed");
            Send(c);
            return;
        }
        // The directory settles whether the name is free and records the creator as first member,
        // so this precedes the Room object.
        if (!_directory.TryCreate(name, options, c.Peer.Id))
        {
            _out.Reset().Byte(Wire.CreateRoomFailed).Short(GameIdAlreadyExists).String("A room with that name exists");
            Send(c);
            return;
        }
        var room = new Room { Name = name };
        _rooms[name] = room;
        _log.Line($"room opened: {name} (rooms: {_rooms.Count})");
        Enter(c, room);
    }

    /// <summary>
    /// Expects the directory to have counted the client already, through ClaimRandom or TryCreate,
    /// and does not touch it.
    /// </summary>
    void Enter(Client c, Room room)
    {
        c.Room = room;
        // The first member gets 1 and the next 2; if the first leaves and returns it gets 3, so
        // its new view ids cannot clash with its earlier ones.
        c.Actor = room.NextActor++;
        c.Views = 0;
        room.Members.Add(c);
        // Whoever enters an empty room becomes its master.
        if (room.Members.Count == 1) room.Master = c.Actor;

        // The newcomer first: its room, the players so far and the objects they made in the room's scene.
        _out.Reset().Byte(Wire.JoinedRoom).String(room.Name).Int(c.Actor).Int(room.Master).Int(room.Scene)
            .Byte((byte)room.Members.Count);
        // The newcomer is already in Members, so it finds itself in the list and marks that entry
        // as local. The count fits in a byte because the room's limit was itself read from one.
        foreach (var m in room.Members) _out.Int(m.Actor).String(m.NickName);
        // Objects of another scene are left out; the client would drop them anyway.
        var views = room.Views.Values.Where(v => v.Scene == room.Scene).ToArray();
        _out.Short((short)views.Length);
        foreach (var v in views) _out.Int(v.Owner).Int(v.Id).String(v.Template).Vector(v.Position).Rotation(v.Rotation).Int(v.Scene);
        Send(c);

        _out.Reset().Byte(Wire.PlayerEntered).Int(c.Actor).String(c.NickName);
        foreach (var m in room.Members) if (m != c) Send(m);
    }

    /// <summary>
    /// Does nothing for a client without a room, so a repeated call is harmless. The leaver is
    /// removed first and therefore gets no PlayerLeft message.
    /// </summary>
    void LeaveRoom(Client c)
    {
        if (c.Room is not { } room) return;
        c.Room = null;
        room.Members.Remove(c);
        foreach (var id in room.Views.Where(v => v.Value.Owner == c.Actor).Select(v => v.Key).ToArray()) room.Views.Remove(id);
        // The lowest number left belongs to the member who has been there longest: when master 2
        // leaves 5 and 7 behind, 5 takes over.
        if (room.Master == c.Actor && room.Members.Count > 0) room.Master = room.Members.Min(m => m.Actor);
        _out.Reset().Byte(Wire.PlayerLeft).Int(c.Actor).Int(room.Master);
        foreach (var m in room.Members) Send(m);
        // Leave stands first so that it runs every time and gives the place back, even when the
        // member count alone would close the room.
        if (_directory.Leave(room.Name, c.Peer.Id) || room.Members.Count == 0)
        {
            _rooms.Remove(room.Name);
            _log.Line($"room closed: {room.Name} (rooms: {_rooms.Count})");
        }
    }

    void Instantiate(Client c, int id, string template, Vector3 pos, Quaternion rot, int scene)
    {
        if (c.Room is not { } room) { Refuse(c, "object made outside a room"); return; }
        if (!_options.KnownTemplates.Contains(template)) { Refuse(c, "object of an unknown template"); return; }
        // If ViewsPerActor were 1000, actor 3 could use 3001 to 3999. 3000 fails on the remainder,
        // 4001 belongs to actor 4, and an id already in the room is refused too.
        if (id / Wire.ViewsPerActor != c.Actor || id % Wire.ViewsPerActor == 0 || room.Views.ContainsKey(id))
        {
            Refuse(c, "object with a view id that is not its own");
            return;
        }
        if (c.Views >= _options.MaxViewsPerClient) { Refuse(c, "more objects than a member may make"); return; }
        // Counts objects made since Enter set it to zero; removing views on a scene change does
        // not lower it.
        c.Views++;
        // Recorded so that later joiners receive the object and Relay accepts calls on it.
        room.Views[id] = new View { Id = id, Owner = c.Actor, Template = template, Position = pos, Rotation = rot, Scene = scene };
        _out.Reset().Byte(Wire.Instantiated).Int(c.Actor).Int(id).String(template).Vector(pos).Rotation(rot).Int(scene);
        foreach (var m in room.Members) if (m != c) Send(m);
    }

    void Relay(Client c, int id, int target, string method, ReadOnlySpan<byte> args, DeliveryMethod delivery)
    {
        if (c.Room is not { } room) { Refuse(c, "remote call outside a room"); return; }
        if (!room.Views.TryGetValue(id, out var view) || view.Owner != c.Actor)
        {
            Refuse(c, "remote call on a view it does not own");
            return;
        }
        // When KnownCalls is null, any method name passes.
        if (_options.KnownCalls is { } calls && !calls.Contains(method)) { Refuse(c, "remote call of an unknown name"); return; }
        // Car state goes unreliable and sequenced, room control reliable and ordered; the relay keeps what it got.
        var relay = delivery == DeliveryMethod.Sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
        // The sender's number comes from the server's own record, not from the message; receivers
        // compare it with the view's owner.
        _out.Reset().Byte(Wire.Called).Int(id).Int(c.Actor).String(method).Bytes(args);
        Message(relay);
        foreach (var m in room.Members)
        {
            // Target 0 reaches everyone but the caller. A target that is the caller or not in the
            // room reaches nobody.
            if (m == c || (target != 0 && m.Actor != target)) continue;
            To(m);
            // Counts deliveries, not calls: one call to three members adds 3.
            _relayed++;
        }
    }
}
