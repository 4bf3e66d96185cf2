using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The garage scene, "menu" (and "garage" after a race): the showroom with the display car, the orbiting camera,
/// the click sounds, and the canvas with the money labels and every garage panel, all wired to one <see cref="Menu"/>.
/// </summary>
public static class GarageScene
{
    public static void Build(Runtime rt)
    {
        var (garageVisual, auctionVisual) = Showroom.Build(rt);

        var spawn = rt.CreateObject("Spawn");
        spawn.Transform.Position = Showroom.SpawnPosition;

        var camera = rt.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.FarClip = 120f;
        camera.AddComponent<ShowroomCamera>().target = spawn.Transform;
        GraphicSettings.AddTo(camera);

        var sounds = rt.CreateObject("Sounds");
        var click1 = sounds.AddComponent<AudioSource>();
        click1.Clip = SoundBank.Click();
        var click2 = sounds.AddComponent<AudioSource>();
        click2.Clip = SoundBank.Refuse();

        ad_manager.AddTo(rt);
        var menu = rt.CreateObject("Menu").AddComponent<Menu>();
        menu.Cars = CarList.Templates.ToList();
        menu.spawn = spawn.Transform;
        menu.music = random_song.Template;
        menu.GarageVisual = garageVisual;
        menu.AuctionVisual = auctionVisual;
        menu.click1 = click1;
        menu.click2 = click2;
        menu.countries = Countries.Names.ToList();
        menu.country_icons = Countries.Flags.ToList<Texture2D?>();
        menu.bid_countries = Countries.Names.ToList();
        // A known profile opens on the main menu; a new one is sent to the dealership at start.
        menu.MainMenuMode = true;

        var canvas = UiBuilder.Canvas(rt, "Canvas_Menu").Owner;
        MainMenuPanel.Build(menu, canvas);
        DealershipPanel.Build(menu, canvas);
        TuningPanel.Build(menu, canvas);
        EnginePanel.Build(menu, canvas);
        EnginePartPanel.Build(menu, canvas);
        SetupPanel.Build(menu, canvas);
        WheelsPanel.Build(menu, canvas);
        PaintPanel.Build(menu, canvas);
        TracksPanel.Build(menu, canvas);
        OnlineTracksPanel.Build(menu, canvas);
        AuctionPanel.Build(menu, canvas);
        TeamsPanel.Build(menu, canvas);
        SettingsPanel.Build(menu, canvas);
        ConsolePanel.Build(menu, canvas);
        RateGamePanel.Build(menu, canvas);
        ShopPanel.Build(menu, canvas);
        // Built after the panels so the labels, the notice and the loading overlay draw over them, and the buy
        // dialog over all.
        GarageHud.Build(menu, canvas);
        menu.buyLevelPopup!.Transform.SetAsLastSibling();
        menu.BuyDialog!.Transform.SetAsLastSibling();
        VisitSummaryPanel.Build(rt);
    }
}
