using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Hedgerow.Bench;

/// <summary>
/// The window's whole frame, drawing included, as a player has it: the game joined to a dedicated server's conquest
/// of 32 soldiers and bots, deployed (Enter, sent by xdotool) and looking over the map, with the frame-rate cap at its
/// highest. The game logs its frame figures every five seconds; the rows take the reports of the measured stretch:
/// the median of their median rates, the lowest of their 1% lows, and how much of a frame is the game's own work
/// (stepping, culling, draw lists) against the graphics driver's (on this machine's software renderer, all the rest).
/// </summary>
public sealed partial class WindowFrameBench : IBenchmark
{
    public string Name => "window-frame";

    private const string InMatchLine = "updated match data";

    [GeneratedRegex(@"\[Window\] \d+ frames: median (?<fps>[0-9.]+) fps .*1% low (?<low>[0-9.]+) fps; median step (?<step>[0-9.]+) ms, draw (?<draw>[0-9.]+) ms \(of it draw lists (?<lists>[0-9.]+) ms\), present (?<present>[0-9.]+) ms; own work (?<own>[0-9.]+)%")]
    private static partial Regex Report();

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        if (GameProcess.WindowUnavailableReason() is { } why)
        {
            yield return new BenchResult("window frame: " + why, double.NaN, "fps");
            yield break;
        }
        double measureSeconds = options.Quick ? 15 : 40;
        string dir = Path.Combine(Path.GetTempPath(), $"hedgerow-window-frame-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "server"));
        Directory.CreateDirectory(Path.Combine(dir, "client"));
        var reports = new List<Match>();
        bool deployed;
        try
        {
            int port = ServerMemoryBench.FreeUdpPort();
            File.WriteAllText(Path.Combine(dir, "server", "ServerConfig.txt"), $"starting port={port}\nmatch type=Conquest\nmax bots=32\nmax players=16\n");
            using var server = GameProcess.Start(window: false, null, "--server", "--data-dir", Path.Combine(dir, "server"), "--directory", "http://127.0.0.1:9/");
            using var joined = new ManualResetEventSlim();
            bool measuring = false;
            using var client = GameProcess.Start(window: true, l =>
                {
                    if (l.Contains(InMatchLine, StringComparison.Ordinal)) joined.Set();
                    if (!Volatile.Read(ref measuring)) return;
                    var m = Report().Match(l);
                    if (m.Success) lock (reports) reports.Add(m);
                },
                "--data-dir", Path.Combine(dir, "client"), "--set", "AcceptTerms=true", "--set", "FrameRate=5", "--join", $"127.0.0.1:{port}",
                "--directory", "http://127.0.0.1:9/", "--frame-report", "5");
            if (!joined.Wait(TimeSpan.FromSeconds(90))) throw new InvalidOperationException("the client never reached the match: " + string.Join(" | ", client.Lines.TakeLast(8)));
            Thread.Sleep(3000);
            deployed = Deploy(client.DisplayName);
            // A report or two for the deployment to settle, then the stretch that counts.
            Thread.Sleep(7000);
            Volatile.Write(ref measuring, true);
            Thread.Sleep(TimeSpan.FromSeconds(measureSeconds));
            Volatile.Write(ref measuring, false);
            client.Interrupt();
            client.WaitForExit(TimeSpan.FromSeconds(15));
            server.Interrupt();
            server.WaitForExit(TimeSpan.FromSeconds(15));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        if (reports.Count == 0) throw new InvalidOperationException("the game logged no frame reports");
        double Field(Match m, string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        double MedianOf(string name) => reports.Select(m => Field(m, name)).Order().ElementAt(reports.Count / 2);
        string where = deployed ? "deployed" : "at the overview (xdotool missing)";
        yield return new BenchResult($"window frame, 32 soldiers, {where}: median", MedianOf("fps"), "fps");
        yield return new BenchResult("window frame: 1% low (lowest report)", reports.Min(m => Field(m, "low")), "fps");
        yield return new BenchResult("window frame: step (median)", MedianOf("step"), "ms");
        yield return new BenchResult("window frame: draw, with the driver's work (median)", MedianOf("draw"), "ms");
        yield return new BenchResult("window frame: of it culling and draw lists (median)", MedianOf("lists"), "ms");
        yield return new BenchResult("window frame: present (median)", MedianOf("present"), "ms");
        yield return new BenchResult("window frame: the game's own CPU work", MedianOf("own"), "% of frame");
    }

    /// <summary>Presses Enter in the game's window, as a player deploys at the suggested spot; false without xdotool.</summary>
    private static bool Deploy(string? display)
    {
        if (display == null || !File.Exists("/usr/bin/xdotool")) return false;
        // Held across a few frames: a tap shorter than a frame is missed.
        Xdotool(display, "keydown Return");
        Thread.Sleep(300);
        Xdotool(display, "keyup Return");
        return true;
    }

    private static void Xdotool(string display, string args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool", args) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(5000);
    }
}
