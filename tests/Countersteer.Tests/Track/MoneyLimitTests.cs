/*
 * Pushes each kind of payment into a balance that is already at or just under int.MaxValue and
 * expects it to stop there. Track payments run through a ScoreScene, menu payments through a
 * started garage, and the city pickup through a scene holding one CashItem. Each test fills the
 * balances first, triggers the payment, then reads the result back.
 */
using Countersteer.Engine;
using Countersteer.Tests.Garage;

namespace Countersteer.Tests.Track;

/// <summary>Money and counters that reach the top of an int stay there instead of wrapping negative.</summary>
public class MoneyLimitTests
{
    /// <summary>
    /// Two below the top: a payment of three or more would wrap an unchecked sum.
    /// </summary>
    const int NearTop = int.MaxValue - 2;

    public enum Payer { DriftBank, LongDriftAward, DoubleReward, RaceCount }

    [Theory]
    [InlineData(Payer.DriftBank)]
    [InlineData(Payer.LongDriftAward)]
    [InlineData(Payer.DoubleReward)]
    [InlineData(Payer.RaceCount)]
    public void TrackPaymentsHoldAtTheTop(Payer payer)
    {
        var s = new ScoreScene(cash: NearTop, raceCount: int.MaxValue).Ready();
        switch (payer)
        {
            // The bank pays after the 152-step coast (3.04 s). The long-drift award below coasts a
            // single step, so its money has to arrive without that wait.
            case Payer.DriftBank: s.Drift(50); s.Coast(152); break;
            case Payer.LongDriftAward: s.Drift(500); s.Coast(1); break;
            case Payer.DoubleReward:
                s.Score.all_cash = int.MaxValue;
                s.Score.DoubleRewardGot();
                break;
        }
        // RaceCount has no case in the switch: nothing is paid, so cash stays at NearTop. The
        // counter itself starts full and must still be full whichever payer ran.
        Assert.Equal(payer == Payer.RaceCount ? NearTop : int.MaxValue, s.Cash);
        Assert.Equal(int.MaxValue, s.Prefs.GetInt(ProfileKeys.RaceCount));
    }

    [Fact]
    public void AChainThatWouldPassTheTopBanksAtTheTop()
    {
        var s = new ScoreScene().Ready();
        // Cash, score and the running chain all start one below the top, so banking the chain
        // would carry the sums far past it.
        s.Score.all_cash = int.MaxValue - 1;
        s.Score.all_score = int.MaxValue - 1;
        s.Score.temp_score = int.MaxValue - 1;
        s.Drift(1);
        s.Coast(152);
        Assert.Equal(int.MaxValue, s.Score.all_score);
        Assert.Equal(int.MaxValue, s.Score.all_cash);
        Assert.Equal(int.MaxValue, s.Prefs.GetInt(ProfileKeys.LastRacePrize));
    }

    [Fact]
    public void TheConsoleAndTheCoinVideoHoldAtTheTop()
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(NearTop, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        prefs.SetInt(ProfileKeys.Yen, int.MaxValue - 1);
        var g = RealGarage.Start(prefs, new() { [Menu.ConsoleCodeSetting] = "482913" });

        g.Menu.GoConsole();
        g.Menu.SetCode("482913");
        g.Menu.RunConsole();
        Assert.Equal(int.MaxValue, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(int.MaxValue, g.Prefs.GetInt(ProfileKeys.Yen));

        // Cash is already full from the console, so the reward has no room left and the label must
        // read 2147483647$.
        g.Menu.Watch_Video_Ad_Reward();
        Assert.Equal(int.MaxValue, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(int.MaxValue + "$", g.Menu.Bank!.Value);
    }

    [Fact]
    public void A_city_pickup_and_a_sold_part_hold_at_the_top()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ProfileKeys.Cash, NearTop);
        var scenes = new SceneTable().Add("street", rt => rt.CreateObject("pickup").AddComponent<CashItem>().amount = 500);
        var street = new Runtime(scenes, new Platform { Preferences = prefs }, 1);
        new HeadlessHost(street).Start().RunSteps(1);
        // The pickup is worth 500 and there is room for 2.
        street.FindObjectOfType<CashItem>()!.GetPrize();
        Assert.Equal(int.MaxValue, prefs.GetInt(ProfileKeys.Cash));

        var g = TestGarage.Start(p =>
        {
            TestGarage.KnownProfile(NearTop, (TestGarage.Cheap, 0))(p);
            // The slot is filled before the garage starts, so there is a part to sell.
            p.SetString(ProfileKeys.Slot(0), "Turbo/T105");
        });
        g.Steps(1);
        g.Menu.GoTuningMenu();
        g.Menu.SellPart("0/2500");
        Assert.Equal(int.MaxValue, g.Prefs.GetInt(ProfileKeys.Cash));
    }
}
