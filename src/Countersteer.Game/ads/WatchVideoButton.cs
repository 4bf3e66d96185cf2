using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The pulsing caption of the garage's video button: "WATCH VIDEO" and "GET FREE 300$" in turn, every 102 physics
/// steps. It has no press of its own; the button asks the garage for the video.
/// </summary>
public sealed class WatchVideoButton : Component
{
    public const string Call = "WATCH VIDEO", Reward = "GET FREE 300$";
    /// <summary>Seconds, counted 0.02 a step, between caption swaps.</summary>
    public const float SwapTime = 2f;

    public Text? text;
    public float timer;
    /// <summary>Which caption comes next; the schedule follows it, not what the caption says now.</summary>
    public bool combine;

    protected override void OnPhysicsStep()
    {
        if (timer > 0f) timer -= 0.02f;
        else
        {
            timer = SwapTime;
            bool reward = combine;
            combine = !combine;
            if (text is not null) text.Value = reward ? Reward : Call;
        }
        RewardPulse.Apply(Transform, RewardPulse.At(Time.Time));
    }
}
