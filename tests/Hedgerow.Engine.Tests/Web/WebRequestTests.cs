/*
 * Checks the engine's web requests against a real HTTP server on the loopback address. The
 * constructor starts the listener, Serve accepts connections in the background, and Answer picks
 * each reply by its path. A test starts Caller.Fetch as a coroutine and then steps the application
 * with StepUntil until the outcomes are in Caller.Seen. xUnit builds a new instance for each test
 * case, so every case has its own listener and port, closed again by Dispose. The last test sends
 * no request: it checks what opening a link does in a headless application.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Web;
using WebRequest = Hedgerow.Engine.Web.WebRequest;

namespace Hedgerow.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly HttpListener _listener;
    private readonly string _base;
    private readonly Task _serve;

    public WebRequestTests()
    {
        // A free port can be taken by another process between asking for it and listening on it: try a few.
        for (int attempt = 0; ; attempt++)
        {
            _base = $"http://127.0.0.1:{FreePort()}/";
            // A new listener for each attempt, so the prefix of a port that failed is not carried
            // into the next one.
            _listener = new HttpListener();
            _listener.Prefixes.Add(_base);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 4)
            {
                // Attempts 0 to 3 come here and go round again; a fifth failure passes the filter
                // by and leaves the constructor, which fails the test.
                _listener.Close();
            }
        }
        // Started only once the listener is listening, because Serve returns at once when it is
        // not.
        _serve = Task.Run(Serve);
    }

    /// <summary>
    /// Port 0 lets the system choose. The number is read after Start, when the endpoint holds the
    /// real port, and Stop releases it for the caller to use.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, which is how this loop ends after
            // a test.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow reply does not keep the next connection waiting.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    /// <summary>
    /// Shared by the server's replies and the client's MaxReplyBytes, so "/at-bound" lies exactly
    /// on the limit: 1000 bytes pass and 1001 fail.
    /// </summary>
    private const int Bound = 1000;

    /// <summary>
    /// Reads the whole request body first, since "/echo" sends it back. When the client hangs up in
    /// the middle of a reply, the write throws and the catch drops the connection.
    /// </summary>
    private static async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            string body = await new StreamReader(ctx.Request.InputStream).ReadToEndAsync();
            string path = ctx.Request.Url!.AbsolutePath;
            switch (path)
            {
                case "/at-bound" or "/past-bound-announced" or "/past-bound-chunked":
                    // A reply of the bound's size, or one byte more: told in advance, or only found by reading.
                    var reply = new byte[path == "/at-bound" ? Bound : Bound + 1];
                    if (path.EndsWith("chunked", StringComparison.Ordinal)) ctx.Response.SendChunked = true;
                    else ctx.Response.ContentLength64 = reply.Length;
                    await ctx.Response.OutputStream.WriteAsync(reply);
                    break;
                case "/endless":
                    // Hundreds of megabytes in the making: written until the reader goes away.
                    ctx.Response.SendChunked = true;
                    var block = new byte[64 * 1024];
                    // Sixteen blocks of 64 KiB make 1 MiB, so the full loop would write 400 MiB.
                    for (int i = 0; i < 400 * 16; i++) await ctx.Response.OutputStream.WriteAsync(block);
                    break;
                case "/trickle":
                    // A byte every tenth of a second, for far longer than anyone waits.
                    ctx.Response.SendChunked = true;
                    for (int i = 0; i < 600; i++)
                    {
                        await ctx.Response.OutputStream.WriteAsync("1"u8.ToArray());
                        // Flushed each time so that the bytes go out one by one instead of
                        // gathering in a buffer.
                        await ctx.Response.OutputStream.FlushAsync();
                        await Task.Delay(100);
                    }
                    break;
                default:
                    string answer = path switch
                    {
                        "/echo" => $"{ctx.Request.HttpMethod} {ctx.Request.ContentType} {body}",
                        "/missing" => "",
                        _ => "ok:42",
                    };
                    // The 404 has an empty body, so the error text the test expects can only come
                    // from the status line.
                    ctx.Response.StatusCode = path == "/missing" ? 404 : 200;
                    await ctx.Response.OutputStream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(answer));
                    break;
            }
            ctx.Response.Close();
        }
        catch (Exception) { ctx.Response.Abort(); }
    }

    public void Dispose() => _listener.Close();

    private sealed class Caller : Component
    {
        public readonly List<string> Seen = new();
        public int MainThreadId;

        /// <summary>
        /// Yielding the request suspends the coroutine until it is finished. The "text:" and
        /// "error:" prefixes let both outcomes share one list.
        /// </summary>
        public IEnumerator Fetch(WebRequest request)
        {
            yield return request;
            MainThreadId = Environment.CurrentManagedThreadId;
            Seen.Add(request.Succeeded ? $"text:{request.Text}" : $"error:{request.Error}");
        }
    }

    /// <summary>
    /// The limit is 60 seconds of real time, because the requests go over real sockets whatever the
    /// engine's clock says. The short sleep leaves the server and the request time to move on
    /// between frames, and the condition is checked once more after the loop.
    /// </summary>
    private static void StepUntil(Application app, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done() && DateTime.UtcNow < deadline)
        {
            app.Step(0.016f);
            Thread.Sleep(2);
        }
        Assert.True(done(), "web request did not finish");
    }

    [Fact]
    public void GetAndFormPostCompleteOnTheMainThreadInsideASequence()
    {
        using var app = new Application();
        var caller = app.CreateObject("c").AddComponent<Caller>();
        caller.StartCoroutine(caller.Fetch(app.Web.Get(_base + "anything")));
        caller.StartCoroutine(caller.Fetch(app.Web.PostForm(_base + "echo",
            new[] { new KeyValuePair<string, string>("name", "Red & Blue"), new("port", "7777") })));
        StepUntil(app, () => caller.Seen.Count == 2);
        Assert.Contains("text:ok:42", caller.Seen);
        // The space turns into "+" and the ampersand into "%26", so the only bare "&" is the one
        // between the two pairs.
        Assert.Contains("text:POST application/x-www-form-urlencoded name=Red+%26+Blue&port=7777", caller.Seen);
        Assert.Equal(Environment.CurrentManagedThreadId, caller.MainThreadId);
    }

    [Fact]
    public void FailuresCarryAnErrorText()
    {
        using var app = new Application();
        var caller = app.CreateObject("c").AddComponent<Caller>();
        caller.StartCoroutine(caller.Fetch(app.Web.Get(_base + "missing")));
        // FreePort has already closed its own listener, so nothing answers at this port and the
        // connection fails.
        caller.StartCoroutine(caller.Fetch(app.Web.Get($"http://127.0.0.1:{FreePort()}/refused")));
        caller.StartCoroutine(caller.Fetch(app.Web.Get("not a url")));
        StepUntil(app, () => caller.Seen.Count == 3);
        Assert.Contains("error:HTTP/1.1 404 Not Found", caller.Seen);
        // The prefix "error:" is six characters long, so a longer line proves there is a message
        // behind it.
        Assert.Equal(3, caller.Seen.Count(s => s.StartsWith("error:", StringComparison.Ordinal) && s.Length > 6));
    }

    [Theory]
    [InlineData("at-bound", "text:1000")]
    [InlineData("past-bound-announced", "error:Reply too large (over 1000 bytes)")]
    [InlineData("past-bound-chunked", "error:Reply too large (over 1000 bytes)")]
    [InlineData("endless", "error:Reply too large (over 1000 bytes)")]
    [InlineData("trickle", "error:Request timeout")]
    public void RepliesAreBoundedInSizeAndTime(string path, string expected)
    {
        using var app = new Application();
        app.Web.MaxReplyBytes = Bound;
        // A trickling reply keeps its connection busy: only our own clock on the whole reply ends it.
        app.Web.ReplyTimeout = TimeSpan.FromSeconds(1);
        var caller = app.CreateObject("c").AddComponent<Caller>();
        var request = app.Web.PostForm(_base + path, new[] { new KeyValuePair<string, string>("publicip", "ok") });
        caller.StartCoroutine(caller.Fetch(request));
        StepUntil(app, () => caller.Seen.Count == 1);
        string seen = caller.Seen[0];
        // A text is reduced to its length without the five characters of "text:". The 1000 bytes
        // of "/at-bound" decode to one character each, which gives "text:1000".
        Assert.Equal(expected, seen.StartsWith("text:", StringComparison.Ordinal) ? $"text:{seen.Length - 5}" : seen);
        // The trickled reply has already delivered some bytes when it times out; none of them may
        // show up as text.
        if (!request.Succeeded) Assert.Empty(request.Text);
    }

    [Fact]
    public void HeadlessProgramsOnlyLogLinks()
    {
        string? opened = null;
        // The opener only records the link, so a null afterwards proves it was not called.
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = true, UrlOpener = u => opened = u } });
        var lines = new List<string>();
        app.Log.MessageLogged += (_, m) => lines.Add(m);
        app.OpenUrl("https://example.invalid/policy");
        Assert.Null(opened);
        Assert.Contains("Opening link: https://example.invalid/policy", lines);
    }
}
