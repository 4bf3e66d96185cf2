/*
 * Puts awkward things where a settings override or a part record should be, and checks that
 * loading carries on with a warning in the log. Make creates the obstacle, Within puts a time
 * limit on the read, and the assertions look at both the value that results and the log. Further
 * tests cover settings of the wrong JSON type and part numbers outside the allowed range.
 */
using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

/// <summary>Settings and part records that are not small regular files are refused with a warning, never waited on.</summary>
public class DataFileTests
{
    public enum Kind { Fifo, LinkToEndlessDevice, Huge, Folder }

    static void Make(string path, Kind kind)
    {
        switch (kind)
        {
            case Kind.Fifo:
                // Waits for the command to end, so the pipe exists before anything tries to read
                // it. Opening a pipe for reading blocks while nobody has it open for writing.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path));
                break;
            // The device delivers zeros without end, so a reader that waits for the end of the
            // file never returns.
            case Kind.LinkToEndlessDevice: File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Valid JSON of about 2 MB, so nothing but its size can be the reason for refusing it.
            case Kind.Huge: File.WriteAllText(path, "{\"Link\": \"" + new string('a', 2_000_000) + "\"}"); break;
            case Kind.Folder: Directory.CreateDirectory(path); break;
        }
    }

    // Run off the test thread: before the fix a pipe blocks the open for good.
    static T Within<T>(Func<T> read)
    {
        // On a timeout the blocked task is left behind, but the test fails after 20 seconds
        // instead of hanging the whole run.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "reading the file hung");
        return task.Result;
    }

    [Theory]
    [InlineData(Kind.Fifo)]
    [InlineData(Kind.LinkToEndlessDevice)]
    [InlineData(Kind.Huge)]
    [InlineData(Kind.Folder)]
    public void ASettingsOverrideThatIsNotASmallFileIsIgnoredWithAWarning(Kind kind)
    {
        using var dir = new TempFolder();
        var shipped = dir.Write("settings.json", """{"Link": "https://example.org/a", "ConsoleCode": "123456"}""");
        var over = dir.File("override.json");
        Make(over, kind);
        var log = new Log();

        var settings = Within(() => BuildSettings.Load(shipped, over, log));

        Assert.Equal("https://example.org/a", settings.Get("Link"));
        // The warning must name the override's path, so that a user can tell which file was
        // ignored.
        Assert.Contains(log.Recent, e => e.IsWarning && e.Text.Contains(over));
    }

    [Fact]
    public void SettingsThatAreNotTextAreRefusedByNameWithoutTheirValue()
    {
        using var dir = new TempFolder();
        var shipped = dir.Write("settings.json", """{"ConsoleCode": "123456", "Link": "https://example.org/a", "Other": "x"}""");
        // A number, a null and an object: three kinds of value that are not strings. Each is
        // refused on its own, so its key keeps the shipped value.
        var over = dir.Write("override.json", """{"ConsoleCode": 987654, "Link": null, "Other": {"a": 1}}""");
        var log = new Log();

        var settings = BuildSettings.Load(shipped, over, log);

        Assert.Equal("123456", settings.Get("ConsoleCode"));
        Assert.Equal("https://example.org/a", settings.Get("Link"));
        Assert.Equal("x", settings.Get("Other"));
        Assert.Equal(3, log.Recent.Count(e => e.IsWarning && e.Text.Contains("not text")));
        // The refused code must not reach the log; the warning gives only the key's name.
        Assert.DoesNotContain(log.Recent, e => e.Text.Contains("987654"));
    }

    [Theory]
    [InlineData(Kind.Fifo)]
    [InlineData(Kind.LinkToEndlessDevice)]
    [InlineData(Kind.Huge)]
    public void APartRecordThatIsNotASmallFileIsNoRecord(Kind kind)
    {
        using var dir = new TempFolder();
        // Creates the part's folder first, as Make only creates the last entry of the path.
        Directory.CreateDirectory(dir.File("Resources", "Parts", "Turbo", "T1"));
        Make(dir.File("Resources", "Parts", "Turbo", "T1", "info.json"), kind);
        var log = new Log();
        var catalogue = new PartsCatalogue(new ResourceLoader(dir.File("Resources")), log);

        Assert.Null(Within(() => catalogue.GetInfo("Turbo", "T1")));
        Assert.Contains(log.Recent, e => e.IsWarning && e.Text.Contains("info.json"));
    }

    /// <summary>
    /// Each row puts just one field out of range, so exactly one warning is due. Too low is raised
    /// to 0, too high is cut to the field's maximum, and the other field passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5000, 1200, 0, 1200)]
    [InlineData(2_000_000_000, 1200, PartsCatalogue.MaxPartHp, 1200)]
    [InlineData(40, -900, 40, 0)]
    [InlineData(40, int.MaxValue, 40, PartsCatalogue.MaxPartPrice)]
    public void AnAbsurdRecordIsHeldToASaneRange(int hp, int price, int heldHp, int heldPrice)
    {
        using var dir = new TempFolder();
        dir.Write("Resources/Parts/Turbo/T1/info.json", $$"""{"price": {{price}}, "hp": {{hp}}, "spring_drop": 0}""");
        var log = new Log();
        var info = new PartsCatalogue(new ResourceLoader(dir.File("Resources")), log).GetInfo("Turbo", "T1");
        Assert.NotNull(info);
        Assert.Equal((heldHp, heldPrice), (info.hp, info.price));
        Assert.Single(log.Recent, e => e.IsWarning);
    }
}
