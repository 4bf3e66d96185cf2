/*
 * Covers two things: the widget that marks the stored option, run alone in a tiny scene, and the
 * real garage scene driven through its menu. The widget test builds three marks, runs one step and
 * reads which are active. The garage tests start from an empty or a known profile, click or call
 * the menu as a player would, and check which panel is open after each step.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Garage;

public class SelectedOptionHighlightTests
{
    /// <summary>
    /// Returns the three marks after one step. The list is filled while the scene is built, so it
    /// is complete only once the host has started.
    /// </summary>
    static List<SceneObject> Run(int? stored)
    {
        var prefs = new MemoryPreferences();
        // A null leaves the key unset, which is different from storing 0 even though both are
        // expected to select the first mark.
        if (stored is int v) prefs.SetInt("ControlsMode", v);
        var highlights = new List<SceneObject>();
        var rt = new Runtime(new SceneTable().Add("Test", r =>
        {
            var widget = r.CreateObject("Option").AddComponent<SelectedOptionHighlight>();
            widget.profileStoreGet = "ControlsMode";
            // The scene leaves the first and third marks on, so a refused value shows as "unchanged".
            foreach (bool on in new[] { true, false, true })
            {
                // The count is read before the mark is added, giving Mark0, Mark1 and Mark2.
                var mark = r.CreateObject("Mark" + highlights.Count);
                mark.SetActive(on);
                highlights.Add(mark);
            }
            widget.objectsToHide = highlights;
        }), new Platform { Preferences = prefs });
        new HeadlessHost(rt).Start().RunSteps(1);
        return highlights;
    }

    /// <summary>
    /// The stored value is a zero-based index into three marks, so 1 lights only the middle one.
    /// With 3 or -1, both out of range, the scene's own on, off, on pattern must survive.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(null, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(3, new[] { true, false, true })]
    [InlineData(-1, new[] { true, false, true })]
    public void Shows_only_the_stored_option_and_ignores_other_values(int? stored, bool[] expected)
        => Assert.Equal(expected, Run(stored).Select(h => h.ActiveSelf));
}

public class GarageSceneTests
{
    static (Runtime Runtime, SceneRun Run) StartReal(string scene, IPreferences prefs)
    {
        var run = SceneRun.Load(scene, seed: 1, platform: new Platform { Preferences = prefs });
        return (run.Runtime, run);
    }

    /// <summary>
    /// An empty profile opens the dealership on car 0, and the labels must match that car's
    /// catalogue entry. After the purchase the bank shows 7000 less its price.
    /// </summary>
    [Fact]
    public void A_fresh_profile_opens_the_real_garage_on_the_dealership_and_buys_the_starter_car()
    {
        var prefs = new MemoryPreferences();
        var (rt, run) = StartReal("menu", prefs);
        run.Steps("garage opens", 3);
        var menu = rt.FindObjectOfType<Menu>()!;

        Assert.True(menu.CarsMenu!.ActiveSelf);
        Assert.False(menu.MainMenu!.ActiveSelf);
        Assert.Equal(CarCatalog.All[0].Name.ToUpperInvariant(), menu.CarName!.Value);
        Assert.Equal(CarCatalog.All[0].SHP + " HP", menu.CarPower!.Value);
        Assert.Equal(CarCatalog.All[0].Price + "$", menu.car_price_text!.Value);
        Assert.Equal(Countries.Names[CarCatalog.All[0].CountryIndex], menu.country_name!.Value);
        Assert.NotNull(menu.country_image!.Texture);

        run.Do("buy the starter car", menu.BuyCar).Steps("main menu opens", 1);
        Assert.True(menu.MainMenu.ActiveSelf);
        Assert.False(menu.CarsMenu.ActiveSelf);
        Assert.Equal(7000 - CarCatalog.All[0].Price + "$", menu.Bank!.Value);
    }

    [Fact]
    public void Every_main_menu_button_opens_a_panel_that_its_back_button_closes()
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(5000, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        var (rt, run) = StartReal("garage", prefs);
        run.Steps("garage opens", 2);
        var menu = rt.FindObjectOfType<Menu>()!;
        // Exit is left out because it opens no panel to come back from.
        var buttons = menu.MainMenu!.GetComponentsInChildren<Button>().Where(b => b.Name != "Exit").ToList();
        Assert.Equal(8, buttons.Count);

        foreach (var button in buttons)
        {
            run.Do($"open {button.Name}", button.Click).Steps($"{button.Name} opens", 1);
            Assert.False(menu.MainMenu.ActiveSelf, button.Name);
            // Several panels have a button named Back, so only the active one counts. Single also
            // fails if two panels were open at once.
            var back = rt.FindObjectsOfType<Button>().Single(b => b.Name == "Back" && b.IsActiveAndEnabled);
            run.Do($"back from {button.Name}", back.Click).Steps($"{button.Name} closes", 1);
            // Each round must end on the main menu, since the next button is clicked from there.
            Assert.True(menu.MainMenu.ActiveSelf, button.Name);
        }
    }

    [Fact]
    public void Escape_goes_back_one_level()
    {
        var prefs = new MemoryPreferences();
        TestGarage.KnownProfile(5000, (CarCatalog.All[0].Name + Template.InstanceSuffix, 0))(prefs);
        var (rt, run) = StartReal("menu", prefs);
        var input = run.Input;
        run.Steps("garage opens", 1);
        var menu = rt.FindObjectOfType<Menu>()!;
        // Opens two levels, so the test can tell one step back from a jump to the main menu.
        menu.GoTuningMenu();
        menu.GoEngineMenu();

        input.Hold(Key.Escape);
        run.Steps("press Escape", 1);
        input.Release(Key.Escape);
        run.Steps("release Escape", 1);
        Assert.True(menu.TuningMode);
        Assert.False(menu.EngineMode);
    }
}
