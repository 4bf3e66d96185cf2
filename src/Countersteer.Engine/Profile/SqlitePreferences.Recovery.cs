using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Countersteer.Engine;

public sealed partial class SqlitePreferences
{
    const int SqliteBusy = 5, SqliteLocked = 6;

    static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Opens the profile, or keeps the game playable when it cannot. Only a file that SQLite calls damaged or not a
    /// database, or that fails our own checks, is moved aside (never overwritten) and a fresh profile started. Any
    /// other failure (a read-only file or folder, a journal that cannot be opened) leaves every file untouched: what
    /// can be read is loaded and the run plays on from memory. When another copy of the game holds the file,
    /// progress lives in memory for this run. <paramref name="notice"/> is a sentence for the player whenever the
    /// result is not simply the saved profile; <paramref name="notify"/> gets the later ones about saving.
    /// </summary>
    public static IPreferences OpenOrRecover(string path, Log log, out string? notice, Action<string>? notify = null)
        => OpenOrRecover(path, log, out notice, full => new SqlitePreferences(full, log, notify));

    /// <summary>As above, with the read-write open replaced, so tests can make it fail as a real disk would.</summary>
    internal static IPreferences OpenOrRecover(string path, Log log, out string? notice, Func<string, SqlitePreferences> open)
    {
        notice = null;
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"profile folder for {path} could not be created ({e.Message}); progress will not be saved");
            notice = NotSavedNotice;
            return new MemoryPreferences();
        }

        string reason;
        try
        {
            return open(full);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked)
        {
            // Someone else's file, not a damaged one: leave it exactly as it is.
            log.Warning($"profile {full} is in use by another process ({e.Message}); progress will not be saved");
            notice = "Your profile is open in another copy of the game, so progress in this session will not be saved.";
            return new MemoryPreferences();
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is not (SqliteCorrupt or SqliteNotADb))
        {
            // The file may be perfectly good; only our access to it failed. Moving it would lose the player's progress.
            return ReadOnlyCopy(full, e, log, out notice);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            reason = e.Message;
        }

        if (!File.Exists(full))
        {
            log.Warning($"profile {full} could not be created ({reason}); progress will not be saved");
            notice = NotSavedNotice;
            return new MemoryPreferences();
        }

        var moved = MoveAside(full, log);
        if (moved is null)
        {
            log.Warning($"profile {full} could not be opened ({reason}) nor moved aside; left untouched, progress will not be saved");
            notice = NotSavedNotice;
            return new MemoryPreferences();
        }
        log.Warning($"profile {full} could not be opened ({reason}); moved it to {moved} and started a new profile");

        try
        {
            var fresh = open(full);
            notice = $"Your saved profile could not be read, so a new one was started. The old file was kept as {System.IO.Path.GetFileName(moved)}.";
            return fresh;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            log.Warning($"new profile {full} could not be created either ({e.Message}); progress will not be saved");
            notice = NotSavedNotice;
            return new MemoryPreferences();
        }
    }

    const int SqliteCorrupt = 11, SqliteNotADb = 26;

    /// <summary>
    /// The saved values, read without writing a byte, in a store that keeps this run's changes in memory. Tries the
    /// file with its write-ahead log first, then the main file alone (when the log or its folder refuses us).
    /// </summary>
    static IPreferences ReadOnlyCopy(string full, SqliteException openError, Log log, out string notice)
    {
        string why = WhyNotWritable(full, openError);
        var copy = new MemoryPreferences();
        if (!File.Exists(full))
        {
            log.Warning($"profile {full} could not be created ({openError.Message}); progress will not be saved");
            notice = $"Progress cannot be saved: {why}.";
            return copy;
        }
        foreach (bool immutable in new[] { false, true })
        {
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var floats = new Dictionary<string, float>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                var source = immutable ? new Uri(full).AbsoluteUri + "?immutable=1" : full;
                using var db = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1,
                }.ToString());
                db.Open();
                ReadRows(db, full, log, ints, floats, strings);
            }
            catch (SqliteException e)
            {
                log.Warning($"profile {full}: read-only {(immutable ? "read of the main file" : "open")} failed too ({e.Message})");
                continue;
            }
            foreach (var (k, v) in ints) copy.SetInt(k, v);
            foreach (var (k, v) in floats) copy.SetFloat(k, v);
            foreach (var (k, v) in strings) copy.SetString(k, v);
            log.Warning($"profile {full} cannot be written ({openError.Message}); loaded it read-only and left it untouched, progress will not be saved");
            notice = $"Progress cannot be saved: {why}. Your saved progress is loaded and left as it is.";
            return copy;
        }
        log.Warning($"profile {full} could not be opened ({openError.Message}) nor read; left untouched, progress will not be saved");
        notice = $"Your profile cannot be opened ({why}); it is left as it is and progress in this session will not be saved.";
        return copy;
    }

    // SQLite reports a write-protected file in several ways (read-only, or an I/O error on its journal); asking the
    // file itself gives the player the plain reason. A writable file that SQLite still calls read-only sits in a
    // folder where its journal cannot be made.
    static string WhyNotWritable(string full, SqliteException e)
    {
        try
        {
            if (!File.Exists(full)) return Why(e);
            File.OpenHandle(full, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose();
        }
        catch (UnauthorizedAccessException) { return "the profile file is read-only"; }
        catch (IOException) { return Why(e); }
        return (e.SqliteErrorCode & 0xFF) == SqliteReadOnly ? "the profile's folder is read-only" : Why(e);
    }

    const string NotSavedNotice = "Your profile could not be opened, so progress in this session will not be saved.";

    /// <summary>
    /// Renames the file to "&lt;file&gt;.corrupt-&lt;UTC stamp&gt;" (with a counter if that name is taken) and its
    /// journal files alongside, so SQLite tools can still open the kept copy. Returns the new path, or null.
    /// </summary>
    static string? MoveAside(string full, Log log)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt < 100; attempt++)
        {
            string target = full + ".corrupt-" + stamp + (attempt == 1 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target) || Companions.Any(c => File.Exists(target + c))) continue;
            try
            {
                File.Move(full, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                continue; // taken between the check and the move
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"could not move {full} to {target}: {e.Message}");
                return null;
            }
            // A log left beside a fresh file would be replayed into it, so the journals go too or nothing does.
            var movedCompanions = new List<string>();
            foreach (var c in Companions)
            {
                if (!File.Exists(full + c)) continue;
                try
                {
                    File.Move(full + c, target + c, overwrite: false);
                    movedCompanions.Add(c);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"could not move {full + c} to {target + c}: {e.Message}; putting the profile back");
                    TryMove(target, full, log);
                    foreach (var back in movedCompanions) TryMove(target + back, full + back, log);
                    return null;
                }
            }
            return target;
        }
        return null;
    }

    static void TryMove(string from, string to, Log log)
    {
        try { File.Move(from, to, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not move {from} back to {to}: {e.Message}");
        }
    }
}
