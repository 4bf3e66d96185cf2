/*
 * Runs a scripted drift with a real car and follows its points into the profile database. The
 * first test uses a bare scene with the test car, the second the drift lot with a car from the
 * list. Both wait until the scorer has banked, note the balance, close the profile and read the
 * cash back through a new connection. That order matters, since the last check is about what
 * reached the file.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Tests.Cars;
using Countersteer.Tests.Profile;

namespace Countersteer.Tests.Track;

/// <summary>A scored drift end to end: the car's report, the scorer's chain, the cash in the profile file.</summary>
public class DriftBankingTests
{
    const int StartCash = 1000;

    /// <summary>
    /// The starting cash is written before a scene loads, so later sums can be compared with
    /// StartCash. The caller owns the result and must dispose it before the folder goes.
    /// </summary>
    static SqlitePreferences FreshProfile(TempFolder folder)
    {
        var prefs = new SqlitePreferences(folder.File("profile.db"));
        prefs.SetInt(ProfileKeys.Cash, StartCash);
        return prefs;
    }

    /// <summary>
    /// Opens the file anew, so the value comes from the disk and not from the memory of the profile
    /// that wrote it. Call it once that profile is disposed.
    /// </summary>
    static int CashOnDisk(TempFolder folder)
    {
        using var reopened = new SqlitePreferences(folder.File("profile.db"));
        return reopened.GetInt(ProfileKeys.Cash);
    }

    [Fact]
    public void The_test_car_s_scripted_drift_banks_cash_that_is_still_in_the_profile_file_after_reopening()
    {
        using var folder = new TempFolder();
        var input = new ScriptedInput();
        DriftScore score = null!;
        Car car = null!;
        int banked, balance;
        using (var prefs = FreshProfile(folder))
        {
            var scenes = new SceneTable().Add("Test", r =>
            {
                Physics.TestChassis.AddGround(r);
                score = GameCanvas.Build(r).Score;
                car = r.Instantiate(TestCar.CarTemplate(), new Vector3(0f, 0.55f, 0f), Quaternion.Identity).GetComponent<Car>()!;
            });
            var run = SceneRun.Load("Test", seed: 7, scenes: scenes,
                platform: new Platform { Preferences = prefs, Resources = TestCar.Catalogue(), Input = input });
            // Nothing in the scene delegate joins the two. The test reads this scorer throughout,
            // so it has to be the one the car reports to.
            Assert.Same(score, car.score_manager);

            run.Steps("settle", 100);
            int drifting = 0;
            run.Steps("scripted drift", 300, i =>
            {
                // This runs before the step, so the flag it sees is the previous step's. Step 0 is
                // skipped because that flag belongs to settling.
                if (i > 0 && score.drifting) drifting++;
                ScriptedDrift.Keys(i, car, input);
            });
            // Counts the last of the 300 steps, which no later callback sees.
            if (score.drifting) drifting++;
            // 25 steps are half a second of sliding, enough to tell a real drift from a flicker of
            // the flag.
            Assert.True(drifting >= 25, $"the car drifted only {drifting} steps");
            ScriptedDrift.Stop(input);
            // The slide runs out under the brakes, then the chain waits its three seconds.
            run.Until("last chain banked", () => score.score_got, 20f, () => $"Speed {car.Speed}, drifting {score.drifting}");
            banked = score.all_cash;
            balance = prefs.GetInt(ProfileKeys.Cash);
            Assert.True(banked > 0, $"{score.all_score} points banked no dollars");
            // The prize kept in the profile must match the scorer's own total for the visit,
            // without achievement prizes.
            Assert.Equal(banked, prefs.GetInt(ProfileKeys.LastRacePrize));
            // Achievement prizes, if a drift earned one, come on top of the chains.
            Assert.True(balance >= StartCash + banked, $"balance {balance} after banking {banked}");
        }

        // The profile was disposed at the end of the block above, which is why the balance had to
        // be noted inside it.
        Assert.Equal(balance, CashOnDisk(folder));
    }

    [Fact]
    public void On_the_drift_lot_the_scripted_drift_banks_cash_into_the_profile_file()
    {
        using var folder = new TempFolder();
        var keys = new ScriptedInput();
        int banked, balance;
        using (var prefs = FreshProfile(folder))
        {
            // The first rear-drive car of the list.
            var run = SceneRun.Load(DriftTrackScene.Name, seed: 5, car: 1, platform: new Platform { Preferences = prefs, Input = keys });
            var car = run.Car;
            var score = run.Runtime.Find(GameCanvas.Name)!.GetComponent<DriftScore>()!;
            Assert.Same(score, car.score_manager);
            Assert.NotNull(run.Runtime.FindObjectOfType<random_song>());
            run.Seconds("settle", 1f);

            // 800 steps are 16 s of driving. The keys depend on the car's state as well as on the
            // step number, so the car is passed in.
            run.Steps("scripted drift", 800, i => ScriptedDrift.Keys(i, car, keys));
            ScriptedDrift.Stop(keys);
            run.Until("last chain banked", () => score.score_got, 20f);

            banked = score.all_cash;
            balance = prefs.GetInt(ProfileKeys.Cash);
            Assert.True(banked > 0, $"{score.all_score} points banked no dollars");
            Assert.Equal(banked, prefs.GetInt(ProfileKeys.LastRacePrize));
            Assert.True(balance >= StartCash + banked, $"balance {balance} after banking {banked}");
        }

        // Any achievement prize is already in the noted balance, so the file must match it
        // exactly.
        Assert.Equal(balance, CashOnDisk(folder));
    }
}
