/*
 * Turns the command line into a set of options that the rest of the program can only read. Parse
 * walks the arguments once, stops at the first mistake with a message, and checks combinations of
 * options after the walk, so their order does not matter. Nullable properties stay null when an
 * option was not given, which leaves the choice to the code that uses them. Program.Main handles
 * --server before calling Parse, so that option appears in the usage text but not in the switch.
 */
using System.Globalization;

namespace Countersteer.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Kept as typed; Program.CreateRuntime makes it a full path and refuses blank or malformed
    /// names. Null leaves the folder to the game.
    /// </summary>
    public string? DataFolder { get; private set; }
    /// <summary>
    /// From 64 to 16384, like Height. DesktopHost opens a smaller window when the monitor cannot
    /// hold the request.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Not checked here: Program.StartRuntime looks the name up and lists the known scenes when it
    /// is missing.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Null makes Program.CreateRuntime seed from the system's tick count, so runs differ.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Length of a headless run, or the moment of the picture with --screenshot. DesktopHost also
    /// ends a plain windowed run at this time.
    /// </summary>
    public float? Seconds { get; private set; }
    /// <summary>
    /// A full path once parsed, so a later change of working directory does not move the picture.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Graphics level to play at (0 low, 1 medium, 2 high), saved to the profile as the settings would.</summary>
    public int? Graphics { get; private set; }
    /// <summary>Hold the throttle and weave, so a measured or pictured run drives the same way every time.</summary>
    public bool Drive { get; private set; }
    /// <summary>File that gets one line of frame figures (JSON) per second.</summary>
    public string? StatsPath { get; private set; }
    /// <summary>Frames a second to cap at, 0 for no cap; null leaves it to the game (60).</summary>
    public int? FrameCap { get; private set; }
    /// <summary>Stop after this many drawn frames.</summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Handed to the boot options as DeveloperMode.
    /// </summary>
    public bool Developer { get; private set; }

    /// <summary>
    /// Printed as it stands by --help. It repeats defaults and limits that live in the code, so
    /// change both together.
    /// </summary>
    public const string Usage = """
        Usage: Countersteer [options]

          --data DIR            folder for the player's profile, screenshots and logs
          --width W --height H  window size in pixels (default 1280 x 720)
          --fullscreen          start full screen (F11 toggles)
          --scene NAME          start straight in a scene instead of the loader
          --seed N              seed of the game's random numbers
          --headless            run without a window (needs no display); prints each scene load
          --seconds N           stop after N seconds of game time (with --headless or --screenshot)
          --screenshot PATH     open the window, run --seconds of game time, save a PNG to PATH and exit
          --graphics LEVEL      play at graphics level 0 (low), 1 (medium) or 2 (high); saved like the setting
          --drive               hold the throttle and weave left and right (for measured runs and pictures)
          --stats FILE          write one JSON line of frame times, pass times and memory per second to FILE
          --frames N            stop after N drawn frames
          --fps N               cap the frame rate at N frames a second, 0 for no cap (default: the game's 60)
          --dev                 development host: rewards are paid at once, without videos
          --server [--port N]   run only the room server for online play (headless; Ctrl+C stops it)
          --help                show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the defaults; an option given twice keeps its last value.
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it again as
            // an option. Anything starting with two dashes is refused: "--data --fullscreen"
            // reports a missing folder instead of using "--fullscreen" as one. A single dash is
            // accepted, which lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                // Parsing goes on after this, so a mistake elsewhere on the line is still reported
                // instead of the help.
                case "--help" or "-h": o.Help = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--dev": o.Developer = true; break;
                case "--data":
                    o.DataFolder = Value();
                    if (o.DataFolder is null) { error = "--data needs a folder"; return null; }
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (o.Scene is null) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (o.ScreenshotPath is null) { error = "--screenshot needs a file path"; return null; }
                    // Relative to where the command was run, not to the game's screenshot folder.
                    o.ScreenshotPath = Path.GetFullPath(o.ScreenshotPath);
                    break;
                case "--width" or "--height":
                    // TryParse fails on null, so a missing value gets the same message as a bad
                    // one. NumberStyles.None takes digits only: "1280" passes, while "+1280",
                    // "1,280" and "12.5" do not.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int px) || px < 64 || px > 16384)
                    { error = $"{arg} needs a whole number of pixels from 64 to 16384"; return null; }
                    if (arg == "--width") o.Width = px; else o.Height = px;
                    break;
                case "--graphics":
                    // Needs no lower bound, because NumberStyles.None already refuses a minus
                    // sign.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level > 2)
                    { error = "--graphics needs a level: 0 (low), 1 (medium) or 2 (high)"; return null; }
                    o.Graphics = level;
                    break;
                case "--drive": o.Drive = true; break;
                case "--stats":
                    o.StatsPath = Value();
                    if (o.StatsPath is null) { error = "--stats needs a file path"; return null; }
                    // Resolved against the folder the command was run from, like the screenshot
                    // path.
                    o.StatsPath = Path.GetFullPath(o.StatsPath);
                    break;
                case "--frames":
                    // Zero is refused because DesktopHost tests the count inside a pass, so at
                    // least one frame is drawn.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    { error = "--frames needs a whole number of frames, 1 or more"; return null; }
                    o.Frames = frames;
                    break;
                case "--fps":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int cap) || cap > 1000)
                    { error = "--fps needs a whole number of frames a second from 0 (no cap) to 1000"; return null; }
                    // Zero is stored as a real value meaning no cap, distinct from null, which
                    // leaves the rate to the game.
                    o.FrameCap = cap;
                    break;
                case "--seed":
                    // The one whole-number option that may be negative, hence the sign allowed
                    // here.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--seconds":
                    // Written as !(s >= 0) because NaN fails every comparison and s < 0 would let
                    // it pass. Infinity is refused as a limit no run could reach. The invariant
                    // culture reads "1.5" the same on every system, and "1e2" counts as 100.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0f) || float.IsInfinity(s))
                    { error = "--seconds needs a number of seconds, 0 or more"; return null; }
                    o.Seconds = s;
                    break;
                default:
                    // Stray words land here as well: "--fullscreen yes" reports 'yes' as unknown.
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        // Waits until the whole line is read, so the clash is found whichever option comes first.
        if (o.Headless && o.ScreenshotPath is not null) { error = "--screenshot needs the window; it cannot be used with --headless"; return null; }
        // Gives the scene two seconds before the picture. An explicit "--seconds 0" is not null,
        // so it stays and the picture is taken on the first frame.
        if (o.ScreenshotPath is not null && o.Seconds is null) o.Seconds = 2f;
        return o;
    }
}
