/*
 * Tests the settings, console and rating prompt on the real menu scene, run headless.
 * RealGarage.Start builds the platform from a profile, a fake application and build settings, then
 * runs one step so that the menu is ready. Tests call the menu's methods and look for the effect
 * in up to three places: the stored profile, the running engine or application, and the marks and
 * texts on the panel. To prove that a value persists, they start a second garage on the same
 * profile.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

/// <summary>The real garage scene with a known profile and the build settings given.</summary>
sealed class RealGarage
{
    public required Runtime Runtime { get; init; }
    public required HeadlessHost Host { get; init; }
    public required HeadlessApplication App { get; init; }
    /// <summary>
    /// Looked up in the scene on each access, so it fits whatever the runtime holds at that moment.
    /// </summary>
    public Menu Menu => Runtime.FindObjectOfType<Menu>()!;
    public IPreferences Prefs => Runtime.Platform.Preferences;

    /// <summary>
    /// Without a profile the garage gets a fresh one with 1000 in cash and the first catalogue car.
    /// A profile passed in is used as it is, so a new-player test can hand over an empty store.
    /// </summary>
    public static RealGarage Start(IPreferences? prefs = null, Dictionary<string, string>? settings = null, SceneTable? scenes = null)
    {
        if (prefs is null)
        {
            prefs = new MemoryPreferences();
            TestGarage.KnownProfile(1000, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        }
        // Each start has its own application, so window state, opened addresses and the frame-time
        // switch never carry over from an earlier garage except through the profile.
        var app = new HeadlessApplication();
        var platform = new Platform
        {
            Preferences = prefs,
            Application = app,
            Settings = new BuildSettings(settings ?? new Dictionary<string, string>()),
        };
        // One step lets the scene start before a test touches the menu. The fixed seed keeps runs
        // repeatable.
        var run = SceneRun.Load("menu", seed: 1, platform: platform, scenes: scenes).Steps("garage opens", 1);
        return new RealGarage { Runtime = run.Runtime, Host = run.Host, App = app };
    }
}

/// <summary>
/// The console pays out only for a code set in the build settings. The starting amounts to compare
/// with are 1000 in cash and 10 yen.
/// </summary>
public class ConsoleTests
{
    const string Code = "482913";

    /// <summary>
    /// A null code leaves the setting out altogether, while an empty one is present without a
    /// value. Both must behave as no code at all.
    /// </summary>
    static RealGarage WithCode(string? code) => RealGarage.Start(settings: code is null ? null : new() { [Menu.ConsoleCodeSetting] = code });

    [Fact]
    public void The_code_credits_each_time_it_runs_and_is_never_logged()
    {
        var g = WithCode(Code);
        g.Menu.GoConsole();
        g.Menu.SetCode(Code);
        g.Menu.RunConsole();
        // Run twice on purpose, as the code is not used up. Both cash and yen must rise by two
        // payouts.
        g.Menu.RunConsole();
        Assert.Equal(1000 + 2 * Menu.ConsoleCash, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(10 + 2 * Menu.ConsoleYen, g.Prefs.GetInt(ProfileKeys.Yen));
        Assert.Equal(1000 + 2 * Menu.ConsoleCash + "$", g.Menu.Bank!.Value);
        // Searches the text of the recent log entries, so adding the typed code to any message
        // there breaks this.
        Assert.DoesNotContain(g.Runtime.Log.Recent, e => e.Text.Contains(Code));
    }

    /// <summary>
    /// Near misses show that the comparison neither trims spaces nor accepts a prefix.
    /// </summary>
    [Theory]
    [InlineData(Code, " 482913")]
    [InlineData(Code, "482913 ")]
    [InlineData(Code, "48291")]
    [InlineData(Code, "")]
    // A build without a code accepts nothing, an empty field least of all.
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("", "482913")]
    public void Anything_but_the_exact_configured_code_changes_nothing(string? configured, string typed)
    {
        var g = WithCode(configured);
        g.Menu.GoConsole();
        g.Menu.SetCode(typed);
        g.Menu.RunConsole();
        Assert.Equal(1000, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(10, g.Prefs.GetInt(ProfileKeys.Yen));
        Assert.Equal(Menu.WrongCode, g.Menu.notice!.Message);
    }

    [Fact]
    public void The_shipped_settings_file_carries_no_console_code()
    {
        var shipped = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, GameBoot.SettingsFileName), null, new Log());
        // The key is listed but has no value: Keys contains it while Has reports false. Putting a
        // code into the shipped file would fail the second check.
        Assert.Contains(Menu.ConsoleCodeSetting, shipped.Keys);
        Assert.False(shipped.Has(Menu.ConsoleCodeSetting));
    }
}

/// <summary>
/// Names pass the same cleaning when typed and when read from the profile. Runs of white space
/// become one space, control and invisible characters go, and 16 characters is the limit.
/// </summary>
public class PlayerNameTests
{
    /// <summary>
    /// The cut can leave a space at the end that must go too: the first 16 characters of "Drift
    /// King 2000 Extra" end in a space, so 15 remain. Tab and newline separate words and turn into
    /// spaces, while other control characters vanish without one. Accented letters and the
    /// underscore stay.
    /// </summary>
    [Theory]
    [InlineData("  Kenji  ", "Kenji")]
    [InlineData("Drift King 2000 Extra", "Drift King 2000")]
    [InlineData("ABCDEFGHIJKLMNOPQRS", "ABCDEFGHIJKLMNOP")]
    [InlineData("a\tb\n\nc", "a b c")]
    [InlineData("a     b", "a b")]
    [InlineData("Bad\u202Ename", "Badname")]
    [InlineData("zero\u200Bwidth", "zerowidth")]
    [InlineData("Car\U0001F697", "Car")]
    [InlineData("Ünïcødé_88", "Ünïcødé_88")]
    [InlineData("\u0001\u0007\u001B", "")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    public void Names_are_trimmed_capped_and_printable(string typed, string stored)
        => Assert.Equal(stored, Menu.CleanPlayerName(typed));

    [Theory]
    [InlineData("  Kenji \u0007 ", "Kenji")]
    [InlineData("", "")]
    [InlineData(" \t ", "")]
    public void The_field_stores_the_clean_name_and_an_emptied_one_stores_empty(string typed, string stored)
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(0, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        // A name is already stored, so the empty cases prove that clearing the field overwrites it
        // instead of being ignored.
        prefs.SetString(ProfileKeys.PlayerName, "Player12345");
        var g = RealGarage.Start(prefs);
        g.Menu.GoSettings();
        g.Menu.SetPlayerName(typed);
        Assert.Equal(stored, prefs.GetString(ProfileKeys.PlayerName));
        // The field must show the cleaned name as well, or the player would see something other
        // than what was saved.
        Assert.Equal(stored, g.Menu.player_name!.Text);
    }

    [Theory]
    [InlineData("Kenji\nDrifts", "Kenji Drifts")]
    [InlineData("\u0007Keiko\u202E", "Keiko")]
    public void A_stored_name_is_cleaned_when_the_garage_reads_it(string stored, string shown)
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(0, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        // Goes straight into the profile, past SetPlayerName, so only the cleaning done on reading
        // can make the shown name right.
        prefs.SetString(ProfileKeys.PlayerName, stored);
        var g = RealGarage.Start(prefs);
        Assert.Equal(shown, g.Menu.player_name!.Text);
    }

    [Fact]
    public void A_megabyte_name_reads_as_its_first_sixteen_characters()
    {
        var prefs = new MemoryPreferences();
        // Six characters repeated 200,000 times make 1.2 million. Each newline reads as a space,
        // so the first 16 characters are "Drift Drift Drif".
        prefs.SetString(ProfileKeys.PlayerName, string.Concat(Enumerable.Repeat("Drift\n", 200_000)));
        Assert.Equal("Drift Drift Drif", PlayerNames.Read(prefs));
    }

    /// <summary>
    /// A name made only of a zero-width space is not empty as stored but has nothing to show, so it
    /// also gets the placeholder.
    /// </summary>
    [Theory]
    [InlineData("", PlayerNames.Placeholder)]
    [InlineData("\u200B", PlayerNames.Placeholder)]
    [InlineData("Kenji", "Kenji")]
    public void Others_see_a_placeholder_for_an_empty_name(string name, string seen)
        => Assert.Equal(seen, PlayerNames.ForOthers(name));
}

/// <summary>
/// A graphics level is one stored number that sets the camera's effects and far clip together with
/// the renderer's quality. It takes effect at once in the garage and again when a track loads.
/// </summary>
public class GraphicsLevelTests
{
    /// <summary>
    /// Level 0 trades looks for speed with a nearer far clip, no shadows and three-quarter
    /// resolution. Levels 1 and 2 differ here in tone mapping and in the sample count.
    /// </summary>
    [Theory]
    [InlineData(0, false, 300f, 0, 1, false, 0.75f)]
    [InlineData(1, false, 400f, 0, 0, true, 1f)]
    [InlineData(2, true, 400f, 2, 0, true, 1f)]
    public void A_level_sets_the_camera_effects_and_the_quality_at_once(int level, bool tone, float farClip, int samples,
        int textureLimit, bool shadows, float scale)
    {
        var g = RealGarage.Start();
        g.Menu.SetGraphicsLevel(level);
        var camera = Camera.Main(g.Runtime)!;
        var effects = camera.GetComponent<ImageEffects>()!;
        var quality = g.Runtime.Rendering.Quality;
        Assert.Equal(level, g.Prefs.GetInt(ProfileKeys.GraphicsLevel));
        Assert.Equal(tone, effects.ToneMapping);
        Assert.False(effects.ScreenOverlay);
        Assert.Equal(farClip, camera.FarClip);
        Assert.Equal(samples, quality.AntiAliasing);
        Assert.Equal(textureLimit, quality.TextureLimit);
        Assert.Equal(shadows, quality.Shadows);
        Assert.Equal(scale, quality.ResolutionScale);
    }

    [Fact]
    public void High_then_low_turns_the_tone_curve_off_and_a_stray_value_changes_nothing()
    {
        var g = RealGarage.Start();
        var camera = Camera.Main(g.Runtime)!;
        // Going up first matters: a level that only switched effects on would pass from a fresh
        // start but leave the tone curve on after this.
        g.Menu.SetGraphicsLevel(2);
        g.Menu.SetGraphicsLevel(0);
        Assert.False(camera.GetComponent<ImageEffects>()!.ToneMapping);
        Assert.Equal(300f, camera.FarClip);

        // There is no level 7. The far clip of 300 and the texture limit of 1 from level 0 must
        // survive the call.
        g.Menu.SetGraphicsLevel(7);
        Assert.Equal(300f, camera.FarClip);
        Assert.Equal(1, g.Runtime.Rendering.Quality.TextureLimit);
    }

    [Fact]
    public void A_track_applies_the_saved_level_before_its_first_frame()
    {
        var prefs = new MemoryPreferences();
        // Only the level is stored, and no garage runs before the track, so the track itself has
        // to read it from the profile.
        prefs.SetInt(ProfileKeys.GraphicsLevel, 2);
        var rt = SceneRun.Load("DriftTrackSnow", seed: 1, platform: new Platform { Preferences = prefs }).Steps("first step", 1).Runtime;
        var camera = Camera.Main(rt)!;
        Assert.True(camera.GetComponent<ImageEffects>()!.ToneMapping);
        Assert.Equal(400f, camera.FarClip);
        Assert.Equal(2, rt.Rendering.Quality.AntiAliasing);
    }
}

/// <summary>
/// Each option is checked where it is stored and where it shows. Volumes are stored as whole
/// percentages and reach the audio engine as fractions from 0 to 1.
/// </summary>
public class SettingsPanelTests
{
    [Fact]
    public void Controls_and_gearbox_are_stored_and_marked_at_once()
    {
        var g = RealGarage.Start();
        g.Menu.GoSettings();
        g.Menu.SetControlsMode(0);
        g.Menu.SetGearboxMode(1);
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.ControlsMode));
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.ManualGearbox));
        // Despite its name, objectsToHide holds one mark per option, and the active one is the
        // option chosen. Value 0 gives [true, false] and value 1 gives [false, true].
        bool[] Marks(string key) => g.Menu.option_highlights.Single(h => h.profileStoreGet == key).objectsToHide.Select(o => o.ActiveSelf).ToArray();
        Assert.Equal([true, false], Marks(ProfileKeys.ControlsMode));
        Assert.Equal([false, true], Marks(ProfileKeys.ManualGearbox));
    }

    [Fact]
    public void The_frame_time_readout_is_stored_marked_shown_and_comes_back_with_the_next_garage()
    {
        var g = RealGarage.Start();
        g.Menu.GoSettings();
        g.Host.RunSteps(2);
        bool[] Marks() => g.Menu.option_highlights.Single(h => h.profileStoreGet == ProfileKeys.FrameTimes).objectsToHide.Select(o => o.ActiveSelf).ToArray();
        Assert.False(g.App.FrameTimes);

        g.Menu.SetFrameTimes(1);
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.FrameTimes));
        Assert.True(g.App.FrameTimes);
        Assert.Equal([false, true], Marks());

        // An unlisted value must leave both the stored 1 and the running readout alone.
        g.Menu.SetFrameTimes(5);
        Assert.Equal(1, g.Prefs.GetInt(ProfileKeys.FrameTimes));
        Assert.True(g.App.FrameTimes);

        // The second garage has a new application that starts with the readout off, so it can only
        // be on because the stored value was applied.
        var again = RealGarage.Start(g.Prefs);
        Assert.True(again.App.FrameTimes);

        // Its row sits inside the settings panel on the VIDEO & SOUND page, below the music volume.
        g.Runtime.FindObjectsOfType<Button>().Single(b => b.Owner.Name == "Tab1").Click();
        g.Host.RunSteps(2);
        var panel = g.Menu.SettingsMenu!.GetComponent<RectTransform>()!.Rect;
        // Other settings may have an ON button on pages that are hidden, so only the active one
        // counts.
        var on = g.Runtime.FindObjectsOfType<Button>().Single(b => b.Owner.Name == "ON" && b.Owner.ActiveInHierarchy).RectTransform.Rect;
        // One unit is taken off the right and bottom so that a row ending flush with the panel's
        // edge still counts as inside.
        Assert.True(panel.Contains(new System.Numerics.Vector2(on.X, on.Y)) && panel.Contains(new System.Numerics.Vector2(on.Right - 1, on.Bottom - 1)),
            $"the frame-time row {on} leaves the panel {panel}");
    }

    [Theory]
    [InlineData("YoutubeLink", "https://video.example/cs")]
    [InlineData("TwitterLink", "https://social.example/cs")]
    [InlineData("PinterestLink", "https://pins.example/cs")]
    [InlineData("InstagramLink", "https://photos.example/cs")]
    public void Each_social_button_opens_its_configured_address(string setting, string url)
    {
        var g = RealGarage.Start(settings: new() { [setting] = url });
        var m = g.Menu;
        // All four methods are called although one address is configured, so a method that opened
        // a blank address would add an entry and fail the list check.
        m.GoYoutube();
        m.GoTwitter();
        m.GoPinterest();
        m.GoInstagram();
        // Only the configured one opens; the others have no address and their buttons are off.
        Assert.Equal([url], g.App.OpenedUrls);
        Assert.Single(new[] { m.youtube_button, m.twitter_button, m.pinterest_button, m.instagram_button }, b => b!.Interactable);
    }

    [Theory]
    [InlineData("rate")]
    [InlineData("not now")]
    [InlineData("Escape")]
    public void Rating_or_closing_the_prompt_returns_to_the_main_menu_for_good(string answer)
    {
        bool rate = answer == "rate";
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(0, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        // With this race count and no answer stored, the garage opens on the rating prompt instead
        // of the main menu.
        prefs.SetInt(ProfileKeys.RaceCount, 9);
        var g = RealGarage.Start(prefs, new() { ["GooglePlayLink"] = "https://store.example/cs" });
        Assert.True(g.Menu.LikeGameMode);
        Assert.False(g.Menu.MainMenuMode);

        if (rate) g.Menu.RateGame();
        else if (answer == "not now") g.Menu.CloseLikeMenu();
        else
        {
            var keys = (ScriptedInput)g.Runtime.Platform.Input;
            // Pressed and released over two steps like a real key, so the prompt is closed through
            // the input path and not by a direct call.
            keys.Hold(Key.Escape);
            g.Host.RunSteps(1);
            keys.Release(Key.Escape);
            g.Host.RunSteps(1);
        }
        Assert.True(g.Menu.MainMenuMode);
        Assert.False(g.Menu.LikeGameMode);
        // Declining and Escape store the same 1 as rating does, since the mark means answered, not
        // rated. Only rating opens the store address.
        Assert.Equal(1, prefs.GetInt(ProfileKeys.RateGame));
        Assert.Equal(rate ? ["https://store.example/cs"] : Array.Empty<string>(), g.App.OpenedUrls);

        // Answered: the next visit opens on the main menu.
        var again = RealGarage.Start(prefs);
        Assert.False(again.Menu.LikeGameMode);
    }

    [Fact]
    public void The_music_player_takes_the_stored_music_volume_at_start_and_every_change()
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(0, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        prefs.SetInt(ProfileKeys.NewAudio, 1);
        prefs.SetInt(ProfileKeys.MusicVolume, 30);
        prefs.SetInt(ProfileKeys.MasterVolume, 55);
        var g = RealGarage.Start(prefs);
        var song = g.Runtime.FindObjectOfType<random_song>()!.audio!;
        Assert.True(song.IsMusic);
        // The stored 30 becomes 0.3 in the audio engine, with a tolerance of three decimals for
        // rounding.
        Assert.Equal(0.3f, g.Runtime.Audio.MusicVolume, 3);
        Assert.Equal(0.55f, g.Runtime.Audio.MasterVolume, 3);

        // The slider gives fractions but the profile keeps whole percentages: 80.4 is stored as
        // 80, and the engine and the label follow the stored value.
        g.Menu.SetMusicVolume(80.4f);
        Assert.Equal(80, prefs.GetInt(ProfileKeys.MusicVolume));
        Assert.Equal(0.8f, g.Runtime.Audio.MusicVolume, 3);
        Assert.Equal("80%", g.Menu.music_volume_text!.Value);
    }

    [Fact]
    public void A_new_profile_plays_at_full_volume()
    {
        // The store is empty, so the 100 read back must have been written by the garage as it
        // opened.
        var g = RealGarage.Start(new MemoryPreferences());
        Assert.Equal(100, g.Prefs.GetInt(ProfileKeys.MasterVolume));
        Assert.Equal(1f, g.Runtime.Audio.MasterVolume);
    }

    [Fact]
    public void Settings_persist_across_a_new_runtime_on_the_same_profile_file()
    {
        // A unique name keeps parallel or repeated runs from opening each other's file.
        string file = Path.Combine(Path.GetTempPath(), "countersteer-settings-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The first store is disposed before the second opens the same file, so the values
            // checked later have been through the file and not just through memory.
            using (var prefs = new SqlitePreferences(file))
            {
                TestGarage.KnownProfile(0, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
                var g = RealGarage.Start(prefs);
                var m = g.Menu;
                m.SetPlayerName(" Kenji ");
                m.SetGraphicsLevel(0);
                m.SetControlsMode(0);
                m.SetGearboxMode(1);
                m.SetMasterVolume(40f);
                m.SetMusicVolume(25f);
                m.SetWindowMode(1);
                m.StepResolution(1);
                // One step up from the 1280 × 720 the window starts with gives 1600 × 900, already
                // while fullscreen is on.
                Assert.Equal((1600, 900), g.App.WindowSize);
            }

            using (var prefs = new SqlitePreferences(file))
            {
                // Nothing is set in this block. The name, volumes, window and far clip must all
                // come from what the garage applies when it opens.
                var g = RealGarage.Start(prefs);
                var m = g.Menu;
                Assert.Equal("Kenji", m.player_name!.Text);
                Assert.Equal(0.4f, g.Runtime.Audio.MasterVolume, 3);
                Assert.Equal(25f, m.music_volume!.Value);
                Assert.True(g.App.Fullscreen);
                Assert.Equal((1600, 900), g.App.WindowSize);
                Assert.Equal("1600 × 900", m.resolution_text!.Value);
                Assert.Equal(300f, Camera.Main(g.Runtime)!.FarClip);
                Assert.Equal(1, prefs.GetInt(ProfileKeys.ManualGearbox));
                Assert.Equal([true, false], m.option_highlights.Single(h => h.profileStoreGet == ProfileKeys.ControlsMode)
                    .objectsToHide.Select(o => o.ActiveSelf));
                Assert.Equal([false, true], m.window_mode_marks.Select(o => o.ActiveSelf));
            }
        }
        finally
        {
            // SQLite can keep side files next to the database under the same base name, so the
            // pattern removes those along with it, even when a check has failed.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void The_window_stays_as_the_host_opened_it_until_the_player_chooses()
    {
        // The profile holds no window choice, so the garage must not resize the window or switch
        // its mode merely by opening.
        var g = RealGarage.Start();
        Assert.False(g.App.Fullscreen);
        Assert.Equal((1280, 720), g.App.WindowSize);
        Assert.Equal(0, g.Prefs.GetInt(ProfileKeys.WindowMode));
    }
}
