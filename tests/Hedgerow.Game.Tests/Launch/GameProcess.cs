using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>
/// The built executable running as its own process, its output gathered line by line. Waits are on wall time,
/// bounded: the process runs in real time, as it does for a player or an operator.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public GameProcess(params string[] args) : this(new Dictionary<string, string>(), args) { }

    /// <summary>Starts the game with <paramref name="environment"/> added to this process's environment.</summary>
    public GameProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Neither a server nor a headless client may need a display.
        psi.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += OnLine;
        _process.ErrorDataReceived += OnLine;
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The process id, which stays the process's own however it restarts itself.</summary>
    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    private void OnLine(object sender, DataReceivedEventArgs e)
    {
        if (e.Data == null) return;
        lock (_output) _output.AppendLine(e.Data);
    }

    /// <summary>Waits until the output holds every one of the texts; fails with the output if not in time.</summary>
    public void WaitFor(TimeSpan limit, params string[] texts)
    {
        var clock = Stopwatch.StartNew();
        while (!texts.All(t => Output.Contains(t, StringComparison.Ordinal)))
        {
            if (clock.Elapsed > limit || _process.HasExited)
            {
                string missing = string.Join(", ", texts.Where(t => !Output.Contains(t, StringComparison.Ordinal)));
                throw new TimeoutException($"no {missing} within {limit.TotalSeconds:0} s (exited: {_process.HasExited}):\n{Output}");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>Ctrl+C, as an operator would stop it; then the exit code, waited for within the limit.</summary>
    public int Interrupt(TimeSpan limit)
    {
        if (!_process.HasExited)
            Process.Start("kill", ["-INT", _process.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        return WaitForExit(limit);
    }

    /// <summary>SIGTERM, as a service manager stops it (never ignored the way a background job's SIGINT may be); then the exit code.</summary>
    public int Terminate(TimeSpan limit)
    {
        if (!_process.HasExited)
            Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        return WaitForExit(limit);
    }

    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) throw new TimeoutException("the process did not end:\n" + Output);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Kill() => _process.Kill(entireProcessTree: true);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
