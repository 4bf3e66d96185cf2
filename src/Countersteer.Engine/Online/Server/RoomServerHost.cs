using System.Runtime.InteropServices;

namespace Countersteer.Engine;

/// <summary>Runs a room server headless until Ctrl+C (or a stop signal), then shuts it down cleanly.</summary>
public static class RoomServerHost
{
    /// <summary>Reads "--port N"; null with a reason on anything else.</summary>
    public static int? ParsePort(IReadOnlyList<string> args, int defaultPort, out string? error)
    {
        error = null;
        int port = defaultPort;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--server") continue;
            if (args[i] == "--port" && i + 1 < args.Count && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535)
            {
                i++;
                continue;
            }
            error = args[i] == "--port" ? "--port needs a port number from 0 to 65535" : $"unknown option '{args[i]}'";
            return null;
        }
        return port;
    }

    /// <summary>Serves until stopped; 0 after a clean stop, 1 when the port could not be taken.</summary>
    public static int Run(RoomServerOptions options, Log log)
    {
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Cancel(); };
        Console.CancelKeyPress += onCancel;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        try
        {
            using var server = new RoomServer(options, log);
            if (!server.Start())
            {
                log.Warning($"room server: cannot listen on {options.BindAddress}:{options.Port}");
                return 1;
            }
            stop.Token.WaitHandle.WaitOne();
            log.Line($"room server shutting down ({server.ClientCount} clients, {server.RoomCount} rooms)");
            server.Stop();
            return 0;
        }
        finally { Console.CancelKeyPress -= onCancel; }
    }
}
