using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Paint: Body or Rims, hue, saturation and value sliders previewing on the car, a swatch of the mix, and the
/// button that pays for it. Leaving without paying puts the saved colours back.
/// </summary>
public static class PaintPanel
{
    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        var (root, body) = GaragePanel.Frame(canvas, "PaintMenu", "PAINT", menu.GoBack);
        const float inner = GaragePanel.Width - 48f, half = (inner - 8f) / 2f;

        menu.body_mark = Choice(body, "Body", "BODY", 0f, half, () => menu.SetPaintPart("Body"));
        menu.rims_mark = Choice(body, "Rims", "RIMS", half + 8f, half, () => menu.SetPaintPart("Rims"));

        menu.hue_slider = Line(body, "HUE", 0, 0f, 360f, menu.h, 10f, menu.SetHUE);
        // The hue track shows the hues themselves instead of a fill.
        menu.hue_slider.Fill!.Enabled = false;
        var track = menu.hue_slider.Owner.GetComponent<Image>()!;
        track.Texture = HueStrip();
        track.Color = Color.White;
        menu.saturation_slider = Line(body, "SATURATION", 1, 0f, 1f, menu.s, 0.05f, menu.SetS);
        menu.value_slider = Line(body, "BRIGHTNESS", 2, 0f, 1f, menu.v, 0.05f, menu.SetV);

        var swatch = UiBuilder.Panel(body.Owner, "Swatch", UiPlace.At(0f, 276f, 90f, 90f), Color.White, 12f);
        menu.paint_swatch = swatch;
        UiBuilder.Button(body.Owner, "Save", "BUY  " + Menu.PaintPrice + "$", UiPlace.At(106f, 290f, inner - 106f, 64f), menu.SaveColor,
            UiTheme.Accent, UiTheme.HeadingSize - 6f);
        root.AddComponent<SelectOnShow>();
        menu.PaintMenu = root;
        return root;
    }

    /// <summary>A part button with an accent fill that shows while it is the one being painted.</summary>
    static SceneObject Choice(RectTransform body, string name, string caption, float x, float w, Action choose)
    {
        var button = UiBuilder.Button(body.Owner, name, "", UiPlace.At(x, 0f, w, 50f), choose, UiTheme.Track);
        var mark = UiBuilder.Picture(button.Owner, "Selected", null, UiPlace.Fill(), UiTheme.Accent);
        mark.CornerRadius = UiTheme.ButtonRadius;
        mark.RaycastTarget = false;
        UiBuilder.Label(button.Owner, "Caption", caption, UiPlace.Fill(), UiTheme.BodySize - 2f, bold: true);
        return mark.Owner;
    }

    static Slider Line(RectTransform body, string caption, int row, float min, float max, float value, float step, Action<float> set)
    {
        float y = 70f + row * 66f;
        const float inner = GaragePanel.Width - 48f;
        UiBuilder.Label(body.Owner, caption + "Caption", caption, UiPlace.At(0f, y, inner, 22f), UiTheme.SmallSize - 4f, UiTheme.TextDim,
            UiAlign.Left, bold: true);
        var slider = UiBuilder.Slider(body.Owner, caption, UiPlace.At(4f, y + 30f, inner - 8f, 18f), min, max, value, onChanged: set);
        slider.KeyStep = step;
        return slider;
    }

    /// <summary>The hue slider's track: the six ranges of the hue table side by side.</summary>
    static Texture2D HueStrip()
    {
        var strip = new Texture2D("HueStrip", 360, 1);
        for (int x = 0; x < 360; x++) strip.SetPixel(x, 0, Menu.Hue(x + 0.5f));
        strip.MarkChanged();
        return strip;
    }
}
