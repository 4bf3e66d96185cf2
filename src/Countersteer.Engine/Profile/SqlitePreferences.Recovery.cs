using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Countersteer.Engine;

public sealed partial class SqlitePreferences
{
    const int SqliteBusy = 5, SqliteLocked = 6;

    static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Opens the profile, or keeps the game playable when it cannot: a damaged or foreign file is moved aside
    /// (never overwritten) and a fresh profile started; when nothing can be written, or another copy of the game
    /// holds the file, progress lives in memory for this run. <paramref name="notice"/> is a sentence for the
    /// player whenever the result is not simply the saved profile.
    /// </summary>
    public static IPreferences OpenOrRecover(string path, Log log, out string? notice)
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
            return new SqlitePreferences(full, log);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            // Someone else's file, not a damaged one: leave it exactly as it is.
            log.Warning($"profile {full} is in use by another process ({e.Message}); progress will not be saved");
            notice = "Your profile is open in another copy of the game, so progress in this session will not be saved.";
            return new MemoryPreferences();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            reason = e.Message;
        }

        if (!File.Exists(full))
        {
            // Nothing to move: the folder itself refuses us.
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
            var fresh = new SqlitePreferences(full, log);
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
