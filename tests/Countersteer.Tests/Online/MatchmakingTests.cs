/*
 * Checks how RoomManager gets a player into a room and how the server shares players out. It tries
 * a random join first; if that fails it creates a room under a random number, and if the name is
 * taken it draws again. Each member runs a scene with just the manager and its three labels, and
 * its client advances only as frames are pumped, so the tests wait on client state with PumpUntil.
 * Recorder notes callbacks as they come, and the last test covers name cleaning without a network.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Online;

/// <summary>Matchmaking over real sockets: rooms made, filled, named and handed over as players come and go.</summary>
public class MatchmakingTests
{
    static Text Label(Member m, string name) => m.Runtime.Find("Overlay")!.Find(name)!.GetComponent<Text>()!;

    [Fact]
    public void The_first_player_makes_a_room_and_is_alone_in_it_and_the_overlay_says_so()
    {
        using var rig = new OnlineRig();
        var a = rig.Matchmaker("Ann", seed: 1);
        // One frame is enough to fill the labels but comes before the client is in a room.
        a.Host.RunSteps(1);

        // Still connecting: the state is red, the lines below it white.
        Assert.Equal(Color.Red, Label(a, "State").Color);
        Assert.Equal(Color.White, Label(a, "Count").Color);
        Assert.Equal(Color.White, Label(a, "Ping").Color);

        Assert.True(rig.PumpUntil(() => a.Client.InRoom));
        // PumpUntil returns as soon as the client is in the room, when the labels may still show
        // the state before; one more step refreshes them.
        a.Host.RunSteps(1);
        Assert.True(a.Logged("Joining to random room has failed!, Creating new room..."));
        // The number runs from 0 to 9999 without leading zeros: Room0 and Room42 match, Room007
        // does not.
        Assert.Matches("^Room(0|[1-9][0-9]{0,3})$", a.Client.RoomName);
        Assert.True(a.Client.IsMasterClient);
        Assert.True(a.Client.AutomaticallySyncScene);
        Assert.Equal("Total Player Count: 1 ", Label(a, "Count").Value);
        Assert.Equal(Color.White, Label(a, "State").Color);
        Assert.Equal("State: Joined", Label(a, "State").Value);
        Assert.StartsWith("Ping: ", Label(a, "Ping").Value);
        Assert.Equal(1, rig.Server.RoomCount);
        Assert.Contains(rig.ServerLog.Recent, e => e.Text.StartsWith("room opened: " + a.Client.RoomName, StringComparison.Ordinal));
    }

    [Fact]
    public void Ten_fill_one_room_and_the_eleventh_makes_a_new_one()
    {
        using var rig = new OnlineRig();
        // The first player must be in a room before the others start, or several could find none
        // and each open their own.
        var first = rig.Matchmaker("P0", seed: 100);
        Assert.True(rig.PumpUntil(() => first.Client.InRoom));
        var others = Enumerable.Range(1, 9).Select(i => rig.Matchmaker("P" + i, seed: 100 + i)).ToList();
        Assert.True(rig.PumpUntil(() => others.All(m => m.Client.InRoom)));
        Assert.All(others, m => Assert.Equal(first.Client.RoomName, m.Client.RoomName));
        Assert.True(rig.PumpUntil(() => first.Client.PlayerList.Count == 10));
        // Actor numbers are given out from 1 in join order. Which of the nine gets which does not
        // matter, but the list must run from 1 to 10 without a gap.
        Assert.Equal(Enumerable.Range(1, 10), first.Client.PlayerList.Select(p => p.ActorNumber));

        // A full room is passed over by the random join, so this player fails and creates a room
        // just as the first one did.
        var eleventh = rig.Matchmaker("P10", seed: 200);
        Assert.True(rig.PumpUntil(() => eleventh.Client.InRoom));
        Assert.NotEqual(first.Client.RoomName, eleventh.Client.RoomName);
        Assert.Single(eleventh.Client.PlayerList);
        Assert.True(eleventh.Logged("Joining to random room has failed!, Creating new room..."));
        Assert.Equal(2, rig.Server.RoomCount);
    }

    [Fact]
    public void A_taken_room_name_is_refused_and_the_player_tries_another_number()
    {
        using var rig = new OnlineRig();
        // The matchmaker below gets this same seed, and its first number has to come from a source
        // seeded with ~seed, here -8, over 0 to 9999. If the way it draws changes, the names no
        // longer clash and the check for the refusal in the log fails.
        const int seed = 7;
        // The name the matchmaker will draw first, held by a closed room so the random join fails too.
        string taken = "Room" + new RandomSource(~seed).RangeInclusive(0, 9999);
        var holderLog = new Log();
        using var holder = OnlineRig.Client(rig.Address, holderLog);
        // The holder is not a member of the rig, so Frame does not step it; the conditions below
        // tick its runtime themselves each time they are polled.
        var holderRt = new Runtime(new SceneTable().Add("x", _ => { }), new Platform { Multiplayer = holder });
        holderRt.Start();
        holder.ConnectUsingSettings();
        bool Step() { holderRt.Tick(0.02f); return holder.IsConnectedAndReady; }
        Assert.True(rig.PumpUntil(Step));
        // Closed, so a random join cannot land in it, while its name stays taken.
        holder.CreateRoom(taken, new RoomOptions(IsVisible: true, IsOpen: false, MaxPlayers: 10));
        Assert.True(rig.PumpUntil(() => { holderRt.Tick(0.02f); return holder.InRoom; }));

        var b = rig.Matchmaker("Bea", seed);
        Assert.True(rig.PumpUntil(() => b.Client.InRoom));
        Assert.True(b.Logged("Tried to create room, but failed. There must be the room with the same name"));
        Assert.NotEqual(taken, b.Client.RoomName);
        // The holder's closed room and the one Bea made.
        Assert.Equal(2, rig.Server.RoomCount);
    }

    [Fact]
    public void When_the_master_leaves_the_next_in_join_order_becomes_master_and_is_told()
    {
        using var rig = new OnlineRig();
        // Each joins only after the one before is in, which fixes the actor numbers as 1, 2 and 3.
        var a = rig.Matchmaker("A", 1);
        Assert.True(rig.PumpUntil(() => a.Client.InRoom));
        var b = rig.Matchmaker("B", 2);
        Assert.True(rig.PumpUntil(() => b.Client.InRoom));
        var c = rig.Matchmaker("C", 3);
        Assert.True(rig.PumpUntil(() => c.Client.InRoom && a.Client.PlayerList.Count == 3));
        var switched = new List<NetPlayer>();
        // Added after the joins, so it hears just the change caused by A leaving; Single below
        // then demands that B is told exactly once.
        b.Client.AddCallbackTarget(new Recorder(p => switched.Add(p)));

        a.Client.Disconnect();
        a.Gone = true;
        Assert.True(rig.PumpUntil(() => b.Client.IsMasterClient && c.Client.PlayerList.Count == 2));
        Assert.False(c.Client.IsMasterClient);
        Assert.Equal(b.Client.LocalPlayer!.ActorNumber, Assert.Single(switched).ActorNumber);
        // Numbers are not handed out anew when someone leaves: B and C keep 2 and 3.
        Assert.Equal(new[] { 2, 3 }, c.Client.PlayerList.Select(p => p.ActorNumber));
    }

    [Fact]
    public void A_client_of_another_version_is_refused_with_the_reason()
    {
        using var rig = new OnlineRig();
        var old = rig.Matchmaker("Old", 1, version: "0");
        string? reason = null;
        // Registered before any frame is pumped, so the refusal is heard; its reason is passed to
        // this callback as text.
        old.Client.AddCallbackTarget(new Recorder(disconnected: r => reason = r));
        Assert.True(rig.PumpUntil(() => reason is not null));
        Assert.Contains("version 0", reason);
        Assert.False(old.Client.IsConnected);
        Assert.Equal(0, rig.Server.ClientCount);
    }

    /// <summary>
    /// Forwards the two events to whichever handlers a test supplies; a handler left null ignores
    /// its event.
    /// </summary>
    sealed class Recorder(Action<NetPlayer>? master = null, Action<string>? disconnected = null) : IMultiplayerCallbacks
    {
        public void OnMasterClientSwitched(NetPlayer newMaster) => master?.Invoke(newMaster);
        public void OnDisconnected(string reason) => disconnected?.Invoke(reason);
    }

    /// <summary>
    /// Outer spaces are trimmed, and control characters and the zero-width space are dropped
    /// wherever they stand. If nothing is left, the fallback is used. The last row has 36
    /// characters and is cut after X, the 24th.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Drifter 42 ", "Drifter 42")]
    [InlineData("a\u0000b\nc\u200Bd", "abcd")]
    [InlineData("", "Player")]
    [InlineData("\t\r\n", "Player")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    public void Names_keep_only_printable_characters_up_to_the_cap(string raw, string clean)
        => Assert.Equal(clean, Names.Clean(raw, 24, "Player"));
}
