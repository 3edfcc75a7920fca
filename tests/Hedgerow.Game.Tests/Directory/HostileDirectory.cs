using System.Net;
using System.Net.Sockets;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// A directory of the tests' own that answers every request as a hostile or broken one would: replies of many
/// megabytes, made as they are sent (announced with their length, or not), or a byte at a time for minutes.
/// </summary>
public sealed class HostileDirectory : IDisposable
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

    private readonly HttpListener _listener;
    private readonly Reply _reply;
    private readonly long _bytes;
    private int _requests;

    public HostileDirectory(Reply reply, long bytes)
    {
        _reply = reply;
        _bytes = bytes;
        for (int attempt = 0; ; attempt++)
        {
            Link = $"http://127.0.0.1:{FreeTcpPort()}/";
            _listener = new HttpListener();
            _listener.Prefixes.Add(Link);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 4)
            {
                _listener.Close(); // taken between asking and listening: try another
            }
        }
        _ = Task.Run(Serve);
    }

    public string Link { get; private set; } = "";

    /// <summary>Requests answered so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _requests);
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            if (_reply == Reply.Announced) ctx.Response.ContentLength64 = _bytes;
            else ctx.Response.SendChunked = true;
            var block = new byte[_reply == Reply.Trickle ? 1 : 64 * 1024];
            Array.Fill(block, (byte)'1');
            for (long sent = 0; sent < _bytes; sent += block.Length)
            {
                await ctx.Response.OutputStream.WriteAsync(block);
                if (_reply == Reply.Trickle)
                {
                    await ctx.Response.OutputStream.FlushAsync();
                    await Task.Delay(100);
                }
            }
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // The reader went away, as it should from a reply like these.
            ctx.Response.Abort();
        }
    }

    private static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    public void Dispose() => _listener.Close();
}
