namespace Countersteer.Engine;

/// <summary>
/// The window of a desktop build, for the settings panel. An application that has a window implements it next to
/// <see cref="IApplication"/>; the game asks <c>Application as IDisplaySettings</c> and leaves the window alone
/// when it is not there (phones, servers).
/// </summary>
public interface IDisplaySettings
{
    bool Fullscreen { get; }

    /// <summary>Size of the window while windowed, in pixels.</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>Window sizes worth offering on this screen, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> Resolutions { get; }

    void SetFullscreen(bool on);

    /// <summary>The windowed size; full screen keeps the monitor's size until it is left.</summary>
    void SetWindowSize(int width, int height);

    /// <summary>The frame-time readout (frame rate, frame times, the cost of each drawing pass) over the game.</summary>
    bool FrameTimes { get; }

    void SetFrameTimes(bool on);
}
