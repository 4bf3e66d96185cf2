using Countersteer.Engine;

namespace Countersteer;

// Paint: the body or the rims previewed on the car from hue, saturation and value sliders, and saved for a price.
public sealed partial class Menu
{
    public const int PaintPrice = 200;

    /// <summary>Hue in degrees 0 to 360, saturation and value 0 to 1; kept between visits to the panel.</summary>
    public float h, s = 1f, v = 1f;
    /// <summary>What is being painted: "Body" or "Rims".</summary>
    public string paint_part = "Body";
    public Slider? hue_slider, saturation_slider, value_slider;
    /// <summary>The colour the buy button would keep: the chosen part's saved colour until a slider moves, then the mix.</summary>
    public Image? paint_swatch;
    /// <summary>Marks on the Body and Rims buttons; the chosen one shows.</summary>
    public SceneObject? body_mark, rims_mark;

    /// <summary>Opening the panel: the body is chosen and the saved colours are on the car. The opener plays the clicks.</summary>
    void FillPaint()
    {
        ChoosePaintPart("Body");
        hue_slider?.SetValueWithoutNotify(h);
        saturation_slider?.SetValueWithoutNotify(s);
        value_slider?.SetValueWithoutNotify(v);
    }

    public void SetPaintPart(string str)
    {
        ChoosePaintPart(str);
        Click1();
    }

    void ChoosePaintPart(string str)
    {
        // Any unsaved preview is dropped.
        if (DisplayedCar is { } shown)
        {
            shown.SetBodyColor(SavedColor("Body"));
            shown.SetRimsColor(SavedColor("Rims"));
        }
        paint_part = str;
        body_mark?.SetActive(str == "Body");
        rims_mark?.SetActive(str == "Rims");
        // Buying now keeps what is on the car, so that is what the swatch shows, not the sliders' unpreviewed mix.
        if (paint_swatch is not null) paint_swatch.Color = SavedColor(str);
    }

    public void SetHUE(float value)
    {
        h = value;
        PreviewColor();
    }

    public void SetS(float value)
    {
        s = value;
        PreviewColor();
    }

    public void SetV(float value)
    {
        v = value;
        PreviewColor();
    }

    /// <summary>The pure colour of hue <paramref name="hue"/> in degrees, or transparent black outside 0 to 360.</summary>
    public static Color Hue(float hue)
    {
        if (hue >= 0f && hue <= 60f) return new Color(1f, hue / 60f, 0f, 1f);
        if (hue > 60f && hue <= 120f) return new Color(1f - (hue - 60f) / 60f, 1f, 0f, 1f);
        if (hue > 120f && hue <= 180f) return new Color(0f, 1f, (hue - 120f) / 60f, 1f);
        if (hue > 180f && hue <= 240f) return new Color(0f, 1f - (hue - 180f) / 60f, 1f, 1f);
        if (hue > 240f && hue <= 300f) return new Color((hue - 240f) / 60f, 0f, 1f, 1f);
        if (hue > 300f && hue <= 360f) return new Color(1f, 0f, 1f - (hue - 300f) / 60f, 1f);
        return new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>The hue's colour with saturation and value applied to r, g and b alike; alpha as the hue gives it.</summary>
    public static Color Mix(float hue, float saturation, float value)
    {
        var c = Hue(hue);
        float Apply(float x) => value * x + (value - value * x) * (1f - saturation);
        return new Color(Apply(c.R), Apply(c.G), Apply(c.B), c.A);
    }

    /// <summary>Puts the mixed colour on the chosen part; the other part shows its saved colour.</summary>
    public void PreviewColor()
    {
        var mixed = Mix(h, s, v);
        if (paint_swatch is not null) paint_swatch.Color = mixed with { A = 1f };
        if (DisplayedCar is not { } shown) return;
        shown.SetBodyColor(paint_part == "Body" ? mixed : SavedColor("Body"));
        shown.SetRimsColor(paint_part == "Rims" ? mixed : SavedColor("Rims"));
    }

    /// <summary>Pays for and keeps the colour on the chosen part, whatever is on the car now.</summary>
    public void SaveColor()
    {
        if (paint_part == "Body") SavePaint("Body", DisplayedCar?.BodyColor);
        if (paint_part == "Rims") SavePaint("Rims", DisplayedCar?.RimsColor);
        Click1();
    }

    void SavePaint(string part, Color? onCar)
    {
        int cash = Prefs.GetInt(ProfileKeys.Cash);
        if (cash < PaintPrice)
        {
            ShowNotice(NotEnoughMoney);
            return;
        }
        if (onCar is not { } color) return;
        Prefs.SetInt(ProfileKeys.Cash, cash - PaintPrice);
        Prefs.SetFloat(CarKey(part + "ColorR"), color.R);
        Prefs.SetFloat(CarKey(part + "ColorG"), color.G);
        Prefs.SetFloat(CarKey(part + "ColorB"), color.B);
        RefreshMoney();
        GoBack();
    }
}
