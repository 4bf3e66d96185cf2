using Countersteer.Engine;

namespace Countersteer.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Places a 200 by 40 bar at (100, 100) and applies the fill settings during the build, so the
    /// first draw list already reflects them. The harness is returned as well because callers need
    /// it to build that list.
    /// </summary>
    static (UiHarness Ui, Image Image) Gauge(FillMethod method, FillOrigin origin, float fill)
    {
        Image image = null!;
        var ui = new UiHarness(rt =>
        {
            image = UiBuilder.Picture(UiBuilder.Canvas(rt, "Canvas"), "Bar", new Texture2D("bar", 4, 4), UiPlace.At(100f, 100f, 200f, 40f));
            image.FillMethod = method;
            image.FillOrigin = origin;
            image.FillAmount = fill;
        });
        return (ui, image);
    }

    /// <summary>
    /// Rectangle and texture are cut by the same share. Filling 0.25 from the right keeps the last
    /// 50 px, so x is 100 + 150 = 250 and u is 0.75. Texture v grows downwards like y, so half a
    /// fill from the bottom starts at y 120 and v 0.5.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100f, 100f, 50f, 40f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250f, 100f, 50f, 40f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100f, 120f, 200f, 20f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100f, 100f, 200f, 20f, 0f, 0f, 1f, 0.5f)]
    public void A_linear_fill_cuts_the_rectangle_and_the_texture(FillMethod method, FillOrigin origin, float fill,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var (ui, image) = Gauge(method, origin, fill);

        var cmd = Assert.Single(ui.Runtime.Ui.BuildDrawList().From(image.Owner));

        Assert.Equal(UiDrawKind.Texture, cmd.Kind);
        Assert.Equal(new UiRect(x, y, w, h), cmd.Rect);
        Assert.Equal(new UiRect(u, v, uw, vh), cmd.Uv);
        // The fill amount is already spent on the rectangle, so the radial share stays at full.
        Assert.Equal(1f, cmd.RadialFill);
    }

    [Fact]
    public void A_radial_fill_is_passed_on_whole_for_the_painter()
    {
        var (ui, image) = Gauge(FillMethod.Radial360, FillOrigin.Top, 0.3f);

        var cmd = Assert.Single(ui.Runtime.Ui.BuildDrawList().From(image.Owner));

        // Unlike a linear fill, the rectangle keeps its full size, and the 0.3 travels separately
        // with the side it starts from.
        Assert.Equal(new UiRect(100f, 100f, 200f, 40f), cmd.Rect);
        Assert.Equal(0.3f, cmd.RadialFill);
        Assert.Equal(FillOrigin.Top, cmd.RadialOrigin);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_later_change_shows_at_once()
    {
        var (ui, image) = Gauge(FillMethod.Horizontal, FillOrigin.Left, 0f);
        // A zero fill leaves out the command altogether instead of emitting one of zero width.
        Assert.Empty(ui.Runtime.Ui.BuildDrawList().From(image.Owner));

        image.FillAmount = 2f; // clamped to full

        // No frame runs between the change and this call, so the list must be built from the
        // current value. 2 becomes 1, which is the full 200 px.
        Assert.Equal(200f, Assert.Single(ui.Runtime.Ui.BuildDrawList().From(image.Owner)).Rect.Width);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_children_after_parents()
    {
        var ui = new UiHarness(rt =>
        {
            // Hud is created first but sorts higher, so creation order alone would put it in front
            // of Menu in the list and fail the test.
            var hud = UiBuilder.Canvas(rt, "Hud", sortOrder: 5);
            UiBuilder.Panel(hud, "HudPanel", UiPlace.Fill());
            var menu = UiBuilder.Canvas(rt, "Menu", sortOrder: 0);
            var panel = UiBuilder.Panel(menu, "MenuPanel", UiPlace.Fill());
            UiBuilder.Label(panel, "Title", "GARAGE", UiPlace.Fill());
        });

        // One object may emit several commands, so Distinct reduces them to one name per object
        // before the order is compared.
        var order = ui.Runtime.Ui.BuildDrawList().Select(c => c.Source!.Name).Distinct().ToArray();

        Assert.Equal(new[] { "MenuPanel", "Title", "HudPanel" }, order);
    }

    [Fact]
    public void Canvas_groups_multiply_the_opacity_of_everything_below()
    {
        Text label = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            var overlay = UiBuilder.Container(canvas, "Scoring", UiPlace.Fill());
            overlay.Group().Alpha = 0.5f;
            var inner = UiBuilder.Container(overlay, "Inner", UiPlace.Fill());
            inner.Group().Alpha = 0.5f;
            label = UiBuilder.Label(inner, "Combo", "x2", UiPlace.Fill(), color: Color.White.WithAlpha(0.8f));
        });

        var cmd = Assert.Single(ui.Runtime.Ui.BuildDrawList().From(label.Owner));

        // The label's own 0.8 times 0.5 times 0.5 gives 0.2. The tolerance absorbs float rounding.
        Assert.Equal(0.2f, cmd.Color.A, 0.0001f);
    }

    [Fact]
    public void A_group_at_zero_draws_nothing_but_an_inactive_object_is_not_even_visited()
    {
        Image faded = null!, hidden = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            faded = UiBuilder.Panel(canvas, "Achievement", UiPlace.Fill());
            faded.Group().Alpha = 0f;
            // This panel covers the same area and comes later, so the raycast below would return
            // it instead of the faded one if inactive objects were visited.
            hidden = UiBuilder.Panel(canvas, "Loading", UiPlace.Fill());
            hidden.Owner.SetActive(false);
        });

        var list = ui.Runtime.Ui.BuildDrawList();

        Assert.Empty(list.From(faded.Owner));
        Assert.Empty(list.From(hidden.Owner));
        Assert.Same(faded, ui.Runtime.Ui.RaycastAt(new(640f, 360f))); // still catches the pointer, as a faded panel does
    }

    /// <summary>
    /// Four characters at size 20 are 44 px wide and a line is 24 px high, with 2 px above the
    /// glyphs. In the 400 by 100 box at (100, 100), centring gives x 278 and y 140, and bottom
    /// right gives x 456 and y 178.
    /// </summary>
    [Theory]
    [InlineData(UiAlign.TopLeft, 100f, 100f + 2f)]
    [InlineData(UiAlign.Center, 100f + (400f - 4 * 11f) / 2f, 100f + (100f - 24f) / 2f + 2f)]
    [InlineData(UiAlign.BottomRight, 500f - 4 * 11f, 200f - 24f + 2f)]
    public void Text_lines_are_placed_by_alignment(UiAlign align, float x, float y)
    {
        Text label = null!;
        // The stand-in measurer: 0.55 of the size per character, lines 1.2 of the size apart with the glyphs centred.
        var ui = new UiHarness(rt => label = UiBuilder.Label(UiBuilder.Canvas(rt, "Canvas"), "Cash", "7000", UiPlace.At(100f, 100f, 400f, 100f), 20f, align: align));

        var cmd = Assert.Single(ui.Runtime.Ui.BuildDrawList().From(label.Owner));

        Assert.Equal(x, cmd.Rect.X, 0.01f);
        Assert.Equal(y, cmd.Rect.Y, 0.01f);
        Assert.Equal(20f, cmd.FontSize);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_shrink_to_fit_lowers_the_size()
    {
        Text wrapped = null!, shrunk = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            // 10 px per character at size 20 with the stand-in measurer.
            wrapped = UiBuilder.Label(canvas, "Tip", "hold the drift longer", UiPlace.At(0f, 0f, 100f, 200f), 18.18182f);
            // Fourteen characters take 7.7 times the font size: 92.4 px at 12 but 84.7 px at 11,
            // so 11 is the largest whole size that fits in 90. Wrapping is off so that the text
            // has to shrink instead of breaking at its space.
            shrunk = UiBuilder.Label(canvas, "Name", "NISSAN SKYLINE", UiPlace.At(0f, 300f, 90f, 40f), 30f);
            shrunk.Wrap = false;
            shrunk.ShrinkToFit = true;
        });

        var list = ui.Runtime.Ui.BuildDrawList();

        // Ten characters fit on a line. "hold the" has 8 and would reach 14 with "drift", while
        // "drift longer" would need 12, so both break. The space at each break is dropped.
        Assert.Equal(new[] { "hold the", "drift", "longer" }, list.From(wrapped.Owner).Select(c => c.Text));
        var line = Assert.Single(list.From(shrunk.Owner));
        Assert.True(line.Rect.Width <= 90.5f);
        Assert.Equal(11f, line.FontSize); // the first whole size at which 14 characters fit in 90
    }
}
