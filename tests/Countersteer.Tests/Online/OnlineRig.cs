using System.Diagnostics;
using System.Net;
using Countersteer.Engine;
using LiteNetLib;

namespace Countersteer.Tests.Online;

/// <summary>
/// A real room server on 127.0.0.1 and real clients in this process, each a runtime of its own on the headless host.
/// Sockets run in real time, so pumping advances every member a frame at a time until a condition holds or a
/// bounded wall time passes.
/// </summary>
public sealed class OnlineRig : IDisposable
{
    public Log ServerLog { get; } = new() { RecentCapacity = 5000 };
    public RoomServer Server { get; }
    public List<Member> Members { get; } = new();
    readonly List<RawPeer> _raw = new();

    public OnlineRig(int disconnectTimeoutMs = 5000, RoomServerOptions? options = null)
    {
        var o = options ?? OnlineRules.ServerOptions(0);
        Server = new RoomServer(new RoomServerOptions
        {
            Port = 0, BindAddress = "127.0.0.1", AppId = o.AppId, Version = o.Version, KnownTemplates = o.KnownTemplates,
            KnownCalls = o.KnownCalls, DisconnectTimeoutMs = disconnectTimeoutMs,
        }, ServerLog);
        Assert.True(Server.Start(), "the room server did not start");
    }

    public string Address => $"127.0.0.1:{Server.Port}";

    public static RoomClient Client(string address, Log log, string version = OnlineRules.Version, int timeoutMs = 5000) => new(
        new RoomClientSettings { AppId = OnlineRules.AppId, Version = version, Address = address, DisconnectTimeoutMs = timeoutMs }, log);

    /// <summary>A member running the real game's scenes from <paramref name="scene"/>, with its own profile.</summary>
    public Member Game(string playerName, int seed, string scene = OnlineScenes.EntryName, Action<IPreferences>? profile = null)
        => Add(GameScenes.Table(), playerName, seed, scene, profile);

    /// <summary>A member whose only scene holds a <see cref="RoomManager"/> with its overlay: matchmaking alone.</summary>
    public Member Matchmaker(string playerName, int seed, string? version = null)
    {
        var table = new SceneTable().Add("entry", rt =>
        {
            var rooms = rt.CreateObject("RoomManager").AddComponent<RoomManager>();
            var overlay = UiBuilder.Canvas(rt, "Overlay");
            rooms.stateLabel = UiBuilder.Label(overlay.Owner, "State", "", UiPlace.At(0, 0, 400, 20));
            rooms.countLabel = UiBuilder.Label(overlay.Owner, "Count", "", UiPlace.At(0, 20, 400, 20));
            rooms.pingLabel = UiBuilder.Label(overlay.Owner, "Ping", "", UiPlace.At(0, 40, 400, 20));
        });
        return Add(table, playerName, seed, "entry", null, version);
    }

    Member Add(SceneTable table, string playerName, int seed, string scene, Action<IPreferences>? profile, string? version = null)
    {
        var log = new Log { RecentCapacity = 5000 };
        var prefs = new MemoryPreferences();
        prefs.SetString(ProfileKeys.PlayerName, playerName);
        profile?.Invoke(prefs);
        var client = Client(Address, log, version ?? OnlineRules.Version);
        var resources = ResourceLoader.Empty;
        OnlineTemplates.RegisterAll(resources);
        var rt = new Runtime(table, new Platform { Preferences = prefs, Multiplayer = client, Resources = resources }, seed, log);
        var member = new Member(rt, new HeadlessHost(rt), client, prefs, log);
        Members.Add(member);
        rt.Start(scene);
        return member;
    }

    /// <summary>Frames for every member until <paramref name="condition"/> holds; false when the time ran out.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs every member for a while in real time.</summary>
    public void Pump(double seconds) => PumpUntil(() => false, seconds);

    void Frame()
    {
        foreach (var m in Members.ToArray())
            if (!m.Gone) m.Host.RunSteps(1);
        foreach (var r in _raw) r.Poll();
        Thread.Sleep(1);
    }

    public RawPeer Raw(string nick = "raw")
    {
        var peer = new RawPeer(Server.Port, nick);
        _raw.Add(peer);
        Assert.True(PumpUntil(() => peer.Connected, 5), "the raw peer did not connect");
        return peer;
    }

    public void Dispose()
    {
        foreach (var m in Members) m.Client.Dispose();
        foreach (var r in _raw) r.Dispose();
        Server.Dispose();
    }
}

public sealed record Member(Runtime Runtime, HeadlessHost Host, RoomClient Client, MemoryPreferences Prefs, Log Log)
{
    /// <summary>Set when the member has dropped off the network and is no longer run.</summary>
    public bool Gone { get; set; }

    public bool Logged(string line) => Log.Recent.Any(e => e.Text.Contains(line, StringComparison.Ordinal));

    /// <summary>This member's own car on the track, once it exists and has started.</summary>
    public Car? OwnCar => Runtime.FindObjectsOfType<Car>().FirstOrDefault(c => c.isMine && c.isOnline);

    /// <summary>The copies of other members' cars here.</summary>
    public List<Car> Copies => Runtime.FindObjectsOfType<Car>().Where(c => c.netview is { IsMine: false }).ToList();
}

/// <summary>A client that speaks the wire format by hand: for spoofing, garbage and floods.</summary>
public sealed class RawPeer : IDisposable
{
    readonly LiteNetManager _net;
    readonly LiteNetPeer _peer;
    readonly EventBasedLiteNetListener _listener = new();

    public RawPeer(int port, string nick)
    {
        _net = new LiteNetManager(_listener) { IPv6Enabled = false };
        _listener.NetworkReceiveEvent += (_, r, _) => Received.Add(r.GetRemainingBytes());
        _net.Start();
        var hello = new WireWriter().String(OnlineRules.AppId).String(OnlineRules.Version).String(nick);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello.Span)!;
    }

    public List<byte[]> Received { get; } = new();

    public bool Connected => _peer.ConnectionState == ConnectionState.Connected;

    public void Poll() => _net.PollEvents();

    public void Send(ReadOnlySpan<byte> bytes, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) => _peer.Send(bytes, delivery);

    public void Send(WireWriter w, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) => Send(w.Span, delivery);

    public void Dispose() => _net.Stop(true);
}
