using System.Diagnostics;
using System.Text;

namespace Hedgerow.Game.Tests.Support;

/// <summary>The dedicated server as an operator starts it: the built executable in a process of its own, headless.</summary>
public static class ServerProcess
{
    /// <summary>Far longer than any start or "--quit-after" here: a server still running then is stuck.</summary>
    public static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Runs "--server --data-dir <paramref name="dir"/>" with <paramref name="args"/>; once a line containing
    /// <paramref name="interruptAfter"/> appears it gets Ctrl+C, as an operator would send. Returns the exit code and
    /// everything it printed; a server that does not end within <see cref="StuckAfter"/> is killed and fails the test.
    /// </summary>
    public static (int Code, string Output) Run(string dir, string? interruptAfter, params string[] args) =>
        RunExecutable(interruptAfter, new[] { "--server", "--data-dir", dir }.Concat(args).ToArray());

    /// <summary>Runs the executable with exactly <paramref name="args"/>, as <see cref="Run"/> does.</summary>
    public static (int Code, string Output) RunExecutable(string? interruptAfter, params string[] args)
    {
        var (code, output, _) = RunExecutable(interruptAfter, StuckAfter, args);
        return (code, output);
    }

    /// <summary>
    /// Runs the executable with exactly <paramref name="args"/>, as <see cref="Run"/> does, given up as stuck after
    /// <paramref name="stuckAfter"/> of wall time (the process runs on its own clock, not the test's). Returns the
    /// exit code, everything it printed, and its standard output alone.
    /// </summary>
    public static (int Code, string Output, string StandardOutput) RunExecutable(string? interruptAfter, TimeSpan stuckAfter, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var output = new StringBuilder();
        var standard = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        bool interrupted = false;
        void OnLine(string? line, bool isStandard)
        {
            if (line == null) return;
            lock (output)
            {
                output.AppendLine(line);
                if (isStandard) standard.AppendLine(line);
            }
            if (interruptAfter == null || interrupted || !line.Contains(interruptAfter, StringComparison.Ordinal)) return;
            interrupted = true;
            Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
        }
        p.OutputDataReceived += (_, e) => OnLine(e.Data, true);
        p.ErrorDataReceived += (_, e) => OnLine(e.Data, false);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(stuckAfter))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) throw new TimeoutException($"the executable did not quit within {stuckAfter.TotalSeconds} s: " + Cut(output.ToString()));
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString(), standard.ToString());
    }

    // A failure message that quotes a flooded output would be a flood of its own.
    private static string Cut(string text) => text.Length <= 20_000 ? text : text[..10_000] + "\n…\n" + text[^10_000..];
}
