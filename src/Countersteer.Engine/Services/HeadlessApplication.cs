namespace Countersteer.Engine;

/// <summary>
/// The application as tests, benchmarks and the server see it: no browser, no screen, folders in a temp place. Links,
/// screenshots, notices and window changes are recorded for tests to read back.
/// </summary>
public sealed class HeadlessApplication : IApplication, IDisplaySettings
{
    public HeadlessApplication(string? persistentFolder = null, string? dataFolder = null)
    {
        PersistentDataFolder = persistentFolder ?? Path.Combine(Path.GetTempPath(), "countersteer-headless");
        DataFolder = dataFolder ?? AppContext.BaseDirectory;
    }

    public int PlatformId => 0;
    public bool IsEditor => false;
    public string DataFolder { get; }
    public string PersistentDataFolder { get; }
    public string ScreenshotFolder => Path.Combine(PersistentDataFolder, DataFolders.ScreenshotFolderName);
    public bool QuitRequested { get; private set; }

    public List<string> OpenedUrls { get; } = new();
    public List<string> Screenshots { get; } = new();
    public List<string> Notices { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;
    public void CaptureScreenshot(string path, int superSize = 1) => Screenshots.Add(path);
    public void ShowNotice(string text) => Notices.Add(text);

    public bool Fullscreen { get; private set; }
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);
    public IReadOnlyList<(int Width, int Height)> Resolutions { get; } = [(1280, 720), (1600, 900), (1920, 1080)];

    public void SetFullscreen(bool on) => Fullscreen = on;
    public void SetWindowSize(int width, int height) => WindowSize = (width, height);

    public bool FrameTimes { get; private set; }
    public void SetFrameTimes(bool on) => FrameTimes = on;
}
