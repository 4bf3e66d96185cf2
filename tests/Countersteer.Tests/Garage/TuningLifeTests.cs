/*
 * Follows a turbo and an exhaust from the shop to two different cars, onto the drift lot, and back
 * to the garage where the turbo is removed and sold. The whole run shares one SQLite profile, and
 * the local helpers work mostly through the panel buttons. Order matters: the turbo is bought
 * first and takes entry 0, so selling it forces the exhaust to move. The file is then reopened to
 * check what was really stored.
 */
using Countersteer.Engine;
using static Countersteer.Tests.Garage.TuningGarage;

namespace Countersteer.Tests.Garage;

/// <summary>One part's whole life through the real garage and drift lot, on a real profile file.</summary>
public class TuningLifeTests
{
    /// <summary>
    /// These instance names serve as the ownership key, as the marker on an inventory entry and,
    /// with a category appended, as the key of the part fitted to that car.
    /// </summary>
    static readonly string Pipit = CarCatalog.All[0].Name + Template.InstanceSuffix;
    static readonly string Kestrel = CarCatalog.All[1].Name + Template.InstanceSuffix;

    [Fact]
    public void Buy_fit_drive_with_its_power_take_off_and_sell_keeping_the_other_cars_part_with_its_marker()
    {
        var dir = Directory.CreateTempSubdirectory("countersteer-tuning-");
        string file = Path.Combine(dir.FullName, "profile.db");
        var resources = new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "Resources"));
        PartIcons.RegisterAll(resources, CarCatalog.All);
        var catalogue = new PartsCatalogue(resources, new Log());
        var turbo = catalogue.GetInfo("Turbo", "Street")!;
        var exhaust = catalogue.GetInfo("Exhaust", "Twin")!;
        // Pays for both parts and leaves 500, the base for the later cash checks.
        int cash = turbo.price + exhaust.price + 500;

        // The block closes the store before the same file is opened again below.
        using (var prefs = new SqlitePreferences(file))
        {
            TestGarage.KnownProfile(cash, (Pipit, 0), (Kestrel, 1))(prefs);
            var rt = new Runtime(GameScenes.Table(), new Platform { Preferences = prefs, Resources = resources }, seed: 5);
            var host = new HeadlessHost(rt).Start("menu");
            host.RunSteps(5);
            var menu = rt.FindObjectOfType<Menu>()!;

            void Buy(string category, string part)
            {
                menu.Go_eShop(category);
                ButtonAt(Rows(menu.list_parent).Single(r => Label(r, "text") == part), "").Click();
                menu.BuyDialog!.Find("Dialog/Ok")!.GetComponent<Button>()!.Click();
            }
            // Steps through the cars to the wanted index, then confirms with BuyCar. Both cars are
            // already owned, so this selects one without charging for it.
            void Show(int car)
            {
                menu.GoCarsMenu();
                while (menu.c < car) menu.NextCar();
                while (menu.c > car) menu.PrevCar();
                menu.BuyCar();
                host.RunSteps(2);
            }
            // Selects the row first, then presses its install button. The same button takes off a
            // part that is already fitted to the current car, so this helper does both jobs.
            void Fit(int entry)
            {
                var row = Rows(menu.inv_grid)[entry];
                ButtonAt(row, "").Click();
                ButtonAt(row, "action/install").Click();
            }

            menu.GoTuningMenu();
            Buy("Turbo", "Street");
            Buy("Exhaust", "Twin");
            Assert.Equal(500, prefs.GetInt(ProfileKeys.Cash));
            menu.GoBack();

            // The exhaust goes on the other car, behind the turbo in the inventory.
            Show(1);
            menu.GoTuningMenu();
            Fit(1);
            menu.GoBack();
            Show(0);
            menu.GoTuningMenu();
            Fit(0);
            // Each entry names the car wearing it, so the two markers must differ although one
            // inventory holds both parts.
            Assert.Equal([$"Turbo/Street@{Pipit}", $"Exhaust/Twin@{Kestrel}"], Slots(prefs, 2));
            Assert.Equal($"{CarCatalog.All[0].SHP + turbo.hp} HP", menu.CarPower!.Value);
            Assert.Equal("Kestrel\nequipped", Label(Rows(menu.inv_grid)[1], "car/Text"));
            menu.GoBack();

            // On the lot the car carries the turbo's power.
            menu.GoTracksMenu();
            host.RunSteps(2);
            var lot = Tracks.All.Single(t => t.Scene == DriftTrackScene.Name);
            rt.FindObjectsOfType<Button>().Single(b => b.Owner.Name == "Track" + lot.LevelId).Click();
            Assert.True(host.RunUntil(() => rt.CurrentSceneName == DriftTrackScene.Name, 5f));
            host.RunSeconds(0.2f);
            // Checks the car spawned on the track, proving that the fitted part was carried over
            // from the profile.
            var driven = rt.FindWithTag("Player")!.GetComponent<Car>()!;
            Assert.Equal(Pipit, driven.Name);
            Assert.Equal(turbo.hp, driven.THP);
            Assert.True(driven.Turbo);

            rt.FindObjectOfType<DriftScore>()!.BackToMenu();
            Assert.True(host.RunUntil(() => rt.CurrentSceneName == "menu", 5f));
            host.RunSeconds(0.1f);
            // The menu scene was loaded anew, so the earlier Menu reference is stale; the helpers
            // capture this variable and follow the new one.
            menu = rt.FindObjectOfType<Menu>()!;

            // Off, then sold for half: the exhaust moves down to entry 0 and still names the car it is on.
            menu.GoTuningMenu();
            Fit(0);
            Assert.Equal("", prefs.GetString(Pipit + "Turbo"));
            // The row is looked up again because the list may have been rebuilt by the removal.
            var row = Rows(menu.inv_grid)[0];
            ButtonAt(row, "").Click();
            ButtonAt(row, "action/sell").Click();
            Assert.Equal(500 + Menu.SellPrice(turbo.price), prefs.GetInt(ProfileKeys.Cash));
        }

        using var reopened = new SqlitePreferences(file);
        // A bare "@" is an empty entry with an empty marker, so nothing is left behind in slot 1.
        Assert.Equal([$"Exhaust/Twin@{Kestrel}", "@"], Slots(reopened, 2));
        Assert.Equal("Twin", reopened.GetString(Kestrel + "Exhaust"));
        Assert.Equal("", reopened.GetString(Pipit + "Turbo"));
        Assert.Equal(500 + Menu.SellPrice(turbo.price), reopened.GetInt(ProfileKeys.Cash));
    }
}
