using Countersteer.Engine;

namespace Countersteer.Tests;

/// <summary>A named step of a scene test that threw or did not come true in time.</summary>
public sealed class SceneStepFailed : Exception
{
    public SceneStepFailed(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// One real scene of the game on the headless host, for a test: loaded with a seed (and on a track, with the car
/// chosen in the profile), stepped with named steps and waited on with named timeouts, so a failure says which
/// step it was in and how far the step got.
/// </summary>
public sealed class SceneRun
{
    SceneRun(Runtime runtime, ScriptedInput input)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
        Input = input;
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public IPreferences Prefs => Runtime.Platform.Preferences;

    /// <summary>The player's car of a track scene.</summary>
    public Car Car => Runtime.FindWithTag("Player")?.GetComponent<Car>()
                      ?? throw new InvalidOperationException($"scene '{Runtime.CurrentSceneName}' has no player's car");

    /// <summary>
    /// Loads <paramref name="scene"/> of the game's scene table (or of <paramref name="scenes"/>). <paramref name="car"/>
    /// is written to the profile first, as the garage would; <paramref name="platform"/> defaults to an in-memory
    /// profile and scripted input, which the test then drives through <see cref="Input"/>.
    /// </summary>
    public static SceneRun Load(string scene, int seed, int? car = null, Platform? platform = null, SceneTable? scenes = null)
    {
        platform ??= new Platform();
        var input = platform.Input as ScriptedInput
                    ?? throw new ArgumentException("a scene test drives the game through scripted input", nameof(platform));
        if (car is int index) platform.Preferences.SetInt(ProfileKeys.Car, index);
        var run = new SceneRun(new Runtime(scenes ?? GameScenes.Table(), platform, seed), input);
        run.Do($"load '{scene}'", () => run.Runtime.Start(scene));
        return run;
    }

    /// <summary>Does something a player or the test does between steps (a click, a call), under a name.</summary>
    public SceneRun Do(string step, Action action)
    {
        try { action(); }
        catch (Exception e) when (e is not SceneStepFailed)
        {
            throw new SceneStepFailed($"step '{step}' failed at game time {Runtime.Clock.FixedTime:0.00} s: {e.Message}", e);
        }
        return this;
    }

    /// <summary>Runs whole physics steps under a name; <paramref name="before"/> (given the step number from 0) sets
    /// the inputs of each step, as a scripted driver does.</summary>
    public SceneRun Steps(string step, int count, Action<int>? before = null)
    {
        for (int i = 0; i < count; i++)
        {
            if (before is not null) Do(step, () => before(i));
            Tick(step, $"at step {i + 1} of {count}");
        }
        return this;
    }

    /// <summary>Runs whole steps for <paramref name="seconds"/> of game time (50 a second) under a name.</summary>
    public SceneRun Seconds(string step, float seconds) => Steps(step, (int)MathF.Round(seconds / GameClock.FixedDeltaTime));

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; fails with the step's name when it has not after
    /// <paramref name="timeoutSeconds"/>, adding <paramref name="detail"/> (what the test was watching) to the message.
    /// </summary>
    public SceneRun Until(string step, Func<bool> condition, float timeoutSeconds, Func<string>? detail = null)
    {
        int limit = (int)MathF.Round(timeoutSeconds / GameClock.FixedDeltaTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return this;
            Tick(step, $"while waiting, {i * GameClock.FixedDeltaTime:0.00} s in");
        }
        if (condition()) return this;
        string more = detail is null ? "" : ": " + detail();
        throw new SceneStepFailed($"step '{step}' did not come true within {timeoutSeconds:0.##} s{more}");
    }

    void Tick(string step, string where)
    {
        try { Runtime.Tick(GameClock.FixedDeltaTime); }
        catch (Exception e)
        {
            throw new SceneStepFailed($"step '{step}' failed {where} (game time {Runtime.Clock.FixedTime:0.00} s): {e.Message}", e);
        }
    }
}
