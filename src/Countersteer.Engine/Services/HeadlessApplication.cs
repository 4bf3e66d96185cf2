namespace Countersteer.Engine;

/// <summary>The application as tests, benchmarks and the server see it: no browser, no screen, folders in a temp place.</summary>
public sealed class HeadlessApplication : IApplication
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
    public string ScreenshotFolder => Path.Combine(PersistentDataFolder, "Screenshots");
    public bool QuitRequested { get; private set; }

    public List<string> OpenedUrls { get; } = new();
    public List<string> Screenshots { get; } = new();
    public List<string> Notices { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;
    public void CaptureScreenshot(string path, int superSize = 1) => Screenshots.Add(path);
    public void ShowNotice(string text) => Notices.Add(text);
}
