/*
 * Checks how arrow keys, Tab, the gamepad and the submit keys move the selection and act on the
 * selected control. Most tests start from Menu, send taps through the harness and then compare the
 * names of the clicked buttons. Nothing is selected at first, so the first navigation key only
 * picks the first button and does not move past it; the tap counts in the tests depend on that.
 * Each test has its own runtime, so no selection carries over.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// Stacks three buttons 80 px apart, each adding its name to the returned list when clicked.
    /// setUp runs inside the build, once the buttons exist and before any input, so a test can lock
    /// buttons or add to the scene there.
    /// </summary>
    static (UiHarness Ui, List<string> Clicks, Button[] Buttons) Menu(Action<Button[]>? setUp = null)
    {
        var clicks = new List<string>();
        Button[] buttons = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Menu");
            string[] names = { "Race", "Tuning", "Dealer" };
            // ToArray creates the buttons at this point. Select alone is lazy, and setUp needs
            // them in place. Each listener captures its own name.
            buttons = names.Select((n, i) =>
                UiBuilder.Button(canvas, n, n.ToUpperInvariant(), UiPlace.At(100f, 100f + i * 80f, 300f, 64f), () => clicks.Add(n))).ToArray();
            setUp?.Invoke(buttons);
        });
        return (ui, clicks, buttons);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_and_enter_clicks_it()
    {
        var (ui, clicks, buttons) = Menu();

        ui.Tap(Key.DownArrow);          // the first key press picks the first button
        Assert.Same(buttons[0], ui.Runtime.Ui.Selected);
        ui.Tap(Key.DownArrow);
        ui.Tap(Key.DownArrow);
        ui.Tap(Key.DownArrow);          // nothing further down: stays on the last
        ui.Tap(Key.UpArrow);
        ui.Tap(Key.Enter);

        // The selection ran Race, Tuning, Dealer, Dealer, Tuning. Had the extra press wrapped
        // round to Race, Up would not have ended on Tuning this way.
        Assert.Equal(new[] { "Tuning" }, clicks);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Submit_keys_click_the_selected_button(Key submit)
    {
        var (ui, clicks, _) = Menu();

        // The first Tab picks Race and the second moves on to Tuning.
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);
        ui.Tap(submit);

        Assert.Equal(new[] { "Tuning" }, clicks);
    }

    [Fact]
    public void The_pad_navigates_and_south_clicks()
    {
        var (ui, clicks, _) = Menu();

        // Three presses reach the third button, because the first one only picks Race.
        ui.Tap(GamepadButton.DpadDown);
        ui.Tap(GamepadButton.DpadDown);
        ui.Tap(GamepadButton.DpadDown);
        ui.Tap(GamepadButton.South);

        Assert.Equal(new[] { "Dealer" }, clicks);
    }

    [Fact]
    public void Locked_buttons_are_skipped()
    {
        // Tuning is locked, so the second press goes from Race straight to Dealer.
        var (ui, clicks, _) = Menu(b => b[1].Interactable = false);

        ui.Tap(Key.DownArrow);
        ui.Tap(Key.DownArrow);
        ui.Tap(Key.Enter);

        Assert.Equal(new[] { "Dealer" }, clicks);
    }

    [Fact]
    public void Shift_tab_goes_back_and_wraps()
    {
        var (ui, clicks, _) = Menu();

        ui.Tap(Key.Tab);
        // Shift has to stay down across the whole Tab tap. Going back from Race wraps to Dealer,
        // while a plain Tab would reach Tuning.
        ui.Input.Hold(Key.LeftShift);
        ui.Tap(Key.Tab);
        ui.Input.Release(Key.LeftShift);
        ui.Tap(Key.Enter);

        Assert.Equal(new[] { "Dealer" }, clicks);
    }

    [Fact]
    public void Only_the_topmost_canvas_is_navigated()
    {
        var clicks = new List<string>();
        var ui = new UiHarness(rt =>
        {
            UiBuilder.Button(UiBuilder.Canvas(rt, "Menu"), "Race", "RACE", UiPlace.At(100f, 100f, 300f, 64f), () => clicks.Add("Race"));
            UiBuilder.Button(UiBuilder.Canvas(rt, "Dialog", sortOrder: 1), "Ok", "OK", UiPlace.Centered(200f, 64f), () => clicks.Add("Ok"));
        });

        ui.Tap(Key.DownArrow);
        // Race lies above and to the left of Ok, so Up could reach it if the lower canvas took
        // part.
        ui.Tap(Key.UpArrow);
        ui.Tap(Key.Enter);

        Assert.Equal(new[] { "Ok" }, clicks);
    }

    [Fact]
    public void A_driving_hud_without_navigation_ignores_steering_and_handbrake()
    {
        int clicks = 0;
        var ui = new UiHarness(rt =>
        {
            var hud = UiBuilder.Canvas(rt, "Canvas_Game");
            hud.KeyboardNavigation = false;
            UiBuilder.Button(hud, "Back", "MENU", UiPlace.At(UiAlign.TopRight, -20f, 20f, 120f, 50f), () => clicks++);
        });

        // On a navigable canvas the arrow would pick the button and Space would then click it.
        ui.Tap(Key.LeftArrow);
        ui.Tap(Key.Space);

        Assert.Equal(0, clicks);
        Assert.Null(ui.Runtime.Ui.Selected);
    }

    [Fact]
    public void Left_and_right_adjust_a_selected_slider()
    {
        Slider slider = null!;
        var ui = new UiHarness(rt => slider = UiBuilder.Slider(UiBuilder.Canvas(rt, "Canvas"), "Volume", UiPlace.Centered(300f, 30f), 0f, 10f, 5f, wholeNumbers: true));

        // Tab selects the slider without changing it. The arrows then step by one: 5, 6, 7, 6.
        ui.Tap(Key.Tab);
        ui.Tap(Key.RightArrow);
        ui.Tap(Key.RightArrow);
        ui.Tap(Key.LeftArrow);

        Assert.Equal(6f, slider.Value);
    }

    [Fact]
    public void The_selected_button_gets_a_rim_in_the_draw_list()
    {
        var (ui, _, buttons) = Menu();

        ui.Tap(Key.DownArrow);

        // The rim comes after the button's face, so Last finds it. The caption belongs to a child
        // object and does not match this source.
        var rim = ui.Runtime.Ui.BuildDrawList().Last(c => c.Source == buttons[0].Owner);
        Assert.Equal(UiDrawKind.RectOutline, rim.Kind);
        Assert.Equal(UiTheme.Accent, rim.Color);
    }

    [Fact]
    public void A_panel_shown_while_the_keyboard_holds_a_pick_takes_it_and_one_shown_to_the_mouse_does_not()
    {
        SceneObject panel = null!;
        Button second = null!;
        var (ui, _, buttons) = Menu(b =>
        {
            // The buttons sit directly on the canvas, so the parent's owner is the canvas object
            // and the panel joins the same canvas.
            var canvas = b[0].Owner.Transform.Parent!.Owner;
            panel = UiBuilder.Container(canvas, "Panel", UiPlace.At(500f, 100f, 300f, 300f)).Owner;
            // The panel's first button is locked, so showing the panel must pass it over and pick
            // the next one.
            var locked = UiBuilder.Button(panel, "Locked", "LOCKED", UiPlace.At(0f, 0f, 300f, 64f));
            locked.Interactable = false;
            second = UiBuilder.Button(panel, "First", "FIRST", UiPlace.At(0f, 80f, 300f, 64f));
            panel.AddComponent<SelectOnShow>();
            panel.SetActive(false);
        });

        // No key has been pressed yet, so there is no selection for the panel to take over.
        panel.SetActive(true);
        Assert.Null(ui.Runtime.Ui.Selected);
        panel.SetActive(false);

        ui.Tap(Key.DownArrow);
        Assert.Same(buttons[0], ui.Runtime.Ui.Selected);
        // No frame runs before the next check, so the selection has to move during SetActive
        // itself.
        panel.SetActive(true);
        Assert.Same(second, ui.Runtime.Ui.Selected);
    }
}
