namespace Countersteer.Engine;

/// <summary>What the game asks of the application it runs in.</summary>
public interface IApplication
{
    /// <summary>0 on the desktop development host; phone builds would report their own.</summary>
    int PlatformId { get; }

    bool IsEditor { get; }

    /// <summary>Folder shipped with the game (the catalogue lives under it).</summary>
    string DataFolder { get; }

    /// <summary>Folder for the player's files (profile, screenshots, analytics).</summary>
    string PersistentDataFolder { get; }

    string ScreenshotFolder { get; }

    /// <summary>Opens an address in the system browser through the OS opener, never through a shell string.</summary>
    void OpenUrl(string url);

    void Quit();

    bool QuitRequested { get; }

    /// <summary>Saves the next rendered frame as a PNG, scaled up by <paramref name="superSize"/>.</summary>
    void CaptureScreenshot(string path, int superSize = 1);

    /// <summary>Something the player must see: shown on screen by the host and logged.</summary>
    void ShowNotice(string text);
}
