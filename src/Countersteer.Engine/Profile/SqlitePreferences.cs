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

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    // Set while the disk refuses writes, so a full disk logs one warning rather than one per frame.
    bool _writesFailing;
    bool _disposed;

    /// <summary>
    /// Opens or creates the profile at <paramref name="path"/>. Throws <see cref="SqliteException"/> when the file
    /// cannot be opened or is damaged, and <see cref="InvalidDataException"/> when it holds something else.
    /// </summary>
    public SqlitePreferences(string path, Log? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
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
            _upsert.Prepare();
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

    public int GetInt(string key) => _ints.GetValueOrDefault(key);
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);
    public string GetString(string key) => _strings.GetValueOrDefault(key) ?? "";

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
        Run(_deleteAll, "delete-all");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _deleteAll.Dispose();
        _db.Dispose();
    }

    void Write(string key, int kind, SqliteType type, object value)
    {
        _name.Value = key;
        _kind.Value = kind;
        _value.SqliteType = type;
        _value.Value = value;
        Run(_upsert, key);
    }

    // The value is already in memory, so the rest of this run stays consistent even when the disk refuses it.
    void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            if (_writesFailing)
            {
                _writesFailing = false;
                _log?.Line($"profile {Path}: writes work again");
            }
        }
        catch (SqliteException e)
        {
            if (_writesFailing) return;
            _writesFailing = true;
            _log?.Warning($"profile {Path}: could not save '{what}' ({e.Message}); changes this run may be lost");
        }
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

    void Load()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT name, kind, value, typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string name = r.GetString(0);
            long kind = r.GetInt64(1);
            string type = r.GetString(3);
            if (kind == KindString && type == "text") _strings[name] = r.GetString(2);
            else if (kind == KindInt && type == "integer") _ints[name] = unchecked((int)r.GetInt64(2));
            else if (kind == KindFloat && type == "integer") _floats[name] = BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2)));
            else _log?.Warning($"profile {Path}: ignored '{name}' (kind {kind} holding {type})");
        }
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
