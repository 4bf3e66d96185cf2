using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Countersteer.Engine;

public sealed partial class SqlitePreferences
{
    const int SqlitePerm = 3, SqliteReadOnly = 8, SqliteIoErr = 10, SqliteFull = 13, SqliteCantOpen = 14, SqliteAuth = 23;
    const int SqliteReadOnlyDbMoved = SqliteReadOnly | (4 << 8);

    readonly Action<string>? _notify;

    // Values the disk has not taken yet, newest per (name, kind); retried with every later write and at close,
    // so nothing earned while the disk is full is lost once it has room again.
    readonly Dictionary<(string Name, int Kind), (SqliteType Type, object Value)> _pending = new();
    bool _pendingDeleteAll;

    /// <summary>True while the disk refuses our writes and some values live only in memory.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>How often the values the disk refused are tried again while the game only reads.</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    long _lastTry;

    // A player who stops earning still gets the kept values saved once the disk has room: the game reads the
    // profile all the time, and every read past the interval tries the disk once more.
    void RetryWhileFailing()
    {
        if (!SaveFailing || Stopwatch.GetElapsedTime(_lastTry) < RetryInterval) return;
        Save("the pending values");
    }

    void Write(string key, int kind, SqliteType type, object value)
    {
        _pending[(key, kind)] = (type, value);
        Save(key);
    }

    // The value is already in memory, so the rest of this run stays consistent even when the disk refuses it.
    void Save(string what)
    {
        var failure = TrySave();
        // On a full disk the log may be what holds the space; one more try once it gave it back.
        if (failure is not null && (failure.SqliteErrorCode & 0xFF) == SqliteFull && ShrinkLog()) failure = TrySave();
        if (failure is not null)
        {
            if (SaveFailing) return;
            SaveFailing = true;
            _log?.Warning($"profile {Path}: could not save '{what}' ({failure.Message}); keeping it and retrying with every later write");
            _notify?.Invoke($"Progress is not being saved: {Why(failure)}. The game keeps it and saves it when it can.");
            return;
        }
        _pending.Clear();
        _pendingDeleteAll = false;
        if (!SaveFailing) return;
        SaveFailing = false;
        _log?.Line($"profile {Path}: saving works again; everything kept meanwhile is on disk");
        _notify?.Invoke("Progress is being saved again.");
    }

    SqliteException? TrySave()
    {
        _lastTry = Stopwatch.GetTimestamp();
        try
        {
            SaveOnce();
            return null;
        }
        catch (SqliteException e) { return e; }
    }

    void SaveOnce()
    {
        if (!_pendingDeleteAll && _pending.Count == 1)
        {
            foreach (var (key, (type, value)) in _pending) Upsert(key.Name, key.Kind, type, value);
        }
        else SaveAllPending();
    }

    /// <summary>Moves the write-ahead log's pages into the file and cuts the log to nothing; false when that did not work.</summary>
    bool ShrinkLog()
    {
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var r = cmd.ExecuteReader();
            // busy, log frames, frames moved: not busy and everything moved.
            return r.Read() && r.GetInt64(0) == 0 && r.GetInt64(1) == r.GetInt64(2);
        }
        catch (SqliteException) { return false; }
    }

    // One transaction, so a retry lands whole or not at all.
    void SaveAllPending()
    {
        Exec("BEGIN IMMEDIATE");
        try
        {
            if (_pendingDeleteAll) _deleteAll.ExecuteNonQuery();
            foreach (var (key, (type, value)) in _pending) Upsert(key.Name, key.Kind, type, value);
            Exec("COMMIT");
        }
        catch
        {
            try { Exec("ROLLBACK"); }
            catch (SqliteException) { } // SQLite may already have rolled back after a full disk
            throw;
        }
    }

    void Upsert(string key, int kind, SqliteType type, object value)
    {
        _name.Value = key;
        _kind.Value = kind;
        _value.SqliteType = type;
        _value.Value = value;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>What went wrong, in the player's words.</summary>
    internal static string Why(SqliteException e)
    {
        if (e.SqliteExtendedErrorCode == SqliteReadOnlyDbMoved) return "the profile file was moved or deleted";
        return (e.SqliteErrorCode & 0xFF) switch
        {
            SqliteFull => "the disk is full",
            SqliteReadOnly => "the profile file is read-only",
            SqlitePerm or SqliteAuth => "access to the profile file is denied",
            SqliteCantOpen => "a file the profile needs cannot be opened",
            SqliteIoErr => "the disk reported an error",
            _ => e.Message,
        };
    }

    /// <summary>Caps the file at this many pages, so tests can fill the "disk" the way a full one refuses writes.</summary>
    internal void LimitPages(long pages) => Exec("PRAGMA max_page_count = " + pages.ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal long PageCount => (long)Scalar("PRAGMA page_count")!;
}
