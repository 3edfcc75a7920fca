/*
 * Starts the directory service inside the test process on loopback and talks to it over plain
 * HTTP, so tests can see it as an outside program would. StartAsync comes first, and the returned
 * server's BaseAddress is what PostAsync and the two helpers built on it take.
 */
using Hedgerow.Directory;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>Our real directory service on a free loopback port, with a clock the test moves.</summary>
public static class LoopbackDirectory
{
    /// <summary>
    /// Time stands still until AdvanceSeconds is called, so a test decides exactly how much of it
    /// passes between requests.
    /// </summary>
    public sealed class Clock : TimeProvider
    {
        private DateTimeOffset _now = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => _now;
        public void AdvanceSeconds(double s) => _now += TimeSpan.FromSeconds(s);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so directories can run side by side. Without a
    /// clock the directory uses real time.
    /// </summary>
    public static Task<DirectoryServer> StartAsync(Clock? clock = null, string? socialLinksPath = null, int maxEntriesPerAddress = 64) =>
        DirectoryServer.StartAsync(new DirectoryOptions
        {
            Url = "http://127.0.0.1:0",
            DatabasePath = ":memory:",
            RateLimitPerMinute = 0,
            LogToConsole = false,
            Clock = clock ?? TimeProvider.System,
            SocialLinksPath = socialLinksPath,
            MaxEntriesPerAddress = maxEntriesPerAddress,
        });

    /// <summary>A loopback address where nothing listens: connections to it are refused.</summary>
    public static string Unreachable()
    {
        // Binding to port 0 finds a free port; its number has to be read before Stop, while the
        // listener still has an endpoint.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>Posts a form straight to a directory, as another program would.</summary>
    public static async Task<string> PostAsync(Uri directory, params (string, string)[] fields)
    {
        // The body is returned whatever the HTTP status, so a refusal comes back as its text and
        // not as an exception.
        using var client = new HttpClient();
        using var response = await client.PostAsync(directory, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return await response.Content.ReadAsStringAsync();
    }

    public static Task<string> ListAsync(Uri directory) =>
        PostAsync(directory, ("list", "ok"), ("where", ""), ("orderby", "featured"), ("search", ""), ("currentpage", "1"), ("maxpage", "64"));

    /// <summary>
    /// The address is fixed to loopback, so callers tell their servers apart by port.
    /// </summary>
    public static Task<string> RegisterAsync(Uri directory, string name, string players, string version, int port) =>
        PostAsync(directory, ("create", "0"), ("region", "EU"), ("ip", $"127.0.0.1:{port}"), ("password", "none"),
            ("name", name), ("players", players), ("version", version));
}
