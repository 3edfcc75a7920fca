using System.Diagnostics;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>The built executable run as its own process, headless, as an operator or a script starts it.</summary>
public static class GameProcess
{
    /// <summary>
    /// Runs the executable with <paramref name="args"/> and returns its exit code and everything it printed (standard
    /// output, then standard error). Once a line containing <paramref name="interruptAfter"/> appears it gets Ctrl+C,
    /// as an operator would send. A process still running after <paramref name="timeoutMs"/> of wall time is killed
    /// and the test fails: the process runs on its own clock, not the test's.
    /// </summary>
    public static (int Code, string Output, string StandardOutput) Run(string? interruptAfter, int timeoutMs, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var output = new System.Text.StringBuilder();
        var standard = new System.Text.StringBuilder();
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
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the executable did not quit: " + output);
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString(), standard.ToString());
    }
}
