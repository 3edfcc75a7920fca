using System.Net.Http;
using Hedgerow.Engine.Core;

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

/// <summary>GET and form POST requests that run off the main thread and complete back onto it.</summary>
public sealed class WebRequests
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly Application _app;

    internal WebRequests(Application app) => _app = app;

    /// <summary>Requests in flight, so tests can wait for them.</summary>
    public int InFlight => _inFlight;
    private int _inFlight;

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
            request.Error = $"Bad address: {e.Message}";
            request.IsDone = true;
            return request;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            string text = "", error = "";
            int code = 0;
            Dictionary<string, string>? headers = null;
            try
            {
                using var response = await Client.SendAsync(message).ConfigureAwait(false);
                code = (int)response.StatusCode;
                headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var header in response.Headers.Concat(response.Content.Headers))
                    headers[header.Key] = string.Join(", ", header.Value);
                text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) error = $"HTTP/1.1 {code} {response.ReasonPhrase}";
            }
            catch (TaskCanceledException) { error = "Request timeout"; }
            catch (HttpRequestException e) { error = e.Message; }
            catch (Exception e) { error = e.Message; }
            finally { message.Dispose(); }
            _app.MainThread.Post(() =>
            {
                request.Text = text;
                request.Error = error;
                request.ResponseCode = code;
                if (headers != null) request.ResponseHeaders = headers;
                request.IsDone = true;
                Interlocked.Decrement(ref _inFlight);
            });
        });
        return request;
    }
}
