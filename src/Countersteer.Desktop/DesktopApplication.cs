using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>
/// The application on a desktop: the executable's folder, the player's data folder, the system browser, and the
/// window's mode and size (asked for here, carried out by the host between frames).
/// </summary>
public sealed class DesktopApplication : IApplication, IDisplaySettings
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
    public string ScreenshotFolder => Path.Combine(PersistentDataFolder, DataFolders.ScreenshotFolderName);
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

    // ---- the window ---------------------------------------------------------------------------------------------

    public bool Fullscreen { get; private set; }
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);
    public IReadOnlyList<(int Width, int Height)> Resolutions { get; private set; } = [(1280, 720)];

    /// <summary>A change the host has yet to make; null when the window is as asked.</summary>
    public bool? PendingFullscreen { get; private set; }
    public (int Width, int Height)? PendingWindowSize { get; private set; }

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen && PendingFullscreen is null) return;
        Fullscreen = on;
        PendingFullscreen = on;
    }

    /// <summary>Size of the monitor the window is on, once the host knows it; no window is ever asked to be larger.</summary>
    public (int Width, int Height)? Monitor { get; private set; }

    public void SetWindowSize(int width, int height)
    {
        if (width < 320 || height < 240) return;
        var size = FitToMonitor((width, height), Monitor);
        WindowSize = size;
        PendingWindowSize = size;
    }

    /// <summary>
    /// A stored or typed size held to the monitor: a window much larger than the screen makes the X server drop the
    /// connection, and one a few times larger is unusable. An unknown monitor leaves the size alone.
    /// </summary>
    public static (int Width, int Height) FitToMonitor((int Width, int Height) size, (int Width, int Height)? monitor)
    {
        if (monitor is not var (mw, mh) || mw <= 0 || mh <= 0) return size;
        return (Math.Clamp(size.Width, 1, mw), Math.Clamp(size.Height, 1, mh));
    }

    public bool FrameTimes { get; private set; }

    public void SetFrameTimes(bool on) => FrameTimes = on;

    /// <summary>The host reports what the window really is (after F11, a drag of its border, or a change made).</summary>
    public void WindowChanged(bool fullscreen, int windowedWidth, int windowedHeight)
    {
        Fullscreen = fullscreen;
        WindowSize = (windowedWidth, windowedHeight);
    }

    /// <summary>The host says how large its monitor is and which sizes fit it.</summary>
    public void SetMonitor((int Width, int Height) monitor, IReadOnlyList<(int Width, int Height)> sizes)
    {
        Monitor = monitor;
        Resolutions = sizes;
    }

    /// <summary>Hands the waiting changes to the host and forgets them.</summary>
    public (bool? Fullscreen, (int Width, int Height)? Size) TakeWindowRequests()
    {
        var requests = (PendingFullscreen, PendingWindowSize);
        PendingFullscreen = null;
        PendingWindowSize = null;
        return requests;
    }
}
