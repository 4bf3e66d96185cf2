using System.Collections;
using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The garage: the car on display, the money labels, one mode flag per panel and every economy action behind the
/// panels. This file is the shell the other files of the class share: start-up, the display car, the panel sync,
/// the openers and <see cref="GoBack"/>. Panels are shown and hidden only by the panel sync, from their flags.
/// </summary>
public sealed partial class Menu : Component
{
    /// <summary>Deletes the whole profile every time the garage starts (development switch).</summary>
    public bool ResetSave;
    public int newGameCash = 7000;
    /// <summary>click1 goes with an accepted action or an opener, click2 with going back or a refusal.</summary>
    public AudioSource? click1, click2;
    /// <summary>Garage scenery and auction-hall scenery; exactly one of them shows.</summary>
    public SceneObject? GarageVisual, AuctionVisual;
    /// <summary>The reward button, offered on one start in four.</summary>
    public SceneObject? WatchVideoButton;
    public IAdManager? _ad_manager;
    /// <summary>The background music player, created once per run and kept across scene loads.</summary>
    public Template? music;
    /// <summary>Where the displayed car stands.</summary>
    public Transform? spawn;
    /// <summary>The car list; the profile's "Car" indexes it.</summary>
    public List<Template> Cars = new();
    /// <summary>The car on display.</summary>
    public SceneObject? car;
    /// <summary>Full-screen loading overlay.</summary>
    public SceneObject? Loading;

    // ---- panels and their flags -------------------------------------------------------------------------------
    public SceneObject? MainMenu;
    public bool MainMenuMode;
    /// <summary>Two main-menu decorations whose brightness pulses against each other.</summary>
    public Image? menu_detail1, menu_detail2;
    public SceneObject? eShopMenu;
    public bool eShopMode;
    /// <summary>The parts shop's purchase confirmation; every GoBack hides it.</summary>
    public SceneObject? BuyDialog;
    public SceneObject? TracksMenu;
    public bool TracksMode;
    public SceneObject? TracksMenuOrbit;
    public bool TracksOrbitMode;
    public SceneObject? TuningMenu;
    public bool TuningMode;
    public SceneObject? EngineMenu;
    public bool EngineMode;
    public SceneObject? EnginePartMenu;
    public bool EnginePartMode;
    public SceneObject? SetupMenu;
    public bool SetupMode;
    public SceneObject? AuctionMenu;
    public bool AuctionMode;
    public SceneObject? WheelsMenu;
    public bool WheelsMode;
    public SceneObject? PaintMenu;
    public bool PaintMode;
    public SceneObject? LikeGameMenu;
    public bool LikeGameMode;
    public SceneObject? CarsMenu;
    public bool CarsMode;
    /// <summary>Dealership index: the car of <see cref="Cars"/> the dealership last showed.</summary>
    public int c;

    // ---- labels -----------------------------------------------------------------------------------------------
    public Text? Bank, Yen_Text;
    /// <summary>Stock plus tuning horsepower of the displayed car, then " HP".</summary>
    public Text? CarPower;
    public Text? CarName;

    public SceneObject? SettingsMenu;
    public bool SettingsMode;
    public TextInput? player_name;
    public SceneObject? ConsoleMenu;
    public bool ConsoleMode;
    public SceneObject? TeamsMenu;
    public bool TeamsMode;
    /// <summary>Team names and emblems; the profile's "Team" counts from 1 into them.</summary>
    public List<string> teams = new();
    public List<Texture2D?> team_icons = new();
    public Image? team_image;
    public Text? team_name;

    /// <summary>Characters every created copy's name ends with; labels drop them.</summary>
    const int InstanceSuffixLength = 7;

    bool _editingText;

    /// <summary>The displayed car's component, or null while no car stands in the garage.</summary>
    public Car? DisplayedCar => car is { IsDestroyed: false } ? car.GetComponent<Car>() : null;

    /// <summary>The displayed car's per-car profile key for <paramref name="suffix"/>.</summary>
    string CarKey(string suffix) => ProfileKeys.PerCar(car?.Name ?? "", suffix);

    // ---- creation and start -----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        c = CarList.Selected(Prefs, Cars.Count, Log);
        SpawnCar(c);
        if (music is not null && Runtime.Find(music.Name + Template.InstanceSuffix) is null)
        {
            var player = Instantiate(music, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            Runtime.KeepAcrossLoads(player);
        }
    }

    protected override void OnStart()
    {
        if (ResetSave) Prefs.DeleteAll();
        Runtime.Audio.Paused = false;
        Time.TimeScale = 1f;

        if (Prefs.GetInt(ProfileKeys.NewGameYen) != 1)
        {
            Prefs.SetInt(ProfileKeys.Yen, 10);
            Prefs.SetInt(ProfileKeys.NewGameYen, 1);
        }
        if (Prefs.GetInt(ProfileKeys.NewGame) != 1)
        {
            Prefs.SetInt(ProfileKeys.Cash, newGameCash);
            Prefs.SetString(ProfileKeys.PlayerName, "Player" + Number(LocalRandom.Range(10000, 98765)));
            // A new player sees the car list first.
            GoCarsMenu();
            Prefs.SetInt(ProfileKeys.FirstCar, 0);
            Prefs.SetInt(ProfileKeys.ControlsMode, 1);
            Prefs.SetInt(ProfileKeys.NewGame, 1);
        }
        if (Prefs.GetInt(ProfileKeys.NewGraphics) != 1)
        {
            Prefs.SetInt(ProfileKeys.GraphicsLevel, 1);
            Prefs.SetInt(ProfileKeys.NewGraphics, 1);
        }

        RefreshMoney();
        if (CarPower is not null) CarPower.Value = "0 HP";
        if (LocalRandom.RangeInclusive(0, 3) == 2) WatchVideoButton?.SetActive(true);
        player_name?.SetTextWithoutNotify(PlayerNames.Read(Prefs));
        ShowTeam();
        Time.TargetFrameRate = 60;

        var analytics = Runtime.Platform.Analytics;
        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "GAME_FLOW", "START_GAME");

        var shown = DisplayedCar;
        Log.Line("Car name" + (car?.Name ?? "") + "car hp" + Number(shown is null ? 0 : shown.SHP + shown.THP));
        _ad_manager = Runtime.FindObjectOfType<IAdManager>();
        ApplySettings();
    }

    /// <summary>The player's team under the money labels; "Team" 0 (or one that is not in the list) shows no badge.</summary>
    void ShowTeam()
    {
        int team = Prefs.GetInt(ProfileKeys.Team);
        bool known = team > 0 && team <= teams.Count && team <= team_icons.Count;
        if (team > 0 && !known)
            Log.Warning($"garage: saved team {team} is not in the list of {teams.Count}; showing no team");
        if (known)
        {
            if (team_name is not null) team_name.Value = teams[team - 1];
            if (team_image is not null) team_image.Texture = team_icons[team - 1];
        }
        team_name?.Transform.Parent?.Owner.SetActive(known);
    }

    // ---- the displayed car ------------------------------------------------------------------------------------

    /// <summary>Replaces the displayed car with car <paramref name="index"/> of the list. Does not change <see cref="c"/>.</summary>
    public void SpawnCar(int index)
    {
        // At once, not at the end of the step: the old and the new car must never stand on the spot together.
        if (car is { IsDestroyed: false } old) Runtime.DestroyImmediate(old);
        car = null;
        if (index < 0 || index >= Cars.Count)
        {
            Log.Warning($"garage: no car number {index} in a list of {Cars.Count}");
            return;
        }
        var position = spawn?.Position ?? System.Numerics.Vector3.Zero;
        var rotation = spawn?.Rotation ?? System.Numerics.Quaternion.Identity;
        car = Instantiate(Cars[index], position, rotation);
        var shown = car.GetComponent<Car>();
        if (AuctionMode && shown is not null) shown.random_car = true;
        car.Transform.SetPositionAndRotation(position, rotation);
        if (shown is not null)
        {
            // It idles silently and ignores the controls.
            shown.WaitMode = true;
            shown.Driveble = false;
            shown.EnginePitch = 0f;
        }
        if (CarName is not null)
        {
            string name = car.Name;
            CarName.Value = (name.Length > InstanceSuffixLength ? name[..^InstanceSuffixLength] : "").ToUpperInvariant();
        }
        StartSequence(Reset_Power());
    }

    /// <summary>Fills the horsepower label once the new car has set itself up (its parts add to THP before its first frame).</summary>
    public IEnumerator Reset_Power()
    {
        yield return TimedSequence.WaitSeconds(0.01f);
        ShowPower();
    }

    void ShowPower()
    {
        if (CarPower is not null && DisplayedCar is { } shown) CarPower.Value = Number(shown.SHP + shown.THP) + " HP";
    }

    /// <summary>Redraws both money labels from the profile.</summary>
    public void RefreshMoney()
    {
        if (Bank is not null) Bank.Value = Number(Prefs.GetInt(ProfileKeys.Cash)) + "$";
        if (Yen_Text is not null) Yen_Text.Value = Number(Prefs.GetInt(ProfileKeys.Yen)) + "¥";
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- panel sync -------------------------------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (DisplayedCar is { } shown) shown.BrakeValue = 1f;

        SyncPanels();

        if (AuctionMode) AuctionStep();

        if (MainMenuMode)
        {
            float p = PingPong(Time.Time / 3f, 1f) / 1.5f;
            if (menu_detail1 is not null) menu_detail1.Color = new Color(p, p, p, 1f);
            if (menu_detail2 is not null) menu_detail2.Color = new Color(1f - p, 1f - p, 1f - p, 1f);
        }
    }

    // Flagged panels in the order they were opened. A panel opened over another (the console over the settings, the
    // shop over the tuning hub) covers it: the one below is hidden while its flag stays set for GoBack, so there is
    // one card and one back button on screen, and no click or arrow key reaches a panel the player cannot see.
    readonly List<SceneObject> _openPanels = new();

    /// <summary>Shows the flagged panel opened last; every panel follows its flag by this one rule.</summary>
    void SyncPanels()
    {
        (SceneObject? Panel, bool On)[] panels =
        [
            (MainMenu, MainMenuMode), (TuningMenu, TuningMode), (PaintMenu, PaintMode), (LikeGameMenu, LikeGameMode),
            (TracksMenu, TracksMode), (TracksMenuOrbit, TracksOrbitMode), (SetupMenu, SetupMode), (eShopMenu, eShopMode),
            (CarsMenu, CarsMode), (SettingsMenu, SettingsMode), (ConsoleMenu, ConsoleMode), (TeamsMenu, TeamsMode),
            (AuctionMenu, AuctionMode), (EngineMenu, EngineMode), (EnginePartMenu, EnginePartMode), (WheelsMenu, WheelsMode),
        ];
        foreach (var (panel, on) in panels)
        {
            if (panel is null) continue;
            if (!on) _openPanels.Remove(panel);
            else if (!_openPanels.Contains(panel)) _openPanels.Add(panel);
        }
        var top = _openPanels.Count > 0 ? _openPanels[^1] : null;
        foreach (var (panel, on) in panels) panel?.SetActive(on && panel == top);
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back over every 2 × length of t.</summary>
    static float PingPong(float t, float length)
    {
        float r = MathEx.Repeat(t, length * 2f);
        return length - MathF.Abs(r - length);
    }

    protected override void OnFrame()
    {
        // Escape that ends typing in a text field belongs to the field, not to the panel.
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East);
        // Nor does Escape pressed over a video.
        if (back && !_editingText && Runtime.Ui.Focused is null && !Runtime.Ui.ModalOpen)
        {
            // Escape over a question (buy a part, unlock a track) answers no and leaves the panel under it
            // standing; over the rating prompt it is its "not now".
            if (BuyDialog is { ActiveSelf: true }) No();
            else if (buyLevelPopup is { ActiveSelf: true } && TracksMode) CloseBuyLevel();
            else if (LikeGameMode) CloseLikeMenu();
            else GoBack();
        }
        _editingText = Runtime.Ui.Focused is not null;
    }

    // ---- openers ----------------------------------------------------------------------------------------------

    public void GoTuningMenu()
    {
        TuningMode = true;
        MainMenuMode = false;
        LoadInventory();
        Click1();
    }

    public void GoEngineMenu()
    {
        EngineMode = true;
        TuningMode = false;
        Click1();
    }

    public void GoTeams()
    {
        TeamsMode = true;
        MainMenuMode = false;
        Click1();
    }

    public void GoTracksMenu()
    {
        TracksMode = true;
        MainMenuMode = false;
        Click1();
    }

    public void GoSettings()
    {
        SettingsMode = true;
        MainMenuMode = false;
        Click1();
    }

    public void GoConsole()
    {
        ConsoleMode = true;
        MainMenuMode = false;
        Click1();
    }

    /// <summary>The parts shop for one category. From the tuning panel the shop shows over it, and GoBack clears both.</summary>
    public void Go_eShop(string category)
    {
        FillShop(category);
        eShopMode = true;
        MainMenuMode = false;
        Click1();
    }

    /// <summary>The stage page of one engine part. No sound.</summary>
    public void GoEnginePart(string name)
    {
        EngineMode = false;
        EnginePartMode = true;
        FillEnginePart(name);
    }

    public void GoSetupMenu()
    {
        SetupMode = true;
        TuningMode = false;
        FillGearSliders();
        Click1();
    }

    /// <summary>The wheel shop. No sound, and the car keeps its rims until one is tried.</summary>
    public void GoWheelsMenu()
    {
        WheelsMode = true;
        TuningMode = false;
        FillWheelShop();
    }

    public void GoPaintMenu()
    {
        MainMenuMode = false;
        PaintMode = true;
        FillPaint();
        Click1();
        Click1();
    }

    /// <summary>One yen per visit; with none left the hall stays shut.</summary>
    public void GoAuctions()
    {
        int yen = Prefs.GetInt(ProfileKeys.Yen);
        if (yen <= 0)
        {
            Click2();
            ShowNotice("The auction costs 1¥ to enter");
            return;
        }
        Prefs.SetInt(ProfileKeys.Yen, yen - 1);
        if (Yen_Text is not null) Yen_Text.Value = Number(yen - 1) + "¥";
        AuctionMode = true;
        MainMenuMode = false;
        StartLot();
        GarageVisual?.SetActive(false);
        AuctionVisual?.SetActive(true);
        Click1();
    }

    public void GoTracksOrbitMode()
    {
        TracksOrbitMode = true;
        MainMenuMode = false;
        Click1();
    }

    /// <summary>Closes the rate-the-game panel without rating; it is not offered again.</summary>
    public void CloseLikeMenu()
    {
        LikeGameMode = false;
        MainMenuMode = true;
        Prefs.SetInt(ProfileKeys.RateGame, 1);
    }

    /// <summary>Applies the stored settings (sound, window, links) at start.</summary>
    partial void ApplySettings();

    // ---- back ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// One level back. The checks run in this order on the flags as they are at that moment; a step only ever sets
    /// a flag whose check has already run, so one call never climbs two levels.
    /// </summary>
    public void GoBack()
    {
        if (TuningMode) { MainMenuMode = true; TuningMode = false; }
        if (TracksMode) { MainMenuMode = true; TracksMode = false; }
        if (TracksOrbitMode) { MainMenuMode = true; TracksOrbitMode = false; }
        if (eShopMode) { MainMenuMode = true; eShopMode = false; }
        if (SettingsMode) { MainMenuMode = true; SettingsMode = false; }
        if (ConsoleMode) { MainMenuMode = true; ConsoleMode = false; }
        if (TeamsMode) { MainMenuMode = true; TeamsMode = false; }
        if (AuctionMode)
        {
            GarageVisual?.SetActive(true);
            AuctionVisual?.SetActive(false);
            LeaveAuction();
            MainMenuMode = true;
            AuctionMode = false;
        }
        // A new player cannot leave the car list before owning a car.
        if (CarsMode && Prefs.GetInt(ProfileKeys.FirstCar) == 1)
        {
            CarsMode = false;
            MainMenuMode = true;
            int current = CarList.Selected(Prefs, Cars.Count, Log);
            // The browsed car goes; c keeps the browsed index so the arrows carry on from there.
            if (c != current) SpawnCar(current);
        }
        if (PaintMode)
        {
            // Undo any preview: the saved colours go back on.
            if (DisplayedCar is { } painted)
            {
                painted.SetBodyColor(SavedColor("Body"));
                painted.SetRimsColor(SavedColor("Rims"));
            }
            MainMenuMode = true;
            PaintMode = false;
        }
        if (EngineMode) { TuningMode = true; EngineMode = false; }
        if (SetupMode) { TuningMode = true; SetupMode = false; }
        if (WheelsMode)
        {
            TuningMode = true;
            WheelsMode = false;
            DisplayedCar?.SetRims(Prefs.GetInt(CarKey(ProfileKeys.Rims)));
        }
        if (EnginePartMode) { EngineMode = true; EnginePartMode = false; }

        BuyDialog?.SetActive(false);
        RefreshMoney();
        ShowPower();
        Click2();
    }

    Color SavedColor(string part) => new(
        Prefs.GetFloat(CarKey(part + "ColorR")), Prefs.GetFloat(CarKey(part + "ColorG")), Prefs.GetFloat(CarKey(part + "ColorB")), 1f);

    // ---- sounds and leaving -----------------------------------------------------------------------------------

    public void Click1() => click1?.Play();

    public void Click2() => click2?.Play();

    public void ExitGame()
    {
        Loading?.SetActive(true);
        Click1();
        Runtime.Platform.Application.Quit();
    }
}
