/*
 * Runs the directory program as a child process and collects what it prints. StartAsync launches
 * it on a port the system picks, reads the output until ListeningLine finds the address, and only
 * then builds the object, so an instance has a known Address from the start. If no address
 * appears, the child is ended and the exception carries its output. Dispose ends the child, so
 * tests must dispose what they start.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Hedgerow.Directory.Tests;

/// <summary>The directory program in its own process, as an operator runs it, with its console lines kept.</summary>
public sealed partial class DirectoryProcess : IDisposable
{
    private readonly Process _process;

    private DirectoryProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>
    /// The program's dll is expected beside the test assembly. ArgumentList passes values with
    /// spaces or quotes intact, and redirecting the streams requires UseShellExecute to be false.
    /// </summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hedgerow.Directory.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Starts it on a free loopback port and waits (bounded, in wall time: it is another process) until it says where it listens.</summary>
    public static async Task<DirectoryProcess> StartAsync(params string[] args)
    {
        // Port 0 avoids clashes between parallel tests; the real port is known only from the line
        // the program prints.
        var process = Process.Start(StartInfo(["--urls", "http://127.0.0.1:0", .. args]))!;
        var lines = new ConcurrentQueue<string>();
        // Both streams are read all along, because a child blocks once an unread pipe is full.
        // Null data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        string? url = null;
        // Ends on whichever comes first: the address, 60 seconds, or the child's exit, so a crash
        // at start-up fails quickly.
        while (url == null && DateTime.UtcNow < deadline && !process.HasExited)
        {
            // Enumerating the queue works on a snapshot, so output may arrive meanwhile. Without a
            // match the chain gives null and the loop goes on.
            url = lines.Select(l => ListeningLine().Match(l)).FirstOrDefault(m => m.Success)?.Groups[1].Value;
            if (url == null) await Task.Delay(20);
        }
        if (url == null)
        {
            // Disposing a Process doesn't end it, so without the kill a child that never reported
            // its address would be left running.
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
            throw new InvalidOperationException("the directory did not start: " + string.Join(" | ", lines));
        }
        var started = new DirectoryProcess(process, new Uri(url));
        foreach (var l in lines) started.Lines.Enqueue(l);
        process.OutputDataReceived += (_, e) => { if (e.Data != null) started.Lines.Enqueue(e.Data); };
        return started;
    }

    [GeneratedRegex(@"Hedgerow directory on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ListeningLine();

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
