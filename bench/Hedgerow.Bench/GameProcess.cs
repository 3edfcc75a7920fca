using System.Diagnostics;
using System.Globalization;

namespace Hedgerow.Bench;

/// <summary>
/// The built game executable run as its own process, as a player or an operator starts it: its lines collected as
/// they come, its peak resident memory read from /proc while it runs, and, for the window, a virtual display
/// (Xvfb) when the machine has none: one for the whole benchmark run, kept up between games as a desktop session
/// is, since a fresh X server spends half a second setting up its keyboard for its first client.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Action<string>? _onLine;

    private GameProcess(Process process, Action<string>? onLine)
    {
        _process = process;
        _onLine = onLine;
    }

    public DateTime StartedAt { get; private set; }

    /// <summary>The X display the game's window is on, when it has one.</summary>
    public string? DisplayName { get; private set; }

    /// <summary>Highest VmHWM read so far, in bytes.</summary>
    public long PeakResidentBytes { get; private set; }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public bool HasExited => _process.HasExited;
    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    /// <summary>Why a window benchmark cannot run here, or null when it can (a display, or Xvfb to make one).</summary>
    public static string? WindowUnavailableReason() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindOnPath("Xvfb") != null ? null : "skipped (no display)";

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="window"/> gives it a display.</summary>
    public static GameProcess Start(bool window, Action<string>? onLine, params string[] args)
    {
        VirtualDisplay? display = null;
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) display = VirtualDisplay.Shared.Value;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        else if (!window) psi.Environment.Remove("DISPLAY");
        var process = new Process { StartInfo = psi };
        var game = new GameProcess(process, onLine) { DisplayName = window ? display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY") : null };
        process.OutputDataReceived += (_, e) => game.Add(e.Data);
        process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        try
        {
            process.Start();
            game.StartedAt = process.StartTime;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        catch
        {
            process.Dispose();
            throw;
        }
        return game;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add(line);
        _onLine?.Invoke(line);
    }

    /// <summary>Processor time the process had used when last sampled (user and system), in seconds.</summary>
    public double CpuSeconds { get; private set; }

    /// <summary>Reads the peak resident memory now (it only grows) and the processor time so far, while the process lives.</summary>
    public void SampleMemory()
    {
        var sample = ProcessSample.Read(_process.Id);
        if (sample == null) return;
        PeakResidentBytes = Math.Max(PeakResidentBytes, sample.Value.PeakResidentBytes);
        CpuSeconds = Math.Max(CpuSeconds, sample.Value.CpuSeconds);
    }

    /// <summary>Waits for the process to end, sampling its memory; kills it after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!_process.HasExited)
        {
            SampleMemory();
            if (clock.Elapsed > timeout)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                return false;
            }
            Thread.Sleep(50);
        }
        _process.WaitForExit(); // the last lines
        return true;
    }

    /// <summary>
    /// Waits for the process to end as <see cref="WaitForExit"/> does, and returns the share of one core it used
    /// after <paramref name="warmup"/> (start-up and the first scene's build left out): processor seconds per wall second.
    /// </summary>
    public double WaitForExitMeasuringCpu(TimeSpan timeout, TimeSpan warmup)
    {
        var clock = Stopwatch.StartNew();
        double? startCpu = null, startWall = null;
        while (!_process.HasExited && clock.Elapsed < timeout)
        {
            SampleMemory();
            if (startCpu == null && clock.Elapsed >= warmup)
            {
                startCpu = CpuSeconds;
                startWall = clock.Elapsed.TotalSeconds;
            }
            Thread.Sleep(50);
        }
        double endWall = clock.Elapsed.TotalSeconds;
        if (!WaitForExit(TimeSpan.Zero)) throw new InvalidOperationException("the game did not quit in time");
        return startCpu is double c && startWall is double w && endWall > w ? (CpuSeconds - c) / (endWall - w) : double.NaN;
    }

    /// <summary>Asks the process to quit as Ctrl+C would.</summary>
    public void Interrupt()
    {
        if (_process.HasExited) return;
        using var kill = Process.Start("kill", ["-INT", _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill?.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    /// <summary>The executable as the build left it, in this benchmark's configuration.</summary>
    public static string GameDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hedgerow.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string dll = Path.Combine(dir.FullName, "src", "Hedgerow", "bin", configuration, "net10.0", "Hedgerow.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("build the game first: " + dll);
        return dll;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    /// <summary>An Xvfb screen of 1280x720 on a display number no one uses, until the benchmark process ends.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        public static readonly Lazy<VirtualDisplay> Shared = new(() =>
        {
            var display = Start();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
            return display;
        });

        private readonly Process _xvfb;

        private VirtualDisplay(Process xvfb, string name)
        {
            _xvfb = xvfb;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("no display and no Xvfb");
            for (int n = 100 + Environment.ProcessId % 400; ; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                var process = Process.Start(psi)!;
                process.BeginErrorReadLine();
                process.BeginOutputReadLine();
                var clock = Stopwatch.StartNew();
                while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
                if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(process, ":" + n);
                if (!process.HasExited) process.Kill();
                process.Dispose();
                if (n > 100 + Environment.ProcessId % 400 + 20) throw new InvalidOperationException("Xvfb did not start");
            }
        }

        public void Dispose()
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit();
            }
            _xvfb.Dispose();
        }
    }
}
