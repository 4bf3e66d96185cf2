/*
 * Checks the analytics log, which appends each event to a file as one JSON object per line. The
 * tests call Initialize, send events, then read the file or the warnings back. Failures must stay
 * harmless to the game: a file that cannot be written, or a link in its place, leads to one
 * warning and no exception, however many events follow.
 */
using System.Text.Json;
using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

public class JsonLinesAnalyticsTests
{
    [Fact]
    public void EachEventIsOneJsonLine()
    {
        using var dir = new TempFolder();
        var path = dir.File("data", DataFolders.AnalyticsFileName);
        var analytics = new JsonLinesAnalytics(path, new Log());
        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "Game");
        // The quotes and the line feed in the last name have to be escaped; a raw line feed would
        // split this event in two and make the count below 3.
        analytics.ProgressionEvent(ProgressionStatus.Complete, "Track", "DriftTrack", "Drift \"quoted\"\nline", score: 1250);

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        using var second = JsonDocument.Parse(lines[1]);

        var start = first.RootElement;
        Assert.Equal("start", start.GetProperty("status").GetString());
        Assert.Equal("Game", start.GetProperty("name1").GetString());
        // Values that were not given are left out altogether, not written as null.
        Assert.False(start.TryGetProperty("name2", out _));
        Assert.False(start.TryGetProperty("score", out _));
        // The parsed kind is Utc only if the text carries the UTC mark; a local offset or none at
        // all would give another kind.
        Assert.Equal(DateTimeKind.Utc, start.GetProperty("time").GetDateTime().Kind);

        var done = second.RootElement;
        Assert.Equal("complete", done.GetProperty("status").GetString());
        Assert.Equal("DriftTrack", done.GetProperty("name2").GetString());
        Assert.Equal("Drift \"quoted\"\nline", done.GetProperty("name3").GetString());
        Assert.Equal(1250, done.GetProperty("score").GetInt32());
    }

    [Fact]
    public void AFileThatCannotBeWrittenWarnsOnceAndNeverThrows()
    {
        using var dir = new TempFolder();
        // A plain file stands where the folder should be, so nothing can be created beneath it,
        // whatever rights the user running the test has.
        File.WriteAllText(dir.File("blocked"), "a file, not a folder");
        var log = new Log();
        var analytics = new JsonLinesAnalytics(dir.File("blocked", "analytics.jsonl"), log);

        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "Game");
        analytics.ProgressionEvent(ProgressionStatus.Fail, "Race", score: 3);

        // Initialize and two events all meet the same obstacle, yet the log may hold just one
        // warning.
        Assert.Single(log.Recent, e => e.IsWarning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a dangling link must not create its target either
    public void TheFileIsNeverWrittenThroughALink(bool targetExists)
    {
        using var dir = new TempFolder();
        var target = dir.File("elsewhere.txt");
        if (targetExists) File.WriteAllText(target, "someone else's file\n");
        var path = dir.File(DataFolders.AnalyticsFileName);
        // Opening this path in the ordinary way would follow the link and append to the target, or
        // create it if it is missing.
        File.CreateSymbolicLink(path, target);
        var log = new Log();
        var analytics = new JsonLinesAnalytics(path, log);
        analytics.Initialize();

        analytics.ProgressionEvent(ProgressionStatus.Start, "Game");
        analytics.ProgressionEvent(ProgressionStatus.Start, "Game");

        // The target must be untouched in both cases: same text if it existed, still absent if it
        // did not.
        if (targetExists) Assert.Equal("someone else's file\n", File.ReadAllText(target));
        else Assert.False(File.Exists(target));
        Assert.Single(log.Recent, e => e.IsWarning && e.Text.Contains("link"));
    }
}
