using System.Net;
using System.Net.Sockets;

namespace Hedgerow.Bench;

/// <summary>
/// The dedicated server as an operator runs it (`--server`, its own process, a ServerConfig.txt with 32 soldiers
/// and bots in a conquest), playing one-minute matches ten times faster than real time, one after another:
/// its peak resident memory (VmHWM) over matches that end and start again.
/// </summary>
public sealed class ServerMemoryBench : IBenchmark
{
    private const float TimeScale = 10f;

    public string Name => "server-memory";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        float seconds = options.Quick ? 25f : 60f;
        string dir = Path.Combine(Path.GetTempPath(), $"hedgerow-server-memory-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            int port = FreeUdpPort();
            File.WriteAllText(Path.Combine(dir, "ServerConfig.txt"), $"starting port={port}\nmatch type=Conquest\nmax bots=32\nmax players=16\n");
            using var server = GameProcess.Start(window: false, null, "--server", "--data-dir", dir, "--timescale",
                TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--set", "TimeLimit=1", "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--directory", "http://127.0.0.1:9/");
            if (!server.WaitForExit(TimeSpan.FromSeconds(seconds + 60))) throw new InvalidOperationException("the server did not quit");
            var lines = server.Lines;
            int hosted = lines.Count(l => l.Contains("Running server on", StringComparison.Ordinal));
            int ended = lines.Count(l => l.Contains("match over, stopping host", StringComparison.Ordinal));
            int errors = lines.Count(l => l.Contains(" E ", StringComparison.Ordinal));
            foreach (var line in lines.Where(l => l.Contains(" E ", StringComparison.Ordinal)).Take(3)) Console.Error.WriteLine("server-memory: " + line);
            if (server.ExitCode != 0) throw new InvalidOperationException($"the server exited with {server.ExitCode}: " + string.Join(" | ", lines.TakeLast(8)));
            double peakMb = server.PeakResidentBytes / 1048576.0;
            double coreShare = CoreShareAtRealTime(dir, options.Quick ? 30 : 60);
            var fit = ServerCapacity.Of(server.PeakResidentBytes, coreShare);
            return
            [
                new BenchResult("dedicated server peak resident memory", peakMb, "MB", "<= 100", peakMb <= 100),
                new BenchResult("dedicated server CPU at real time (share of one core)", coreShare * 100, "%"),
                new BenchResult($"servers of 32 that fit this machine by memory ({fit.MachineGiB:0} GiB)", fit.ByMemory, "servers"),
                new BenchResult($"servers of 32 that fit this machine by CPU ({Environment.ProcessorCount} cores)", fit.ByCpu, "servers"),
                new BenchResult("matches ended in the run (x10 time)", ended, "matches", ">= 1", ended >= 1),
                new BenchResult("times the server hosted", hosted, "times"),
                new BenchResult("error lines in the server's log", errors, "lines", "0", errors == 0),
            ];
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The same server and match at real time, as it runs for its players: the share of one core it uses once the
    /// match is under way (its start and first map's build left out).
    /// </summary>
    private static double CoreShareAtRealTime(string dir, double seconds)
    {
        using var server = GameProcess.Start(window: false, null, "--server", "--data-dir", dir, "--quit-after",
            seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--directory", "http://127.0.0.1:9/");
        return server.WaitForExitMeasuringCpu(TimeSpan.FromSeconds(seconds + 60), TimeSpan.FromSeconds(seconds / 3));
    }

    internal static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
