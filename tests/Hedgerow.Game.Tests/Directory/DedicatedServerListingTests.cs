using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Content;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// The assembled dedicated server (gate, menu hosting from its file, the real match scene) registering with our
/// directory on loopback: what its file may hold is what the directory lists, and a refusal is logged with its reason.
/// </summary>
public sealed class DedicatedServerListingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-listing-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public DedicatedServerListingTests() => System.IO.Directory.CreateDirectory(_dir);

    public void Dispose() => System.IO.Directory.Delete(_dir, recursive: true);

    private Application Server(string directory, string config, string version = "1.0.0")
    {
        GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Support.FreePort.Udp()}\nmax bots=0\n" + config);
        var app = new Application(new ApplicationOptions
        {
            Name = "server",
            Preferences = PreferenceStore.InMemory(),
            Environment = new AppEnvironment { IsServer = true, IsHeadless = true, DataDirectory = _dir, Version = version },
        });
        app.Log.MessageLogged += (level, text) => { lock (_log) _log.Add((level, text)); };
        Assert.True(DirectorySettings.TryCreate(directory, out var settings, out var error), error);
        app.Services.Set(settings);
        UiSystem.Install(app);
        GameAssembly.Install(app);
        app.Scenes.LoadScene(0);
        return app;
    }

    /// <summary>Steps the server until the condition holds; bounded in wall time, since the directory answers from its own threads.</summary>
    private static void RunUntil(Application app, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " did not come about within 30 s");
            if (!app.QuitRequested) app.Step(1f / 30f);
            Thread.Sleep(1);
        }
    }

    private IEnumerable<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }


    [Fact]
    public async Task The_longest_region_and_largest_player_limit_the_file_takes_are_listed()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        string region = new('R', 32);
        using var app = Server(directory.BaseAddress.AbsoluteUri, $"region={region}\nmax players=9999\n");
        string listing = "";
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
        Assert.DoesNotContain("<br>", await LoopbackDirectory.ListAsync(directory.BaseAddress));
    }

    [Fact]
    public async Task A_refused_registration_is_logged_with_the_directorys_reason()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        using var app = Server(directory.BaseAddress.AbsoluteUri, "", version: new string('9', 40));
        RunUntil(app, () => Lines(LogLevel.Warning).Any(l => l.Contains("failed to create server list")), "the refusal");
        Assert.Contains("[GameManager] failed to create server list: HTTP/1.1 400 Bad Request: error: version must be 1 to 32 characters",
            Lines(LogLevel.Warning));
    }
}
