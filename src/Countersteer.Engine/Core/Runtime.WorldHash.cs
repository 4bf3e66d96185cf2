namespace Countersteer.Engine;

// The whole-world state hash: what replays and online desync checks compare step by step.
public sealed partial class Runtime
{
    // Rigid bodies and simulation-state components, in creation order.
    readonly List<Component> _hashed = new();
    readonly StateHash _worldHash = new();

    /// <summary>
    /// The hash of the world after the last physics step: the simulation random stream, then in creation order every
    /// rigid body's pose and velocities and every <see cref="ISimulationState"/> component's own state. 0 before
    /// the first step.
    /// </summary>
    public ulong WorldHash { get; private set; }

    void TrackHashed(Component c)
    {
        if (c is Rigidbody or ISimulationState) _hashed.Add(c);
    }

    void ForgetHashed(Component c)
    {
        if (c is Rigidbody or ISimulationState) _hashed.Remove(c);
    }

    void FoldWorldHash() => WorldHash = ComputeWorldHash();

    /// <summary>Folds the hash of the world as it is now; the runtime does this after every physics step.</summary>
    public ulong ComputeWorldHash()
    {
        var hash = _worldHash;
        hash.Reset();
        Random.HashState(hash);
        foreach (var c in _hashed)
        {
            if (c is Rigidbody { Body: { } body })
                hash.Add((System.Numerics.Vector3)body.Position).Add((System.Numerics.Quaternion)body.Orientation)
                    .Add((System.Numerics.Vector3)body.Velocity).Add((System.Numerics.Vector3)body.AngularVelocity);
            else if (c is Rigidbody) hash.Add(0u); // not simulated yet (inactive): still a place in the order
            if (c is ISimulationState state) state.HashState(hash);
        }
        return hash.Value;
    }
}
