namespace Countersteer.Engine;

/// <summary>
/// Runs a runtime without a window, as fast as the CPU allows: one physics step per frame at exactly
/// <see cref="GameClock.FixedDeltaTime"/>, so a run of N steps is the same on every machine. Tests, benchmarks and
/// the server drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Scripted input when the runtime was built with it (the default for headless platforms).</summary>
    public ScriptedInput? Input => Runtime.Platform.Input as ScriptedInput;

    public HeadlessHost Start(string? scene = null)
    {
        Runtime.Start(scene);
        return this;
    }

    /// <summary>Advances whole frames of one physics step each.</summary>
    public HeadlessHost RunSteps(int steps)
    {
        for (int i = 0; i < steps && !Runtime.Platform.Application.QuitRequested; i++) Runtime.Tick(GameClock.FixedDeltaTime);
        return this;
    }

    /// <summary>Advances game time by whole steps: 1 s is 50 steps.</summary>
    public HeadlessHost RunSeconds(float seconds) => RunSteps((int)MathF.Round(seconds / GameClock.FixedDeltaTime));

    /// <summary>Steps until the condition holds or the limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Round(maxSeconds / GameClock.FixedDeltaTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Runtime.Tick(GameClock.FixedDeltaTime);
        }
        return condition();
    }
}
