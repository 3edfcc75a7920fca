/*
 * Runs the assembled dedicated server against a directory on loopback and checks both ends: the
 * listing the directory gives out and the lines the server logs. Each test starts the directory
 * first, since the server needs its address, then steps the server until the awaited result shows.
 * Values at the limits must be listed, a bad file must make the server quit, and a registration
 * refused by the directory must leave a warning.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// The assembled dedicated server (gate, menu hosting from its file, the real match scene) registering with our
/// directory on loopback: what its file may hold is what the directory lists, and a refusal is logged with its reason.
/// </summary>
public sealed class DedicatedServerListingTests : IDisposable
{
    /// <summary>
    /// Set by Server and read by Lines, so a test must start its server before it asks for log
    /// lines.
    /// </summary>
    private AssembledDedicatedServer? _server;

    /// <summary>
    /// Runs after the test's own using has disposed the application, so that is disposed twice;
    /// this call also deletes the server's temporary folder.
    /// </summary>
    public void Dispose() => _server?.Dispose();

    private Application Server(string directory, string config, string version = "1.0.0")
    {
        _server = new AssembledDedicatedServer(directory, config, version);
        return _server.App;
    }

    /// <summary>Steps the server until the condition holds; bounded in wall time, since the directory answers from its own threads.</summary>
    private static void RunUntil(Application app, Func<bool> condition, string what)
    {
        // Wall time, not frames: a fast machine could use up a frame limit before the directory
        // had answered.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not come about within 30 s");
            // A server that asked to quit is stepped no further, but the wait goes on until the
            // condition or the deadline.
            if (!app.QuitRequested) app.Step(1f / 30f);
            Thread.Sleep(1);
        }
    }

    private IEnumerable<string> Lines(LogLevel level) => _server!.Lines(level);


    [Fact]
    public async Task The_longest_region_and_largest_player_limit_the_file_takes_are_listed()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        string region = new('R', 32);
        using var app = Server(directory.BaseAddress.AbsoluteUri, $"region={region}\nmax players=9999\n");
        string listing = "";
        // The condition fetches a fresh listing each time and keeps the last one for the check
        // below. A row ends in "<br>", so an empty listing does not satisfy it.
        RunUntil(app, () => (listing = LoopbackDirectory.ListAsync(directory.BaseAddress).GetAwaiter().GetResult()).Contains("<br>"), "the listing");
        Assert.Matches("—" + region + "—[0-9]+/9999—", listing);
    }

    [Theory]
    [InlineData("region=RRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRR\n", "\"region=\" cannot be listed in the server directory: the region must be 0 to 32 characters")]
    [InlineData("max players=10000\n", "\"max players=\" needs 1 to 9999")]
    public async Task A_file_the_directory_would_refuse_stops_the_server_at_its_start_saying_why(string config, string reason)
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        using var app = Server(directory.BaseAddress.AbsoluteUri, config);
        RunUntil(app, () => app.QuitRequested, "the server's refusal to start");
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains(reason, StringComparison.Ordinal));
        // Checked after the server asked to quit: the bad value must not have reached the listing
        // on the way.
        Assert.DoesNotContain("<br>", await LoopbackDirectory.ListAsync(directory.BaseAddress));
    }

    [Fact]
    public async Task A_refused_registration_is_logged_with_the_directorys_reason()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        // Forty characters against a limit of 32, so the file itself is fine and the refusal comes
        // from the directory.
        using var app = Server(directory.BaseAddress.AbsoluteUri, "", version: new string('9', 40));
        RunUntil(app, () => Lines(LogLevel.Warning).Any(l => l.Contains("failed to create server list")), "the refusal");
        Assert.Contains("[GameManager] failed to create server list: HTTP/1.1 400 Bad Request: error: version must be 1 to 32 characters",
            Lines(LogLevel.Warning));
    }
}
