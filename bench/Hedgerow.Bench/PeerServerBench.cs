using System.Diagnostics;
using System.Globalization;

namespace Hedgerow.Bench;

/// <summary>
/// Our dedicated server beside an open-source peer's, each as its own process under the same load for the same
/// wall time: a team match with 16 bots at real time. The peer is Debian's openarena-server (a team shooter on
/// the ioquake3 engine), installed here from Debian's packages when it is missing and the benchmark runs as root;
/// it is told to announce itself nowhere, so nothing leaves this machine. Without it the peer's rows say why.
/// </summary>
public sealed class PeerServerBench : IBenchmark
{
    private const string PeerExecutable = "/usr/games/openarena-server";
    private const int Bots = 16;

    public string Name => "peer-server";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        double seconds = options.Quick ? 30 : 60;
        var (oursPeak, oursCpu) = Ours(seconds);
        yield return new BenchResult($"ours: peak resident memory (team match, {Bots} bots, x1)", oursPeak / 1048576.0, "MB");
        yield return new BenchResult("ours: CPU once under way (share of one core)", oursCpu * 100, "%");
        if (PeerUnavailableReason() is { } why)
        {
            yield return new BenchResult("peer: " + why, double.NaN, "MB");
            yield break;
        }
        var (peerPeak, peerCpu) = Peer(seconds);
        yield return new BenchResult($"peer: openarena-server peak resident memory ({Bots} bots)", peerPeak / 1048576.0, "MB");
        yield return new BenchResult("peer: CPU once under way (share of one core)", peerCpu * 100, "%");
        yield return new BenchResult("ours against the peer, peak memory", oursPeak / (double)peerPeak, "x");
    }

    private static (long Peak, double Cpu) Ours(double seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"hedgerow-peer-ours-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            int port = ServerMemoryBench.FreeUdpPort();
            // "max bots" counts the server's own soldier: it tops the match up to that many.
            File.WriteAllText(Path.Combine(dir, "ServerConfig.txt"), $"starting port={port}\nmatch type=Team\nmax bots={Bots + 1}\nmax players=16\n");
            using var server = GameProcess.Start(window: false, null, "--server", "--data-dir", dir, "--quit-after",
                seconds.ToString(CultureInfo.InvariantCulture), "--directory", "http://127.0.0.1:9/");
            double share = server.WaitForExitMeasuringCpu(TimeSpan.FromSeconds(seconds + 60), TimeSpan.FromSeconds(seconds / 3));
            return (server.PeakResidentBytes, share);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (long Peak, double Cpu) Peer(double seconds)
    {
        string home = Path.Combine(Path.GetTempPath(), $"hedgerow-peer-{Environment.ProcessId}");
        Directory.CreateDirectory(home);
        try
        {
            int port = ServerMemoryBench.FreeUdpPort();
            var psi = new ProcessStartInfo(PeerExecutable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            foreach (var a in new[]
                     {
                         "+set", "dedicated", "1", "+set", "net_ip", "127.0.0.1", "+set", "net_port", port.ToString(CultureInfo.InvariantCulture),
                         "+set", "sv_master1", "", "+set", "sv_master2", "", "+set", "sv_master3", "", "+set", "sv_maxclients", "32",
                         "+set", "bot_enable", "1", "+set", "bot_minplayers", Bots.ToString(CultureInfo.InvariantCulture), "+set", "g_gametype", "3",
                         "+map", "oa_dm1",
                     })
                psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = home;
            using var peer = Process.Start(psi) ?? throw new InvalidOperationException("openarena-server did not start");
            peer.OutputDataReceived += (_, _) => { };
            peer.ErrorDataReceived += (_, _) => { };
            peer.BeginOutputReadLine();
            peer.BeginErrorReadLine();
            long peak = 0;
            double cpu = 0;
            double? startCpu = null, startWall = null;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds && !peer.HasExited)
            {
                if (ProcessSample.Read(peer.Id) is { } sample)
                {
                    peak = Math.Max(peak, sample.PeakResidentBytes);
                    cpu = Math.Max(cpu, sample.CpuSeconds);
                }
                // Its bots join over the first half minute or so; count its processor time from a third of the way in, as ours.
                if (startCpu == null && clock.Elapsed.TotalSeconds >= seconds / 3)
                {
                    startCpu = cpu;
                    startWall = clock.Elapsed.TotalSeconds;
                }
                Thread.Sleep(200);
            }
            if (peer.HasExited) throw new InvalidOperationException($"openarena-server exited early with {peer.ExitCode}");
            double share = (cpu - startCpu!.Value) / (clock.Elapsed.TotalSeconds - startWall!.Value);
            peer.Kill(entireProcessTree: true);
            peer.WaitForExit();
            return (peak, share);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Null when the peer can run; else why not. Installs it from Debian's packages when that is possible.</summary>
    private static string? PeerUnavailableReason()
    {
        if (File.Exists(PeerExecutable)) return null;
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/apt-get")) return "skipped (openarena-server is not installed and this is no Debian system)";
        if (Environment.UserName != "root") return "skipped (openarena-server is not installed; run as root to install it, or apt-get install openarena-server)";
        Console.Error.WriteLine("peer-server: installing Debian's openarena-server...");
        var psi = new ProcessStartInfo("apt-get", "install -y -qq openarena-server") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        using var apt = Process.Start(psi)!;
        apt.OutputDataReceived += (_, _) => { };
        apt.ErrorDataReceived += (_, _) => { };
        apt.BeginOutputReadLine();
        apt.BeginErrorReadLine();
        if (!apt.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            apt.Kill(entireProcessTree: true);
            return "skipped (installing openarena-server took over 10 minutes)";
        }
        return File.Exists(PeerExecutable) ? null : $"skipped (apt-get could not install openarena-server: exit {apt.ExitCode})";
    }
}
