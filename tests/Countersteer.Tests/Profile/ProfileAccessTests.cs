/*
 * Covers profiles that are sound but can't be fully read or written, and saves that fail during
 * play. The opening tests go through SqlitePreferences.OpenOrRecover, some with an injected opener
 * that throws a chosen SQLite error, and check which store comes back, what the player is told and
 * whether the file changed. The saving tests cap the database's page count to imitate a full disk,
 * then lift the cap and check that the values held in memory reach the file. In each test the
 * folder is declared before the store, so the store closes before the folder is deleted.
 */
using Countersteer.Engine;
using Microsoft.Data.Sqlite;

namespace Countersteer.Tests.Profile;

/// <summary>A good profile that we cannot fully use is kept, never treated as damage; saving problems are told.</summary>
public class ProfileAccessTests
{
    /// <summary>
    /// The store is disposed on return, so the caller can read the file's bytes as a finished
    /// profile.
    /// </summary>
    static string SavedProfile(TempFolder dir, int cash)
    {
        var path = dir.File("profile.db");
        using var prefs = new SqlitePreferences(path);
        prefs.SetInt(ProfileKeys.Cash, cash);
        prefs.SetString(ProfileKeys.PlayerName, "Keiko");
        prefs.SetFloat("CarA(Clone)BodyColorR", 0.25f);
        return path;
    }

    /// <summary>
    /// Untouched means two things: the same bytes at the same path, and no copy moved aside.
    /// </summary>
    static void AssertUntouched(TempFolder dir, string path, byte[] before)
    {
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void RowsOfTheWrongShapeAreSkippedWithOneWarning()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        // Written by some other tool: the table has our columns and key but none of our type rules.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            // Pooling is off so that disposing the connection really closes the file; a pooled one
            // could still hold it when the store opens it.
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "CREATE TABLE prefs (name, kind, value, PRIMARY KEY (name, kind)); PRAGMA user_version = 1;" +
                "INSERT INTO prefs VALUES ('Cash', 0, 12345), (NULL, 0, 5), ('Yen', NULL, 3), ('Car', 0, NULL)," +
                "('Team', 'x', 2), (x'00ff', 2, 'blob name'), ('RaceCount', 0, 1099511627776), ('Gear1', 1, 1.5)," +
                "('slot0', 2, x'41'), ('Misc', 7, 1), ('Rims', 0, 'four'), ('PlayerName', 2, 'Keiko');";
            cmd.ExecuteNonQuery();
        }
        var log = new Log();

        var prefs = SqlitePreferences.OpenOrRecover(path, log, out var notice);
        using (var opened = Assert.IsType<SqlitePreferences>(prefs))
        {
            Assert.Null(notice);
            Assert.Equal(12345, opened.GetInt(ProfileKeys.Cash));
            Assert.Equal("Keiko", opened.GetString(ProfileKeys.PlayerName));
            // 1099511627776 is 2^40, too large for an int, so the row is skipped and the count
            // reads as absent.
            Assert.Equal(0, opened.GetInt(ProfileKeys.RaceCount));
            // A plain 1.5 stored under the float kind is not accepted as a float value either.
            Assert.Equal(0f, opened.GetFloat("Gear1"));
            opened.SetInt(ProfileKeys.Cash, 12400);
        }
        var warning = Assert.Single(log.Recent, e => e.IsWarning);
        // Twelve rows went in and only Cash and PlayerName are usable, which leaves ten. They
        // share one warning instead of getting one each.
        Assert.Contains("ignored 10", warning.Text);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        // The table lacks the usual type rules, yet the new Cash value must be saved in it and the
        // file must open normally afterwards.
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(12400, reopened.GetInt(ProfileKeys.Cash));
    }

    [Theory]
    [InlineData(8, "read-only")]        // a read-only profile.db
    [InlineData(14, "cannot be opened")] // a journal or folder that cannot be opened
    [InlineData(3, "denied")]
    [InlineData(10, "disk reported an error")]
    [InlineData(13, "disk is full")]
    public void AnOpenErrorThatIsNotDamageKeepsTheFileAndLoadsItReadOnly(int sqliteError, string why)
    {
        using var dir = new TempFolder();
        var path = SavedProfile(dir, 48210);
        var before = File.ReadAllBytes(path);

        // The injected opener throws on every call, so the values checked below can't have come
        // through it; they must be loaded from the file some other way.
        var prefs = SqlitePreferences.OpenOrRecover(path, new Log(), out var notice,
            _ => throw new SqliteException("injected", sqliteError));

        Assert.IsNotType<SqlitePreferences>(prefs);
        Assert.Equal(48210, prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal("Keiko", prefs.GetString(ProfileKeys.PlayerName));
        Assert.Equal(0.25f, prefs.GetFloat("CarA(Clone)BodyColorR"));
        Assert.Contains("cannot be saved", notice);
        Assert.Contains(why, notice);
        prefs.SetInt(ProfileKeys.Cash, 50000); // play goes on from memory
        Assert.Equal(50000, prefs.GetInt(ProfileKeys.Cash));
        // Checked after the SetInt above, which shows that the change stayed in memory and never
        // reached the file.
        AssertUntouched(dir, path, before);
    }

    [Theory]
    [InlineData(11)] // SQLITE_CORRUPT
    [InlineData(26)] // SQLITE_NOTADB
    public void OnlyDamageMovesTheFileAside(int sqliteError)
    {
        using var dir = new TempFolder();
        var path = SavedProfile(dir, 100);
        // The opener fails only on its first call. The second call, made once the damaged file is
        // out of the way, has to succeed and create the new profile.
        bool first = true;

        var prefs = SqlitePreferences.OpenOrRecover(path, new Log(), out var notice, full =>
        {
            if (first) { first = false; throw new SqliteException("injected", sqliteError); }
            return new SqlitePreferences(full);
        });

        using var fresh = Assert.IsType<SqlitePreferences>(prefs);
        Assert.Single(Directory.GetFiles(dir.Path, "profile.db.corrupt-*"));
        Assert.Contains("new one was started", notice);
    }

    [Fact]
    public void AWriteAheadLogThatIsAFolderLeavesTheProfileReadable()
    {
        using var dir = new TempFolder();
        var path = SavedProfile(dir, 31337);
        var before = File.ReadAllBytes(path);
        // SQLite keeps its write-ahead log at this path, so a folder there stops a normal open
        // although the profile itself is sound.
        Directory.CreateDirectory(path + "-wal");

        var prefs = SqlitePreferences.OpenOrRecover(path, new Log(), out var notice);

        Assert.Equal(31337, prefs.GetInt(ProfileKeys.Cash));
        Assert.Contains("cannot be saved", notice);
        AssertUntouched(dir, path, before);
        Assert.True(Directory.Exists(path + "-wal"));
    }

    [Fact]
    public void AFullDiskIsToldOnceAndTheKeptValuesLandWhenThereIsRoomAgain()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        var notices = new List<string>();
        var log = new Log();
        using (var prefs = new SqlitePreferences(path, log, notices.Add))
        {
            prefs.SetInt(ProfileKeys.Cash, 7000);
            // Capping the database at its present size makes any write that needs another page
            // fail as if the disk were full, while small changes to existing pages could still
            // succeed.
            prefs.LimitPages(prefs.PageCount);

            // A part's long name needs a new page; the cash banked after it would fit but must not jump the queue.
            prefs.SetString(ProfileKeys.Slot(0), "Rims/" + new string('R', 20000));
            prefs.SetInt(ProfileKeys.Cash, 7400);
            prefs.SetInt(ProfileKeys.Cash, 7900);
            // Three writes are now held back: the slot and both cash values. Reads are answered
            // from memory, so the game sees 7900, and the player gets one notice, not three.
            Assert.True(prefs.SaveFailing);
            Assert.Equal(7900, prefs.GetInt(ProfileKeys.Cash));
            var told = Assert.Single(notices);
            Assert.Contains("not being saved", told);
            Assert.Contains("disk is full", told);
            Assert.Single(log.Recent, e => e.IsWarning);

            prefs.LimitPages(1_000_000);
            // The next write after the cap is lifted carries the held values along with it. That
            // ends the failing state and gives the second and last notice.
            prefs.SetInt(ProfileKeys.Yen, 12);
            Assert.False(prefs.SaveFailing);
            Assert.Equal(2, notices.Count);
            Assert.Equal("Progress is being saved again.", notices[1]);
        }
        using var reopened = new SqlitePreferences(path);
        // The later cash value must win on disk too; 7000 here would mean the held writes were
        // lost, 7400 that they were applied in the wrong order.
        Assert.Equal(7900, reopened.GetInt(ProfileKeys.Cash));
        Assert.Equal(12, reopened.GetInt(ProfileKeys.Yen));
        Assert.StartsWith("Rims/RRR", reopened.GetString(ProfileKeys.Slot(0)));
    }

    [Fact]
    public void KeptValuesAreTriedAgainWhileTheGameOnlyReads()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        var notices = new List<string>();
        // A zero interval makes a retry due at once, so the test needn't wait for real time to
        // pass.
        using var prefs = new SqlitePreferences(path, null, notices.Add) { RetryInterval = TimeSpan.Zero };
        prefs.SetInt(ProfileKeys.Cash, 7000);
        prefs.LimitPages(prefs.PageCount);
        prefs.SetString(ProfileKeys.Slot(0), new string('x', 20000));
        prefs.SetInt(ProfileKeys.Cash, 8000);
        Assert.True(prefs.SaveFailing);

        prefs.LimitPages(1_000_000);
        // This read is what sets off the retry: nothing is written after the cap is lifted, yet
        // SaveFailing must be false by the next check.
        Assert.Equal(8000, prefs.GetInt(ProfileKeys.Cash));

        Assert.False(prefs.SaveFailing);
        Assert.Equal("Progress is being saved again.", notices[^1]);
    }

    [Fact]
    public void ValuesTheDiskRefusedAreSavedAtCloseIfItHasRoomThen()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt(ProfileKeys.Cash, 7000);
            prefs.LimitPages(prefs.PageCount);
            prefs.SetString(ProfileKeys.Slot(0), new string('x', 20000));
            prefs.SetInt(ProfileKeys.Cash, 8000);
            Assert.True(prefs.SaveFailing);
            // No read or write follows inside this block, so only Dispose is left to save the held
            // values.
            prefs.LimitPages(1_000_000);
        }
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(8000, reopened.GetInt(ProfileKeys.Cash));
    }
}
