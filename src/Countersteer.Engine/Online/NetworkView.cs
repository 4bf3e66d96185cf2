namespace Countersteer.Engine;

/// <summary>
/// The room's handle on a network-made object: its id, the member who owns it, and remote calls to the copies.
/// Calls that arrive run the method of the same name marked <see cref="RemoteCallAttribute"/> on this object's
/// components.
/// </summary>
public sealed class NetworkView : Component
{
    public int ViewId { get; internal set; }

    /// <summary>Actor number of the member that made the object.</summary>
    public int OwnerActor { get; internal set; }

    public bool IsMine { get; internal set; }

    /// <summary>Runs the named remote call on every other member's copy of this object; delivered, in order.</summary>
    public void SendToOthers(string call, params object[] args)
    {
        if (IsMine) Multiplayer.SendCall(this, call, null, args);
    }

    /// <summary>State sent every step: a lost one is not re-sent, and a late one never overwrites a newer one.</summary>
    public void StreamToOthers(string call, params object[] args)
    {
        if (IsMine) Multiplayer.SendCall(this, call, null, args, reliable: false);
    }

    /// <summary>A delivered call to one member only.</summary>
    public void SendTo(NetPlayer player, string call, params object[] args)
    {
        if (IsMine) Multiplayer.SendCall(this, call, player, args);
    }
}

/// <summary>Marks a public method that other members may run on this client's copy of an object.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute { }
