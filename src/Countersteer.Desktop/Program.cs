using Countersteer.Engine;

namespace Countersteer.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A room server needs no game: no window, no profile.
        if (args.Contains("--server")) return RunServer(args);
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Countersteer: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Headless) return RunHeadless(options);

        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("Countersteer: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set).");
            Console.Error.WriteLine("Run with --headless to play without a window, or start it under a virtual display:");
            Console.Error.WriteLine("  xvfb-run -s \"-screen 0 1280x720x24\" Countersteer ...");
            return 2;
        }
        return new DesktopHost(options).Run();
    }

    /// <summary>Raylib aborts the whole process when it cannot open a window, so we look before we leap.</summary>
    static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The room server alone, as the stand-alone server project runs it.</summary>
    static int RunServer(string[] args)
    {
        var port = RoomServerHost.ParsePort(args, OnlineRules.DefaultPort, out var error);
        if (port is null)
        {
            Console.Error.WriteLine($"Countersteer: {error}");
            Console.Error.WriteLine("Usage: Countersteer --server [--port N]");
            return 2;
        }
        var log = new Log();
        log.AddSink(e => Console.WriteLine(e.IsWarning ? "warning: " + e.Text : e.Text));
        return RoomServerHost.Run(OnlineRules.ServerOptions(port.Value, "0.0.0.0"), log);
    }

    /// <summary>The game without a window: fixed 1/60 s frames as fast as the CPU goes.</summary>
    static int RunHeadless(HostOptions options)
    {
        var runtime = CreateRuntime(options, input: null, application: null);
        if (runtime is null) return 2;
        runtime.SceneLoaded += (name, _) => Console.WriteLine($"scene loaded: {name}");
        if (!StartRuntime(runtime, options.Scene)) return 2;

        var host = new HeadlessHost(runtime);
        if (options.Seconds is float seconds) host.RunSeconds(seconds);
        else while (!runtime.Platform.Application.QuitRequested) host.RunSteps(50);
        GameBoot.Shutdown(runtime);
        Console.Out.Flush();
        return 0;
    }

    internal static Runtime? CreateRuntime(HostOptions options, IInputBackend? input, Func<string, IApplication>? application,
        IScreenCapture? capture = null)
    {
        string? data = null;
        if (options.DataFolder is { } asked)
        {
            // An empty or blank name would otherwise fall through to the default folder, or throw.
            try { data = string.IsNullOrWhiteSpace(asked) ? null : Path.GetFullPath(asked); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
            if (data is null)
            {
                Console.Error.WriteLine($"Countersteer: cannot use the data folder: '{asked}' is not a folder name");
                return null;
            }
        }
        var boot = new BootOptions
        {
            DataFolder = data,
            FirstScene = options.Scene,
            Seed = options.Seed ?? Environment.TickCount,
            Input = input,
            Application = application,
            DeveloperMode = options.Developer,
            ScreenCapture = capture,
        };
        Runtime runtime;
        try { runtime = GameBoot.CreateRuntime(boot); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Countersteer: cannot use the data folder: {e.Message}");
            return null;
        }
        if (options.Graphics is int level)
        {
            // As the settings panel would store it; the garage then leaves the choice alone.
            runtime.Platform.Preferences.SetInt(ProfileKeys.GraphicsLevel, level);
            runtime.Platform.Preferences.SetInt(ProfileKeys.NewGraphics, 1);
        }
        // The player's game, windowed or not, logs a failing component and goes on; a test stops at it.
        runtime.CarryOnAfterHookFailures();
        return runtime;
    }

    internal static bool StartRuntime(Runtime runtime, string? scene)
    {
        if (scene is not null && runtime.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"Countersteer: no scene named '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}");
            return false;
        }
        runtime.Start(scene);
        return true;
    }
}
