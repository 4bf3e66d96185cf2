/*
 * Checks which object the pointer hits and when a press and release become a click. Tests build
 * overlapping, locked, masked or hidden controls through UiHarness, then move, press and release
 * at screen positions and count the listener calls. Positions are in pixels on a 1280 by 720
 * screen, so a control placed with Centered and no offset has its middle at (640, 360). Some tests
 * query RaycastAt, PointerOverUi or the draw list directly instead of counting clicks.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.UI;

public class PointerTests
{
    [Fact]
    public void A_click_calls_each_listener_once()
    {
        Button button = null!;
        int first = 0, second = 0;
        var ui = new UiHarness(rt =>
        {
            button = UiBuilder.Button(UiBuilder.Canvas(rt, "Canvas"), "Play", "PLAY", UiPlace.Centered(240f, 64f), () => first++);
            // The listener given to the builder and this one are both on OnClick, so one click has
            // to reach both.
            button.OnClick.AddListener(() => second++);
        });

        ui.Press(button.RectTransform.Rect.Center);
        Assert.Equal(0, first); // a press alone does nothing; the release over the button clicks
        Assert.True(button.IsPressed);
        ui.Release();
        // An extra frame with the mouse button up would expose a click that was raised again after
        // the release.
        ui.Frame();

        Assert.Equal(1, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Releasing_away_from_the_button_cancels_the_click()
    {
        Button button = null!;
        int clicks = 0;
        var ui = new UiHarness(rt => button = UiBuilder.Button(UiBuilder.Canvas(rt, "Canvas"), "Play", "PLAY", UiPlace.Centered(240f, 64f), () => clicks++));

        ui.Press(button.RectTransform.Rect.Center);
        // The mouse button is still down here, so the press began on the button but ends outside
        // it.
        ui.MoveTo(new Vector2(10f, 10f));
        ui.Release();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Removed_listeners_are_not_called()
    {
        Button button = null!;
        int clicks = 0;
        var ui = new UiHarness(rt => button = UiBuilder.Button(UiBuilder.Canvas(rt, "Canvas"), "Play", "PLAY", UiPlace.Centered(240f, 64f), () => clicks++));

        // This also drops the listener passed to the builder, since that one is registered on the
        // same event.
        button.OnClick.RemoveAllListeners();
        ui.Click(button);

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("outer group")]
    [InlineData("disabled component")]
    public void A_locked_button_ignores_clicks(string lockedBy)
    {
        Button button = null!;
        int clicks = 0;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            var outer = UiBuilder.Container(canvas, "Outer", UiPlace.Fill());
            var panel = UiBuilder.Panel(outer, "Reward", UiPlace.Centered(400f, 200f));
            button = UiBuilder.Button(panel, "Double", "x2", UiPlace.Centered(200f, 60f), () => clicks++);
            // Each case locks at a different level: the button's own flag, a group on the button,
            // a group two levels up, or the component being switched off. Any one of them is
            // enough. A name without a case here would leave the button live and fail the test.
            switch (lockedBy)
            {
                case "button": button.Interactable = false; break;
                case "group": button.Group().Interactable = false; break;
                case "outer group": outer.Group().Interactable = false; break;
                case "disabled component": button.Enabled = false; break;
            }
        });

        ui.Click(button);

        Assert.Equal(0, clicks);
        // IsInteractable combines all these sources. Only the first case changes the button's own
        // Interactable flag.
        Assert.False(button.IsInteractable);
    }

    [Fact]
    public void A_locked_button_dims_its_face_and_caption()
    {
        Button button = null!;
        var ui = new UiHarness(rt =>
        {
            button = UiBuilder.Button(UiBuilder.Canvas(rt, "Canvas"), "Online", "ONLINE", UiPlace.Centered(240f, 64f));
            button.Interactable = false;
        });

        var list = ui.Runtime.Ui.BuildDrawList();
        // The face is the first command of the button's own object. The caption is a separate
        // child named "Text", so the disabled tint has to reach that object too.
        var face = list.From(button.Owner).First();
        var caption = Assert.Single(list.From(button.Owner.Find("Text")!));

        Assert.Equal(ControlTints.Default.Disabled.A, face.Color.A);
        Assert.Equal(ControlTints.Default.Disabled.A, caption.Color.A);
    }

    [Fact]
    public void A_group_unlocked_again_lets_clicks_through()
    {
        Button button = null!;
        int clicks = 0;
        var ui = new UiHarness(rt => button = UiBuilder.Button(UiBuilder.Canvas(rt, "Canvas"), "Play", "PLAY", UiPlace.Centered(240f, 64f), () => clicks++));
        var group = button.Group();

        // The group is changed after the scene is built, so its flag must be read at the time of
        // each click. The total of one also shows that the locked click is not kept and delivered
        // later.
        group.Interactable = false;
        ui.Click(button);
        group.Interactable = true;
        ui.Click(button);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        int below = 0, above = 0;
        Button top = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            // This button spans x 490 to 790 and the next one 590 to 890. That is why x 600 lies
            // in both and 520 only in this one.
            UiBuilder.Button(canvas, "Below", "A", UiPlace.Centered(300f, 100f), () => below++);
            top = UiBuilder.Button(canvas, "Above", "B", UiPlace.Centered(300f, 100f, x: 100f), () => above++);
        });

        ui.Click(new Vector2(600f, 360f)); // inside both
        ui.Click(new Vector2(520f, 360f)); // only inside the lower one

        Assert.Equal(1, above);
        Assert.Equal(1, below);
    }

    [Fact]
    public void A_higher_sort_order_wins_over_creation_order()
    {
        int popup = 0, menu = 0;
        var ui = new UiHarness(rt =>
        {
            // Popup is created first, so by creation order alone the menu button would lie on top
            // and take the click.
            UiBuilder.Button(UiBuilder.Canvas(rt, "Popup", sortOrder: 10), "Ok", "OK", UiPlace.Centered(200f, 80f), () => popup++);
            UiBuilder.Button(UiBuilder.Canvas(rt, "Menu"), "Play", "PLAY", UiPlace.Centered(200f, 80f), () => menu++);
        });

        ui.Click(new Vector2(640f, 360f));

        Assert.Equal(1, popup);
        Assert.Equal(0, menu);
    }

    [Theory]
    [InlineData(true, true, 0)]   // a visible panel over the button swallows the click
    [InlineData(false, true, 1)]  // a hidden one is not there at all
    [InlineData(true, false, 1)]  // a panel whose group lets the pointer through
    public void Panels_over_a_button_block_it_only_while_they_catch_the_pointer(bool overlayActive, bool overlayBlocks, int expectedClicks)
    {
        int clicks = 0;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            UiBuilder.Button(canvas, "Race", "RACE", UiPlace.Centered(300f, 100f), () => clicks++);
            // The panel covers the whole canvas and is a later sibling, so it lies over the button
            // and decides whether the click gets through.
            var overlay = UiBuilder.Panel(canvas, "Loading", UiPlace.Fill());
            overlay.Group().BlocksRaycasts = overlayBlocks;
            overlay.Owner.SetActive(overlayActive);
        });

        ui.Click(new Vector2(640f, 360f));

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void The_pointer_over_a_panel_counts_as_over_the_ui_and_empty_space_does_not()
    {
        var ui = new UiHarness(rt => UiBuilder.Panel(UiBuilder.Canvas(rt, "Canvas"), "Menu", UiPlace.At(0f, 0f, 400f, 720f)));

        ui.MoveTo(new Vector2(200f, 300f));
        // Stored before the next move, because the property follows the latest pointer position.
        bool overPanel = ui.Runtime.Ui.PointerOverUi;
        ui.MoveTo(new Vector2(900f, 300f)); // the 3D view

        Assert.True(overPanel);
        // The canvas spans the screen, yet a spot where it holds nothing does not count as UI.
        Assert.False(ui.Runtime.Ui.PointerOverUi);
    }

    [Fact]
    public void A_label_on_a_button_does_not_get_in_the_way()
    {
        Button button = null!;
        var ui = new UiHarness(rt => button = UiBuilder.Button(UiBuilder.Canvas(rt, "Canvas"), "Play", "PLAY", UiPlace.Centered(240f, 64f)));

        // The caption is a child lying over the button, so a hit on the caption would return a
        // different owner.
        var hit = ui.Runtime.Ui.RaycastAt(new Vector2(640f, 360f));

        Assert.Same(button.Owner, hit!.Owner);
    }

    [Fact]
    public void A_mask_clips_the_pointer_to_its_rectangle()
    {
        int clicks = 0;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            // The list shows y 0 to 200 and the row covers 150 to 250, so the mask cuts off the
            // row's lower 50 px. A click at 230 is lost and one at 170 counts.
            var list = UiBuilder.Container(canvas, "List", UiPlace.At(0f, 0f, 400f, 200f));
            list.Owner.AddComponent<RectMask>();
            // A row scrolled half out of the list.
            UiBuilder.Button(list, "Row", "ROW", UiPlace.At(0f, 150f, 400f, 100f), () => clicks++);
        });

        ui.Click(new Vector2(200f, 230f)); // on the row but below the list
        ui.Click(new Vector2(200f, 170f));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_tint_the_button_image()
    {
        Button button = null!;
        var ui = new UiHarness(rt => button = UiBuilder.Button(UiBuilder.Canvas(rt, "Canvas"), "Play", "PLAY", UiPlace.Centered(240f, 64f)));
        // Builds a new list on each call and takes the button's first command, its face, so that a
        // selection rim drawn later cannot be mistaken for it.
        Color Drawn() => ui.Runtime.Ui.BuildDrawList().From(button.Owner).First().Color;
        // Read before the pointer moves, as the baseline for both comparisons.
        var normal = Drawn();

        ui.MoveTo(button.RectTransform.Rect.Center);
        var hovered = Drawn();
        ui.Press(button.RectTransform.Rect.Center);
        var pressed = Drawn();

        Assert.True(hovered.R > normal.R);
        // The pointer is still over the button here, so the press tint has to win over the
        // brighter hover tint.
        Assert.True(pressed.R < normal.R);
    }
}
