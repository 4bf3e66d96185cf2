/*
 * Builds the tabbed settings panel and fills the Menu fields that refer to its controls. Build
 * makes the frame, three overlapping pages and their tabs, then lets GamePage, VideoPage and
 * ControlsPage fill one page each and opens the first. The first two pages stack numbered sections
 * of equal height, placed by Heading, Y and Row. Options joins a row of buttons to a profile key
 * through a SelectedOptionHighlight, while the window mode, resolution and volume controls are
 * handed to Menu directly. ControlsPage takes no menu, as it only prints the bindings.
 */
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Settings, in three tabs: GAME (name, steering, gearbox, links, rating, console), VIDEO &amp; SOUND (graphics
/// level, window, resolution, volumes) and CONTROLS (the keys and pad buttons). Each option row marks the stored
/// choice; every button writes through <see cref="Menu"/> at once.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Inner is the usable width, 640 - 48 = 592, and the rows and columns below are laid out
    /// within it.
    /// </summary>
    const float Width = 640f, Height = 600f, Inner = Width - 48f;
    // Six sections must fit a page between the tabs and the back button.
    const float TabsHeight = 44f, Section = 64f, Caption = 20f, OptionHeight = 38f, RowGap = 6f;

    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "SettingsMenu", "SETTINGS", menu.GoBack,
            UiPlace.At(GaragePanel.Left, GaragePanel.Top, Width, Height));

        var names = new[] { "GAME", "VIDEO & SOUND", "CONTROLS" };
        var pages = new SceneObject[names.Length];
        var tabs = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
            pages[i] = UiBuilder.Container(body.Owner, "Page" + i, UiPlace.Fill(0f, TabsHeight + 12f, 0f, 0f)).Owner;
        // The 16 is the two gaps of 8 between three tabs: (592 - 16) / 3 = 192, so they start at
        // 0, 200 and 400 and end at 592. Another tab count needs another gap total.
        float tabWidth = (Inner - 16f) / names.Length;
        // Shows one page, hides the others and colours the tabs to match. It indexes both arrays,
        // so pages and tabs must be filled before the first call. Click1 stays in the tab
        // handlers, so the opening call during the build does not trigger it.
        void Open(int page)
        {
            for (int i = 0; i < pages.Length; i++)
            {
                pages[i].SetActive(i == page);
                tabs[i].Color = i == page ? UiTheme.Accent : UiTheme.Track;
            }
        }
        for (int i = 0; i < names.Length; i++)
        {
            // Each handler needs its own copy. The loop variable is shared by the lambdas and ends
            // at 3, so capturing it would make every tab hide all the pages.
            int page = i;
            var tab = UiBuilder.Button(body.Owner, "Tab" + i, names[i], UiPlace.At(i * (tabWidth + 8f), 0f, tabWidth, TabsHeight),
                () => { Open(page); menu.Click1(); }, UiTheme.Track, UiTheme.SmallSize);
            tabs[i] = tab.GetComponent<Image>()!;
        }

        GamePage(menu, pages[0]);
        VideoPage(menu, pages[1]);
        ControlsPage(pages[2]);
        Open(0);

        menu.SettingsMenu = root;
        return root;
    }

    static void GamePage(Menu menu, SceneObject page)
    {
        Heading(page, "PLAYER NAME", 0);
        menu.player_name = UiBuilder.TextField(page, "PlayerName", UiPlace.At(0f, Caption + 4f, Inner, OptionHeight), "Your name",
            menu.SetPlayerName);
        menu.player_name.CharacterLimit = Menu.PlayerNameLength;

        Options(menu, page, "STEERING", 1, ProfileKeys.ControlsMode, menu.SetControlsMode, "TILT", "ARROWS");
        Options(menu, page, "GEARBOX", 2, ProfileKeys.ManualGearbox, menu.SetGearboxMode, "AUTOMATIC", "MANUAL");

        Heading(page, "FOLLOW US", 3);
        var links = new (string Caption, Action Open)[]
        {
            ("YOUTUBE", menu.GoYoutube), ("TWITTER", menu.GoTwitter), ("PINTEREST", menu.GoPinterest), ("INSTAGRAM", menu.GoInstagram),
        };
        // Row returns buttons in the order of its entries, and the assignment below picks them by
        // index, so reordering the links means reordering the fields too.
        var buttons = Row(page, 3, links, UiTheme.Secondary);
        (menu.youtube_button, menu.twitter_button, menu.pinterest_button, menu.instagram_button) = (buttons[0], buttons[1], buttons[2], buttons[3]);

        // Without a heading the row moves up to 4 * 64 + 6 = 262, which leaves 8 units below the
        // link buttons ending at 254.
        var more = Row(page, 4, [("RATE THE GAME", menu.GoStorePage), ("CONSOLE", menu.GoConsole)], UiTheme.Secondary, withHeading: false);
        menu.store_button = more[0];

        Options(menu, page, "ON-SCREEN DRIVING BUTTONS", 5, ProfileKeys.TouchButtons, menu.SetTouchButtons, "WHEN CLICKED", "ALWAYS");
    }

    static void VideoPage(Menu menu, SceneObject page)
    {
        Options(menu, page, "GRAPHICS", 0, ProfileKeys.GraphicsLevel, menu.SetGraphicsLevel, "LOW", "MEDIUM", "HIGH");

        Heading(page, "WINDOW", 1);
        // Uses Row instead of Options because no profile key drives these marks; they go to the
        // menu as a list whose index is the mode, 0 windowed and 1 full screen.
        var window = Row(page, 1, [("WINDOWED", () => menu.SetWindowMode(0)), ("FULL SCREEN", () => menu.SetWindowMode(1))], UiTheme.Track);
        menu.window_mode_marks = window.Select(b => b.Owner.Find("Selected")!).ToList();

        Heading(page, "RESOLUTION", 2);
        float y = Y(2);
        // The three pieces fill the row with gaps of 8: the left arrow spans 0 to 64, the box 72
        // to 520 and the right arrow 528 to 592.
        UiBuilder.Button(page, "Smaller", "◀", UiPlace.At(0f, y, 64f, OptionHeight), () => menu.StepResolution(-1), UiTheme.Track);
        var box = UiBuilder.Panel(page, "Resolution", UiPlace.At(72f, y, Inner - 144f, OptionHeight), UiTheme.Track, UiTheme.ButtonRadius);
        menu.resolution_text = UiBuilder.Label(box.Owner, "Text", "—", UiPlace.Fill(), UiTheme.BodySize - 2f, bold: true);
        UiBuilder.Button(page, "Larger", "▶", UiPlace.At(Inner - 64f, y, 64f, OptionHeight), () => menu.StepResolution(1), UiTheme.Track);

        (menu.master_volume, menu.master_volume_text) = Volume(page, "MASTER VOLUME", 3, menu.SetMasterVolume);
        (menu.music_volume, menu.music_volume_text) = Volume(page, "MUSIC VOLUME", 4, menu.SetMusicVolume);
        Options(menu, page, "FRAME TIMES (F3)", 5, ProfileKeys.FrameTimes, menu.SetFrameTimes, "OFF", "ON");
    }

    static void ControlsPage(SceneObject page)
    {
        // Short rows: the header and every binding fit above the back button.
        const float row = 27f, keysX = 250f, padX = 430f;
        // Writes one table row as three labels. The columns run from 8 to 246, 250 to 422 and 430
        // to 592, so moving keysX or padX resizes the neighbouring columns as well.
        void Line(string name, int at, string action, string keys, string pad, Color color, bool bold)
        {
            float y = at * row;
            UiBuilder.Label(page, name + "Action", action, UiPlace.At(8f, y, keysX - 12f, row), UiTheme.SmallSize, color, UiAlign.Left, bold);
            UiBuilder.Label(page, name + "Keys", keys, UiPlace.At(keysX, y, padX - keysX - 8f, row), UiTheme.SmallSize, color, UiAlign.Left, bold);
            UiBuilder.Label(page, name + "Pad", pad, UiPlace.At(padX, y, Inner - padX, row), UiTheme.SmallSize, color, UiAlign.Left, bold);
        }
        Line("Header", 0, "ACTION", "KEYBOARD", "PAD", UiTheme.AccentSoft, true);
        for (int i = 0; i < ControlBindings.All.Count; i++)
        {
            var b = ControlBindings.All[i];
            // Stripes every other binding, starting with the first. The + 1 skips the header, so
            // binding 0 sits in row 1, at 27.
            if (i % 2 == 0)
                UiBuilder.Picture(page, "Stripe" + i, null, UiPlace.At(0f, (i + 1) * row, Inner, row), Color.White.WithAlpha(0.04f)).CornerRadius = 4f;
            Line("Binding" + i, i + 1, b.Action, b.Keys, b.Pad, UiTheme.TextColor, false);
        }
    }

    /// <summary>
    /// Top of a section's controls, below its caption: section 2 gives 2 * 64 + 20 + 4 = 152. A
    /// control of 38 then ends at 190, 2 short of the next section at 192.
    /// </summary>
    static float Y(int section) => section * Section + Caption + 4f;

    static void Heading(SceneObject page, string text, int section)
        => UiBuilder.Label(page, "Heading" + section, text, UiPlace.At(0f, section * Section, Inner, Caption), UiTheme.SmallSize - 3f,
            UiTheme.TextDim, UiAlign.Left, bold: true);

    /// <summary>A row of option buttons passing 0, 1, 2 to <paramref name="set"/>, marked from the profile key.</summary>
    static void Options(Menu menu, SceneObject page, string heading, int section, string key, Action<int> set, params string[] captions)
    {
        Heading(page, heading, section);
        // The caption's position is the value passed to set, so the order of captions must match
        // the stored numbers. Here i is a lambda parameter, separate for each entry, and needs no
        // copy.
        var entries = captions.Select((c, i) => (c, (Action)(() => set(i)))).ToArray();
        var buttons = Row(page, section, entries, UiTheme.Track);
        var highlight = page.AddChild(heading + "Highlight").AddComponent<SelectedOptionHighlight>();
        highlight.profileStoreGet = key;
        // Finds the fills by the name Row gives them and keeps them in caption order, so list
        // position and option value agree.
        highlight.objectsToHide = buttons.Select(b => b.Owner.Find("Selected")!).ToList();
        menu.option_highlights.Add(highlight);
    }

    /// <summary>Equal buttons across the page, each with a hidden accent "Selected" fill under its caption.</summary>
    static List<Button> Row(SceneObject page, int section, IReadOnlyList<(string Caption, Action Click)> entries, Color color,
        bool withHeading = true)
    {
        const float gap = 8f;
        // Takes the gaps off before dividing: four entries get (592 - 24) / 4 = 142 each, two get
        // 292.
        float w = (Inner - gap * (entries.Count - 1)) / entries.Count;
        float y = withHeading ? Y(section) : section * Section + RowGap;
        var buttons = new List<Button>();
        for (int i = 0; i < entries.Count; i++)
        {
            var (caption, click) = entries[i];
            // The button's own caption stays empty because the text is added as a label after the
            // fill; otherwise the accent colour could cover it.
            var button = UiBuilder.Button(page, caption, "", UiPlace.At(i * (w + gap), y, w, OptionHeight), click, color);
            var mark = UiBuilder.Picture(button.Owner, "Selected", null, UiPlace.Fill(), UiTheme.Accent);
            mark.CornerRadius = UiTheme.ButtonRadius;
            mark.RaycastTarget = false;
            mark.Owner.SetActive(false);
            var label = UiBuilder.Label(button.Owner, "Caption", caption, UiPlace.Fill(8f, 2f, 8f, 2f), UiTheme.SmallSize, bold: true);
            label.ShrinkToFit = true;
            label.Wrap = false;
            buttons.Add(button);
        }
        return buttons;
    }

    /// <summary>
    /// Returns the slider with its percentage label for the caller to store in the menu. The 100
    /// and "100%" are only starting values, and nothing here updates the label when the slider
    /// moves.
    /// </summary>
    static (Slider, Text) Volume(SceneObject page, string heading, int section, Action<float> set)
    {
        Heading(page, heading, section);
        float y = Y(section);
        var slider = UiBuilder.Slider(page, heading, UiPlace.At(4f, y + 10f, Inner - 100f, 20f), 0f, 100f, 100f, wholeNumbers: true, set);
        var value = UiBuilder.Label(page, heading + "Value", "100%", UiPlace.At(UiAlign.TopRight, 0f, y, 80f, OptionHeight),
            UiTheme.BodySize - 2f, UiTheme.TextColor, UiAlign.Right, bold: true);
        return (slider, value);
    }
}
