using Countersteer;
using Countersteer.Engine;

// The room server on its own, for a machine that hosts rooms: headless, a line per room opened and closed, a clean
// stop on Ctrl+C.
var port = RoomServerHost.ParsePort(args, OnlineRules.DefaultPort, out var error);
if (port is null)
{
    Console.Error.WriteLine($"Countersteer.RoomServer: {error}");
    Console.Error.WriteLine("Usage: Countersteer.RoomServer [--port N]   (0 takes any free port)");
    return 2;
}
var log = new Log();
log.AddSink(e => Console.WriteLine(e.IsWarning ? "warning: " + e.Text : e.Text));
return RoomServerHost.Run(OnlineRules.ServerOptions(port.Value, "0.0.0.0"), log);
