/*
 * Builds, runs and shuts down one directory process. StartAsync sets up the web host, opens the
 * store and limiter, routes all requests to a DirectoryEndpoint, starts listening and only then
 * launches the background sweep. The sweep and the requests share the same store and limiter at
 * the same time. The owner waits in WaitForShutdownAsync, which stops nothing itself, and must
 * then call DisposeAsync to end the sweep, the host and the store.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Hedgerow.Directory;

/// <summary>One running directory: Kestrel, the entry store, the rate limiter and the expiry sweep.</summary>
public sealed class DirectoryServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Ends the sweep loop only; the web host is stopped separately in DisposeAsync.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    private readonly ILogger _log;
    private Task _sweeper = Task.CompletedTask;

    private DirectoryServer(WebApplication app, DirectoryOptions options, IEntryStore store, IRequestLimiter limiter, ILogger log)
    {
        _app = app;
        Options = options;
        Store = store;
        Limiter = limiter;
        _log = log;
    }

    public DirectoryOptions Options { get; }
    public IEntryStore Store { get; }
    public IRequestLimiter Limiter { get; }

    /// <summary>The address the directory answers on, with the real port when port 0 was asked for.</summary>
    public Uri BaseAddress { get; private set; } = new(DirectoryOptions.DefaultUrl);

    /// <summary>
    /// Returns a server that is already listening, or throws after disposing what it had built, so
    /// a caller has nothing to clean up after a failure.
    /// </summary>
    public static async Task<DirectoryServer> StartAsync(DirectoryOptions options, CancellationToken cancellation = default)
    {
        // The host is given no arguments, as DirectoryCommandLine has already read them, and its
        // content root is the program's folder rather than the current directory.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = Array.Empty<string>(),
            ApplicationName = typeof(DirectoryServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
            builder.Logging.AddSimpleConsole(c =>
            {
                c.SingleLine = true;
                c.TimestampFormat = "HH:mm:ss ";
            });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        // The longest matching category wins, so the host's start and stop messages still appear
        // while other framework lines need to be warnings.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxFormBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Hedgerow.Directory");
        IEntryStore store;
        IRequestLimiter limiter;
        try
        {
            (store, limiter) = EntryStores.Open(options);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var socialLinks = new SocialLinksFile(options.SocialLinksPath ?? DirectoryOptions.ShippedSocialLinksPath);
        var endpoint = new DirectoryEndpoint(options, store, limiter, socialLinks, log);
        // This overload only registers the handler for every path and returns; listening begins
        // with StartAsync below.
        app.Run(endpoint.HandleAsync);

        var server = new DirectoryServer(app, options, store, limiter, log);
        try
        {
            await app.StartAsync(cancellation);
        }
        catch
        {
            // The store was not created by the host's container, so disposing the app would leave
            // it open.
            store.Dispose();
            await app.DisposeAsync();
            throw;
        }
        // Read after the start, because only then does Urls hold the port that was really bound
        // when port 0 was asked for.
        server.BaseAddress = new Uri(app.Urls.First());
        server._sweeper = server.SweepLoopAsync();
        log.LogInformation("Hedgerow directory on {Url}; entries in {Db}; expire after {Lifetime} s; {Rate}; forms up to {Bytes} bytes; social links from {Links}",
            server.BaseAddress, store.Description, options.EntryLifetime.TotalSeconds,
            options.RateLimitPerMinute <= 0 ? "no rate limit"
                : $"{options.RateLimitPerMinute} requests per minute per address" + (limiter is PostgresRateLimiter ? ", shared by every process on the database" : ""),
            options.MaxFormBytes, socialLinks.Path);
        return server;
    }

    /// <summary>Deletes the entries that have stopped updating and forgets idle callers; returns the entries deleted.</summary>
    public int SweepNow()
    {
        long cutoff = Options.Clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)Options.EntryLifetime.TotalMilliseconds;
        int removed = Store.DeleteExpired(cutoff);
        Limiter.Sweep();
        if (removed > 0) _log.LogInformation("{Count} entries expired", removed);
        return removed;
    }

    /// <summary>
    /// The period is a third of the lifetime, held between 1 and 10 seconds: 30 gives 10, 6 gives
    /// 2, and 1 is raised to 1.
    /// </summary>
    private async Task SweepLoopAsync()
    {
        // Listings already hide stale entries by their age; the sweep only keeps the table small.
        var period = TimeSpan.FromSeconds(Math.Clamp(Options.EntryLifetime.TotalSeconds / 3, 1, 10));
        // Ticks in real time, while SweepNow takes its cut-off from Options.Clock. With a manual
        // clock, call SweepNow directly.
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token))
            {
                // Caught inside the loop, so a failed sweep is logged and the next tick tries
                // again instead of ending the loop for good.
                try { SweepNow(); }
                catch (Exception e) { _log.LogError(e, "expiry sweep failed"); }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Runs until the token is cancelled or the host is told to stop.</summary>
    public async Task WaitForShutdownAsync(CancellationToken cancellation)
    {
        var lifetime = _app.Services.GetRequiredService<IHostApplicationLifetime>();
        // Both registrations may fire, hence TrySetResult, which ignores the second. A token that
        // is already cancelled runs its callback at once, and the wait ends immediately.
        var stopped = new TaskCompletionSource();
        using var a = cancellation.Register(() => stopped.TrySetResult());
        using var b = lifetime.ApplicationStopping.Register(() => stopped.TrySetResult());
        await stopped.Task;
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the loop is cancelled and awaited first and the host stopped next, so
        // neither a sweep nor a request still being finished meets a disposed store.
        _stopping.Cancel();
        await _sweeper;
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.Dispose();
        _stopping.Dispose();
    }
}
