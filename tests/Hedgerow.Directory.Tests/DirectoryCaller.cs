/*
 * Sends forms and GET requests to a directory over HTTP and turns the responses into Answer
 * values. The form helpers build a body and pass it to SendAsync, which, like GetAsync, takes its
 * HttpClient from Client. Client keeps one HttpClient per source address and binds its sockets to
 * that address, so the directory sees distinct callers. CreateAsync, UpdateAsync and ListAsync put
 * the protocol's field names on top, and Rows splits a listing back into fields. The instance owns
 * its clients until Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hedgerow.Directory.Tests;

/// <summary>Calls a directory at an address the way the game does, from any loopback source address.</summary>
public class DirectoryCaller : IDisposable
{
    /// <summary>
    /// Keyed by the source address text as given; reads and writes happen under _clientsLock
    /// because a test may send requests in parallel.
    /// </summary>
    private readonly Dictionary<string, HttpClient> _clients = new();
    private readonly object _clientsLock = new();

    public DirectoryCaller(Uri address) => Address = address;

    public Uri Address { get; }

    /// <summary>Posts a form in the given field order from a loopback source address (127.0.0.1 unless told).</summary>
    public Task<Answer> PostAsync(string from, params (string Name, string Value)[] fields) =>
        SendAsync(from, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));

    /// <summary>
    /// A call whose first argument is a tuple lands here; one that starts with a string picks the
    /// source address itself.
    /// </summary>
    public Task<Answer> PostAsync(params (string Name, string Value)[] fields) => PostAsync("127.0.0.1", fields);

    /// <summary>Posts a body exactly as given, for forms no well-behaved client would write.</summary>
    public Task<Answer> PostRawAsync(string body, string contentType = "application/x-www-form-urlencoded", string from = "127.0.0.1")
    {
        // The bytes go out without any form escaping, so broken percent codes or missing
        // separators reach the server unchanged. The content type must still parse, or this throws
        // before sending.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        return SendAsync(from, content);
    }

    public async Task<Answer> SendAsync(string from, HttpContent content, string path = "/")
    {
        // The body is read before the using disposes the response, so callers take the text from
        // Answer.Text and use Answer.Response only for things such as headers.
        using var response = await Client(from).PostAsync(new Uri(Address, path), content);
        return new Answer((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    public async Task<Answer> GetAsync(string path, string from = "127.0.0.1")
    {
        using var response = await Client(from).GetAsync(new Uri(Address, path));
        return new Answer((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    /// <summary>
    /// Registers an entry and returns its id, failing the test if the directory refuses. The id is
    /// what follows the three characters "ok:", so "ok:abc" gives "abc".
    /// </summary>
    public async Task<string> CreateAsync(string name = "HARBOR - CONQUEST", string players = "0/16", string version = "1.0.0",
        string region = "EU", int port = 7777, string from = "127.0.0.1")
    {
        // A "create" of "0" asks for a new entry, while UpdateAsync puts an existing id in the
        // same field. The "ip" field repeats the address the request is sent from, since the
        // directory answers 403 to a host that isn't the caller's.
        var answer = await PostAsync(from, ("create", "0"), ("region", region), ("ip", $"{from}:{port}"), ("password", "none"),
            ("name", name), ("players", players), ("version", version));
        Assert.Equal(200, answer.Status);
        Assert.StartsWith("ok:", answer.Text);
        return answer.Text[3..];
    }

    public Task<Answer> UpdateAsync(string id, string players, string from = "127.0.0.1") =>
        PostAsync(from, ("create", id), ("players", players));

    public Task<Answer> ListAsync(string where = "", string orderBy = "featured", string search = "", int page = 1, int pageSize = 64, string from = "127.0.0.1") =>
        PostAsync(from, ("list", "ok"), ("where", where), ("orderby", orderBy), ("search", search),
            ("currentpage", page.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("maxpage", pageSize.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The rows of a listing answer, each split into its fields.</summary>
    public static List<string[]> Rows(string listing) =>
        !listing.Contains("<br>", StringComparison.Ordinal)
            ? new List<string[]>()
            : listing.Split("<br>", StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('\u2014')).ToList();

    /// <summary>
    /// The lock is released while a new client is built, so two threads may build one for the same
    /// address. TryAdd then decides which is kept.
    /// </summary>
    private HttpClient Client(string from)
    {
        lock (_clientsLock)
        {
            if (_clients.TryGetValue(from, out var existing)) return existing;
        }
        // Must be an IPv4 address, because the socket below is an InterNetwork one.
        var source = IPAddress.Parse(from);
        var handler = new SocketsHttpHandler
        {
            // Linux answers the whole 127/8 block on loopback, so a test can call from several distinct addresses.
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting is what fixes the source address; port 0 lets the
                    // system pick a free one.
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                    // From here the stream owns the socket and closes it with the connection.
                    // Before this point only the catch block can release it.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        lock (_clientsLock)
        {
            if (_clients.TryAdd(from, client)) return client;
        }
        // Another thread added its client first: this one has sent nothing yet, so it is dropped
        // and the stored one is used.
        client.Dispose();
        lock (_clientsLock) return _clients[from];
    }

    public void Dispose()
    {
        lock (_clientsLock)
        {
            foreach (var c in _clients.Values) c.Dispose();
            _clients.Clear();
        }
    }
}

public sealed record Answer(int Status, string Text, HttpResponseMessage Response);
