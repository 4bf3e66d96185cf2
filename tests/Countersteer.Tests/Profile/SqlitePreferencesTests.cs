/*
 * Checks that the SQLite store keeps what it is given, mostly by writing through one instance,
 * closing it and reading through a second on the same path. Reading back from the same instance
 * could be answered from memory, so the second one is what proves a value reached the file. The
 * cases cover separate kinds under one name, absent values, exact floats, overwrites, key case,
 * clearing, and the state of the disk while the store is still open.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

public class SqlitePreferencesTests
{
    [Fact]
    public void IntFloatAndStringOfOneNameAreSeparateSlots()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        // One name really is used for two things, the rim style as an int and the mounted part as
        // a string, so the kind has to be part of a value's identity. Keyed by name alone, the
        // last write would replace the others.
        var key = ProfileKeys.PerCar("CarX" + Template.InstanceSuffix, ProfileKeys.Rims);
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt(key, 4);            // rim style from the wheel shop
            prefs.SetString(key, "Rims7");   // mounted part from the inventory
            prefs.SetFloat(key, 0.5f);
            Assert.Equal(4, prefs.GetInt(key));
            Assert.Equal("Rims7", prefs.GetString(key));
        }
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(4, reopened.GetInt(key));
        Assert.Equal("Rims7", reopened.GetString(key));
        Assert.Equal(0.5f, reopened.GetFloat(key));
    }

    [Fact]
    public void AbsentValuesReadAsZeroAndEmpty()
    {
        using var dir = new TempFolder();
        using var prefs = new SqlitePreferences(dir.File("profile.db"));
        // The stage is stored as an int, so the string and float reads of the same name further
        // down must still find nothing.
        prefs.SetInt("CarX(built)Exhaust", 3);
        Assert.Equal(0, prefs.GetInt(ProfileKeys.Cash));
        Assert.Equal(0f, prefs.GetFloat("CarX(built)BodyColorR"));
        Assert.Equal("", prefs.GetString(ProfileKeys.Slot(0)));
        // Writing the stage must not invent a mounted exhaust part, nor the other way round.
        Assert.Equal("", prefs.GetString("CarX(built)Exhaust"));
        Assert.Equal(0f, prefs.GetFloat("CarX(built)Exhaust"));
    }

    [Theory]
    [InlineData(0x3DCCCCCD)]   // 0.1f
    [InlineData(0x3EAAAAAB)]   // 1/3f
    [InlineData(0x00000001)]   // smallest subnormal
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x7F7FFFFF)]   // float.MaxValue
    [InlineData(0x7F800000)]   // +infinity
    [InlineData(0x7FC00001)]   // a NaN with a payload
    public void FloatsSurviveReopenBitForBit(int bits)
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        using (var prefs = new SqlitePreferences(path)) prefs.SetFloat("Gear1", BitConverter.Int32BitsToSingle(bits));
        using var reopened = new SqlitePreferences(path);
        // Compared as bits because ordinary float equality treats -0 and 0 as the same and can't
        // tell one NaN payload from another.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("Gear1")));
    }

    [Fact]
    public void ValuesAndOverwritesSurviveReopen()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt(ProfileKeys.Cash, 7000);
            prefs.SetInt(ProfileKeys.Cash, 7250);
            prefs.SetInt(ProfileKeys.Yen, int.MinValue);
            prefs.SetString(ProfileKeys.PlayerName, "Player12345 ¥ 漂移");
            prefs.SetString(ProfileKeys.Slot(3), "Rims/R1");
            // An empty string has to replace the earlier part. If such a write were skipped,
            // "Rims/R1" would return after the reopen and an emptied slot would be filled again.
            prefs.SetString(ProfileKeys.Slot(3), "");
        }
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(7250, reopened.GetInt(ProfileKeys.Cash));
        Assert.Equal(int.MinValue, reopened.GetInt(ProfileKeys.Yen));
        Assert.Equal("Player12345 ¥ 漂移", reopened.GetString(ProfileKeys.PlayerName));
        Assert.Equal("", reopened.GetString(ProfileKeys.Slot(3)));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt("Cash", 100);
            // Were names matched without regard to case, this write would overwrite the 100. The
            // third spelling, never written, reads as 0.
            prefs.SetInt("cash", 5);
        }
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(100, reopened.GetInt("Cash"));
        Assert.Equal(5, reopened.GetInt("cash"));
        Assert.Equal(0, reopened.GetInt("CASH"));
    }

    [Fact]
    public void AWriteIsOnDiskBeforeTheStoreIsClosed()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        using var prefs = new SqlitePreferences(path);
        prefs.SetInt(ProfileKeys.Cash, 1234);
        prefs.SetString(ProfileKeys.Slot(0), "Turbo/T1");

        // What a crash right now would leave behind: the file and its write-ahead log as they are.
        var snapshot = dir.File("snapshot.db");
        File.Copy(path, snapshot);
        // Recent writes may exist only in the write-ahead log, so it is copied under the name
        // SQLite looks for beside the snapshot. The main file alone could lack them.
        if (File.Exists(path + "-wal")) File.Copy(path + "-wal", snapshot + "-wal");

        // Opened from its own path while the first store is still open, so the values can't owe
        // anything to a clean close.
        using var recovered = new SqlitePreferences(snapshot);
        Assert.Equal(1234, recovered.GetInt(ProfileKeys.Cash));
        Assert.Equal("Turbo/T1", recovered.GetString(ProfileKeys.Slot(0)));
    }

    [Fact]
    public void DeleteAllClearsEveryKindAndLaterWritesStillPersist()
    {
        using var dir = new TempFolder();
        var path = dir.File("profile.db");
        using (var prefs = new SqlitePreferences(path))
        {
            prefs.SetInt(ProfileKeys.Cash, 9000);
            prefs.SetFloat("CarX(built)BodyColorG", 0.25f);
            prefs.SetString(ProfileKeys.PlayerName, "Player50000");
            // One value of each kind is present, so a clear that missed a kind would show after
            // the reopen. The read that follows checks that memory is cleared as well as the file.
            prefs.DeleteAll();
            Assert.Equal(0, prefs.GetInt(ProfileKeys.Cash));
            // Written after the clear, so it must survive it; the delete may not reach the disk
            // later than this value.
            prefs.SetInt(ProfileKeys.NewGame, 1);
        }
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(0, reopened.GetInt(ProfileKeys.Cash));
        Assert.Equal(0f, reopened.GetFloat("CarX(built)BodyColorG"));
        Assert.Equal("", reopened.GetString(ProfileKeys.PlayerName));
        Assert.Equal(1, reopened.GetInt(ProfileKeys.NewGame));
    }
}
