using System.Net;
using System.Numerics;
using LiteNetLib;

namespace Countersteer.Engine;

/// <summary>How a client reaches the room service.</summary>
public sealed class RoomClientSettings
{
    public required string AppId { get; init; }
    public required string Version { get; init; }

    /// <summary>"host:port" of the room server; empty starts one in this process (see <see cref="EmbeddedServer"/>).</summary>
    public string Address { get; init; } = "";

    /// <summary>The port an address without one uses, and the one the embedded server takes.</summary>
    public int DefaultPort { get; init; } = 27960;

    /// <summary>Makes the room server that runs in this process when no address is set; null leaves the client offline then.</summary>
    public Func<int, RoomServer>? EmbeddedServer { get; init; }

    public int DisconnectTimeoutMs { get; init; } = 5000;
}

/// <summary>
/// The room service over LiteNetLib. Its socket runs on LiteNetLib's thread; every event is queued there and handled
/// in <see cref="Service"/>, on the game thread, once a frame.
/// </summary>
public sealed partial class RoomClient : IMultiplayer
{
    enum State { Disconnected, Connecting, ConnectedToMaster, JoiningLobby, JoinedLobby, Joining, Joined }

    readonly RoomClientSettings _settings;
    readonly Log _log;
    readonly LiteNetManager _net;
    readonly EventBasedLiteNetListener _listener = new();
    readonly List<IMultiplayerCallbacks> _targets = new();
    readonly WireWriter _out = new();
    RoomServer? _embedded;
    LiteNetPeer? _peer;
    State _state;
    Runtime? _runtime;
    string _nickName = "";

    public RoomClient(RoomClientSettings settings, Log log)
    {
        _settings = settings;
        _log = log;
        _net = new LiteNetManager(_listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            UpdateTime = 5,
        };
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    // ---- connection ----------------------------------------------------------------------------------------

    public bool ConnectUsingSettings()
    {
        if (_state != State.Disconnected) return true;
        var endpoint = ServerEndPoint();
        if (endpoint is null) return false;
        if (!_net.IsRunning && !_net.Start())
        {
            _log.Warning("room service: no local port to connect from");
            return false;
        }
        _state = State.Connecting;
        var hello = new WireWriter().String(_settings.AppId).String(_settings.Version).String(_nickName);
        _peer = _net.Connect(endpoint, hello.Span);
        _log.Line($"room service: connecting to {endpoint}");
        return _peer is not null;
    }

    IPEndPoint? ServerEndPoint()
    {
        if (_settings.Address.Length == 0)
        {
            if (_settings.EmbeddedServer is null) { _log.Warning("room service: no server address and no embedded server"); return null; }
            if (_embedded is null)
            {
                var server = _settings.EmbeddedServer(_settings.DefaultPort);
                // A second copy of the game on this machine finds the first one's server on the port and joins it.
                if (server.Start()) _embedded = server;
                else
                {
                    server.Dispose();
                    _log.Line($"room service: port {_settings.DefaultPort} is taken; joining the room server already there");
                }
            }
            return new IPEndPoint(IPAddress.Loopback, _settings.DefaultPort);
        }
        if (!TryParseAddress(_settings.Address, _settings.DefaultPort, out var host, out int port))
        {
            _log.Warning("room service: the server address setting is not host:port");
            return null;
        }
        try
        {
            var address = IPAddress.TryParse(host, out var ip) ? ip
                : Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
            if (address is null) { _log.Warning($"room service: {host} has no IPv4 address"); return null; }
            return new IPEndPoint(address, port);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            _log.Warning($"room service: cannot look up {host}: {e.SocketErrorCode}");
            return null;
        }
    }

    public static bool TryParseAddress(string text, int defaultPort, out string host, out int port)
    {
        host = text.Trim();
        port = defaultPort;
        int colon = host.LastIndexOf(':');
        if (colon >= 0)
        {
            if (!int.TryParse(host[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
                || port is < 1 or > 65535) return false;
            host = host[..colon];
        }
        return host.Length > 0;
    }

    public void Disconnect()
    {
        if (_state == State.Disconnected) return;
        _peer?.Disconnect();
        _log.Line("room service: disconnected by the game");
        LeftRoom();
        _state = State.Disconnected;
        _peer = null;
    }

    /// <summary>Drops the connection without a word to the server, as a crashed or unplugged game would.</summary>
    internal void Vanish()
    {
        _net.Stop(sendDisconnectMessages: false);
        LeftRoom();
        _state = State.Disconnected;
        _peer = null;
    }

    public void Dispose()
    {
        Disconnect();
        _net.Stop(true);
        _embedded?.Dispose();
        _embedded = null;
    }

    /// <summary>The in-process room server, when this client started one.</summary>
    public RoomServer? EmbeddedServer => _embedded;

    public bool IsConnected => _state != State.Disconnected && _state != State.Connecting;

    public bool IsConnectedAndReady => _state is State.ConnectedToMaster or State.JoinedLobby or State.Joined;

    public string ConnectionStateName => _state.ToString();

    public int Ping => IsConnected && _peer is not null ? _peer.RoundTripTime : 0;

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            if (IsConnected) Send(_out.Reset().Byte(Wire.SetNickName).String(_nickName));
            if (LocalPlayer is { } me) ReplacePlayer(me.ActorNumber, _nickName);
        }
    }

    // ---- matchmaking ---------------------------------------------------------------------------------------

    public bool JoinLobby()
    {
        if (!IsConnectedAndReady || InRoom) return false;
        _state = State.JoiningLobby;
        return Send(_out.Reset().Byte(Wire.JoinLobby));
    }

    public bool JoinRandomRoom()
    {
        if (!IsConnectedAndReady || InRoom) return false;
        _state = State.Joining;
        return Send(_out.Reset().Byte(Wire.JoinRandom));
    }

    public bool CreateRoom(string name, RoomOptions options)
    {
        if (!IsConnected || InRoom) return false;
        _state = State.Joining;
        return Send(_out.Reset().Byte(Wire.CreateRoom).String(name ?? "").Bool(options.IsVisible).Bool(options.IsOpen)
            .Byte((byte)Math.Clamp(options.MaxPlayers, 0, 255)));
    }

    public void AddCallbackTarget(IMultiplayerCallbacks target) { if (!_targets.Contains(target)) _targets.Add(target); }

    public void RemoveCallbackTarget(IMultiplayerCallbacks target) => _targets.Remove(target);

    bool Send(WireWriter w, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        if (_peer is null || _peer.ConnectionState != ConnectionState.Connected) return false;
        _peer.Send(w.Span, delivery);
        // Out now rather than on LiteNetLib's next update, a few milliseconds later.
        _net.TriggerUpdate();
        return true;
    }

    /// <summary>Each callback target hears the event; one that fails is logged and the others still hear it.</summary>
    void Raise(Action<IMultiplayerCallbacks> callback)
    {
        foreach (var t in _targets.ToArray())
        {
            try { callback(t); }
            catch (Exception e) when (_runtime?.CarriesOnAfterHookFailure ?? true)
            {
                _log.Warning($"room callback of {t.GetType().Name} failed: {e}");
            }
        }
    }

    /// <summary>Runs once a frame on the game thread: network events, then copies that can now be made.</summary>
    public void Service(Runtime runtime)
    {
        _runtime = runtime;
        try
        {
            if (_net.IsRunning) _net.PollEvents();
            MakePendingCopies();
        }
        catch (Exception e) when (runtime.CarriesOnAfterHookFailure)
        {
            // A player's build goes on; a test fails with the exception, as for any hook.
            _log.Warning($"room service: {e}");
        }
    }

    void OnPeerConnected(LiteNetPeer peer)
    {
        _state = State.ConnectedToMaster;
        if (_nickName.Length > 0) Send(_out.Reset().Byte(Wire.SetNickName).String(_nickName));
        Raise(t => t.OnConnectedToMaster());
    }

    void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        // The game's own Disconnect already said goodbye; an old connection's late event is not news either.
        if (_peer is null || peer != _peer) return;
        string reason = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => "no room server answered",
            DisconnectReason.Timeout => "the room server stopped answering",
            DisconnectReason.RemoteConnectionClose => "the room server closed the connection",
            var other => other.ToString(),
        };
        if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            var r = new WireReader(data.GetRemainingBytesSpan());
            if (r.String(out var why, 512)) reason = why;
        }
        _log.Line($"room service: disconnected ({reason})");
        LeftRoom();
        _state = State.Disconnected;
        _peer = null;
        Raise(t => t.OnDisconnected(reason));
    }
}
