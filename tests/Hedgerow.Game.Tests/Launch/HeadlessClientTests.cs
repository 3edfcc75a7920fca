/*
 * Runs the built game as separate server and client processes and judges them from outside, by
 * printed text, the client's log file and exit codes. Each test has its own temporary directory,
 * with one data directory for the server and one for the client. StartServer returns only once the
 * server has printed that it is running, so a client started after it has something to join. The
 * client is expected to end with 0 after an interrupt, 1 when a connection fails or is lost, and 2
 * when its script cannot be followed.
 */
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Launch;

/// <summary>The headless client as its own process, playing against a real dedicated server process over loopback.</summary>
public sealed class HeadlessClientTests : IDisposable
{
    /// <summary>
    /// Bounds each wait separately, not the whole test. It is shorter than the 300 s given to
    /// --quit-after, so a first wait that hangs runs out before the process quits by itself.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessClientTests()
    {
        // Needed before StartServer, because File.WriteAllText does not create a missing directory
        // for ServerConfig.txt.
        System.IO.Directory.CreateDirectory(Path.Combine(_dir, "server"));
        System.IO.Directory.CreateDirectory(Path.Combine(_dir, "client"));
    }

    public void Dispose()
    {
        // The test's using variables are disposed before this runs, so its processes have been
        // ended by then. A file that still cannot be deleted does not fail the test.
        try { System.IO.Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private GameProcess StartServer(int port)
    {
        File.WriteAllText(Path.Combine(_dir, "server", "ServerConfig.txt"), $"starting port={port}\nmax bots=0\n");
        var server = new GameProcess("--server", "--data-dir", Path.Combine(_dir, "server"), "--quit-after", "300", "--directory", "http://127.0.0.1:9/");
        server.WaitFor(Limit, $"Running server on Thornfield & port {port}");
        return server;
    }

    [Fact]
    public void It_joins_a_dedicated_server_deploys_moves_shoots_throws_and_chats_and_the_server_sees_it()
    {
        int port = FreePort.Udp();
        using var server = StartServer(port);
        using var client = new GameProcess("--join", $"127.0.0.1:{port}", "--headless", "--name", "Scout",
            "--data-dir", Path.Combine(_dir, "client"), "--quit-after", "300");

        client.WaitFor(Limit, "[HeadlessClient] joined the match", "all clients synced", "[HeadlessClient] deployed at",
            "[HeadlessClient] moved", "[HeadlessClient] turned", "[HeadlessClient] fired", "[HeadlessClient] threw a grenade",
            "[HeadlessClient] said: hello from a headless client");
        // The first digit must be 1 to 9, so "moved 1.0 m forward" passes and "moved 0.9 m
        // forward" does not. GameProcess appends whole lines, so the number is there once the wait
        // above has seen the start of its line.
        Assert.Matches(@"moved [1-9]\d*\.\d m forward", client.Output);
        Assert.Matches(@"fired [1-9]\d* shot", client.Output);
        // The server prints in its own time and may lag behind the client, so its lines are waited
        // for and not asserted at once.
        server.WaitFor(Limit, "[NetworkManager] Player Connected: 127.0.0.1", "Scout switched to", "chat: hello from a headless client");

        Assert.Equal(0, client.Interrupt(Limit));
        // Interrupt returns after the output has been read to its end, so lines written while
        // quitting can be asserted without another wait.
        Assert.Contains("[Tally] at quit: Red", client.Output);
        // The same lines a windowed client writes, in the same log file.
        string log = File.ReadAllText(Path.Combine(_dir, "client", "Hedgerow.log"));
        Assert.Contains("[QuickMatch] joining 127.0.0.1:" + port, log);
        Assert.Contains("[HeadlessClient] said: hello from a headless client", log);
        Assert.DoesNotContain(" E ", client.Output);
        server.WaitFor(Limit, "[NetworkManager] Client disconnected from server");
        Assert.Equal(0, server.Interrupt(Limit));
    }

    [Fact]
    public void It_logs_the_lost_connection_and_exits_1_when_the_server_is_killed()
    {
        int port = FreePort.Udp();
        using var server = StartServer(port);
        using var client = new GameProcess("--join", $"127.0.0.1:{port}", "--headless",
            "--data-dir", Path.Combine(_dir, "client"), "--quit-after", "300");
        client.WaitFor(Limit, "[HeadlessClient] deployed at");
        // The server gets no chance to say goodbye, so the client can learn of the loss only from
        // silence, hence "Timeout" below. Waiting for the deployment first puts the loss in the
        // middle of play and not during the join.
        server.Kill();

        Assert.Equal(1, client.WaitForExit(Limit));
        Assert.Contains("[NetworkManager] Client Disconnected: Timeout", client.Output);
        Assert.Contains("[HeadlessClient] leaving: lost the connection to the server: Timeout", client.Output);
    }

    [Fact]
    public void A_join_to_a_port_nobody_serves_tries_a_few_times_then_fails_with_code_1()
    {
        int port = FreePort.Udp();
        using var client = new GameProcess("--join", $"127.0.0.1:{port}", "--headless",
            "--data-dir", Path.Combine(_dir, "client"), "--quit-after", "300");
        Assert.Equal(1, client.WaitForExit(Limit));
        // Starts at 2 because the first try's joining line is not checked here. With 3 attempts,
        // for instance, it would look for "try 2 of 3" and "try 3 of 3".
        for (int attempt = 2; attempt <= JoinRetry.DefaultAttempts; attempt++)
            Assert.Contains($"[QuickMatch] joining 127.0.0.1:{port} (try {attempt} of {JoinRetry.DefaultAttempts})", client.Output);
        Assert.Contains($"[QuickMatch] no server answered at 127.0.0.1:{port} in {JoinRetry.DefaultAttempts} tries; giving up", client.Output);
        Assert.Contains("[HeadlessClient] leaving: could not join: ConnectionFailed", client.Output);
    }

    [Fact]
    public void A_join_started_before_the_server_logs_each_try_and_plays_once_the_server_is_up()
    {
        int port = FreePort.Udp();
        using var client = new GameProcess("--join", $"127.0.0.1:{port}", "--headless",
            "--data-dir", Path.Combine(_dir, "client"), "--quit-after", "300");
        // Seeing the first try fail before the server starts guarantees that the join succeeds on
        // try 2 or later, which the pattern below relies on.
        client.WaitFor(Limit, $"[QuickMatch] no server answered at 127.0.0.1:{port} (try 1 of {JoinRetry.DefaultAttempts}); trying again in 5 s");
        using var server = StartServer(port);
        client.WaitFor(Limit, "[HeadlessClient] joined the match", "[HeadlessClient] deployed at");
        // The attempt count closes a character class, so the pattern works only while
        // DefaultAttempts is a single digit from 2 to 9.
        Assert.Matches($@"\[QuickMatch\] joining 127\.0\.0\.1:{port} \(try [2-{JoinRetry.DefaultAttempts}] of {JoinRetry.DefaultAttempts}\)", client.Output);
        Assert.Equal(0, client.Interrupt(Limit));
        Assert.Equal(0, server.Interrupt(Limit));
    }

    [Theory]
    [InlineData("deploy\nmove sideways 2\n", "line 2")]
    [InlineData(null, "cannot read the script")]
    public void A_script_it_cannot_follow_stops_it_with_code_2_before_it_joins(string? script, string expected)
    {
        string path = Path.Combine(_dir, "script.txt");
        // The null case leaves the file unwritten, so the client is given a path where nothing
        // exists.
        if (script != null) File.WriteAllText(path, script);
        using var client = new GameProcess("--join", "127.0.0.1:9", "--headless", "--script", path, "--data-dir", Path.Combine(_dir, "client"));
        Assert.Equal(2, client.WaitForExit(Limit));
        Assert.Contains(expected, client.Output);
        // Means something only after WaitForExit, when no more output can arrive. No server is
        // needed, as the client must stop before its first try.
        Assert.DoesNotContain("[QuickMatch] joining", client.Output);
    }
}
