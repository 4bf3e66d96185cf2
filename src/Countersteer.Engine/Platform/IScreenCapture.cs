namespace Countersteer.Engine;

/// <summary>
/// Capturing the screen into a PNG file, and showing the player where it went. A capture completes some frames after
/// it is asked for, once the file is whole on disk; nothing may use the file before <see cref="ScreenCapture.IsDone"/>.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Saves the next drawn frame to <paramref name="path"/>, replacing a file of that name.</summary>
    ScreenCapture Capture(string path);

    /// <summary>Opens a folder in the system's file manager; false where the platform has none or it failed.</summary>
    bool OpenFolder(string folder);
}

/// <summary>One capture asked for: done once the file is complete, or once it is known that it will not be.</summary>
public sealed class ScreenCapture
{
    public ScreenCapture(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }

    /// <summary>Why it failed, in words for the player.</summary>
    public string? Error { get; private set; }

    public void Complete() => (IsDone, Succeeded) = (true, true);

    public void Fail(string error) => (IsDone, Succeeded, Error) = (true, false, error);
}

/// <summary>Where nothing is drawn (tests, servers): every capture fails at once, and there is no folder to show.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public ScreenCapture Capture(string path)
    {
        var capture = new ScreenCapture(path);
        capture.Fail("there is no screen to capture");
        return capture;
    }

    public bool OpenFolder(string folder) => false;
}
