namespace Countersteer;

/// <summary>
/// The room service as the rest of the game sees it. Until online play exists there is no connection, so every
/// car is simulated here and nothing is sent.
/// </summary>
public interface INetworkSession
{
    bool IsConnected { get; }
}

/// <summary>A car's (or a controls object's) network view: who owns the copy, and remote calls to the others.</summary>
public interface INetworkView
{
    bool IsMine { get; }

    /// <summary>Runs the named remote call on every other player's copy.</summary>
    void SendToOthers(string call, params object[] args);
}

/// <summary>The one place the game asks whether it is online.</summary>
public static class Multiplayer
{
    sealed class Offline : INetworkSession
    {
        public bool IsConnected => false;
    }

    public static readonly INetworkSession OfflineSession = new Offline();

    /// <summary>The current session; the online rooms replace it while connected.</summary>
    public static INetworkSession Session { get; set; } = OfflineSession;

    public static bool IsConnected => Session.IsConnected;
}
