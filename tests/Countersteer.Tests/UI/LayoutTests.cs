/*
 * Checks the screen rectangles that layout computes from anchors, margins, scale and window size.
 * UiHarness has already laid the scene out when its constructor returns, so rectangles can be read
 * at once; after a change of window size a frame must run first. Placements are given in units of
 * a 1280 by 720 design and the results are in screen pixels with y growing downwards.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Scaling leaves small float errors, so positions are compared to within a hundredth of a
    /// pixel.
    /// </summary>
    static void Near(float expected, float actual) => Assert.Equal(expected, actual, 0.01f);

    static void Near(UiRect expected, UiRect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)] // ultra-wide: the height sets the scale, the extra width goes to the sides
    public void Anchored_and_stretched_elements_follow_the_screen_by_its_height(int width, int height)
    {
        RectTransform frame = null!, corner = null!, centre = null!, inner = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            frame = UiBuilder.Container(canvas, "Frame", UiPlace.Fill(20f));
            corner = UiBuilder.Container(canvas, "Cash", UiPlace.At(UiAlign.TopRight, -30f, 10f, 200f, 40f));
            centre = UiBuilder.Container(canvas, "Dialog", UiPlace.Centered(400f, 300f, y: 50f));
            inner = UiBuilder.Container(centre, "Body", UiPlace.Fill(10f, 60f, 10f, 10f));
        }, width, height);

        // A 1080 px high screen gives 1.5. On the ultra-wide one the corner box then starts at
        // 2560 - 345 = 2215, still 45 px from the right edge.
        float s = height / 720f;
        Near(new UiRect(20 * s, 20 * s, width - 40 * s, height - 40 * s), frame.Rect);
        Near(new UiRect(width - 230 * s, 10 * s, 200 * s, 40 * s), corner.Rect);
        // The offset counts from the screen centre to the dialog's centre. At 720 high, its top is
        // 360 + 50 - 150 = 260.
        var dialog = new UiRect(width / 2f - 200 * s, height / 2f + 50 * s - 150 * s, 400 * s, 300 * s);
        Near(dialog, centre.Rect);
        // The margins take 10 off each side, 60 off the top and 10 off the bottom: 400 - 20 = 380
        // and 300 - 70 = 230.
        Near(new UiRect(dialog.X + 10 * s, dialog.Y + 60 * s, 380 * s, 230 * s), inner.Rect);
    }

    [Fact]
    public void Matching_width_scales_by_the_screen_width()
    {
        RectTransform box = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            // With 0 the width alone decides: 640 / 1280 = 0.5. The height of 720 would have given
            // 1.
            canvas.MatchWidthOrHeight = 0f;
            box = UiBuilder.Container(canvas, "Box", UiPlace.At(100f, 100f, 100f, 50f));
        }, 640, 720);

        Near(new UiRect(50f, 50f, 50f, 25f), box.Rect);
        Assert.Equal(0.5f, ui.Runtime.FindObjectOfType<Canvas>()!.ScaleFactor, 0.001f);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        RectTransform badge = null!, child = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            badge = UiBuilder.Container(canvas, "Badge", UiPlace.Centered(200f, 100f));
            badge.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            child = UiBuilder.Container(badge, "Icon", UiPlace.At(10f, 10f, 20f, 20f));
        });

        // Unscaled, the badge sits at (540, 310). Doubling it about its centre moves the corner
        // 100 px left and 50 px up.
        Near(new UiRect(440f, 260f, 400f, 200f), badge.Rect);
        // The child's offset doubles along with its size, so x is 440 + 20 = 460.
        Near(new UiRect(460f, 280f, 40f, 40f), child.Rect);
    }

    [Fact]
    public void A_resized_window_is_laid_out_again_on_the_next_frame()
    {
        RectTransform bar = null!;
        var ui = new UiHarness(rt => bar = UiBuilder.Container(UiBuilder.Canvas(rt, "Canvas"), "Bar", UiPlace.At(UiAlign.Bottom, 0f, 0f, 300f, 60f)));
        Near(new UiRect(490f, 660f, 300f, 60f), bar.Rect);

        ui.Input.State.ScreenWidth = 1920;
        ui.Input.State.ScreenHeight = 1080;
        ui.Frame();

        // The scale is now 1.5, so the bar is 450 wide and starts at (1920 - 450) / 2 = 735.
        Near(new UiRect(735f, 990f, 450f, 90f), bar.Rect);
    }

    [Fact]
    public void An_inactive_branch_keeps_its_last_layout()
    {
        RectTransform panel = null!, child = null!;
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            panel = UiBuilder.Container(canvas, "Panel", UiPlace.Fill());
            child = UiBuilder.Container(panel, "Child", UiPlace.At(10f, 10f, 10f, 10f));
        });
        // Taken after a layout at 1280 by 720. Laying the child out again at 1920 by 1080 would
        // move it to (15, 15), so an unchanged rectangle shows that the branch was skipped.
        var before = child.Rect;

        panel.Owner.SetActive(false);
        ui.Input.State.ScreenWidth = 1920;
        ui.Input.State.ScreenHeight = 1080;
        ui.Frame();

        Assert.Equal(before, child.Rect);
    }
}
