/*
 * Checks the part records and icons that ship with the game against the variants the cars offer,
 * in both directions. Variants lists the offered pairs from the car catalogue, and
 * ShippedCatalogue opens the Resources folder beside the test binaries. One test looks up each
 * offered pair, and another looks for listed records that no car offers.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Content;

public class PartsCatalogueContentTests
{
    static PartsCatalogue ShippedCatalogue(out ResourceLoader resources)
    {
        resources = new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "Resources"));
        // Icons are drawn by code and registered with the loader, so this has to happen before a
        // test asks the catalogue for one.
        PartIcons.RegisterAll(resources, CarCatalog.All);
        return new PartsCatalogue(resources, new Log());
    }

    /// <summary>
    /// The first variant of each part is skipped and so needs no record here. Distinct drops the
    /// pairs that several cars share.
    /// </summary>
    public static TheoryData<string, string> Variants()
    {
        var data = new TheoryData<string, string>();
        foreach (var (category, part) in CarCatalog.All.SelectMany(c => c.Parts).SelectMany(p => p.Variants.Skip(1).Select(v => (p.Category, v))).Distinct())
            data.Add(category, part);
        return data;
    }

    [Theory, MemberData(nameof(Variants))]
    public void Every_variant_a_car_offers_has_a_record_and_an_icon(string category, string part)
    {
        var catalogue = ShippedCatalogue(out _);

        var info = catalogue.GetInfo(category, part);
        Assert.NotNull(info);
        Assert.InRange(info.price, 500, 6000);
        Assert.InRange(info.hp, 5, 105);
        var icon = catalogue.GetIcon(category, part);
        Assert.NotNull(icon);
        Assert.Equal((PartIcons.Size, PartIcons.Size), (icon.Width, icon.Height));
        // A tile with a drawing on it: opaque in the middle, clear in the rounded corner.
        Assert.Equal(1f, icon.GetPixel(64, 64).A, 2);
        Assert.Equal(0f, icon.GetPixel(0, 0).A, 2);
    }

    [Fact]
    public void No_record_on_disk_is_left_over_from_a_part_no_car_offers()
    {
        var catalogue = ShippedCatalogue(out _);
        var offered = Variants().Select(row => ((string)row[0], (string)row[1])).ToHashSet();

        var listed = catalogue.ListCategories().SelectMany(c => catalogue.ListParts(c).Select(p => (c, p))).ToList();
        // Assert.All passes on an empty list, so a catalogue that found no files would slip
        // through without this line.
        Assert.NotEmpty(listed);
        Assert.All(listed, item => Assert.Contains(item, offered));
    }

    [Fact]
    public void Icons_differ_between_variants_of_a_category()
    {
        var a = PartIcons.Draw("Turbo", "Street", 1);
        var b = PartIcons.Draw("Turbo", "Twin", 4);
        Assert.NotEqual(a.Pixels, b.Pixels);
    }
}
