/*
 * Creates a uniquely named folder under the system's temp path, so tests running side by side
 * don't share files.
 */
namespace Countersteer.Tests.Profile;

/// <summary>A scratch folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "countersteer-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public string Write(string relative, string text)
    {
        // Splitting on '/' lets tests write paths one way while Combine applies the platform's
        // separator.
        var full = File(relative.Split('/'));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // A file still in use must not turn a passing test into a failure.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
