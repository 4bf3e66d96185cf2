using System.Collections;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The garage's stand-by ad component: it only tells the ad service when the game goes to the background and back.</summary>
public sealed class Ads : Component
{
    protected override void OnStart() => StartSequence(Settle());

    IEnumerator Settle()
    {
        yield return TimedSequence.WaitSeconds(0.01f);
    }

    /// <summary>Bound to the 500$ button; the cash is paid by that button itself.</summary>
    public void ShowAd() { }

    protected override void OnApplicationPause(bool paused) => Runtime.Platform.Ads.OnApplicationPause(paused);
}
