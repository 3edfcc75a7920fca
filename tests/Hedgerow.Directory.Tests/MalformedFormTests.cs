/*
 * Posts requests the directory must turn down and checks the status and the wording of each
 * answer. Every test starts a directory of its own through RunningDirectory and disposes it when
 * the method ends, so no case sees another's entries. The status tells the kinds of refusal apart:
 * 400 for a form that makes no valid request, 413 for one that is too long, 415 for another
 * content type and 404 for an unknown path. A well-formed create is posted as well, to show that
 * the table of spoiled forms starts from something the directory accepts.
 */
using System.Net.Http.Headers;

namespace Hedgerow.Directory.Tests;

public class MalformedFormTests
{
    private const string GoodCreate = "create=0&region=EU&ip=127.0.0.1%3A7777&password=none&name=HARBOR&players=0%2F16&version=1.0.0";

    /// <summary>
    /// Each row pairs a body with a fragment of the expected reason. Some faults show only after
    /// decoding: %E2%80%94 is the long dash that separates the columns of a listing row, %3Cbr%3E
    /// is the &lt;br&gt; that ends one, and %C3%28 opens a two-byte UTF-8 sequence without a valid
    /// second byte. Others are a matter of range: 99999999999 does not fit an int, port 70000 is
    /// above 65535, and 17/16 has more players than its maximum.
    /// </summary>
    [Theory]
    [InlineData("", "names no request")]
    [InlineData("hello=world", "names no request")]
    [InlineData("publicip=ok&list=ok", "more than one request")]
    [InlineData("publicip=yes", "publicip must be \"ok\"")]
    [InlineData("list=please", "list must be \"ok\"")]
    [InlineData("create=abc&players=1%2F2", "create must be 0 or an entry number")]
    [InlineData("create=-3&players=1%2F2", "create must be 0 or an entry number")]
    [InlineData("create=99999999999&players=1%2F2", "create must be 0 or an entry number")]
    [InlineData("create=7", "the field 'players' is missing")]
    [InlineData("create=7&players=17%2F16", "players must be written current/maximum")]
    [InlineData("create=7&players=sixteen", "players must be written current/maximum")]
    [InlineData("create=7&players=1%2F", "players must be written current/maximum")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A7777&password=none&players=0%2F16&version=1.0.0", "the field 'name' is missing")]
    [InlineData("create=0&region=EU&ip=127.0.0.1&password=none&name=A&players=0%2F16&version=1.0.0", "ip must be written address:port")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A70000&password=none&name=A&players=0%2F16&version=1.0.0", "ip must be written address:port")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A7777&password=none&name=&players=0%2F16&version=1.0.0", "name must be 1 to 100 characters")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A7777&password=none&name=A%E2%80%94B&players=0%2F16&version=1.0.0", "name may not hold")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A7777&password=none&name=A%3Cbr%3EB&players=0%2F16&version=1.0.0", "name may not hold")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A7777&password=none&name=%3Csize%3D90%3EBIG%3C%2Fsize%3E&players=0%2F16&version=1.0.0", "name may not hold markup")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A7777&password=none&name=%3Ccolor%3Dred%3E&players=0%2F16&version=1.0.0", "name may not hold markup")]
    [InlineData("create=0&region=E%0AU&ip=127.0.0.1%3A7777&password=none&name=A&players=0%2F16&version=1.0.0", "region may not hold")]
    [InlineData("create=0&region=EU&ip=127.0.0.1%3A7777&password=none&name=A&players=0%2F16&version=1.0%E2%80%940", "version may not hold")]
    [InlineData("list=ok&where=region", "where must be")]
    [InlineData("list=ok&orderby=players%20DESC", "orderby must be")]
    [InlineData("list=ok&currentpage=0", "currentpage must be")]
    [InlineData("list=ok&maxpage=101", "maxpage must be")]
    [InlineData("list=ok&maxpage=1.5", "maxpage must be")]
    [InlineData("list=ok&search=a%09b", "search must be")]
    [InlineData("list=ok&list=ok", "given twice")]
    [InlineData("=ok", "a field has no name")]
    [InlineData("list=ok&search=%zz", "percent escape")]
    [InlineData("list=ok&search=%4", "percent escape")]
    [InlineData("list=ok&search=%C3%28", "not UTF-8")]
    public async Task MalformedFormsAreRefusedWithTheReason(string body, string reason)
    {
        await using var d = await RunningDirectory.StartAsync();
        var answer = await d.PostRawAsync(body);
        Assert.Equal(400, answer.Status);
        Assert.StartsWith("error: ", answer.Text);
        Assert.Contains(reason, answer.Text);
    }

    [Fact]
    public async Task TheWellFormedCreateThoseCasesStartFromIsAccepted()
    {
        await using var d = await RunningDirectory.StartAsync();
        Assert.StartsWith("ok:", (await d.PostRawAsync(GoodCreate)).Text);
    }

    [Fact]
    public async Task TooManyFieldsAreRefused()
    {
        await using var d = await RunningDirectory.StartAsync();
        // Adds MaxFields fields to list=ok, which makes one too many: 33 against a limit of 32.
        // The names f0, f1 and so on all differ, so the refusal of a field given twice cannot
        // answer first.
        var body = "list=ok&" + string.Join("&", Enumerable.Range(0, FormBody.MaxFields).Select(i => $"f{i}=1"));
        var answer = await d.PostRawAsync(body);
        Assert.Equal(400, answer.Status);
        Assert.Contains("more than 32 fields", answer.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task OversizedFormsAreRefusedWhetherTheirLengthIsDeclaredOrNot(bool declared)
    {
        await using var d = await RunningDirectory.StartAsync(o => o with { MaxFormBytes = 1024 });
        // The body is 15 + 2000 = 2015 bytes, well over the 1024 set above.
        var body = "list=ok&search=" + new string('a', 2000);
        // StringContent announces its length in a header, so the excess can be known before the
        // body is read. In the other case the directory can only find it while reading.
        HttpContent content = declared
            ? new StringContent(body)
            : new StreamContent(new NonSeekableStream(System.Text.Encoding.ASCII.GetBytes(body)));
        // Left alone, StringContent would say text/plain and StreamContent nothing, and the
        // content type could then be the ground for refusal instead of the size.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        var answer = await d.SendAsync("127.0.0.1", content);
        Assert.Equal(413, answer.Status);
        Assert.Equal("error: the form is larger than 1024 bytes", answer.Text);

        Assert.Equal(200, (await d.ListAsync()).Status); // and the directory goes on answering
    }

    [Theory]
    [InlineData("text/plain")]
    [InlineData("multipart/form-data; boundary=x")]
    [InlineData("application/json")]
    public async Task BodiesThatAreNotUrlEncodedFormsAreRefused(string contentType)
    {
        await using var d = await RunningDirectory.StartAsync();
        // The body is a valid listing request, so only the content type can be the cause of the
        // refusal.
        var answer = await d.PostRawAsync("list=ok", contentType);
        Assert.Equal(415, answer.Status);
        Assert.Contains("URL-encoded form", answer.Text);
    }

    /// <summary>
    /// The second path begins with that of a file the directory does serve, and must not be
    /// answered with it.
    /// </summary>
    [Theory]
    [InlineData("/servers")]
    [InlineData("/social-links.txt/../x")]
    public async Task OtherPathsAreNotFound(string path)
    {
        await using var d = await RunningDirectory.StartAsync();
        Assert.Equal(404, (await d.GetAsync(path)).Status);
    }

    /// <summary>A body whose length the client cannot know, so it is sent in chunks.</summary>
    private sealed class NonSeekableStream : MemoryStream
    {
        public NonSeekableStream(byte[] data) : base(data) { }
        /// <summary>
        /// StreamContent works out a length only from a seekable stream, which a plain MemoryStream
        /// is.
        /// </summary>
        public override bool CanSeek => false;
    }
}
