using System.Collections;

namespace Countersteer.Engine;

/// <summary>
/// A routine that runs in steps with waits between them. It is an iterator: each <c>yield return</c> says what to
/// wait for — <see cref="WaitSeconds"/> (game seconds, scaled, so nothing completes at time scale 0),
/// <see cref="WaitEndOfFrame"/>, <see cref="WaitUntil"/>, another routine to run to its end, or null for the next frame.
/// </summary>
public sealed class TimedSequence
{
    readonly Stack<IEnumerator> _stack = new();
    object? _waiting;
    float _waitUntilTime;

    internal TimedSequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _waiting is EndOfFrameWait;

    public void Stop() => IsDone = true;

    public static object WaitSeconds(float seconds) => new SecondsWait(seconds);

    public static readonly object WaitEndOfFrame = new EndOfFrameWait();

    public static object WaitUntil(Func<bool> condition) => new ConditionWait(condition);

    sealed record SecondsWait(float Seconds);
    sealed class EndOfFrameWait;
    sealed record ConditionWait(Func<bool> Condition);

    /// <summary>Runs the routine up to its next wait. Called once per frame (and at the end of the frame for those waiting for it).</summary>
    internal void Advance(GameClock clock, bool endOfFrame)
    {
        if (IsDone) return;
        if (!Ready(clock, endOfFrame)) return;
        _waiting = null;
        // A routine may finish, hand over to a nested one, or yield something to wait for.
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                IsDone = true;
                if (!Owner.Runtime.CarriesOnAfterHookFailure) throw;
                Owner.Runtime.ReportHookFailure(Owner, "failed in a sequence", e);
                return;
            }
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case SecondsWait s:
                    _waiting = s;
                    _waitUntilTime = clock.Time + s.Seconds;
                    return;
                case TimedSequence other:
                    _waiting = new ConditionWait(() => other.IsDone);
                    return;
                default:
                    _waiting = top.Current; // null (next frame), end of frame, or a condition
                    return;
            }
        }
        IsDone = true;
    }

    bool Ready(GameClock clock, bool endOfFrame) => _waiting switch
    {
        null => !endOfFrame,
        EndOfFrameWait => endOfFrame,
        SecondsWait => !endOfFrame && clock.Time >= _waitUntilTime,
        ConditionWait c => !endOfFrame && c.Condition(),
        _ => !endOfFrame,
    };
}
