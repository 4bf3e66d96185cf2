using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The checkpoint hunt: the first touch of the checkpoint starts a 14 s timer; every reach after that pays
/// <see cref="reward"/>, shows it for three seconds and restarts the timer, and the checkpoint jumps to a random
/// place within <see cref="radiusX"/> by <see cref="radiusY"/> of the world origin. When the timer runs out the
/// checkpoint is gone for the rest of the visit. Only the player's car ("Player") counts.
/// </summary>
public sealed class checkpoint_game1 : Component, ISimulationState
{
    /// <summary>Dollars per checkpoint reached.</summary>
    public int reward;
    /// <summary>Seconds left to reach the checkpoint.</summary>
    public float timer;
    /// <summary>Half-widths of the area round the origin the checkpoint lands in, along world x and world z.</summary>
    public int radiusX, radiusY;
    public bool GameStarted;
    /// <summary>Seconds the reward text still shows; it fades over the last one.</summary>
    public float text_timer;
    public Text? UI_Timer, UI_Reward;

    public const float TimeToReach = 14f;
    public const float RewardShowTime = 3f;

    public void HashState(StateHash hash) => hash.Add(GameStarted).Add(timer).Add(text_timer).Add(Transform.Position);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Player")) return;
        if (GameStarted)
        {
            Prefs.SetInt(ProfileKeys.Cash, MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), reward));
            text_timer = RewardShowTime;
            if (UI_Reward is not null) UI_Reward.Value = "+" + reward.ToString(CultureInfo.InvariantCulture) + "$";
        }
        var p = Transform.Position;
        int x = Random.Range(-radiusX, radiusX);
        int z = Random.Range(-radiusY, radiusY);
        Transform.Position = new System.Numerics.Vector3(x, p.Y, z);
        GameStarted = true;
        timer = TimeToReach;
    }

    protected override void OnPhysicsStep()
    {
        if (!GameStarted) return;
        if (timer >= 0f)
        {
            timer -= 0.02f;
            if (UI_Timer is not null) UI_Timer.Value = timer.ToString("F2", CultureInfo.InvariantCulture);
        }
        else
        {
            if (UI_Timer is not null) UI_Timer.Value = "";
            if (UI_Reward is not null) UI_Reward.Value = "";
            Destroy(Owner);
            GameStarted = false;
        }
        if (text_timer >= 0f)
        {
            text_timer -= 0.02f;
            if (UI_Reward is not null) UI_Reward.Color = UI_Reward.Color with { A = MathEx.Clamp01(text_timer) };
        }
    }
}
