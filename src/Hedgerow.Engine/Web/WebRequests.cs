using System.Net.Http;
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Engine.Web;

/// <summary>
/// An HTTP request whose result arrives on the main thread. Yield it from a waiting sequence; afterwards read
/// <see cref="Text"/> on success or <see cref="Error"/> on failure.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone { get; internal set; }
    public string Text { get; internal set; } = "";

    /// <summary>Empty on success; otherwise what went wrong (no connection, timeout, or the HTTP status).</summary>
    public string Error { get; internal set; } = "";

    public int ResponseCode { get; internal set; }

    /// <summary>The answer's headers (names in any case); empty when no answer came.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; internal set; } = NoHeaders;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();
    public bool Succeeded => IsDone && Error.Length == 0;
    public override bool KeepWaiting => !IsDone;
}

/// <summary>
/// GET and form POST requests that run off the main thread and complete back onto it. Every reply is bounded in size
/// (<see cref="MaxReplyBytes"/>) and in time (<see cref="ReplyTimeout"/>, from sending to the last byte): a web
/// server that answers with hundreds of megabytes, or a byte a second, fails its request cleanly instead of filling
/// memory or holding the sequence that waits for it. The main thread only ever sees a bounded text.
/// </summary>
public sealed class WebRequests : IDisposable
{
    /// <summary>Larger than any answer the game reads (a full directory listing is a few kilobytes).</summary>
    public const int DefaultMaxReplyBytes = 1 << 20;

    public static readonly TimeSpan DefaultReplyTimeout = TimeSpan.FromSeconds(10);

    // The timeout is ours, per request and over the whole reply; the client's own only covers the headers.
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Application _app;
    private readonly CancellationTokenSource _stopping = new();

    internal WebRequests(Application app) => _app = app;

    /// <summary>Requests in flight, so tests can wait for them.</summary>
    public int InFlight => _inFlight;
    private int _inFlight;

    /// <summary>A reply longer than this fails with an error; nothing past it is read.</summary>
    public int MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    /// <summary>A reply not complete this long after its request was sent fails with "Request timeout".</summary>
    public TimeSpan ReplyTimeout { get; set; } = DefaultReplyTimeout;

    public WebRequest Get(string url) => Send(new WebRequest("GET", url), () => new HttpRequestMessage(HttpMethod.Get, url));

    /// <summary>POSTs a URL-encoded form; field order is kept.</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var list = fields.ToList();
        return Send(new WebRequest("POST", url), () => new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new FormUrlEncodedContent(list),
        });
    }

    private WebRequest Send(WebRequest request, Func<HttpRequestMessage> makeMessage)
    {
        HttpRequestMessage message;
        try { message = makeMessage(); }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            request.Error = LogText.OneLine($"Bad address: {e.Message}");
            request.IsDone = true;
            return request;
        }
        int maxBytes = MaxReplyBytes;
        var timeout = ReplyTimeout;
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            var reply = await Fetch(message, maxBytes, timeout).ConfigureAwait(false);
            _app.MainThread.Post(() =>
            {
                request.Text = reply.Text;
                request.Error = reply.Error;
                request.ResponseCode = reply.Code;
                if (reply.Headers != null) request.ResponseHeaders = reply.Headers;
                request.IsDone = true;
                Interlocked.Decrement(ref _inFlight);
            });
        });
        return request;
    }

    private async Task<(string Text, string Error, int Code, Dictionary<string, string>? Headers)> Fetch(HttpRequestMessage message, int maxBytes,
        TimeSpan timeout)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
        deadline.CancelAfter(timeout);
        int code = 0;
        Dictionary<string, string>? headers = null;
        try
        {
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var header in response.Headers.Concat(response.Content.Headers))
                headers[header.Key] = string.Join(", ", header.Value);
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
                return ("", TooLarge(maxBytes), code, headers);
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var bytes = await ReadAtMost(body, maxBytes, deadline.Token).ConfigureAwait(false);
            if (bytes == null) return ("", TooLarge(maxBytes), code, headers);
            string text = Encoding.UTF8.GetString(bytes);
            string error = response.IsSuccessStatusCode ? "" : LogText.OneLine($"HTTP/1.1 {code} {response.ReasonPhrase}");
            return (text, error, code, headers);
        }
        catch (OperationCanceledException) { return ("", _stopping.IsCancellationRequested ? "Request cancelled" : "Request timeout", code, headers); }
        catch (Exception e) { return ("", LogText.OneLine(e.Message), code, headers); }
        finally { message.Dispose(); }
    }

    private static string TooLarge(int maxBytes) => $"Reply too large (over {maxBytes} bytes)";

    /// <summary>The whole body, or null as soon as it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadAtMost(Stream body, int maxBytes, CancellationToken cancel)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > maxBytes) return null;
            kept.Write(buffer, 0, n);
        }
    }

    /// <summary>Cancels what is in flight: a closing application waits for no web server.</summary>
    public void Dispose() => _stopping.Cancel();
}
