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
            // Straight system calls for each datagram, where LiteNetLib has them (Linux, Windows, macOS).
            UseNativeSockets = true,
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
    public long RelayedMessages { get { lock (_gate) return _relayed; } }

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
    // while holding ours could deadlock two of its threads. A message is copied once, however many it goes to.
    sealed class Outbox
    {
        public readonly List<(byte[] Data, int Length, DeliveryMethod Delivery, int FirstPeer)> Messages = new();
        public readonly List<LiteNetPeer> Peers = new();
    }

    Outbox _outbox = new();
    readonly Stack<Outbox> _spareOutboxes = new();

    /// <summary>Queues what <see cref="_out"/> holds; <see cref="To"/> names who gets it.</summary>
    void Message(DeliveryMethod delivery)
    {
        var copy = ArrayPool<byte>.Shared.Rent(_out.Length);
        _out.Span.CopyTo(copy);
        _outbox.Messages.Add((copy, _out.Length, delivery, _outbox.Peers.Count));
    }

    void To(Client c) => _outbox.Peers.Add(c.Peer);

    void Send(Client to, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        Message(delivery);
        To(to);
    }

    /// <summary>Sends what the last event queued; call with the lock let go.</summary>
    void Flush()
    {
        Outbox batch;
        lock (_gate)
        {
            if (_outbox.Messages.Count == 0) return;
            batch = _outbox;
            _outbox = _spareOutboxes.Count > 0 ? _spareOutboxes.Pop() : new Outbox();
        }
        var messages = batch.Messages;
        for (int i = 0; i < messages.Count; i++)
        {
            var (data, length, delivery, first) = messages[i];
            int end = i + 1 < messages.Count ? messages[i + 1].FirstPeer : batch.Peers.Count;
            for (int p = first; p < end; p++)
            {
                var peer = batch.Peers[p];
                try { if (peer.ConnectionState == ConnectionState.Connected) peer.Send(data, 0, length, delivery); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
            }
            ArrayPool<byte>.Shared.Return(data);
        }
        messages.Clear();
        batch.Peers.Clear();
        lock (_gate) _spareOutboxes.Push(batch);
    }
}
