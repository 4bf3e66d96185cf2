using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>The application on a desktop: the executable's folder, the player's data folder, the system browser.</summary>
public sealed class DesktopApplication : IApplication
{
    // A notice stays this long unless the player clicks it away.
    public const float NoticeSeconds = 8f;

    readonly Queue<string> _notices = new();
    readonly List<(string Path, int SuperSize)> _screenshots = new();
    readonly Log? _log;

    public DesktopApplication(string persistentDataFolder, string? dataFolder = null, Log? log = null)
    {
        PersistentDataFolder = Path.GetFullPath(persistentDataFolder);
        DataFolder = dataFolder ?? AppContext.BaseDirectory;
        _log = log;
    }

    public int PlatformId => 0;
    public bool IsEditor => false;
    public string DataFolder { get; }
    public string PersistentDataFolder { get; }
    public string ScreenshotFolder => Path.Combine(PersistentDataFolder, "Screenshots");
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Only web addresses are opened, handed to the OS opener as one argument.</summary>
    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _log?.Warning($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) start.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(url);
        try { using var _ = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Warning($"could not open '{url}': {e.Message}");
        }
    }

    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Queued; the host saves it right after the next frame is drawn.</summary>
    public void CaptureScreenshot(string path, int superSize = 1)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(ScreenshotFolder, path);
        _screenshots.Add((Path.GetFullPath(full), Math.Clamp(superSize, 1, 8)));
    }

    public void ShowNotice(string text)
    {
        _log?.Line($"notice: {text}");
        _notices.Enqueue(text);
    }

    /// <summary>Screenshots asked for since the last call; the host takes them.</summary>
    public List<(string Path, int SuperSize)> TakeScreenshotRequests()
    {
        var list = new List<(string, int)>(_screenshots);
        _screenshots.Clear();
        return list;
    }

    public bool HasScreenshotRequests => _screenshots.Count > 0;

    /// <summary>The next notice to show, if any.</summary>
    public string? NextNotice() => _notices.Count > 0 ? _notices.Dequeue() : null;
}
