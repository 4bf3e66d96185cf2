using System.Numerics;
using Countersteer.Engine;
using Countersteer.Tests.Cars;

namespace Countersteer.Tests.Garage;

/// <summary>
/// A garage on the headless host: a Menu with plain panel objects and labels, and a car list of three test cars
/// (the tester chassis under other names): "Cheap" for 5000 cash, "Dear" for 20000 cash and "Video", paid by three
/// watched videos. Every car has 200 stock hp; the labels are bare texts, the panels bare objects.
/// </summary>
public sealed class TestGarage
{
    public const string Cheap = "Cheap" + Template.InstanceSuffix;
    public const string Dear = "Dear" + Template.InstanceSuffix;
    public const string Video = "Video" + Template.InstanceSuffix;

    public required Runtime Runtime { get; init; }
    public required HeadlessHost Host { get; init; }
    public required MemoryPreferences Prefs { get; init; }
    public required RecordingAnalytics Analytics { get; init; }
    public Menu Menu { get; private set; } = null!;

    public static List<Template> CarList() =>
    [
        TestCar.CarTemplate(c => { c.Price = 5000; c.country_index = 1; }, "Cheap"),
        TestCar.CarTemplate(c => { c.Price = 20000; c.country_index = 0; }, "Dear"),
        TestCar.CarTemplate(c => { c.Price = 999999; c.pay_ads = true; c.ads_to_view = 3; }, "Video"),
    ];

    /// <summary>
    /// <paramref name="profile"/> fills the store before the garage is built; <paramref name="configure"/> sets scene
    /// values on the Menu before its creation. The scene is up and started, with no frame run yet.
    /// </summary>
    public static TestGarage Start(Action<IPreferences>? profile = null, Action<Menu>? configure = null, int seed = 3,
        bool developer = false)
    {
        var prefs = new MemoryPreferences();
        profile?.Invoke(prefs);
        var analytics = new RecordingAnalytics();
        var platform = new Platform { Preferences = prefs, Analytics = analytics, Resources = TestCar.Catalogue(), DevelopmentHost = developer };
        TestGarage? garage = null;
        var rt = new Runtime(new SceneTable().Add("menu", r => garage!.Menu = Build(r, configure)), platform, seed);
        garage = new TestGarage { Runtime = rt, Host = new HeadlessHost(rt), Prefs = prefs, Analytics = analytics };
        garage.Host.Start();
        return garage;
    }

    static Menu Build(Runtime rt, Action<Menu>? configure)
    {
        Physics.TestChassis.AddGround(rt);
        var spawn = rt.CreateObject("Spawn");
        spawn.Transform.Position = new Vector3(0f, 0.55f, 0f);

        var menu = rt.CreateObject("Menu").AddComponent<Menu>();
        menu.Cars = CarList();
        menu.spawn = spawn.Transform;
        menu.MainMenuMode = true;
        var sounds = rt.CreateObject("Sounds");
        menu.click1 = sounds.AddComponent<AudioSource>();
        menu.click1.Clip = SoundBank.Click();
        menu.click2 = sounds.AddComponent<AudioSource>();
        menu.click2.Clip = SoundBank.Refuse();

        var labels = rt.CreateObject("Labels");
        Text Label(string name) => labels.AddChild(name).AddComponent<Text>();
        menu.Bank = Label("Bank");
        menu.Yen_Text = Label("Yen");
        menu.CarPower = Label("CarPower");
        menu.CarName = Label("CarName");
        menu.car_price_text = Label("Price");
        menu.buy_text = Label("Buy");
        menu.adsToWatch = Label("AdsToWatch");
        menu.country_name = Label("Country");
        menu.countries = ["JAPAN", "GERMANY"];
        var badge = labels.AddChild("TeamBadge");
        menu.team_name = badge.AddChild("Name").AddComponent<Text>();
        menu.team_image = badge.AddChild("Emblem").AddComponent<Image>();

        SceneObject Panel(string name) => rt.CreateObject(name);
        menu.MainMenu = Panel("MainMenu");
        menu.CarsMenu = Panel("CarsMenu");
        menu.TuningMenu = Panel("TuningMenu");
        menu.EngineMenu = Panel("EngineMenu");
        menu.EnginePartMenu = Panel("EnginePartMenu");
        menu.SetupMenu = Panel("SetupMenu");
        menu.WheelsMenu = Panel("WheelsMenu");
        menu.PaintMenu = Panel("PaintMenu");
        menu.eShopMenu = Panel("eShopMenu");
        menu.BuyDialog = Panel("BuyDialog");
        menu.TracksMenu = Panel("TracksMenu");
        menu.TracksMenuOrbit = Panel("TracksMenuOrbit");
        menu.AuctionMenu = Panel("AuctionMenu");
        menu.TeamsMenu = Panel("TeamsMenu");
        menu.SettingsMenu = Panel("SettingsMenu");
        menu.ConsoleMenu = Panel("ConsoleMenu");
        menu.LikeGameMenu = Panel("LikeGameMenu");
        menu.GarageVisual = Panel("GarageVisual");
        menu.AuctionVisual = Panel("AuctionVisual");
        menu.WatchVideoButton = Panel("WatchVideoButton");
        menu.WatchVideoButton.SetActive(false);
        configure?.Invoke(menu);
        return menu;
    }

    /// <summary>A profile that has been through its first start and owns the cars given, the first of them current.</summary>
    public static Action<IPreferences> KnownProfile(int cash, params (string Instance, int Index)[] owned) => p =>
    {
        p.SetInt(ProfileKeys.NewGame, 1);
        p.SetInt(ProfileKeys.NewGameYen, 1);
        p.SetInt(ProfileKeys.NewGraphics, 1);
        p.SetInt(ProfileKeys.Cash, cash);
        p.SetInt(ProfileKeys.Yen, 10);
        p.SetInt(ProfileKeys.FirstCar, owned.Length > 0 ? 1 : 0);
        foreach (var (instance, _) in owned) p.SetInt(instance, 1);
        if (owned.Length > 0) p.SetInt(ProfileKeys.Car, owned[0].Index);
    };

    public Car Shown => Menu.DisplayedCar!;

    /// <summary>The flags that are set, by name, in a fixed order.</summary>
    public string[] Flags()
    {
        var m = Menu;
        var all = new (string, bool)[]
        {
            ("MainMenu", m.MainMenuMode), ("Cars", m.CarsMode), ("Tuning", m.TuningMode), ("Engine", m.EngineMode),
            ("EnginePart", m.EnginePartMode), ("Setup", m.SetupMode), ("Wheels", m.WheelsMode), ("Paint", m.PaintMode),
            ("eShop", m.eShopMode), ("Tracks", m.TracksMode), ("TracksOrbit", m.TracksOrbitMode), ("Auction", m.AuctionMode),
            ("Teams", m.TeamsMode), ("Settings", m.SettingsMode), ("Console", m.ConsoleMode), ("LikeGame", m.LikeGameMode),
        };
        return all.Where(f => f.Item2).Select(f => f.Item1).ToArray();
    }

    public void Steps(int n) => Host.RunSteps(n);
}
