namespace Countersteer.Engine;

/// <summary>What a room server accepts: who may connect, what may be made and called, and how much of it.</summary>
public sealed class RoomServerOptions
{
    /// <summary>0 takes any free port.</summary>
    public int Port { get; init; }

    /// <summary>Where to listen; loopback unless other machines should reach it.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    public required string AppId { get; init; }
    public required string Version { get; init; }

    /// <summary>Template names a member may make copies of.</summary>
    public required IReadOnlySet<string> KnownTemplates { get; init; }

    /// <summary>Remote calls the server relays; null relays any well-formed name.</summary>
    public IReadOnlySet<string>? KnownCalls { get; init; }

    public int MaxRoomPlayers { get; init; } = 10;
    public int MaxClients { get; init; } = 4000;
    public int MaxNickNameChars { get; init; } = 24;
    public int MaxRoomNameChars { get; init; } = 32;
    public int MaxViewsPerClient { get; init; } = 16;

    /// <summary>Messages a client may send each second on average; a car's state at 50 a second fits with room to spare.</summary>
    public float MessagesPerSecond { get; init; } = 120f;
    public float MessageBurst { get; init; } = 240f;

    /// <summary>A member silent this long is dropped and its objects removed.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;
}
