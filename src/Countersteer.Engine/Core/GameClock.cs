namespace Countersteer.Engine;

/// <summary>Game time. Physics runs in whole steps of <see cref="FixedDeltaTime"/>; frames carry the rest.</summary>
public sealed class GameClock
{
    /// <summary>The physics step. Every per-step timer of the game counts in these.</summary>
    public const float FixedDeltaTime = 0.02f;

    float _timeScale = 1f;

    /// <summary>Scaled seconds since start; during a physics step it is the step's time.</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled seconds of the current frame (or <see cref="FixedDeltaTime"/> inside a physics step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since start at real speed, whatever the time scale.</summary>
    public float UnscaledTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time of physics: a whole number of steps.</summary>
    public float FixedTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public long StepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far the frame has come toward the next physics step, 0..1: drawing blends by it.</summary>
    public float StepFraction { get; internal set; } = 1f;

    /// <summary>0 freezes physics, timed waits and game timers; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Longest frame that is simulated in full; a longer stall is cut so physics never spirals.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
