using System.Buffers;
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Countersteer.Engine;

/// <summary>
/// The room server: matchmaking into rooms of up to ten, and a relay of what members make and call. It is the
/// authority on who may do what; anything it refuses is counted and logged once per client and kind. Network events
/// are handled as they arrive, on LiteNetLib's threads, under one lock.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    readonly RoomServerOptions _options;
    readonly IRoomDirectory _directory;
    readonly Log _log;
    readonly LiteNetManager _net;
    readonly EventBasedLiteNetListener _listener = new();
    readonly object _gate = new();
    readonly Dictionary<int, Client> _clients = new();
    readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _refusals = new(StringComparer.Ordinal);
    readonly WireWriter _out = new();
    long _relayed;

    public RoomServer(RoomServerOptions options, Log log, IRoomDirectory? directory = null)
    {
        _options = options;
        _log = log;
        _directory = directory ?? new LocalRoomDirectory();
        _net = new LiteNetManager(_listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            // Queued packets leave on LiteNetLib's update; every millisecond keeps the relay's own delay under one.
            UpdateTime = 1,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The port it listens on, once started.</summary>
    public int Port => _net.LocalPort;

    public bool Start()
    {
        var address = IPAddress.Parse(_options.BindAddress);
        if (!_net.Start(address, IPAddress.IPv6Loopback, _options.Port)) return false;
        _log.Line($"room server listening on {_options.BindAddress}:{Port}");
        return true;
    }

    public void Stop()
    {
        if (!_net.IsRunning) return;
        _net.Stop(true);
        _log.Line("room server stopped");
    }

    public void Dispose() => Stop();

    // ---- what tests, benchmarks and the console read -------------------------------------------------------

    public int ClientCount { get { lock (_gate) return _clients.Count; } }
    public int RoomCount { get { lock (_gate) return _rooms.Count; } }
    public long RelayedMessages => Interlocked.Read(ref _relayed);

    /// <summary>Refusals so far by kind ("spoofed call", "malformed packet", ...).</summary>
    public IReadOnlyDictionary<string, long> Refusals { get { lock (_gate) return new Dictionary<string, long>(_refusals); } }

    public long RefusalCount { get { lock (_gate) return _refusals.Values.Sum(); } }

    public IReadOnlyList<string> RoomNames { get { lock (_gate) return _rooms.Keys.ToArray(); } }

    // ---- connections ---------------------------------------------------------------------------------------

    sealed class Client
    {
        public required LiteNetPeer Peer;
        public required string NickName;
        public Room? Room;
        public int Actor;
        public float Tokens;
        public long LastRefill;
        public readonly Dictionary<string, long> Refused = new(StringComparer.Ordinal);
        public int Views;
        public string Label => $"client {Peer.Id} '{NickName}'";
    }

    void OnConnectionRequest(LiteConnectionRequest request)
    {
        try
        {
            var r = new WireReader(request.Data.GetRemainingBytesSpan());
            if (!r.String(out var app, Wire.MaxNameBytes) || !r.String(out var version, Wire.MaxNameBytes)
                || !r.String(out var nick, Wire.MaxNameBytes * 4))
            {
                Reject(request, "malformed connection request");
                return;
            }
            if (app != _options.AppId) { Reject(request, $"this server is for {_options.AppId}, not {app}"); return; }
            if (version != _options.Version)
            {
                Reject(request, $"version {version} cannot play with this server's version {_options.Version}; update the game");
                return;
            }
            lock (_gate)
            {
                if (_clients.Count >= _options.MaxClients) { Reject(request, "the server is full"); return; }
            }
            var peer = request.Accept();
            lock (_gate)
            {
                _clients[peer.Id] = new Client
                {
                    Peer = peer, NickName = Names.Clean(nick, _options.MaxNickNameChars, "Player"),
                    Tokens = _options.MessageBurst, LastRefill = Stopwatch.GetTimestamp(),
                };
            }
        }
        catch (Exception e)
        {
            // A request we cannot read is a request we do not take.
            _log.Warning($"room server: connection request dropped: {e.GetType().Name}");
            try { request.RejectForce(); } catch (Exception) { }
        }
    }

    void Reject(LiteConnectionRequest request, string reason)
    {
        _log.Line($"room server: refused a connection from {request.RemoteEndPoint}: {reason}");
        request.Reject(new WireWriter().String(reason).Span);
    }

    void OnPeerConnected(LiteNetPeer peer) { }

    void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        lock (_gate)
        {
            if (!_clients.Remove(peer.Id, out var client)) return;
            try { LeaveRoom(client); }
            catch (Exception e) { _log.Warning($"room server: leaving failed for {client.Label}: {e}"); }
        }
        Flush();
    }

    void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod delivery)
    {
        lock (_gate)
        {
            if (!_clients.TryGetValue(peer.Id, out var client)) return;
            try
            {
                var data = reader.GetRemainingBytesSpan();
                if (data.Length > Wire.MaxPacketBytes) { Refuse(client, "oversized packet"); return; }
                if (!TakeToken(client)) { Refuse(client, "message rate over the limit"); return; }
                if (!Handle(client, data, delivery)) Refuse(client, "malformed packet");
            }
            catch (Exception e)
            {
                // Whatever a client sends, the server goes on serving everyone else.
                Refuse(client, "packet that failed to process");
                if (client.Refused["packet that failed to process"] == 1) _log.Warning($"room server: {e}");
            }
        }
        Flush();
    }

    bool TakeToken(Client c)
    {
        long now = Stopwatch.GetTimestamp();
        float seconds = (float)((now - c.LastRefill) / (double)Stopwatch.Frequency);
        c.LastRefill = now;
        c.Tokens = MathF.Min(_options.MessageBurst, c.Tokens + seconds * _options.MessagesPerSecond);
        if (c.Tokens < 1f) return false;
        c.Tokens -= 1f;
        return true;
    }

    /// <summary>Counts a refusal; the first of each kind from a client is logged, the rest only counted.</summary>
    void Refuse(Client c, string kind)
    {
        _refusals[kind] = _refusals.GetValueOrDefault(kind) + 1;
        long n = c.Refused[kind] = c.Refused.GetValueOrDefault(kind) + 1;
        if (n == 1) _log.Line($"room server: {c.Label}: refused {kind} (more of these are counted, not logged)");
    }

    // Sends wait until the lock is let go: LiteNetLib raises its events under locks of its own, so calling into it
    // while holding ours could deadlock two of its threads.
    readonly List<(LiteNetPeer Peer, byte[] Data, int Length, DeliveryMethod Delivery)> _outbox = new();

    void Send(Client to, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        var copy = ArrayPool<byte>.Shared.Rent(_out.Length);
        _out.Span.CopyTo(copy);
        _outbox.Add((to.Peer, copy, _out.Length, delivery));
    }

    /// <summary>Sends what the last event queued; call with the lock let go.</summary>
    void Flush()
    {
        (LiteNetPeer Peer, byte[] Data, int Length, DeliveryMethod Delivery)[] batch;
        lock (_gate)
        {
            if (_outbox.Count == 0) return;
            batch = _outbox.ToArray();
            _outbox.Clear();
        }
        foreach (var (peer, data, length, delivery) in batch)
        {
            try { if (peer.ConnectionState == ConnectionState.Connected) peer.Send(data, 0, length, delivery); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
            ArrayPool<byte>.Shared.Return(data);
        }
    }
}
