using System.Numerics;

namespace Countersteer.Engine;

/// <summary>
/// A component that carries simulation state (a car's drive, a scorer's chain) and adds it to the world hash each
/// step. Add what the next step reads, not what is only drawn or heard: a replay or a peer compares these.
/// </summary>
public interface ISimulationState
{
    void HashState(StateHash hash);
}

/// <summary>
/// Folds values into a 64-bit FNV-1a hash, 32 bits at a time. Floats go in bit for bit, so two runs agree only
/// when they are exactly the same, which is the point.
/// </summary>
public sealed class StateHash
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public ulong Value { get; private set; } = Offset;

    public void Reset() => Value = Offset;

    public StateHash Add(uint word)
    {
        Value = unchecked((Value ^ word) * Prime);
        return this;
    }

    public StateHash Add(int value) => Add(unchecked((uint)value));

    public StateHash Add(bool value) => Add(value ? 1u : 0u);

    public StateHash Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public StateHash Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);

    public StateHash Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);
}
