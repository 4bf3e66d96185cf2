/*
 * Checks the car catalogue as plain data, with no scene or physics: the range of cars as a whole,
 * then each car's figures by name. The limits are those that driving and the shop depend on, so a
 * new or retuned car has to stay within them.
 */
namespace Countersteer.Tests.Content;

public class CarCatalogTests
{
    [Fact]
    public void The_dealership_covers_every_drivetrain_and_a_seven_speed_car()
    {
        var cars = CarCatalog.All;
        Assert.Contains(cars, c => c.DriveTrain == 0f);
        Assert.Contains(cars, c => c.DriveTrain == 1f);
        Assert.Contains(cars, c => c.DriveTrain is > 0f and < 1f);
        Assert.Contains(cars, c => c.Gears.Length == 7);
        Assert.Equal(cars.Count, cars.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void The_starter_car_is_affordable_and_prices_rise_with_power()
    {
        var byPower = CarCatalog.All.OrderBy(c => c.SHP).ToList();
        Assert.True(byPower[0].Price <= 7000);
        // The comparison is strict, so two cars at one price fail even if their power is equal.
        for (int i = 1; i < byPower.Count; i++) Assert.True(byPower[i].Price > byPower[i - 1].Price, byPower[i].Name);
    }

    public static TheoryData<string> Cars => new(CarCatalog.All.Select(c => c.Name));

    [Theory, MemberData(nameof(Cars))]
    public void Each_car_is_drivable_data(string name)
    {
        var c = CarCatalog.Find(name)!;
        Assert.InRange(c.Gears.Length, 6, 7);
        // Gearbox ratios must be positive and get longer gear by gear.
        Assert.All(c.Gears, g => Assert.True(g > 0f));
        // Zipping the list with itself shifted by one pairs each gear with the next; six gears
        // give five pairs, each of which must drop.
        Assert.True(c.Gears.Zip(c.Gears.Skip(1)).All(p => p.First > p.Second), "ratios not descending");
        Assert.InRange(c.CountryIndex, 0, 4);
        Assert.InRange(c.SHP, 90, 400);
        // The torque curve starts low at idle and peaks in the upper revs.
        var peak = c.TorqueCurve.MaxBy(p => p.Power);
        Assert.InRange(peak.Pitch, 0.6f, 0.95f);
        Assert.InRange(c.TorqueCurve[0].Power, 0.2f, 0.5f);
        // The wheels have to sit inside the body's outline on both axes.
        Assert.True(c.TrackWidth < c.Width && c.WheelBase < c.Length);
        // Grip falls off past the peak; otherwise a slide could never be held.
        Assert.True(c.Tyres.SideAsymptoteValue < c.Tyres.SideExtremumValue && c.Tyres.SideAsymptoteSlip > c.Tyres.SideExtremumSlip);
        // "Stock" must come first because the first variant is the one a newly built car shows.
        Assert.All(c.Parts, p => Assert.Equal("Stock", p.Variants[0]));
        Assert.DoesNotContain(c.Parts, p => p.Category == "Rims");
    }
}
