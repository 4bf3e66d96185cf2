using System.Globalization;
using System.Text;
using Countersteer.Engine;

namespace Countersteer;

// Settings: the player's name, graphics, controls and gearbox, the desktop window and sound, the links, the
// rate-the-game panel and the console. Every choice goes to the profile at once; the garage applies the stored
// ones when it starts.
public sealed partial class Menu
{
    /// <summary>Text typed into the console.</summary>
    public string code = "";
    /// <summary>Addresses of the social pages and the store page; empty ones are read from the build settings.</summary>
    public string PinterestLink = "", YoutubeLink = "", TwitterLink = "", InstagramLink = "", GooglePlayLink = "";
    /// <summary>Marks of the settings panel's option rows, refreshed whenever an option changes.</summary>
    public List<SelectedOptionHighlight> option_highlights = new();
    /// <summary>Marks of the windowed and full-screen options, in that order.</summary>
    public List<SceneObject> window_mode_marks = new();
    public Text? resolution_text;
    public Slider? master_volume, music_volume;
    public Text? master_volume_text, music_volume_text;
    /// <summary>The link buttons; each works only while its address is set.</summary>
    public Button? youtube_button, twitter_button, pinterest_button, instagram_button, store_button;
    /// <summary>Track visits after which a player who never answered is asked to rate the game; 0 never asks.</summary>
    public int ratePromptAfterVisits = 5;

    /// <summary>The longest name other players see.</summary>
    public const int PlayerNameLength = PlayerNames.MaxLength;
    /// <summary>Name of the build setting that holds the console's code; an empty or missing value disables it.</summary>
    public const string ConsoleCodeSetting = "ConsoleCode";
    public const int ConsoleCash = 100000, ConsoleYen = 100;
    /// <summary>Name of the music player's object (it lives on across scenes).</summary>
    public const string MusicPlayerName = "random_song";

    IDisplaySettings? Display => Runtime.Platform.Application as IDisplaySettings;

    // ---- at garage start ------------------------------------------------------------------------------------------

    partial void ApplySettings()
    {
        var build = Runtime.Platform.Settings;
        if (PinterestLink.Length == 0) PinterestLink = build.Get("PinterestLink");
        if (YoutubeLink.Length == 0) YoutubeLink = build.Get("YoutubeLink");
        if (TwitterLink.Length == 0) TwitterLink = build.Get("TwitterLink");
        if (InstagramLink.Length == 0) InstagramLink = build.Get("InstagramLink");
        if (GooglePlayLink.Length == 0) GooglePlayLink = build.Get("GooglePlayLink");

        if (Prefs.GetInt(ProfileKeys.NewAudio) != 1)
        {
            Prefs.SetInt(ProfileKeys.MasterVolume, 100);
            Prefs.SetInt(ProfileKeys.MusicVolume, 100);
            Prefs.SetInt(ProfileKeys.NewAudio, 1);
        }
        ApplyMasterVolume(Prefs.GetInt(ProfileKeys.MasterVolume));
        ApplyMusicVolume(Prefs.GetInt(ProfileKeys.MusicVolume));
        master_volume?.SetValueWithoutNotify(Prefs.GetInt(ProfileKeys.MasterVolume));
        music_volume?.SetValueWithoutNotify(Prefs.GetInt(ProfileKeys.MusicVolume));

        if (Display is { } display)
        {
            int w = Prefs.GetInt(ProfileKeys.ScreenWidth), h = Prefs.GetInt(ProfileKeys.ScreenHeight);
            if (w > 0 && h > 0 && display.WindowSize != (w, h)) display.SetWindowSize(w, h);
            int mode = Prefs.GetInt(ProfileKeys.WindowMode);
            if (mode is 1 or 2) display.SetFullscreen(mode == 2);
            display.SetFrameTimes(Prefs.GetInt(ProfileKeys.FrameTimes) == 1);
        }
        ShowSettings();

        // A known player who has driven a while and never answered is asked once per garage visit until they do.
        if (ratePromptAfterVisits > 0 && MainMenuMode && Prefs.GetInt(ProfileKeys.RateGame) != 1
            && Prefs.GetInt(ProfileKeys.RaceCount) >= ratePromptAfterVisits)
        {
            LikeGameMode = true;
            MainMenuMode = false;
        }
    }

    /// <summary>Brings every settings widget in line with the profile and the window.</summary>
    void ShowSettings()
    {
        foreach (var highlight in option_highlights) highlight.SetHighlight();
        bool full = Display?.Fullscreen ?? false;
        for (int i = 0; i < window_mode_marks.Count; i++) window_mode_marks[i].SetActive(i == (full ? 1 : 0));
        if (resolution_text is not null && Display is { } display)
            resolution_text.Value = Number(display.WindowSize.Width) + " × " + Number(display.WindowSize.Height);
        if (master_volume_text is not null) master_volume_text.Value = Number(Prefs.GetInt(ProfileKeys.MasterVolume)) + "%";
        if (music_volume_text is not null) music_volume_text.Value = Number(Prefs.GetInt(ProfileKeys.MusicVolume)) + "%";
        LinkButton(youtube_button, YoutubeLink);
        LinkButton(twitter_button, TwitterLink);
        LinkButton(pinterest_button, PinterestLink);
        LinkButton(instagram_button, InstagramLink);
        LinkButton(store_button, GooglePlayLink);
    }

    static void LinkButton(Button? button, string url)
    {
        if (button is not null) button.Interactable = url.Length > 0;
    }

    // ---- the player's name ----------------------------------------------------------------------------------------

    /// <summary>
    /// Stores the name others will see, cleaned (<see cref="PlayerNames.Clean"/>). An emptied field stores the empty
    /// name; others then see a neutral placeholder. No sound.
    /// </summary>
    public void SetPlayerName(string n)
    {
        Prefs.SetString(ProfileKeys.PlayerName, PlayerNames.Clean(n));
        player_name?.SetTextWithoutNotify(PlayerNames.Read(Prefs));
    }

    public static string CleanPlayerName(string? n) => PlayerNames.Clean(n);

    // ---- graphics, controls, gearbox ------------------------------------------------------------------------------

    public void SetGraphicsLevel(int level)
    {
        Prefs.SetInt(ProfileKeys.GraphicsLevel, level);
        Camera.Main(Runtime)?.GetComponent<GraphicSettings>()?.SetGraphics();
        Click1();
        ShowSettings();
    }

    /// <summary>0 tilt steering, 1 on-screen arrows; the driver controls read it on the tracks.</summary>
    public void SetControlsMode(int mode)
    {
        Prefs.SetInt(ProfileKeys.ControlsMode, mode);
        Click1();
        ShowSettings();
    }

    /// <summary>1 manual, 0 automatic.</summary>
    public void SetGearboxMode(int mode)
    {
        Prefs.SetInt(ProfileKeys.ManualGearbox, mode);
        Click1();
        ShowSettings();
    }

    // ---- the desktop window and sound -----------------------------------------------------------------------------

    /// <summary>0 windowed, 1 full screen. Without a window (phones, tests of the headless kind) only the profile changes.</summary>
    public void SetWindowMode(int mode)
    {
        if (mode is not (0 or 1)) return;
        Prefs.SetInt(ProfileKeys.WindowMode, mode + 1);
        Display?.SetFullscreen(mode == 1);
        Click1();
        ShowSettings();
    }

    /// <summary>0 keeps the track's on-screen driving buttons hidden on the desktop until one is clicked, 1 always shows them.</summary>
    public void SetTouchButtons(int mode)
    {
        if (mode is not (0 or 1)) return;
        Prefs.SetInt(ProfileKeys.TouchButtons, mode);
        Click1();
        ShowSettings();
    }

    /// <summary>0 hides, 1 shows the frame-time readout; stored so F3's choice and this one are the same.</summary>
    public void SetFrameTimes(int mode)
    {
        if (mode is not (0 or 1)) return;
        Prefs.SetInt(ProfileKeys.FrameTimes, mode);
        Display?.SetFrameTimes(mode == 1);
        Click1();
        ShowSettings();
    }

    /// <summary>Steps the window size through the sizes the screen offers: +1 larger, −1 smaller.</summary>
    public void StepResolution(int step)
    {
        if (Display is not { } display || display.Resolutions.Count == 0) return;
        var sizes = display.Resolutions;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i] == display.WindowSize) at = i;
        // A window dragged to an odd size steps from the nearest listed one below it.
        if (at < 0)
        {
            at = 0;
            for (int i = 0; i < sizes.Count; i++)
                if (sizes[i].Width <= display.WindowSize.Width) at = i;
            if (step > 0) at--;
        }
        int next = Math.Clamp(at + step, 0, sizes.Count - 1);
        var (w, h) = sizes[next];
        Prefs.SetInt(ProfileKeys.ScreenWidth, w);
        Prefs.SetInt(ProfileKeys.ScreenHeight, h);
        display.SetWindowSize(w, h);
        Click1();
        ShowSettings();
    }

    /// <summary>Master volume in percent, 0 to 100; bound to its slider.</summary>
    public void SetMasterVolume(float percent)
    {
        int p = Percent(percent);
        Prefs.SetInt(ProfileKeys.MasterVolume, p);
        ApplyMasterVolume(p);
        ShowSettings();
    }

    /// <summary>Music volume in percent, 0 to 100; bound to its slider.</summary>
    public void SetMusicVolume(float percent)
    {
        int p = Percent(percent);
        Prefs.SetInt(ProfileKeys.MusicVolume, p);
        ApplyMusicVolume(p);
        ShowSettings();
    }

    static int Percent(float value) => float.IsNaN(value) ? 0 : Math.Clamp((int)MathF.Round(value), 0, 100);

    void ApplyMasterVolume(int percent) => Runtime.Audio.MasterVolume = Math.Clamp(percent, 0, 100) / 100f;

    /// <summary>
    /// The music channel's level: the music player keeps setting its own volume from the car's speed, and the
    /// player's choice scales whatever it sets.
    /// </summary>
    void ApplyMusicVolume(int percent) => Runtime.Audio.MusicVolume = Math.Clamp(percent, 0, 100) / 100f;

    // ---- links and the rate-the-game panel ------------------------------------------------------------------------

    public void GoYoutube() => OpenLink(YoutubeLink, "YoutubeLink");
    public void GoTwitter() => OpenLink(TwitterLink, "TwitterLink");
    public void GoPinterest() => OpenLink(PinterestLink, "PinterestLink");
    public void GoInstagram() => OpenLink(InstagramLink, "InstagramLink");

    /// <summary>The store page from the settings panel, without touching the panels.</summary>
    public void GoStorePage()
    {
        OpenLink(GooglePlayLink, "GooglePlayLink");
        Click1();
    }

    /// <summary>Rates the game on its store page; the prompt is not offered again.</summary>
    public void RateGame()
    {
        OpenLink(GooglePlayLink, "GooglePlayLink");
        LikeGameMode = false;
        MainMenuMode = true;
        Prefs.SetInt(ProfileKeys.RateGame, 1);
    }

    void OpenLink(string url, string setting)
    {
        if (url.Length == 0)
        {
            Log.Warning($"garage: no address for {setting} in the build settings");
            return;
        }
        Runtime.Platform.Application.OpenUrl(url);
    }

    // ---- the console ----------------------------------------------------------------------------------------------

    /// <summary>Bound to the console field's edits.</summary>
    public void SetCode(string cco) => code = cco ?? "";

    /// <summary>
    /// Credits cash and yen when the typed text is exactly the build's console code, as often as it is run. The
    /// code is read from the build settings only here and is never logged or shown; a build without one accepts
    /// nothing, so an empty field never matches.
    /// </summary>
    public const string WrongCode = "THAT CODE DOES NOTHING";

    public void RunConsole()
    {
        string secret = Runtime.Platform.Settings.Get(ConsoleCodeSetting);
        if (secret.Length == 0 || !string.Equals(code, secret, StringComparison.Ordinal))
        {
            // Said without the code itself: the notice line is logged.
            ShowNotice(WrongCode);
            return;
        }
        Prefs.SetInt(ProfileKeys.Cash, MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), ConsoleCash));
        Prefs.SetInt(ProfileKeys.Yen, MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Yen), ConsoleYen));
        RefreshMoney();
    }
}
