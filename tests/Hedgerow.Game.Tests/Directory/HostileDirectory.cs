using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// A directory of the tests' own that answers every request as a hostile or broken one would: replies of many
/// megabytes, made as they are sent (announced with their length, or not), or a byte at a time for minutes.
/// </summary>
public sealed class HostileDirectory : IAsyncDisposable
{
    public enum Reply
    {
        /// <summary>The length is announced in advance.</summary>
        Announced,

        /// <summary>Sent in pieces, its length only found by reading it all.</summary>
        Chunked,

        /// <summary>A byte every tenth of a second.</summary>
        Trickle,
    }

    private readonly WebApplication _app;
    private int _requests;

    private HostileDirectory(WebApplication app) => _app = app;

    public string Link => _app.Urls.First() + "/";

    /// <summary>Requests answered so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    public static async Task<HostileDirectory> StartAsync(Reply reply, long bytes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var hostile = new HostileDirectory(app);
        app.Run(async context =>
        {
            Interlocked.Increment(ref hostile._requests);
            if (reply == Reply.Announced) context.Response.ContentLength = bytes;
            var block = new byte[reply == Reply.Trickle ? 1 : 64 * 1024];
            Array.Fill(block, (byte)'1');
            try
            {
                for (long sent = 0; sent < bytes; sent += block.Length)
                {
                    await context.Response.Body.WriteAsync(block, context.RequestAborted);
                    if (reply != Reply.Trickle) continue;
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                    await Task.Delay(100, context.RequestAborted);
                }
            }
            catch (OperationCanceledException)
            {
                // The reader went away, as it should from a reply like these.
            }
        });
        await app.StartAsync();
        return hostile;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
