/*
 * Drives the garage's wheel and paint menus through their methods with a set amount of cash, then
 * compares the car on show, the saved preferences and the active menu panels. Stepping through
 * styles or moving a slider changes just the shown car; installing or saving is what writes
 * preferences and takes cash. Each test is one continuous session, so cash, saved looks and slider
 * positions carry over from one block to the next and the order of the calls matters.
 */
using Countersteer.Engine;
using static Countersteer.Tests.Garage.TuningGarage;

namespace Countersteer.Tests.Garage;

public class WheelsAndPaintTests
{
    const string Cheap = TestGarage.Cheap;

    /// <summary>
    /// Single throws unless exactly one rim is active, so this also catches two styles showing at
    /// once. It reads the front left wheel as a sample.
    /// </summary>
    static int RimShown(Car car)
    {
        var rims = car.FLWheel.Find("WHEEL/Rims/Rims")!;
        return Enumerable.Range(0, rims.ChildCount).Single(i => rims.GetChild(i).Owner.ActiveSelf);
    }

    [Fact]
    public void Style_4_costs_1200_once_style_0_is_free_and_leaving_without_installing_puts_the_saved_style_back()
    {
        // Exactly the price of one style, so the purchase leaves 0 and there is nothing left for a
        // second charge.
        var g = Start(cash: 1200);
        g.Menu.GoTuningMenu();
        g.Menu.GoWheelsMenu();
        Assert.Equal(0, g.Menu.wheel);
        Assert.False(g.Menu.wheels_price!.ActiveSelf);
        for (int i = 0; i < 4; i++) g.Menu.NextWheel();
        Assert.True(g.Menu.wheels_price.ActiveSelf);
        Assert.Equal(4, RimShown(g.Shown));

        g.Menu.InstallWheel();
        // Cash 1200 - 1200 = 0, style 4 saved as fitted, and Wheel4 set to 1 to mark it as owned.
        Assert.Equal((0, 4, 1), (g.Prefs.GetInt(ProfileKeys.Cash), g.Prefs.GetInt(Cheap + "Rims"), g.Prefs.GetInt(Cheap + "Wheel4")));
        Assert.Equal(["Tuning"], g.Flags());

        g.Menu.GoWheelsMenu();
        // Four steps back lead from 4 to 0; the fifth shows that the index stops there and does
        // not wrap.
        g.Menu.PrevWheel(); g.Menu.PrevWheel(); g.Menu.PrevWheel(); g.Menu.PrevWheel();
        g.Menu.PrevWheel();
        Assert.Equal(0, g.Menu.wheel);
        g.Menu.InstallWheel();
        Assert.Equal(0, g.Prefs.GetInt(Cheap + "Rims"));
        g.Menu.GoWheelsMenu();
        // Style 4 is already owned, so it can be fitted again with no cash.
        for (int i = 0; i < 4; i++) g.Menu.NextWheel();
        g.Menu.InstallWheel();
        Assert.Equal((0, 4), (g.Prefs.GetInt(ProfileKeys.Cash), g.Prefs.GetInt(Cheap + "Rims")));

        g.Menu.GoWheelsMenu();
        // The menu opens on the saved style 4; three steps would make 7, but the index stops at 6.
        g.Menu.NextWheel();
        g.Menu.NextWheel();
        g.Menu.NextWheel();
        Assert.Equal(6, g.Menu.wheel);
        Assert.True(g.Menu.wheels_price.ActiveSelf);
        g.Menu.InstallWheel();
        // A refused purchase keeps the wheels panel open, so it takes GoBack to drop the preview
        // of style 6.
        Assert.Equal(["Wheels"], g.Flags());
        Assert.Equal(Menu.NotEnoughMoney, g.Menu.notice!.Message);
        g.Menu.GoBack();
        Assert.Equal(4, RimShown(g.Shown));
    }

    /// <summary>
    /// Worked row: hue 90 is halfway from yellow to green, (0.5, 1, 0). Saturation 0.5 moves each
    /// channel halfway to white, giving (0.75, 1, 0.5), and value 1 leaves that as it is. Hue 360
    /// is red like 0, while a hue outside 0 to 360 gives black with alpha 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(60f, 1f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(180f, 1f, 1f, 0f, 1f, 1f, 1f)]
    [InlineData(360f, 1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0.5f, 1f, 0.75f, 1f, 0.5f, 1f)]
    [InlineData(250f, 0f, 0.4f, 0.4f, 0.4f, 0.4f, 1f)]
    [InlineData(310f, 0.7f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(-1f, 1f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(361f, 1f, 1f, 0f, 0f, 0f, 0f)]
    public void The_hue_table_with_saturation_and_value(float h, float s, float v, float r, float g, float b, float a)
    {
        var c = Menu.Mix(h, s, v);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Only_the_chosen_part_previews_switching_parts_or_leaving_restores_the_saved_look_and_saving_pays_200()
    {
        // One short of two saves: the first leaves 399 - 200 = 199, which the second cannot pay.
        var g = Start(cash: 399);
        g.Menu.GoPaintMenu();
        g.Menu.SetPaintPart("Rims");
        g.Menu.SetHUE(120f);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), g.Shown.RimsColor);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), g.Shown.BodyColor);

        // Switching parts drops the rims preview but not the slider positions: hue is still 120,
        // so value 0.5 gives the body half green.
        g.Menu.SetPaintPart("Body");
        Assert.Equal(new Color(1f, 1f, 1f, 1f), g.Shown.RimsColor);
        g.Menu.SetV(0.5f);
        Assert.Equal(new Color(0f, 0.5f, 0f, 1f), g.Shown.BodyColor);
        g.Menu.GoBack();
        Assert.Equal(new Color(1f, 1f, 1f, 1f), g.Shown.BodyColor);

        g.Menu.GoPaintMenu();
        // Value is still 0.5 from before the menu was left, so hue 0 mixes to (0.5, 0, 0).
        g.Menu.SetHUE(0f);
        g.Menu.SaveColor();
        Assert.Equal(199, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal((0.5f, 0f, 0f), (g.Prefs.GetFloat(Cheap + "BodyColorR"), g.Prefs.GetFloat(Cheap + "BodyColorG"), g.Prefs.GetFloat(Cheap + "BodyColorB")));
        Assert.Equal(["MainMenu"], g.Flags());
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), g.Shown.BodyColor);

        // 199: nothing changes, and the banner says why.
        g.Menu.GoPaintMenu();
        g.Menu.SetHUE(240f);
        g.Menu.SaveColor();
        Assert.Equal(199, g.Prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(0.5f, g.Prefs.GetFloat(Cheap + "BodyColorR"));
        Assert.Equal(["Paint"], g.Flags());
        Assert.Equal(Menu.NotEnoughMoney, g.Menu.notice!.Message);
    }

    [Fact]
    public void The_swatch_always_shows_the_colour_the_buy_button_would_keep()
    {
        var g = Start(cash: 1000);
        g.Menu.h = 0f; // the sliders' last mix is red, the car still white
        g.Menu.GoPaintMenu();
        Assert.Equal(g.Shown.BodyColor, g.Menu.paint_swatch!.Color);

        // Until a slider moves, the swatch takes the selected part's own colour and not the last
        // mix.
        g.Menu.SetPaintPart("Rims");
        Assert.Equal(g.Shown.RimsColor, g.Menu.paint_swatch.Color);
        g.Menu.SetHUE(120f);
        Assert.Equal(g.Shown.RimsColor, g.Menu.paint_swatch.Color);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), g.Menu.paint_swatch.Color);
    }
}
