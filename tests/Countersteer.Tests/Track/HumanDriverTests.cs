namespace Countersteer.Tests.Track;

/// <summary>
/// A minute of the keyboard driver model on the lot with each car: the rear-drive cars must give it long, frequent
/// drifts without spinning; the front-drive starter must stay the easy, grippy one that hardly slides at all.
/// </summary>
public class HumanDriverTests
{
    [Theory]
    [MemberData(nameof(DriftTrackDrivingTests.RearDriveCars), MemberType = typeof(DriftTrackDrivingTests))]
    public void A_keyboard_driver_holds_and_links_drifts_in_every_rear_drive_car(int carIndex)
    {
        var run = FeelRun.Human(carIndex);
        string name = CarCatalog.All[carIndex].Name;
        Assert.True(run.LongestDrift >= 3f, $"{name}: longest drift {run.LongestDrift:F2} s");
        Assert.True(run.DriftingShare >= 0.2f, $"{name}: drifting {run.DriftingShare:P0} of the minute");
        Assert.Equal(0, run.Spins);
        Assert.True(run.CashBanked > 50, $"{name}: banked only {run.CashBanked}$");
    }

    [Fact]
    public void The_front_drive_starter_stays_grippy_for_the_same_driver()
    {
        var run = FeelRun.Human(0);
        Assert.Equal(0, run.Spins);
        Assert.True(run.DriftingShare < 0.05f, $"the starter drifted {run.DriftingShare:P0} of the minute");
    }
}
