/*
 * Checks how the parts catalogue finds records and icons, from files below a resources root and
 * from objects registered in memory. The constructor lays out a small tree with good, broken and
 * empty part folders, plus one record outside the root, and the tests query the catalogue over it.
 * xUnit builds a new instance for each test case, so a registration or a logged warning in one
 * case can't affect another.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

public sealed class PartsCatalogueTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly string _root;
    readonly Log _log = new();
    readonly ResourceLoader _resources;
    readonly PartsCatalogue _catalogue;

    public PartsCatalogueTests()
    {
        _root = _dir.File("Resources");
        _dir.Write("Resources/Parts/Rims/R1/info.json", """{"price":1200,"hp":0,"spring_drop":0.25}""");
        _dir.Write("Resources/Parts/Rims/R1/icon.png", "png bytes");
        _dir.Write("Resources/Parts/Turbo/T1/info.json", """{"price":8000,"hp":40,"spring_drop":0,"note":"ignored"}""");
        // Bad in two ways: the price is text and the closing brace is missing.
        _dir.Write("Resources/Parts/Turbo/Broken/info.json", """{"price":"cheap" """);
        Directory.CreateDirectory(_dir.File("Resources", "Parts", "Turbo", "NoInfo"));
        // Outside the resources root: a record that must never be reachable through a part name.
        _dir.Write("outside/info.json", """{"price":1,"hp":999,"spring_drop":0}""");
        _resources = new ResourceLoader(_root);
        _catalogue = new PartsCatalogue(_resources, _log);
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ReadsARecordFromItsFolder()
    {
        var rim = _catalogue.GetInfo("Rims", "R1");
        Assert.NotNull(rim);
        Assert.Equal(1200, rim.price);
        Assert.Equal(0, rim.hp);
        Assert.Equal(0.25f, rim.spring_drop);
        Assert.Equal(40, _catalogue.GetInfo("Turbo", "T1")!.hp);
    }

    [Fact]
    public void ARegisteredRecordWinsOverTheFile()
    {
        _resources.Register(PartsCatalogue.InfoPath("Turbo", "T1"), new part_info { price = 5, hp = 60 });
        Assert.Equal(60, _catalogue.GetInfo("Turbo", "T1")!.hp);
    }

    /// <summary>
    /// Covers a folder without a record, a record that won't parse, and a category with no folder.
    /// The second lookup must return null again without logging a second warning.
    /// </summary>
    [Theory]
    [InlineData("Turbo", "NoInfo")]
    [InlineData("Turbo", "Broken")]
    [InlineData("Exhaust", "E1")]
    public void AMissingOrUnreadableRecordIsNullAndWarnsOnce(string category, string part)
    {
        Assert.Null(_catalogue.GetInfo(category, part));
        Assert.Null(_catalogue.GetInfo(category, part));
        Assert.Single(_log.Recent, e => e.IsWarning && e.Text.Contains(category));
    }

    /// <summary>
    /// The first case would climb from Parts/.. to the root and from there to ../outside, where a
    /// valid record lies. "R1/../R1" would end up at a real part, yet it is refused too: the name
    /// itself is judged, not where it leads.
    /// </summary>
    [Theory]
    [InlineData("..", "../outside")]
    [InlineData("Rims/..", "R1")]
    [InlineData("Rims", "R1/../R1")]
    [InlineData(@"..\..", "outside")]
    [InlineData("Rims", "")]
    public void NamesThatCouldLeaveTheCatalogueAreRefused(string category, string part)
    {
        Assert.Null(_catalogue.GetInfo(category, part));
        Assert.Null(_catalogue.GetIconFile(category, part));
        Assert.Contains(_log.Recent, e => e.IsWarning && e.Text.Contains("refused"));
    }

    [Fact]
    public void ListsCategoriesAndPartsFromTheFoldersAndRegisteredRecords()
    {
        _resources.Register(PartsCatalogue.InfoPath("Misc", "Wing"), new part_info { price = 300 });
        Assert.Equal(["Misc", "Rims", "Turbo"], _catalogue.ListCategories());
        // Broken and NoInfo are listed although GetInfo gives null for them, so a caller can't
        // take a listed part to have a readable record.
        Assert.Equal(["Broken", "NoInfo", "T1"], _catalogue.ListParts("Turbo"));
        Assert.Equal(["Wing"], _catalogue.ListParts("Misc"));
        Assert.Empty(_catalogue.ListParts("Exhaust"));
        Assert.Empty(_catalogue.ListParts(".."));
    }

    [Fact]
    public void IconsAreARegisteredTextureOrThePathOfTheFile()
    {
        Assert.Equal(Path.Combine(_root, "Parts", "Rims", "R1", "icon.png"), _catalogue.GetIconFile("Rims", "R1"));
        Assert.Null(_catalogue.GetIconFile("Turbo", "T1"));

        var icon = new Texture2D("T1 icon", 4, 4);
        _resources.Register(PartsCatalogue.IconPath("Turbo", "T1"), icon);
        Assert.Same(icon, _catalogue.GetIcon("Turbo", "T1"));
        // R1 has an icon.png on disk, but GetIcon gives only the registered texture; the file is
        // reached through GetIconFile.
        Assert.Null(_catalogue.GetIcon("Rims", "R1"));
    }
}
