using System.Diagnostics;
using Countersteer.Engine;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Screen capture on the desktop: the host hands over each drawn frame with <see cref="SaveFrame"/>, which writes the
/// PNGs asked for since the last frame. Each is written under a temporary name and moved into place, so the file
/// under the real name is always whole; the capture is done only after that move.
/// </summary>
public sealed class DesktopScreenCapture : IScreenCapture
{
    readonly List<ScreenCapture> _waiting = new();
    /// <summary>Where saved and failed captures are reported; the host sets it once the runtime exists.</summary>
    public Log? Log { get; set; }

    public ScreenCapture Capture(string path)
    {
        var capture = new ScreenCapture(Path.GetFullPath(path));
        _waiting.Add(capture);
        return capture;
    }

    public bool HasWaiting => _waiting.Count > 0;

    /// <summary>Reads back the frame just drawn and writes every capture asked for; call it before EndDrawing.</summary>
    public void SaveFrame()
    {
        if (_waiting.Count == 0) return;
        var batch = _waiting.ToArray();
        _waiting.Clear();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var capture in batch) Save(image, capture);
        }
        finally { Raylib.UnloadImage(image); }
    }

    void Save(Raylib_cs.Image image, ScreenCapture capture)
    {
        string partial = Path.ChangeExtension(capture.Path, ".partial.png");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(capture.Path)!);
            if (!Raylib.ExportImage(image, partial))
            {
                capture.Fail("the picture could not be written to " + capture.Path);
                return;
            }
            File.Move(partial, capture.Path, overwrite: true);
            Log?.Line($"screenshot saved: {capture.Path}");
            capture.Complete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log?.Warning($"screenshot not saved: {capture.Path}: {e.Message}");
            capture.Fail(e.Message);
        }
    }

    /// <summary>The folder goes to the OS opener as one argument, never through a shell.</summary>
    public bool OpenFolder(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) start.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(Path.GetFullPath(folder));
        try
        {
            using var _ = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log?.Warning($"could not open the folder {folder}: {e.Message}");
            return false;
        }
    }
}
