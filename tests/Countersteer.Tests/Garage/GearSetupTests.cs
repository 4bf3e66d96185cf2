/*
 * Checks the garage's gear ratio panel against the stored profile, which is the state both sides
 * share. Each test starts a fresh garage, opens the panel through the menu and compares the slider
 * labels with the Gear1 to Gear7 keys of the shown car. Opening the panel only reads those keys,
 * while moving a slider writes one at once, held within the slider's range.
 */
using Countersteer.Engine;
using static Countersteer.Tests.Garage.TuningGarage;

namespace Countersteer.Tests.Garage;

public class GearSetupTests
{
    /// <summary>
    /// The label is found by its fixed child path, so renaming Handle or value breaks the checks
    /// here with a null.
    /// </summary>
    static string Value(Slider s) => s.Owner.Find("Handle/value")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Opening_shows_the_saved_ratios_with_two_decimals_hides_the_seventh_and_writes_nothing()
    {
        var g = Start();
        g.Menu.GoTuningMenu();
        // A stored 0 would be clamped up by the slider; opening must not write that back.
        g.Prefs.SetFloat(TestGarage.Cheap + "Gear3", 0f);
        int cash = g.Prefs.GetInt(ProfileKeys.Cash);

        // Taken after the 0 is stored and before the panel opens, so a clamped value written back
        // on opening would show up as a difference.
        var before = Enumerable.Range(1, 7).Select(k => g.Prefs.GetFloat(TestGarage.Cheap + "Gear" + k)).ToArray();
        g.Menu.GoSetupMenu();
        g.Steps(2);

        Assert.Equal("3.20", Value(g.Menu.gear1!));
        Assert.Equal("0.90", Value(g.Menu.gear6!));
        Assert.Equal("0.00", Value(g.Menu.gear3!));
        Assert.Equal(before, Enumerable.Range(1, 7).Select(k => g.Prefs.GetFloat(TestGarage.Cheap + "Gear" + k)));
        Assert.True(g.Menu.gear6!.Owner.ActiveInHierarchy);
        Assert.False(g.Menu.gear7!.Owner.ActiveInHierarchy);
        Assert.Equal(["Setup"], g.Flags());
        Assert.Equal(cash, g.Prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void A_seven_speed_car_shows_all_seven()
    {
        var g = Start(profile: p => p.SetFloat(TestGarage.Cheap + "Gear7", 0.78f));
        g.Shown.gears.Add(0.78f);
        g.Menu.GoSetupMenu();
        g.Steps(1);
        Assert.True(g.Menu.gear7!.Owner.ActiveInHierarchy);
        Assert.Equal("0.78", Value(g.Menu.gear7));
    }

    [Theory]
    [InlineData(1.234f, 1.234f, "1.23")]
    [InlineData(0f, -1f, "")]
    [InlineData(-3f, -1f, "")]
    [InlineData(float.NaN, -1f, "")]
    [InlineData(99f, -2f, "")]
    public void A_slider_move_saves_at_once_and_never_writes_zero_or_less(float moved, float saved, string shown)
    {
        var g = Start();
        g.Menu.GoTuningMenu();
        g.Menu.GoSetupMenu();
        var (min, max) = (g.Menu.gear3!.Min, g.Menu.gear3.Max);
        // The slider limits are known only at run time and cannot stand in an attribute, so -1
        // means the minimum and -2 the maximum. A move to 99 must therefore store Max.
        float expected = saved == -1f ? min : saved == -2f ? max : saved;

        g.Menu.Set3Gear(moved);

        float stored = g.Prefs.GetFloat(TestGarage.Cheap + "Gear3");
        Assert.Equal(expected, stored);
        Assert.True(stored > 0f);
        // An empty expected text means the label must equal the stored limit with two decimals.
        Assert.Equal(shown.Length > 0 ? shown : stored.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), Value(g.Menu.gear3));
    }

    [Fact]
    public void The_range_spans_every_real_ratio_and_stays_above_zero_and_the_slider_drives_the_setter()
    {
        var (min, max) = SetupPanel.Range();
        var ratios = CarCatalog.All.SelectMany(c => c.Gears).ToArray();
        Assert.InRange(min, 0.05f, ratios.Min());
        Assert.True(max > ratios.Max());

        var g = Start();
        g.Menu.GoSetupMenu();
        g.Menu.gear2!.Value = 2.5f;
        Assert.Equal(2.5f, g.Prefs.GetFloat(TestGarage.Cheap + "Gear2"));

        // Ratios are per car.
        g.Menu.GoBack();
        g.Menu.SpawnCar(1);
        g.Menu.GoSetupMenu();
        Assert.Equal("2.10", Value(g.Menu.gear2));
        Assert.Equal(2.5f, g.Prefs.GetFloat(TestGarage.Cheap + "Gear2"));
    }
}
