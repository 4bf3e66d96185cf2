using System.Globalization;

namespace Countersteer;

/// <summary>
/// Names of the saved profile's keys. Indexed and per-car keys are plain concatenation with invariant decimal
/// integers, so "slot" + 10 is "slot10", never "slot010" and never a localised digit.
/// </summary>
public static class ProfileKeys
{
    public const string Cash = "Cash";
    public const string Yen = "Yen";
    public const string NewGame = "NewGame";
    public const string NewGameYen = "NewGameYen";
    public const string NewGraphics = "NewGraphics";
    public const string PlayerName = "PlayerName";
    public const string FirstCar = "FirstCar";
    public const string Car = "Car";
    public const string ControlsMode = "ControlsMode";
    public const string ManualGearbox = "ManualGearbox";
    public const string GraphicsLevel = "GraphicsLevel";
    public const string Team = "Team";
    public const string RaceCount = "RaceCount";
    public const string LastRacePrize = "LastRacePrize";
    public const string Prize = "Prize";
    public const string levelToBuy = "levelToBuy";
    public const string levelPrice = "levelPrice";
    public const string RateGame = "RateGame";
    public const string prints = "prints";

    // Written by the ad manager at start; nothing reads them.
    public const string ADS_START_GAME = "ADS_START_GAME";
    public const string ADS_FINISH_GAME = "ADS_FINISH_GAME";
    public const string AgressiveModeActivated = "AgressiveModeActivated";
    public const string restore_combo_active = "restore_combo_active";
    /// <summary>Phones only.</summary>
    public const string ADS_MID_GAME = "ADS_MID_GAME";
    public const string ADS_RESET_GAME = "ADS_RESET_GAME";

    // Desktop settings, beyond the phone game's own keys. "WindowMode" 0 leaves the window as the host opened it.
    public const string WindowMode = "WindowMode";
    public const string ScreenWidth = "ScreenWidth";
    public const string ScreenHeight = "ScreenHeight";
    /// <summary>Volumes in whole percent; "NewAudio" is 1 once their defaults of 100 were written.</summary>
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string NewAudio = "NewAudio";
    /// <summary>1 shows the on-screen driving buttons on the desktop from the start; otherwise they show once clicked.</summary>
    public const string TouchButtons = "TouchButtons";
    /// <summary>The last track visit, for the garage's summary: 1 until the summary was shown, drifts, longest drift (s).</summary>
    public const string VisitPending = "VisitPending";
    public const string VisitDrifts = "VisitDrifts";
    public const string VisitBestDrift = "VisitBestDrift";
    /// <summary>1 shows the frame-time readout over the game (F3 flips it too).</summary>
    public const string FrameTimes = "FrameTimes";

    /// <summary>The inventory holds exactly this many slots, "slot0" to "slot99".</summary>
    public const int InventorySlots = 100;

    // Per-car suffixes, appended to the car's instance name.
    public const string NewCar = "NewCar";
    public const string Ads = "ads";
    public const string AdsWatched = "AdsWatched";
    public const string BodyColorR = "BodyColorR";
    public const string BodyColorG = "BodyColorG";
    public const string BodyColorB = "BodyColorB";
    public const string RimsColorR = "RimsColorR";
    public const string RimsColorG = "RimsColorG";
    public const string RimsColorB = "RimsColorB";
    public const string Wheel = "Wheel";
    public const string Rims = "Rims";
    public const string Gear = "Gear";

    /// <summary>Inventory slot <paramref name="n"/>: category + "/" + part, or "" when free.</summary>
    public static string Slot(int n) => "slot" + Number(n);

    /// <summary>Instance name of the car that mounts the part in slot <paramref name="n"/>, or "".</summary>
    public static string SlotCarEquipped(int n) => "slot_car_equipped" + Number(n);

    public static string LevelUnlock(int id) => "levelUnlock" + Number(id);

    /// <summary>A per-car key: the instance name followed by a suffix ("BodyColorR", a parts category, ...).</summary>
    public static string PerCar(string instanceName, string suffix) => instanceName + suffix;

    /// <summary>A per-car indexed key: "Gear" + 3, "Wheel" + 0, "Turbo" + 2.</summary>
    public static string PerCar(string instanceName, string suffix, int index) => instanceName + suffix + Number(index);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
