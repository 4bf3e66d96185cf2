using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The pulsing "GET 500$" button of the garage: one press pays 500 cash at once, with no video, and the button goes
/// until the garage is loaded again. Its caption swaps with "WATCH VIDEO" every 77 physics steps.
/// </summary>
public sealed class WatchVideo : Component
{
    public const string Reward = "GET\n500$", Call = "WATCH\nVIDEO";
    public const int Cash = 500;
    /// <summary>Seconds, counted 0.02 a step, between caption swaps.</summary>
    public const float SwapTime = 1.5f;

    public Ads? ads_manager;
    public Text? Bank;
    public Text? text;
    public float bounce;
    public float timer = SwapTime;

    protected override void OnStart()
    {
        if (text is not null) text.Value = Reward;
    }

    protected override void OnPhysicsStep()
    {
        bounce = RewardPulse.At(Time.Time);
        RewardPulse.Apply(Transform, bounce);
        if (timer > 0f) timer -= 0.02f;
        else
        {
            if (text is not null) text.Value = text.Value == Call ? Reward : Call;
            timer = SwapTime;
        }
    }

    public void ShowAd()
    {
        int cash = MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), Cash);
        Prefs.SetInt(ProfileKeys.Cash, cash);
        ads_manager?.ShowAd();
        if (Bank is not null) Bank.Value = cash.ToString(CultureInfo.InvariantCulture) + "$";
        Owner.SetActive(false);
    }
}
