using System.Text;
using System.Text.Json;

namespace Countersteer.Desktop.Stats;

/// <summary>One JSON object per line and per second of play, so two runs can be compared line by line.</summary>
public sealed class StatsFile : IDisposable
{
    readonly StreamWriter _writer;

    public StatsFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(FrameSummary s, double seconds, string scene, int level, int width, int height, long residentBytes, long managedBytes,
        int draws, int shadowDraws)
        => _writer.WriteLine(Line(s, seconds, scene, level, width, height, residentBytes, managedBytes, draws, shadowDraws));

    /// <param name="managedBytes">The part of the resident memory that is the runtime's own heap; the rest is GL and native.</param>
    /// <param name="draws">Mesh draws into the view in the last frame; <paramref name="shadowDraws"/> those into the shadow map.</param>
    public static string Line(FrameSummary s, double seconds, string scene, int level, int width, int height, long residentBytes,
        long managedBytes = 0, int draws = 0, int shadowDraws = 0)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("t", Math.Round(seconds, 2));
            json.WriteString("scene", scene);
            json.WriteNumber("level", level);
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
            json.WriteNumber("fps", Math.Round(s.Fps, 1));
            json.WriteNumber("frame_ms_p50", Math.Round(s.FrameMsP50, 2));
            json.WriteNumber("frame_ms_p95", Math.Round(s.FrameMsP95, 2));
            json.WriteStartObject("pass_ms");
            foreach (var pass in Enum.GetValues<FramePass>())
                json.WriteNumber(pass.ToString().ToLowerInvariant(), Math.Round(s.Pass(pass), 2));
            json.WriteEndObject();
            json.WriteNumber("resident_mb", Math.Round(residentBytes / (1024.0 * 1024.0), 1));
            json.WriteNumber("managed_mb", Math.Round(managedBytes / (1024.0 * 1024.0), 1));
            json.WriteNumber("draws", draws);
            json.WriteNumber("shadow_draws", shadowDraws);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose() => _writer.Dispose();
}
