/*
 * Puts a real room server under misuse and checks that honest players notice nothing. Two tests
 * use an OnlineRig: Ann and Bea play as full games while a raw peer writes wire messages by hand,
 * and results are read from the server's refusal counts, its log and the players' cars. The rig
 * must be pumped for messages to arrive, so each send is followed by a pump before asserting. The
 * last test starts the server as a separate process and follows it through its printed lines.
 */
using System.Diagnostics;
using System.Numerics;
using Countersteer.Engine;
using LiteNetLib;

namespace Countersteer.Tests.Online;

/// <summary>The server decides what is relayed: spoofed calls, garbage, oversized packets and floods go nowhere.</summary>
public class ServerAuthorityTests
{
    /// <summary>
    /// Ann must have her car before Bea starts, so the join order is fixed. It returns once each
    /// game shows one copy of the other's car, which lets callers index Copies[0].
    /// </summary>
    static (Member Ann, Member Bea) TwoOnTrack(OnlineRig rig)
    {
        var ann = rig.Game("Ann", 21);
        Assert.True(rig.PumpUntil(() => ann.OwnCar is not null, 20));
        var bea = rig.Game("Bea", 22);
        Assert.True(rig.PumpUntil(() => bea.Copies.Count == 1 && ann.Copies.Count == 1, 20));
        return (ann, bea);
    }

    /// <summary>
    /// Joins through the lobby and then a random room, so a room must already be open. The reply is
    /// recognised by its first byte, the message kind.
    /// </summary>
    static RawPeer InRoom(OnlineRig rig, string nick)
    {
        var raw = rig.Raw(nick);
        raw.Send(new WireWriter().Byte(Wire.JoinLobby));
        raw.Send(new WireWriter().Byte(Wire.JoinRandom));
        Assert.True(rig.PumpUntil(() => raw.Received.Any(m => m[0] == Wire.JoinedRoom)), "the raw peer did not get into the room");
        return raw;
    }

    /// <summary>
    /// Builds the call by hand, so a test can name a view id the sender does not own or pass
    /// numbers no game would send.
    /// </summary>
    static WireWriter SendData(int viewId, Vector3 pos) => new WireWriter().Byte(Wire.Call).Int(viewId).Int(0).String("SendData")
        .Args(new object[] { pos, Vector3.Zero, 1f, 0f, 0f });

    [Fact]
    public void A_remote_call_for_another_players_car_is_dropped_by_the_server()
    {
        using var rig = new OnlineRig();
        var (ann, bea) = TwoOnTrack(rig);
        var raw = InRoom(rig, "spoofer");
        int annCar = ann.OwnCar!.netview!.ViewId;
        var copy = bea.Copies[0];

        for (int i = 0; i < 20; i++) raw.Send(SendData(annCar, new Vector3(500f, 50f, 500f)), DeliveryMethod.Sequenced);
        rig.Pump(0.5);

        // Ann's car stays near the start while the spoof says x = 500, so a limit of 100 tells the
        // two apart without knowing her exact place.
        Assert.True(copy.target_pos.X < 100f, "the spoofed position reached the copy");
        // All twenty calls are counted, yet the log holds a single line for them: counting is per
        // call, logging once per client and reason.
        Assert.Equal(20, rig.Server.Refusals["remote call on a view it does not own"]);
        Assert.Single(rig.ServerLog.Recent, e => e.Text.Contains("'spoofer': refused remote call on a view it does not own"));
    }

    [Fact]
    public void Garbage_oversized_packets_and_a_flood_leave_the_server_and_the_other_players_unaffected()
    {
        using var rig = new OnlineRig();
        var (ann, bea) = TwoOnTrack(rig);
        var raw = InRoom(rig, "fuzz");
        // A view of its own, so calls with bad numbers are refused for the numbers, not for the owner.
        int ownView = 3 * Wire.ViewsPerActor + 1;
        // The id above takes the raw peer to be actor 3, after Ann and Bea. Ann's current scene is
        // sent so that the object belongs to the scene being played.
        raw.Send(new WireWriter().Byte(Wire.Instantiate).Int(ownView).String(CarList.Templates[0].Name).Vector(Vector3.Zero)
            .Rotation(Quaternion.Identity).Int(ann.Runtime.CurrentSceneIndex));
        rig.Pump(0.2);

        // A fixed seed repeats the same packet sequence, so a failure can be reproduced.
        var random = new Random(20261223);
        // Well-formed messages that cases 2 and 3 cut short or corrupt, which gets the damage past
        // the first byte and into the field readers.
        var valid = new[]
        {
            SendData(ownView, Vector3.One).Span.ToArray(),
            new WireWriter().Byte(Wire.CreateRoom).String("Room1").Bool(true).Bool(true).Byte(10).Span.ToArray(),
            new WireWriter().Byte(Wire.Instantiate).Int(ownView + 1).String("Canvas_Game").Vector(Vector3.One)
                .Rotation(Quaternion.Identity).Int(0).Span.ToArray(),
            new WireWriter().Byte(Wire.SetNickName).String("fuzz").Span.ToArray(),
        };
        const int packets = 3000;
        for (int i = 0; i < packets; i++)
        {
            byte[] packet;
            switch (random.Next(6))
            {
                // Next excludes its upper bound, so this gives 0 to 63 bytes.
                case 0: packet = new byte[random.Next(0, 64)]; random.NextBytes(packet); break;
                // 1025 to 1399 bytes of noise, to trigger the oversized refusal.
                case 1: packet = new byte[random.Next(1025, 1400)]; random.NextBytes(packet); break;
                // The cut is shorter than the whole message and may be empty.
                case 2: { var v = valid[random.Next(valid.Length)]; packet = v[..random.Next(0, v.Length)]; break; }
                case 3:
                {
                    // Cloned because the bytes are changed in place; without it the damage would
                    // pile up in the shared template.
                    packet = (byte[])valid[random.Next(valid.Length)].Clone();
                    for (int k = 0; k < 3; k++) packet[random.Next(packet.Length)] = (byte)random.Next(256);
                    break;
                }
                // The view is the peer's own, so only the NaN and the infinity can get this
                // refused.
                case 4: packet = SendData(ownView, new Vector3(float.NaN, float.PositiveInfinity, 0f)).Span.ToArray(); break;
                default: packet = new WireWriter().Byte(Wire.Instantiate).Int(ownView + 2).String("NotATemplate").Vector(Vector3.Zero)
                    .Rotation(Quaternion.Identity).Int(0).Span.ToArray(); break;
            }
            // An empty packet is swapped for a single zero byte, so something is sent on each
            // turn.
            if (packet.Length == 0) packet = new byte[] { 0 };
            // Only a reliable packet may be split; the unreliable ones stay small enough to go whole.
            raw.Send(packet, i % 2 == 0 || packet.Length > 1000 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
            // Pumping only once per 200 packets makes them arrive in bursts, which is what trips
            // the rate limit.
            if (i % 200 == 0) rig.Pump(0.01);
        }
        rig.Pump(1.0);

        var refusals = rig.Server.Refusals;
        Assert.True(rig.Server.RefusalCount > 0);
        Assert.True(refusals.ContainsKey("message rate over the limit"), "the flood was not limited");
        Assert.True(refusals.ContainsKey("oversized packet"));
        Assert.True(refusals.ContainsKey("malformed packet"));
        // Each kind is logged once for the fuzzing client, however often it came.
        foreach (var kind in refusals.Keys)
            Assert.True(rig.ServerLog.Recent.Count(e => e.Text.Contains("'fuzz': refused " + kind, StringComparison.Ordinal)) <= 1, kind);

        // The others play on: Ann's car still reaches Bea, and a newcomer still finds a room.
        Assert.Equal(3, rig.Server.ClientCount);
        var car = ann.OwnCar!;
        // Ann drives and then brakes to a stop because a moving copy trails its source; only at
        // rest can the positions be held to 5 cm.
        ann.Host.Input!.Hold(Key.W);
        rig.PumpUntil(() => car.Speed > 20f, 5);
        ann.Host.Input.ReleaseAll();
        ann.Host.Input.Hold(Key.Space);
        Assert.True(rig.PumpUntil(() => car.Speed < 0.05f, 10));
        rig.Pump(1.0);
        Assert.True(Vector3.Distance(bea.Copies[0].Transform.Position, car.Transform.Position) < 0.05f);
        // Checks that no NaN or infinity from the fuzzing reached a car on Bea's side.
        Assert.True(bea.Copies.All(c => Wire.IsFinite(c.Transform.Position)));
        var late = rig.Matchmaker("Late", 23);
        Assert.True(rig.PumpUntil(() => late.Client.InRoom, 5));
    }

    [Fact]
    public void The_stand_alone_server_in_its_own_process_hosts_a_room_and_stops_cleanly_on_ctrl_c()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Countersteer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, so runs cannot clash; the real number is read
        // from the server's output.
        foreach (var a in new[] { exe, "--server", "--port", "0" }) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        var lines = new List<string>();
        int port = 0;
        // This handler runs on another thread, hence the lock around the list and the volatile
        // port. Null data marks the end of the stream.
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            var m = System.Text.RegularExpressions.Regex.Match(e.Data, @"listening on [0-9.]+:(\d+)");
            if (m.Success) Volatile.Write(ref port, int.Parse(m.Groups[1].Value));
        };
        server.BeginOutputReadLine();
        try
        {
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref port) != 0, 20000), "the server never said where it listens");
            var log = new Log();
            var clients = new[] { "Ann", "Bea" }.Select((_, i) => OnlineRig.Client($"127.0.0.1:{port}", log)).ToArray();
            // Each client is the Multiplayer of its own runtime with an empty scene, and ticking
            // that runtime drives it.
            var runtimes = clients.Select(c => new Runtime(new SceneTable().Add("x", _ => { }), new Platform { Multiplayer = c })).ToArray();
            foreach (var r in runtimes) r.Start();
            // Ticks both runtimes for up to ten seconds of real time, then asks the condition once
            // more so that a success on the last tick counts.
            bool Pump(Func<bool> until)
            {
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < 10 && !until()) { foreach (var r in runtimes) r.Tick(0.02f); Thread.Sleep(1); }
                return until();
            }
            clients[0].ConnectUsingSettings();
            Assert.True(Pump(() => clients[0].IsConnectedAndReady));
            clients[0].CreateRoom("Room42", new RoomOptions());
            Assert.True(Pump(() => clients[0].InRoom));
            clients[1].ConnectUsingSettings();
            Assert.True(Pump(() => clients[1].IsConnectedAndReady));
            clients[1].JoinRandomRoom();
            Assert.True(Pump(() => clients[1].InRoom && clients[0].PlayerList.Count == 2));
            Assert.Equal("Room42", clients[1].RoomName);
            // With both members gone the room is empty, and the server should close it while still
            // running.
            foreach (var c in clients) c.Dispose();
            Assert.True(SpinWait.SpinUntil(() => { lock (lines) return lines.Any(l => l.StartsWith("room closed: Room42")); }, 5000));

            // SIGINT is the signal a terminal sends on Ctrl+C. It goes through the kill command,
            // so this test needs a Unix-like system.
            using (var kill = Process.Start("kill", new[] { "-INT", server.Id.ToString() })) kill.WaitForExit();
            Assert.True(server.WaitForExit(10000), "the server did not stop on Ctrl+C");
            server.WaitForExit(); // and its last lines are read
            Assert.Equal(0, server.ExitCode);
            lock (lines)
            {
                Assert.Contains(lines, l => l.StartsWith("room opened: Room42"));
                Assert.Contains("room server stopped", lines);
            }
        }
        finally
        {
            // Reached with the process alive when an assertion above failed; killing it leaves no
            // server behind.
            if (!server.HasExited) server.Kill();
        }
    }
}
