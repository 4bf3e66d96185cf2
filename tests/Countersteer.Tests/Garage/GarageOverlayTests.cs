/*
 * Loads the real garage scene and checks layering, Escape handling and layout. Layering is judged
 * from the frame's draw list, where a later command paints over an earlier one. Layout is judged
 * by opening each panel in Panels through Open and comparing the rectangles of its visible
 * controls and texts pairwise. Tests act through SceneRun's Do and then run steps, so the menu and
 * its layout have settled before anything is read.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

/// <summary>What stands over what in the real garage, and what a press over it does.</summary>
public class GarageOverlayTests
{
    /// <summary>
    /// With owned false the profile stays empty and cash is ignored: the menu then treats it as a
    /// new game and hands out its own starting money.
    /// </summary>
    static (SceneRun Run, Menu Menu) Garage(int cash, bool owned = true)
    {
        var prefs = new MemoryPreferences();
        if (owned) TestGarage.KnownProfile(cash, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        var platform = new Platform { Preferences = prefs, Resources = new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "Resources")) };
        // Icons are registered before the scene loads, so they are available from the garage's
        // first step.
        PartIcons.RegisterAll(platform.Resources, CarCatalog.All);
        var run = SceneRun.Load("menu", seed: 1, platform: platform).Steps("garage opens", 2);
        return (run, run.Runtime.FindObjectOfType<Menu>()!);
    }

    /// <summary>
    /// Walks up the parents and counts the root itself as under it. A draw command without a source
    /// object is null here and belongs to nothing.
    /// </summary>
    static bool Under(SceneObject? o, SceneObject root)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (t.Owner == root) return true;
        return false;
    }

    /// <summary>Where in the frame's paint order the first and last commands of <paramref name="root"/> fall.</summary>
    static (int First, int Last) Painted(Runtime rt, SceneObject root)
    {
        var list = rt.Ui.BuildDrawList();
        // Indices are collected in ascending order, so the first and last entries bound the root's
        // commands. Other objects may still paint between them.
        var at = Enumerable.Range(0, list.Count).Where(i => Under(list[i].Source, root)).ToList();
        // An object that paints nothing fails here, instead of the indexing below throwing on an
        // empty list.
        Assert.NotEmpty(at);
        return (at[0], at[^1]);
    }

    [Fact]
    public void A_refusal_in_the_shop_reads_over_the_shop_and_the_buy_question_over_everything()
    {
        var (run, menu) = Garage(cash: 0);
        run.Do("open the exhaust shop", () => { menu.GoTuningMenu(); menu.Go_eShop("Exhaust"); }).Steps("shop opens", 2);
        run.Do("buy with no money", () => menu.BuyPartNow(menu.parts_list[0])).Steps("refused", 1);
        Assert.Equal("NOT ENOUGHT MONEY", menu.notice!.Message);

        var shop = Painted(run.Runtime, menu.eShopMenu!);
        var notice = Painted(run.Runtime, menu.notice.Owner);
        // Comparing the notice's first command with the shop's last proves the whole notice is on
        // top, not just part of it.
        Assert.True(notice.First > shop.Last, "the notice is painted under the shop");

        // The question can stand while a notice still shows (the cash went down since it was asked).
        run.Do("the question opens", () => menu.BuyDialog!.SetActive(true)).Steps("dialog shows", 1);
        Assert.True(Painted(run.Runtime, menu.BuyDialog!).First > notice.Last, "the buy question is painted under the notice");
    }

    /// <summary>
    /// Escape must close only the topmost layer: first the question, then the shop.
    /// </summary>
    [Fact]
    public void Escape_over_the_buy_question_answers_no_and_keeps_the_shop()
    {
        var (run, menu) = Garage(cash: 50000);
        run.Do("open the exhaust shop", () => { menu.GoTuningMenu(); menu.Go_eShop("Exhaust"); }).Steps("shop opens", 2);
        // With enough cash BuyPartNow only opens the question and takes no money yet, which is why
        // the balance can be checked after refusing.
        run.Do("ask about the first part", () => menu.BuyPartNow(menu.parts_list[0])).Steps("dialog opens", 1);
        Assert.True(menu.BuyDialog!.ActiveSelf);

        // Key down and key up each get a step of their own, so the press counts once and the next
        // one is seen as new.
        run.Input.Hold(Key.Escape);
        run.Steps("press Escape", 1);
        run.Input.Release(Key.Escape);
        run.Steps("release Escape", 1);

        Assert.False(menu.BuyDialog.ActiveSelf);
        Assert.True(menu.eShopMenu!.ActiveSelf);
        Assert.Equal(50000, run.Prefs.GetInt(ProfileKeys.Cash));

        // A second Escape leaves the shop as its back button does.
        run.Input.Hold(Key.Escape);
        run.Steps("press Escape again", 1);
        run.Input.Release(Key.Escape);
        run.Steps("release Escape again", 1);
        Assert.False(menu.eShopMode);
    }

    [Fact]
    public void The_unlock_question_stands_over_the_money_and_video_buttons_and_Escape_answers_no()
    {
        // Cash equals the track's price exactly, so the purchase is affordable and an unchanged
        // balance at the end shows that Escape did not buy it.
        var night = Tracks.All.Single(t => t.Scene == "DriftTrackNight");
        var (run, menu) = Garage(cash: night.Price);
        run.Do("open the tracks", menu.GoTracksMenu).Steps("tracks open", 2);
        run.Do("press the locked track", () => run.Runtime.FindObjectsOfType<LevelUnlock>().Single(l => l.levelID == night.LevelId).GoTrack())
            .Steps("question opens", 1);
        var popup = menu.buyLevelPopup!;
        Assert.True(popup.ActiveSelf);
        // Only the popup's first command matters: if that comes after the money chip's last, the
        // rest does too.
        var (first, _) = Painted(run.Runtime, popup);
        Assert.True(first > Painted(run.Runtime, menu.Bank!.Owner).Last, "the money chip is painted over the question");

        run.Input.Hold(Key.Escape);
        run.Steps("press Escape", 1);
        run.Input.Release(Key.Escape);
        run.Steps("release Escape", 1);
        Assert.False(popup.ActiveSelf);
        Assert.True(menu.TracksMenu!.ActiveSelf);
        Assert.Equal(night.Price, run.Prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void A_new_player_is_offered_no_back_button_until_the_first_car_is_bought()
    {
        var (run, menu) = Garage(cash: 0, owned: false);
        // The lookup goes by path within the cars panel, so renaming Header or Back in the scene
        // breaks this test.
        var back = menu.CarsMenu!.Find("Header/Back")!.GetComponent<Button>()!;
        Assert.True(menu.CarsMenu.ActiveSelf);
        Assert.False(back.Owner.ActiveInHierarchy);

        // The purchase works despite cash: 0 because an unowned profile starts with the new game's
        // money.
        run.Do("buy the starter car", menu.BuyCar).Steps("main menu opens", 1);
        run.Do("browse the dealership", menu.GoCarsMenu).Steps("dealership opens", 2);
        Assert.True(back.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_dealership_arrows_dim_at_the_ends_of_the_car_list()
    {
        var (run, menu) = Garage(cash: 0);
        run.Do("open the dealership", menu.GoCarsMenu).Steps("dealership opens", 2);
        Button Arrow(string name) => menu.CarsMenu!.Find(name)!.GetComponent<Button>()!;
        Assert.Equal((false, true), (Arrow("Prev").IsInteractable, Arrow("Next").IsInteractable));

        // Starts at 1 because the first car is already showing: a list of n cars needs n - 1
        // presses to reach its end.
        for (int i = 1; i < menu.Cars.Count; i++) run.Do("next car " + i, menu.NextCar).Steps("car shows", 1);
        Assert.Equal((true, false), (Arrow("Prev").IsInteractable, Arrow("Next").IsInteractable));
    }

    /// <summary>Every way into a garage panel, and the settings tabs (pressed on the panel as the player would).</summary>
    public static TheoryData<string> Panels() => new()
    {
        "main", "dealership", "tuning", "engine", "pistons", "gears", "wheels", "paint", "shop", "tracks", "online", "teams",
        "auction", "settings:Tab0", "settings:Tab1", "settings:Tab2", "console",
    };

    static (SceneRun Run, Menu Menu) Open(string panel)
    {
        var (run, menu) = Garage(cash: 50000);
        // The part before the colon picks the panel, so all three settings entries share one arm.
        // Nested panels are opened through their parents, as in the menu itself. A new name in
        // Panels needs an arm here or the test throws.
        Action open = panel.Split(':')[0] switch
        {
            "main" => () => { },
            "dealership" => menu.GoCarsMenu,
            "tuning" => menu.GoTuningMenu,
            "engine" => () => { menu.GoTuningMenu(); menu.GoEngineMenu(); },
            "pistons" => () => { menu.GoTuningMenu(); menu.GoEngineMenu(); menu.GoEnginePart("Pistons"); },
            "gears" => () => { menu.GoTuningMenu(); menu.GoSetupMenu(); },
            "wheels" => () => { menu.GoTuningMenu(); menu.GoWheelsMenu(); },
            "paint" => menu.GoPaintMenu,
            "shop" => () => { menu.GoTuningMenu(); menu.Go_eShop("Exhaust"); },
            "tracks" => menu.GoTracksMenu,
            "online" => menu.GoTracksOrbitMode,
            "teams" => menu.GoTeams,
            "auction" => menu.GoAuctions,
            "settings" => menu.GoSettings,
            "console" => () => { menu.GoSettings(); menu.GoConsole(); },
            _ => throw new ArgumentException(panel),
        };
        run.Do("open " + panel, open).Steps(panel + " opens", 2);
        // Matches only names with a tab, such as "settings:Tab1", and clicks Body/Tab1 after the
        // panel has opened.
        if (panel.Split(':') is [_, var tab])
            run.Do("press " + tab, () => menu.SettingsMenu!.Find("Body/" + tab)!.GetComponent<Button>()!.Click()).Steps("tab opens", 2);
        return (run, menu);
    }

    /// <summary>Where each shown widget of a kind stands, named by its path.</summary>
    static IEnumerable<(string Name, UiRect Rect)> Shown<T>(SceneRun run) where T : Component
        => run.Runtime.FindObjectsOfType<T>()
            .Where(c => c.Owner.ActiveInHierarchy && c.Owner.GetComponent<RectTransform>() is not null
                        && (c is not Text t || (t.Enabled && t.Value.Length > 0)))
            .Select(c => (PathOf(c.Owner), c.Owner.GetComponent<RectTransform>()!.Rect));

    [Theory]
    [MemberData(nameof(Panels))]
    public void No_two_controls_of_a_panel_overlap_and_all_lie_on_screen(string panel)
    {
        var (run, _) = Open(panel);
        // The limits come from the input state's screen size, so the check follows whatever
        // resolution the run uses.
        var screen = new UiRect(0f, 0f, run.Input.State.ScreenWidth, run.Input.State.ScreenHeight);
        var controls = Shown<Selectable>(run).ToList();
        // Without this a panel that failed to show any control would pass, since the loops below
        // would have nothing to compare.
        Assert.NotEmpty(controls);
        // A control is on screen when clipping it to the screen loses no more than one unit of
        // area, which leaves room for rounding.
        foreach (var (name, rect) in controls)
            Assert.True(Area(rect.Intersect(screen)) >= Area(rect) - 1f, $"{name} {rect} runs off the screen");
        // Starting j after i visits each pair once and never compares a control with itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                // A control inside another (a card's own buttons) is laid out on it on purpose.
                if (a.Name.StartsWith(b.Name + "/") || b.Name.StartsWith(a.Name + "/")) continue;
                // Controls that merely touch share an edge with no area, so anything under one
                // unit passes.
                Assert.True(Area(a.Rect.Intersect(b.Rect)) < 1f, $"{a.Name} {a.Rect} overlaps {b.Name} {b.Rect}");
            }
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void No_text_of_a_panel_runs_under_a_control(string panel)
    {
        var (run, _) = Open(panel);
        var controls = Shown<Selectable>(run).ToList();
        // Takes each shown, non-empty text against each shown control. Text is compared by its
        // whole rectangle, so a box wider than its words can fail too.
        foreach (var (name, rect) in Shown<Text>(run))
            foreach (var (control, at) in controls)
                // A label on a button is the button's own.
                if (!name.StartsWith(control + "/"))
                    Assert.True(Area(rect.Intersect(at)) < 1f, $"text {name} {rect} runs under {control} {at}");
    }

    static float Area(UiRect r) => r.Width * r.Height;

    /// <summary>
    /// Builds the path from the root down, for example "A/B/C". Callers add "/" before a prefix
    /// test, so "A/Tab1" is not taken for the parent of "A/Tab10".
    /// </summary>
    static string PathOf(SceneObject o) => o.Transform.Parent is { } p ? PathOf(p.Owner) + "/" + o.Name : o.Name;
}
