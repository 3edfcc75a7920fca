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
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        bool interrupted = false;
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (interruptAfter == null || interrupted || !e.Data.Contains(interruptAfter, StringComparison.Ordinal)) return;
            interrupted = true;
            Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
        }
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(StuckAfter))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) throw new TimeoutException($"the executable did not quit within {StuckAfter.TotalSeconds} s: " + Cut(output.ToString()));
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    // A failure message that quotes a flooded output would be a flood of its own.
    private static string Cut(string text) => text.Length <= 20_000 ? text : text[..10_000] + "\n…\n" + text[^10_000..];
}
