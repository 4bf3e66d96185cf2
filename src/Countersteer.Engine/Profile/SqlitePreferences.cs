using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Countersteer.Engine;

/// <summary>
/// The saved profile on disk: one SQLite file with a row per (name, kind), so the integer, the float and the
/// string of one name never erase each other. Every write is its own committed transaction and is on disk when
/// the call returns. The whole profile is read once at open and reads are served from memory; the file is held
/// exclusively while open, so a second copy of the game cannot write behind our back.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    // Bumped whenever the table layout changes; a file of any other version is moved aside like a damaged one.
    const int SchemaVersion = 1;

    const string CreateTable =
        "CREATE TABLE prefs (" +
        "name TEXT NOT NULL, " +
        "kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), " +
        "value ANY NOT NULL, " +
        "PRIMARY KEY (name, kind)) STRICT, WITHOUT ROWID";

    const int KindInt = 0, KindFloat = 1, KindString = 2;

    readonly SqliteConnection _db;
    readonly SqliteCommand _upsert;
    readonly SqliteParameter _name, _kind, _value;
    readonly SqliteCommand _deleteAll;
    readonly Log? _log;
    bool _disposed;

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens or creates the profile at <paramref name="path"/>. Throws <see cref="SqliteException"/> when the file
    /// cannot be opened or is damaged, and <see cref="InvalidDataException"/> when it holds something else.
    /// <paramref name="notify"/> receives the sentences the player must see when saving stops and starts working.
    /// </summary>
    public SqlitePreferences(string path, Log? log = null, Action<string>? notify = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _notify = notify;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and recovery has to move it.
            Pooling = false,
            // Seconds to wait for another copy of the game to let go before giving up.
            DefaultTimeout = 1,
        }.ToString();
        _db = new SqliteConnection(cs);
        try
        {
            _db.Open();
            Prepare();
            Load();
            _upsert = _db.CreateCommand();
            _upsert.CommandText =
                "INSERT INTO prefs (name, kind, value) VALUES ($name, $kind, $value) " +
                "ON CONFLICT (name, kind) DO UPDATE SET value = excluded.value";
            _name = _upsert.Parameters.Add("$name", SqliteType.Text);
            _kind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
            // A table without the (name, kind) key cannot take our writes: that is not our profile.
            try { _upsert.Prepare(); }
            catch (SqliteException e) { throw new InvalidDataException("profile table cannot be written: " + e.Message); }
            _deleteAll = _db.CreateCommand();
            _deleteAll.CommandText = "DELETE FROM prefs";
            _deleteAll.Prepare();
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the profile file.</summary>
    public string Path { get; }

    public int GetInt(string key)
    {
        RetryWhileFailing();
        return _ints.GetValueOrDefault(key);
    }

    public float GetFloat(string key)
    {
        RetryWhileFailing();
        return _floats.GetValueOrDefault(key);
    }

    public string GetString(string key)
    {
        RetryWhileFailing();
        return _strings.GetValueOrDefault(key) ?? "";
    }

    public void SetInt(string key, int value)
    {
        _ints[key] = value;
        Write(key, KindInt, SqliteType.Integer, value);
    }

    public void SetFloat(string key, float value)
    {
        _floats[key] = value;
        // Stored as its 32 bits: a REAL column loses NaN and the sign of -0, and the game compares exact values.
        Write(key, KindFloat, SqliteType.Integer, BitConverter.SingleToInt32Bits(value));
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        _strings[key] = value;
        Write(key, KindString, SqliteType.Text, value);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        Save("delete-all");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A last try for whatever the disk refused during the run.
        if (SaveFailing) Save("the pending values");
        _upsert.Dispose();
        _deleteAll.Dispose();
        _db.Dispose();
    }

    void Prepare()
    {
        // Exclusive before the first access: the write-ahead log then needs no shared-memory file, and the lock
        // is kept until we close, so a second copy of the game fails at open and not on its first save.
        Exec("PRAGMA locking_mode = EXCLUSIVE");

        // Everything is checked before anything is written: switching to WAL rewrites the header, and a file
        // that is not ours must be moved aside byte for byte as it came.
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            using var r = check.ExecuteReader();
            var problems = new List<string>();
            while (r.Read()) problems.Add(r.GetString(0));
            if (problems is not ["ok"])
                throw new InvalidDataException("integrity check failed: " + string.Join("; ", problems.Take(3)));
        }
        long version = (long)Scalar("PRAGMA user_version")!;
        long entries = (long)Scalar("SELECT count(*) FROM sqlite_schema")!;
        bool fresh = version == 0 && entries == 0;
        if (!fresh && (version != SchemaVersion || !HasExpectedColumns()))
            throw new InvalidDataException($"not a profile of this game (version {version}, {entries} schema entries)");

        var mode = Scalar("PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            _log?.Warning($"profile {Path}: write-ahead log unavailable, journal mode is '{mode}'");
        Exec("PRAGMA synchronous = FULL");
        // The profile is a few pages; a log of a thousand writes would be mostly waste on a nearly full disk.
        Exec("PRAGMA wal_autocheckpoint = 100");
        Exec("PRAGMA journal_size_limit = 524288");

        Exec("BEGIN IMMEDIATE");
        try
        {
            if (fresh)
            {
                Exec(CreateTable);
                Exec("PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            }
            Exec("COMMIT");
        }
        catch
        {
            try { Exec("ROLLBACK"); }
            catch (SqliteException) { } // SQLite may already have rolled back; the first error is the one to report
            throw;
        }
    }

    bool HasExpectedColumns()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names is ["name", "kind", "value"];
    }

    void Load() => ReadRows(_db, Path, _log, _ints, _floats, _strings);

    /// <summary>
    /// Reads every row into the three maps. A row of the wrong shape (a NULL or non-text name, an unknown kind, a
    /// value of another type or out of range) is skipped, never thrown on, with one warning for all of them.
    /// </summary>
    static void ReadRows(SqliteConnection db, string path, Log? log,
        Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name, typeof(name), kind, typeof(kind), value, typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        string? example = null;
        while (r.Read())
        {
            string nameType = r.GetString(1), kindType = r.GetString(3), valueType = r.GetString(5);
            long kind = kindType == "integer" ? r.GetInt64(2) : -1;
            if (nameType == "text")
            {
                string name = r.GetString(0);
                if (kind == KindString && valueType == "text") { strings[name] = r.GetString(4); continue; }
                if (valueType == "integer")
                {
                    long v = r.GetInt64(4);
                    bool fits = v is >= int.MinValue and <= int.MaxValue;
                    if (kind == KindInt && fits) { ints[name] = (int)v; continue; }
                    if (kind == KindFloat && fits) { floats[name] = BitConverter.Int32BitsToSingle((int)v); continue; }
                }
                example ??= $"'{name}' (kind {(kindType == "integer" ? kind.ToString(CultureInfo.InvariantCulture) : kindType)} holding {valueType})";
            }
            else example ??= $"a row whose name is {nameType}";
            skipped++;
        }
        if (skipped > 0)
            log?.Warning($"profile {path}: ignored {skipped.ToString(CultureInfo.InvariantCulture)} unreadable row(s), for example {example}");
    }

    void Exec(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
