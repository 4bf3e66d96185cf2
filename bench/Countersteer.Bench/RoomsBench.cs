using System.Diagnostics;
using System.Net;
using System.Numerics;
using Countersteer.Engine;
using LiteNetLib;

namespace Countersteer.Bench;

/// <summary>
/// The room server in its own process with N simulated clients over loopback, in rooms of ten, each sending the
/// car state ("SendData") 50 times a second. Reports the server's CPU time per received message, the relay latency
/// from send to receive (p50 / p99), the share of relayed messages that never arrived, and the server's memory.
/// Every client is a real LiteNetLib peer on its own socket; traffic goes to 127.0.0.1 only. CPU share and memory are
/// per server process; a last run spreads the thousand clients over four servers.
/// </summary>
[BenchCase("rooms")]
public static class RoomsBench
{
    static readonly int[] Sizes = { 10, 100, 500, 1000 };
    const double MeasureSeconds = 5.0;
    const int SendHz = 50;

    public static void Run()
    {
        foreach (int n in Sizes) RunOnce(n, servers: 1);
        // The same thousand spread over four server processes, as a fleet on one machine would run them.
        RunOnce(1000, servers: 4);
    }

    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static float NowMs => (float)Clock.Elapsed.TotalMilliseconds;

    static void RunOnce(int n, int servers)
    {
        var fleet = Enumerable.Range(0, servers).Select(_ => ServerProcess.Start()).ToArray();
        var clients = new List<Client>();
        var pumps = new Pumps();
        try
        {
            // Whole rooms go to one server each, in turn.
            for (int i = 0; i < n; i++) clients.Add(new Client(fleet[i / 10 % servers].Port, "bench" + i));
            pumps.Start(clients);
            if (!Wait(() => clients.All(c => c.Connected), 30)) throw new TimeoutException("clients did not connect");
            // Rooms fill in order: every tenth client opens one, the next nine join the open room.
            for (int i = 0; i < n; i++)
            {
                var c = clients[i];
                if (i % 10 == 0) c.Send(new WireWriter().Byte(Wire.CreateRoom).String("Bench" + i).Bool(true).Bool(true).Byte(10));
                else c.Send(new WireWriter().Byte(Wire.JoinRandom));
                if (!Wait(() => c.Actor > 0, 10)) throw new TimeoutException($"client {i} got no room");
            }
            foreach (var c in clients) c.MakeCar();
            Thread.Sleep(500);
            foreach (var c in clients) c.ResetCounts();

            var cpuBefore = fleet.Select(f => f.Cpu).ToArray();
            long sent = pumps.Send(MeasureSeconds);
            var cpu = TimeSpan.FromTicks(fleet.Select((f, i) => (f.Cpu - cpuBefore[i]).Ticks).Sum());
            long received = clients.Sum(c => c.Received);
            long expected = sent * 9; // each state goes to the nine others of the room
            var latencies = clients.SelectMany(c => c.Latencies).ToArray();
            Array.Sort(latencies);
            Console.WriteLine(Json.Line(
                ("case", "rooms"), ("clients", n), ("servers", servers), ("rooms", n / 10), ("send_hz", SendHz), ("seconds", MeasureSeconds),
                ("sent", sent), ("relayed_received", received),
                ("dropped", Math.Max(0, expected - received)), ("dropped_share", expected == 0 ? 0.0 : Math.Max(0, expected - received) / (double)expected),
                ("server_cpu_us_per_msg", sent == 0 ? 0.0 : cpu.TotalMilliseconds * 1000.0 / sent),
                ("server_cpu_share", cpu.TotalSeconds / MeasureSeconds / servers),
                ("latency_p50_ms", Percentile(latencies, 0.5)), ("latency_p99_ms", Percentile(latencies, 0.99)),
                ("latency_max_ms", latencies.Length == 0 ? 0f : latencies[^1]),
                ("server_memory_mb", fleet.Sum(f => f.MemoryMb) / servers), ("cores", Environment.ProcessorCount)));
        }
        finally
        {
            pumps.Stop();
            foreach (var c in clients) c.Dispose();
            foreach (var f in fleet) f.Dispose();
        }
    }

    /// <summary>
    /// A few threads run every client's socket by hand (LiteNetLib's manual mode: no threads of its own), each over a
    /// share of the clients: receive, and while sending, the car state on a 20 ms beat with the phases spread out.
    /// A thousand clients with two threads each would measure the harness more than the server.
    /// </summary>
    sealed class Pumps
    {
        readonly List<Thread> _threads = new();
        volatile bool _stop;
        volatile bool _sending;
        long _sent;

        public void Start(List<Client> clients)
        {
            // A thread spins over its clients: one per 64 clients, at most eight, so a small run leaves the cores be.
            int threads = Math.Clamp(clients.Count / 64, 1, 8);
            for (int t = 0; t < threads; t++)
            {
                int slice = t;
                var mine = clients.Where((_, i) => i % threads == slice).ToArray();
                var thread = new Thread(() => Loop(mine)) { IsBackground = true };
                _threads.Add(thread);
                thread.Start();
            }
        }

        void Loop(Client[] mine)
        {
            double period = 1000.0 / SendHz;
            var next = new double[mine.Length];
            bool wasSending = false;
            long count = 0;
            while (!_stop)
            {
                double now = Clock.Elapsed.TotalMilliseconds;
                if (_sending && !wasSending)
                    for (int i = 0; i < mine.Length; i++) next[i] = now + period * i / Math.Max(1, mine.Length);
                wasSending = _sending;
                for (int i = 0; i < mine.Length; i++)
                {
                    if (wasSending && now >= next[i])
                    {
                        mine[i].SendState();
                        next[i] += period;
                        count++;
                    }
                    mine[i].Pump();
                }
                Thread.Yield();
            }
            Interlocked.Add(ref _sent, count);
        }

        /// <summary>Sends for a while; the count comes in when the threads stop.</summary>
        public long Send(double seconds)
        {
            _sending = true;
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            _sending = false;
            Thread.Sleep(300); // the last messages land
            Stop();
            return Interlocked.Read(ref _sent);
        }

        public void Stop()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
            _threads.Clear();
        }
    }

    static float Percentile(float[] sorted, double p) => sorted.Length == 0 ? 0f : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    static bool Wait(Func<bool> until, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>A bench client speaking the room protocol on a socket of its own, run by hand by a pump thread.</summary>
    sealed class Client : IDisposable
    {
        readonly LiteNetManager _net;
        readonly LiteNetPeer _peer;
        readonly EventBasedLiteNetListener _listener = new();
        readonly WireWriter _out = new();
        readonly object _gate = new();
        int _view;
        public volatile bool Connected;
        public volatile int Actor;
        public long Received;
        public List<float> Latencies = new();

        public Client(int port, string nick)
        {
            _net = new LiteNetManager(_listener) { IPv6Enabled = false, AutoRecycle = true, MaxPacketPerManualReceive = 0 };
            _listener.PeerConnectedEvent += _ => Connected = true;
            _listener.NetworkReceiveEvent += OnReceive;
            _net.StartInManualMode(0);
            _lastPump = Clock.Elapsed.TotalMilliseconds;
            var hello = new WireWriter().String(OnlineRules.AppId).String(OnlineRules.Version).String(nick);
            _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello.Span)!;
        }

        double _lastPump;

        public void Send(WireWriter w)
        {
            lock (_gate) _peer.Send(w.Span, DeliveryMethod.ReliableOrdered);
        }

        /// <summary>Receives what arrived and sends what is queued; only this client's pump thread calls it.</summary>
        public void Pump()
        {
            double now = Clock.Elapsed.TotalMilliseconds;
            lock (_gate)
            {
                _net.PollEvents();
                _net.ManualUpdate((float)(now - _lastPump));
            }
            _lastPump = now;
        }

        public void MakeCar()
        {
            _view = Actor * Wire.ViewsPerActor + 1;
            Send(new WireWriter().Byte(Wire.Instantiate).Int(_view).String(CarList.Templates[0].Name).Vector(Vector3.Zero)
                .Rotation(Quaternion.Identity).Int(0));
        }

        /// <summary>The car state of one step; the send time rides in the position's x, in milliseconds.</summary>
        public void SendState()
        {
            lock (_gate)
            {
                _out.Reset().Byte(Wire.Call).Int(_view).Int(0).String("SendData")
                    .Args(new object[] { new Vector3(NowMs, 0f, 0f), new Vector3(0f, 90f, 0f), 0.8f, 3000f, 12f });
                _peer.Send(_out.Span, DeliveryMethod.Sequenced);
                _net.ManualUpdate(0f);
            }
        }

        public void ResetCounts()
        {
            lock (Latencies) { Latencies.Clear(); Received = 0; }
        }

        void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod delivery)
        {
            float now = NowMs;
            var r = new WireReader(reader.GetRemainingBytesSpan());
            if (!r.Byte(out var kind)) return;
            if (kind == Wire.JoinedRoom)
            {
                if (r.String(out _, 256) && r.Int(out var actor)) Actor = actor;
                return;
            }
            if (kind != Wire.Called || !r.Int(out _) || !r.Int(out _) || !r.String(out var method, 64) || method != "SendData"
                || !r.Args(out var args) || args.Length == 0 || args[0] is not Vector3 pos) return;
            lock (Latencies)
            {
                Received++;
                Latencies.Add(now - pos.X);
            }
        }

        public void Dispose() => _net.Stop(false);
    }

    /// <summary>The stand-alone room server, started from the bench's own folder on any free port.</summary>
    sealed class ServerProcess : IDisposable
    {
        readonly Process _process;
        public int Port { get; }

        ServerProcess(Process process, int port) { _process = process; Port = port; }

        public static ServerProcess Start()
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Countersteer.RoomServer.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--port", "0" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            int port = 0;
            p.OutputDataReceived += (_, e) =>
            {
                var m = e.Data is null ? null : System.Text.RegularExpressions.Regex.Match(e.Data, @"listening on [0-9.]+:(\d+)");
                if (m is { Success: true }) Volatile.Write(ref port, int.Parse(m.Groups[1].Value));
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!Wait(() => Volatile.Read(ref port) != 0, 20)) { p.Kill(); throw new TimeoutException("the room server did not start"); }
            return new ServerProcess(p, port);
        }

        public TimeSpan Cpu { get { _process.Refresh(); return _process.TotalProcessorTime; } }
        public double MemoryMb { get { _process.Refresh(); return _process.WorkingSet64 / (1024.0 * 1024.0); } }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
