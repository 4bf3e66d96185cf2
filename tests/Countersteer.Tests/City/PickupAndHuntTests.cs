/*
 * Plays the checkpoint hunt and the pickups, first on the full city track and then on small scenes
 * that hold nothing but spots and a spawner. City() and Spawner() take a preferences store, so a
 * test can fill the profile beforehand and read what was paid or won afterwards. Cars are moved
 * straight into triggers and the run is stepped for the touch to register, while box prizes are
 * asked for directly through GetPrize. Texts and removals show up only after a further step or
 * tick, which is why many checks advance the run first.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.City;

/// <summary>The checkpoint hunt in the plaza and the city's pickups, on the real city track and on small scenes.</summary>
public class PickupAndHuntTests
{
    /// <summary>
    /// Without prefs the platform keeps its own default store; a test that checks cash passes one
    /// in and keeps the reference.
    /// </summary>
    static SceneRun City(int seed = 4, IPreferences? prefs = null)
        => SceneRun.Load(CityTrackScene.Name, seed, car: 0, platform: prefs is null ? new Platform() : new Platform { Preferences = prefs });

    /// <summary>Puts a car where a trigger is, as if it had driven in; the trigger reports at the end of the next step.</summary>
    static void Drop(Car car, Vector3 at) => car.Transform.Position = at;

    [Fact]
    public void The_hunt_starts_on_the_first_touch_pays_from_the_second_and_ends_on_the_701st_step()
    {
        var prefs = new MemoryPreferences();
        var run = City(prefs: prefs);
        var hunt = run.Runtime.FindObjectOfType<checkpoint_game1>()!;
        var car = run.Car;
        run.Seconds("settle", 0.5f);
        Assert.Equal("", hunt.UI_Timer!.Value);

        var first = hunt.Transform.Position;
        Drop(car, first);
        run.Steps("first touch", 1);
        Assert.True(hunt.GameStarted);
        // The first touch only starts the hunt and moves the checkpoint; no cash is paid for it.
        Assert.Equal(0, prefs.GetInt(ProfileKeys.Cash));
        Assert.NotEqual(first, hunt.Transform.Position);
        // The jump draws from a half-open range, so radiusX itself is out of reach and radiusX - 1
        // is the largest value allowed.
        Assert.InRange(hunt.Transform.Position.X, -hunt.radiusX, hunt.radiusX - 1);
        Assert.InRange(hunt.Transform.Position.Z, -hunt.radiusY, hunt.radiusY - 1);
        Assert.Equal(first.Y, hunt.Transform.Position.Y);

        // Parked out of the way, then the second reach pays and shows the reward.
        Drop(car, new Vector3(0f, 0.3f, -CityLayout.PlazaHalf - 20f));
        run.Seconds("wait", 1f);
        // The car has spent a second 20 m beyond the plaza's edge, so this is a new entry into the
        // trigger and not a continued stay.
        Drop(car, hunt.Transform.Position);
        run.Steps("second touch", 1);
        Assert.Equal(CityTrackScene.CheckpointReward, prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal("+250$", hunt.UI_Reward!.Value);
        Assert.Equal(3f, hunt.text_timer);

        // A third reach while the text still shows replaces it and restarts its fade.
        Drop(car, new Vector3(0f, 0.3f, -CityLayout.PlazaHalf - 20f));
        run.Seconds("fade a little", 2.5f);
        // With 2.5 of the 3 seconds gone, the text should be about half faded; the next reach has
        // to bring it back to full.
        Assert.InRange(hunt.UI_Reward.Color.A, 0.3f, 0.7f);
        Drop(car, hunt.Transform.Position);
        run.Steps("third touch", 1);
        Assert.Equal(2 * CityTrackScene.CheckpointReward, prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(3f, hunt.text_timer);
        Drop(car, new Vector3(0f, 0.3f, -CityLayout.PlazaHalf - 20f));
        // The third touch restarted the countdown, so this is the first of the 700 steps: 1 here
        // and 699 below make 14 s at 0.02 s each.
        run.Steps("opaque again", 1);
        Assert.Equal(1f, hunt.UI_Reward.Color.A);

        // 14 s: 700 steps leave the timer just below zero; the 701st ends the hunt.
        run.Steps("run down", 699);
        Assert.True(hunt.GameStarted);
        Assert.True(hunt.timer < 0f && hunt.timer > -0.001f, $"timer {hunt.timer}");
        run.Steps("last step", 1);
        Assert.False(hunt.GameStarted);
        Assert.Equal("", hunt.UI_Timer.Value);
        Assert.Equal("", hunt.UI_Reward.Value);
        // The step that ends the hunt clears its texts, and the object itself is looked for only
        // one step later.
        run.Steps("gone", 1);
        Assert.Null(run.Runtime.FindObjectOfType<checkpoint_game1>());
    }

    [Fact]
    public void A_cash_pickup_pays_into_the_profile_and_its_amount_rises_before_the_camera_but_the_bot_takes_nothing()
    {
        var prefs = new MemoryPreferences();
        var run = City(prefs: prefs);
        run.Seconds("pickups placed", 0.2f);
        var cash = run.Runtime.FindObjectsOfType<CashItem>();
        Assert.True(cash.Count >= 2, $"only {cash.Count} cash pickups on the streets");
        // Two different pickups are used, so the one the bot drives through cannot affect the one
        // the player takes.
        var (botItem, playerItem) = (cash[0], cash[1]);

        // A bot drives into one: it stays.
        var bot = run.Runtime.Instantiate(CarList.Templates[0], botItem.Transform.Position, Quaternion.Identity);
        // Both the AI flag and the tag are set before any step runs, because the bot already
        // stands inside the pickup and must count as a bot at first contact.
        bot.GetComponent<Car>()!.AI = true;
        bot.Tag = "Bot";
        run.Steps("bot drives in", 3);
        Assert.True(botItem.active);
        run.Runtime.Destroy(bot);

        // A fixed amount replaces the spawned one, so that the cash and the text can be compared
        // exactly.
        playerItem.amount = 300;
        Drop(run.Car, playerItem.Transform.Position);
        run.Steps("player drives in", 1);
        Assert.False(playerItem.active);
        Assert.Equal(300, prefs.GetInt(ProfileKeys.Cash));
        var info = playerItem.info!;
        var camera = Camera.Main(run.Runtime)!;
        Assert.Same(camera.Transform, info.Transform.Parent);
        Assert.True(run.Runtime.Find(CityTrackEnvironment.NotificationName)!.GetComponent<AudioSource>()!.IsPlaying);
        // The amount hangs under the camera, so its rise is measured in local coordinates and a
        // moving camera does not disturb it.
        float y = info.Transform.LocalPosition.Y;
        run.Steps("rise", 10);
        Assert.Equal("300$", info.Text);
        Assert.True(info.Transform.LocalPosition.Y > y);
        Assert.True(playerItem.GetComponent<MeshRenderer>()!.Material!.TintColor.A < 0.5f);
        run.Seconds("gone", 3f);
        Assert.True(playerItem.IsDestroyed && info.IsDestroyed);
    }

    /// <summary>A small scene: a spawner with <paramref name="spots"/> children and the given pickups, over a given catalogue.</summary>
    static Runtime Spawner(int spots, List<Template> items, int seed, ResourceLoader? catalogue = null, IPreferences? prefs = null)
    {
        // The loader callback builds the whole scene: a root under the name used for item spots,
        // its children 10 m apart along X and 1 m up, and the spawner. The list is assigned after
        // AddComponent, so the spawner must not read it until later.
        var scenes = new SceneTable().Add("street", rt =>
        {
            var root = rt.CreateObject(CityTrackEnvironment.ItemSpotsName);
            for (int i = 0; i < spots; i++) root.AddChild("Spot" + i).Transform.Position = new Vector3(i * 10f, 1f, 0f);
            root.AddComponent<CityItems>().items = items;
        });
        var rt = new Runtime(scenes, new Platform { Resources = catalogue ?? ResourceLoader.Empty, Preferences = prefs ?? new MemoryPreferences() }, seed);
        // Pickups are placed by the time this one step is done, so callers can search for them at
        // once.
        new HeadlessHost(rt).Start().RunSteps(1);
        return rt;
    }

    [Fact]
    public void Ten_spots_get_two_pickups_on_average_and_no_spots_or_no_pickup_kinds_place_nothing_with_one_warning()
    {
        int placed = 0;
        const int runs = 300;
        // The seeds are fixed at 1 to 300, so the average comes out the same on every run of the
        // test.
        for (int seed = 1; seed <= runs; seed++)
            placed += Spawner(10, [PickupTemplates.Cash()], seed).FindObjectsOfType<CashItem>().Count;
        // Two pickups on ten spots is one spot in five. If spots draw independently, the mean of
        // 300 runs strays by about 0.07, well within the 0.25 allowed.
        Assert.InRange(placed / (float)runs, 1.75f, 2.25f);

        foreach (var rt in new[] { Spawner(0, [PickupTemplates.Cash()], 1), Spawner(10, [], 1) })
        {
            Assert.Empty(rt.FindObjectsOfType<CashItem>());
            Assert.Single(rt.Log.Recent, e => e.IsWarning);
        }
    }

    static ResourceLoader Catalogue()
    {
        // Empty has to give a new loader at each use. If it were shared, the parts registered here
        // would turn up in the test that needs an empty catalogue.
        var res = ResourceLoader.Empty;
        res.Register("Parts/Turbo/T1/info", new part_info { price = 100, hp = 10 });
        res.Register("Parts/Turbo/T2/info", new part_info { price = 100, hp = 20 });
        res.Register("Parts/Exhaust/E1/info", new part_info { price = 100, hp = 5 });
        return res;
    }

    static List<MysteryBoxItem> Boxes(Runtime rt) => rt.FindObjectsOfType<MysteryBoxItem>();

    [Fact]
    public void A_box_with_every_slot_full_stays_in_the_world_and_overwrites_nothing_until_a_slot_frees()
    {
        var prefs = new MemoryPreferences();
        for (int n = 0; n < ProfileKeys.InventorySlots; n++) prefs.SetString(ProfileKeys.Slot(n), "Misc/Old" + n);
        // With no car names given the prizes are parts, and 40 spots make it likely that at least
        // one box appears; First would throw without one.
        var rt = Spawner(40, [PickupTemplates.MysteryBox([])], 2, Catalogue(), prefs);
        var box = Boxes(rt).First(b => !b.NewCar);
        box.GetPrize();
        Assert.True(box.active);
        Assert.False(box.IsDestroyed);
        for (int n = 0; n < ProfileKeys.InventorySlots; n++) Assert.Equal("Misc/Old" + n, prefs.GetString(ProfileKeys.Slot(n)));

        // Slot 42 is now the only free one, so the prize must land there, stored as category then
        // part, such as "Turbo/T1". The text turns them round: "T1 Turbo!".
        prefs.SetString(ProfileKeys.Slot(42), "");
        box.GetPrize();
        Assert.False(box.active);
        Assert.Equal(box.target_category + "/" + box.target, prefs.GetString(ProfileKeys.Slot(42)));
        Assert.Contains(box.target_category, new[] { "Turbo", "Exhaust" });
        Assert.Equal(box.target + " " + box.target_category + "!", Text(rt, box));
    }

    /// <summary>
    /// The amount shown is filled in by a step after GetPrize, so one is run before reading it. The
    /// runtime is already started, hence no Start here.
    /// </summary>
    static string Text(Runtime rt, MysteryBoxItem box)
    {
        new HeadlessHost(rt).RunSteps(1);
        return box.info!.Text;
    }

    [Fact]
    public void A_car_prize_owns_a_known_car_and_one_naming_no_car_gives_a_part_instead()
    {
        // A car's profile key is its template name plus the instance suffix, the form the box's
        // car list has to use too.
        string known = CarList.Templates[2].Name + Template.InstanceSuffix;
        var prefs = new MemoryPreferences();
        var rt = Spawner(200, [PickupTemplates.MysteryBox([known])], 5, Catalogue(), prefs);
        var cars = Boxes(rt).Where(b => b.NewCar).ToList();
        Assert.NotEmpty(cars);
        // The car is owned beforehand, so the check is that winning it again leaves the key at 1.
        prefs.SetInt(known, 1);
        cars[0].GetPrize();
        Assert.Equal(1, prefs.GetInt(known));
        // The space before the exclamation mark is what the part text gives when the category is
        // empty.
        Assert.Equal(known + " !", Text(rt, cars[0]));

        var unknown = Spawner(200, [PickupTemplates.MysteryBox(["Ghost" + Template.InstanceSuffix])], 5, Catalogue());
        var boxes = Boxes(unknown);
        // GetPrize is not called here: a box has settled on a car or a part before anyone takes
        // it, so an unknown name is already replaced.
        Assert.All(boxes, b => Assert.False(b.NewCar));
        Assert.All(boxes, b => Assert.NotEqual("", b.target_category));
        Assert.Contains(unknown.Log.Recent, e => e.IsWarning && e.Text.Contains("Ghost"));
    }

    [Fact]
    public void With_an_empty_catalogue_or_an_empty_category_a_box_gives_nothing_and_goes_with_one_warning()
    {
        var empty = Spawner(40, [PickupTemplates.MysteryBox([])], 3);
        // The spawner's single step places the boxes; this further tick gives them the chance to
        // find no prize and remove themselves.
        empty.Tick(0.02f);
        Assert.Empty(Boxes(empty));
        Assert.Contains(empty.Log.Recent, e => e.IsWarning && e.Text.Contains("no categories"));

        var hollow = ResourceLoader.Empty;
        // This entry makes the category Rims exist while giving it no part, which leads to a
        // different warning than having no categories.
        hollow.Register("Parts/Rims/readme", "no parts here");
        var noParts = Spawner(40, [PickupTemplates.MysteryBox([])], 3, hollow);
        noParts.Tick(0.02f);
        Assert.Empty(Boxes(noParts));
        Assert.Contains(noParts.Log.Recent, e => e.IsWarning && e.Text.Contains("holds no parts"));
    }
}
