using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// What the garage asks of the ad manager. A completed "PAY_FOR_CAR" video comes back as
/// <see cref="Menu.Pay_Ad_Watched"/>, a completed "Menu_COIN" video as <see cref="Menu.Watch_Video_Ad_Reward"/>.
/// </summary>
public interface IAdManager
{
    /// <summary>Shows one "PAY_FOR_CAR" rewarded video.</summary>
    void rewardPayCar();

    /// <summary>Shows the rewarded video of a placement.</summary>
    void ShowAd(string placement);
}

/// <summary>Stands in while the scene has no ad manager: no video is shown and nothing is paid, only a log line.</summary>
public sealed class NoAdManager : IAdManager
{
    readonly Log _log;

    public NoAdManager(Log log) => _log = log;

    public void rewardPayCar() => _log.Line("ads: no ad manager, no PAY_FOR_CAR video");

    public void ShowAd(string placement) => _log.Line($"ads: no ad manager, no {placement} video");
}
