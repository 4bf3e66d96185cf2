/*
 * Checks what OpenOrRecover does when a profile can't be used as it stands: damaged or foreign
 * files are moved aside and replaced, a new or empty path gives a working store, and a blocked
 * folder or a profile already in use gives a store in memory. MakeDamaged prepares the bad files.
 * The tests then look at the type of store returned, the notice, the log and the files in the
 * folder. Stores are closed before a path is reopened, because an open store holds its file.
 */
using System.Text.RegularExpressions;
using Countersteer.Engine;
using Microsoft.Data.Sqlite;

namespace Countersteer.Tests.Profile;

public class ProfileRecoveryTests
{
    /// <summary>
    /// The first two are broken as files; the other three are valid SQLite databases whose contents
    /// don't match what the store expects.
    /// </summary>
    public enum Damage { Garbage, DamagedPages, ForeignDatabase, NewerVersion, WrongColumns }

    static void MakeDamaged(string path, Damage damage)
    {
        if (damage == Damage.Garbage)
        {
            // The bytes start at 11 and step by 37, so the file lacks SQLite's header text and
            // isn't recognised as a database.
            File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray());
            return;
        }
        if (damage == Damage.DamagedPages)
        {
            // A real profile, big enough for several pages, with one of its table pages scribbled over.
            using (var prefs = new SqlitePreferences(path))
                for (int n = 0; n < ProfileKeys.InventorySlots; n++) prefs.SetString(ProfileKeys.Slot(n), "Rims/Rim" + n + new string('x', 60));
            var bytes = File.ReadAllBytes(path);
            // Three pages of 4096 bytes make sure that the second page, overwritten below, is a
            // whole page of the profile's own data and not the end of the file.
            Assert.True(bytes.Length >= 3 * 4096);
            // Page one, with the file header, stays intact, as do the first eight bytes of page
            // two. The file still looks like a database, and the damage shows only when its
            // contents are read.
            for (int i = 4096 + 8; i < 2 * 4096; i++) bytes[i] = (byte)(i * 13);
            File.WriteAllBytes(path, bytes);
            return;
        }
        // The foreign database has no prefs table, the newer one differs in user_version (2, not
        // 1), and the last claims version 1 but names its first column key instead of name and has
        // no kind.
        var sql = damage switch
        {
            Damage.ForeignDatabase => "CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('mine');",
            Damage.NewerVersion => "CREATE TABLE prefs (name TEXT NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL, " +
                                   "PRIMARY KEY (name, kind)) STRICT, WITHOUT ROWID; PRAGMA user_version = 2;",
            _ => "CREATE TABLE prefs (key TEXT PRIMARY KEY, value ANY); PRAGMA user_version = 1;",
        };
        // Without pooling, Dispose releases the file, so the test can read its bytes and the
        // recovery can move it.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.DamagedPages)]
    [InlineData(Damage.ForeignDatabase)]
    [InlineData(Damage.NewerVersion)]
    [InlineData(Damage.WrongColumns)]
    public void AnUnreadableFileIsMovedAsideWithItsBytesAndAFreshProfileStarts(Damage damage)
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        MakeDamaged(path, damage);
        // Taken before the open, since afterwards this path holds the fresh profile and the old
        // bytes are found only under the new name.
        var original = File.ReadAllBytes(path);
        var log = new Log();

        var prefs = SqlitePreferences.OpenOrRecover(path, log, out var notice);
        var fresh = Assert.IsType<SqlitePreferences>(prefs);
        fresh.SetInt(ProfileKeys.Cash, 7000);
        // Closed here so that its hold on the file is gone before the profile is reopened below.
        fresh.Dispose();

        var moved = Assert.Single(Directory.GetFiles(dir.Path, "profile.db.corrupt-*"));
        // Eight digits, a dash, six digits and then the end: a first recovery has no counter after
        // the stamp.
        Assert.Matches(@"profile\.db\.corrupt-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.False(string.IsNullOrEmpty(notice));
        Assert.Contains(log.Recent, e => e.IsWarning && e.Text.Contains(path) && e.Text.Contains(moved));
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(7000, reopened.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void ASecondRecoveryNeverOverwritesTheFirstKeptFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        var log = new Log();
        File.WriteAllText(path, "first damaged profile");
        ((IDisposable)SqlitePreferences.OpenOrRecover(path, log, out _)).Dispose();
        // The first recovery left a fresh profile here; it makes way for a second damaged file at
        // the same path.
        File.Delete(path);
        File.WriteAllText(path, "second damaged profile");
        ((IDisposable)SqlitePreferences.OpenOrRecover(path, log, out _)).Dispose();

        // Within the same second the second copy takes a counter; either way both are kept.
        var kept = Directory.GetFiles(dir.Path, "profile.db.corrupt-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(["first damaged profile", "second damaged profile"], kept);
    }

    [Fact]
    public void AnEmptyFileIsANewProfileNotADamagedOne()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        // SQLite treats a file of zero bytes as an empty database, so there is nothing to recover
        // and no notice to give.
        File.WriteAllBytes(path, []);

        var prefs = SqlitePreferences.OpenOrRecover(path, new Log(), out var notice);
        using var opened = Assert.IsType<SqlitePreferences>(prefs);
        Assert.Null(notice);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void TheFolderIsCreated()
    {
        using var dir = new TempFolder();
        var path = dir.File("a", "b", "profile.db");
        // Neither a nor b exists yet, so both levels of folder have to be made before the database
        // can be.
        using var prefs = Assert.IsType<SqlitePreferences>(SqlitePreferences.OpenOrRecover(path, new Log(), out var notice));
        Assert.Null(notice);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void WhenNothingCanBeWrittenTheGameStillRunsOnMemory()
    {
        using var dir = new TempFolder();
        // A file where the folder should be: the profile's folder can never be created.
        File.WriteAllText(dir.File("blocked"), "not a folder");
        var log = new Log();

        var prefs = SqlitePreferences.OpenOrRecover(dir.File("blocked", "profile.db"), log, out var notice);
        Assert.IsType<MemoryPreferences>(prefs);
        Assert.Contains("not be saved", notice);
        Assert.Contains(log.Recent, e => e.IsWarning);
        prefs.SetInt(ProfileKeys.Cash, 50);
        Assert.Equal(50, prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void AProfileHeldByAnotherCopyOfTheGameIsLeftUntouched()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        using (var earlier = new SqlitePreferences(path)) earlier.SetInt(ProfileKeys.Cash, 800);
        // Opened and only read so far: holding the file must not wait for a first save.
        using var first = new SqlitePreferences(path);

        var second = SqlitePreferences.OpenOrRecover(path, new Log(), out var notice);
        Assert.IsType<MemoryPreferences>(second);
        Assert.Contains("another copy", notice);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        // The second copy starts empty and doesn't show the 800 on disk; its store has no link to
        // the file the first one holds.
        Assert.Equal(0, second.GetInt(ProfileKeys.Cash));
        first.SetInt(ProfileKeys.Cash, 900);
        // Closed early so the reopen below can take the file. The using declaration disposes it
        // again at the end of the test, so Dispose has to tolerate a second call.
        first.Dispose();
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(900, reopened.GetInt(ProfileKeys.Cash));
    }
}
