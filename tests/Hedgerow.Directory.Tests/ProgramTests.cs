/*
 * Starts the built directory program as a child process and judges it by its exit code, its
 * console output and its answers over HTTP. Program prepares the start of each process; one test
 * expects the process to end by itself, the other keeps it running, finds its address in the log,
 * registers an entry and waits for the matching log line.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Hedgerow.Directory.Tests;

/// <summary>The directory as operators run it: its own process, its command line, its console log.</summary>
public class ProgramTests
{
    private static ProcessStartInfo Program(params string[] args)
    {
        // Redirecting the output requires UseShellExecute to be off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hedgerow.Directory.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    [Theory]
    [InlineData(0, "Usage: Hedgerow.Directory", "--help")]
    [InlineData(2, "unknown option '--port'", "--port", "80")]
    [InlineData(2, "--rate-limit needs", "--rate-limit", "lots")]
    public void TheCommandLineIsCheckedBeforeAnythingStarts(int exitCode, string text, params string[] args)
    {
        using var process = Process.Start(Program(args))!;
        // Both streams are joined, so a row does not fix which of them carries its text.
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(20_000));
        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains(text, output);
    }

    [Fact]
    public async Task TheProgramListensOnLoopbackAnswersAndLogsToTheConsole()
    {
        using var process = Process.Start(Program("--urls", "http://127.0.0.1:0", "--db", ":memory:"))!;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The handler runs on other threads while the test reads the lines, hence the concurrent
        // queue. A null Data marks the end of the stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        try
        {
            string? url = null;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (url == null && DateTime.UtcNow < deadline && !process.HasExited)
            {
                // Port 0 lets the system pick a free port, so the real address is known only from
                // this log line.
                url = lines.Select(l => Regex.Match(l, @"Hedgerow directory on (http://127\.0\.0\.1:\d+/)")).FirstOrDefault(m => m.Success)?.Groups[1].Value;
                await Task.Delay(20);
            }
            Assert.NotNull(url);

            using var client = new HttpClient();
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["create"] = "0", ["region"] = "EU", ["ip"] = "127.0.0.1:7777", ["password"] = "none",
                ["name"] = "HARBOR - CONQUEST", ["players"] = "0/16", ["version"] = "1.0.0",
            });
            var answer = await (await client.PostAsync(url, form)).Content.ReadAsStringAsync();
            Assert.StartsWith("ok:", answer);

            // The answer is "ok:" and the entry number, so "ok:12"[3..] gives "12". The log line
            // may arrive after the HTTP answer, so it is polled for.
            deadline = DateTime.UtcNow.AddSeconds(30);
            while (!lines.Any(l => l.Contains($"entry #{answer[3..]} created")) && DateTime.UtcNow < deadline) await Task.Delay(20);
            Assert.Contains(lines, l => l.Contains($"entry #{answer[3..]} created: \"HARBOR - CONQUEST\" at 127.0.0.1:7777"));
        }
        finally
        {
            // The server runs until stopped, so it is killed even when an assertion has failed.
            process.Kill();
            process.WaitForExit(5000);
        }
    }
}
