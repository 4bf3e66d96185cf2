using System.Buffers;
using System.Text.Json;

namespace Countersteer.Engine;

/// <summary>
/// Progression events as one JSON object per line in a local file, for the desktop build where there is no
/// analytics service. Each event opens, appends and closes, so a crash loses nothing already reported. The file
/// is best effort: a failing disk is logged once per run and never reaches the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    readonly Log _log;
    bool _warned;

    public JsonLinesAnalytics(string path, Log log)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
    }

    public string Path { get; }

    public void Initialize()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void ProgressionEvent(ProgressionStatus status, string name1, string? name2 = null, string? name3 = null, int? score = null)
    {
        var line = Format(DateTime.UtcNow, status, name1, name2, name3, score);
        try
        {
            // Appending through a link would write our lines into whatever file it points at (or create it).
            if (new FileInfo(Path).LinkTarget is { } target)
            {
                Fail(new IOException($"it is a link to {target}, which is not followed"));
                return;
            }
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>One event as a UTF-8 JSON line ending in '\n'; absent names and score are left out.</summary>
    public static byte[] Format(DateTime utc, ProgressionStatus status, string name1, string? name2, string? name3, int? score)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.SpecifyKind(utc, DateTimeKind.Utc));
            w.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "fail",
            });
            w.WriteString("name1", name1 ?? "");
            if (name2 is not null) w.WriteString("name2", name2);
            if (name3 is not null) w.WriteString("name3", name3);
            if (score is int s) w.WriteNumber("score", s);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    void Fail(Exception e)
    {
        if (_warned) return;
        _warned = true;
        _log.Warning($"analytics file {Path} could not be written ({e.Message}); events that cannot be written are dropped");
    }
}
