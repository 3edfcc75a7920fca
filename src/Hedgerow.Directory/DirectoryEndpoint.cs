/*
 * Answers every HTTP request the directory receives. HandleAsync first charges the caller's rate
 * limit, then routes by path and method; a POST to "/" goes on to HandleFormAsync, which reads the
 * body under a size limit and has FormBody and DirectoryRequestReader turn it into a typed
 * request. AnswerRequestAsync then acts on that request through the entry store and writes the
 * reply. One instance serves concurrent requests, so its fields are set once and whatever belongs
 * to a request travels as parameters.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using Hedgerow.Shared;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Hedgerow.Directory;

/// <summary>
/// Answers the form protocol on "/" and the social-links file. Every refusal is a 4xx status with a one-line reason,
/// which the game reports as a failed request; successful answers are exactly the texts the game reads.
/// </summary>
internal sealed class DirectoryEndpoint
{
    public const string SocialLinksPath = "/social-links.txt";

    private readonly DirectoryOptions _options;
    private readonly EntryStore _store;
    private readonly AddressRateLimiter _limiter;
    private readonly SocialLinksFile _socialLinks;
    private readonly ILogger _log;

    public DirectoryEndpoint(DirectoryOptions options, EntryStore store, AddressRateLimiter limiter, SocialLinksFile socialLinks, ILogger log)
    {
        _options = options;
        _store = store;
        _limiter = limiter;
        _socialLinks = socialLinks;
        _log = log;
    }

    public async Task HandleAsync(HttpContext context)
    {
        var caller = context.Connection.RemoteIpAddress;
        // The token is taken before any routing, so unknown paths, GETs and refused forms count
        // against the caller as much as good requests do.
        if (!_limiter.TryTake(caller))
        {
            // In seconds. A bucket refills evenly over one minute, so after 60 seconds there is a
            // token again even at a limit of 1 per minute; at 600 one is back after 0.1 seconds.
            context.Response.Headers.RetryAfter = "60";
            await AnswerAsync(context, StatusCodes.Status429TooManyRequests, "error: too many requests from this address, try again within a minute");
            return;
        }
        string path = context.Request.Path.Value ?? "";
        string method = context.Request.Method;
        if (path == SocialLinksPath)
        {
            if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method)) await _socialLinks.ServeAsync(context);
            else await AnswerAsync(context, StatusCodes.Status405MethodNotAllowed, "error: the social-links file is read with GET");
            return;
        }
        if (path is not ("/" or ""))
        {
            await AnswerAsync(context, StatusCodes.Status404NotFound, "error: nothing here; the directory answers forms posted to /");
            return;
        }
        if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method))
        {
            await AnswerAsync(context, StatusCodes.Status200OK, "Hedgerow server directory: POST a URL-encoded form (publicip, create or list) to this address.");
            return;
        }
        if (!HttpMethods.IsPost(method))
        {
            await AnswerAsync(context, StatusCodes.Status405MethodNotAllowed, "error: the directory answers POST and GET only");
            return;
        }
        await HandleFormAsync(context, caller);
    }

    private async Task HandleFormAsync(HttpContext context, IPAddress? caller)
    {
        var contentType = context.Request.ContentType ?? "";
        // A prefix test, because parameters such as "; charset=utf-8" may follow the type. A
        // missing header becomes "" and is refused as well.
        if (!contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            await RefuseAsync(context, caller, StatusCodes.Status415UnsupportedMediaType, "the body must be a URL-encoded form (application/x-www-form-urlencoded)");
            return;
        }
        int max = _options.MaxFormBytes;
        // Refuses by the declared length before anything is read. ContentLength is null for a
        // chunked body, and null > max is false, so such a body goes on to the counted read below.
        if (context.Request.ContentLength > max)
        {
            await RefuseAsync(context, caller, StatusCodes.Status413PayloadTooLarge, $"the form is larger than {max} bytes");
            return;
        }
        // One byte more than allowed, so that a body that is too long can be told from one that
        // fits exactly. The rented array may be longer than asked and hold old bytes, which is why
        // only the first length bytes are ever parsed.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(max + 1);
        try
        {
            int length = 0;
            try
            {
                int read;
                // Ends at the end of the body (a read of 0) or once max + 1 bytes are in. With a
                // limit of 4096, a body of 4096 bytes leaves length at 4096 and passes, while a
                // longer one stops at 4097 and is refused.
                while (length <= max && (read = await context.Request.Body.ReadAsync(buffer.AsMemory(length, max + 1 - length), context.RequestAborted)) > 0)
                    length += read;
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                // Kestrel has the same limit, set in DirectoryServer, and may throw before the
                // loop has counted that far. Setting the length past the limit sends both cases to
                // the one refusal below.
                length = max + 1;
            }
            if (length > max)
            {
                await RefuseAsync(context, caller, StatusCodes.Status413PayloadTooLarge, $"the form is larger than {max} bytes");
                return;
            }
            // The reader runs only when the form parsed, so error holds the reason of whichever
            // step failed.
            if (!FormBody.TryParse(buffer.AsSpan(0, length), out var form, out var error) ||
                !DirectoryRequestReader.TryRead(form, out var request, out error))
            {
                await RefuseAsync(context, caller, StatusCodes.Status400BadRequest, error);
                return;
            }
            await AnswerRequestAsync(context, caller, request);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task AnswerRequestAsync(HttpContext context, IPAddress? caller, DirectoryRequest request)
    {
        long now = _options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Entries last updated before this moment count as expired: with a lifetime of 30 seconds
        // and now at 100000 ms it is 70000. SweepNow in DirectoryServer uses the same formula, and
        // the two must stay alike, or entries would be deleted while still listed.
        long cutoff = now - (long)_options.EntryLifetime.TotalMilliseconds;
        string callerText = AddressText(caller);
        // There is no default case, so a new kind of DirectoryRequest needs its own case here;
        // without one the caller would get an empty 200.
        switch (request)
        {
            case PublicAddressRequest:
                await AnswerAsync(context, StatusCodes.Status200OK, callerText + "\n");
                return;

            case CreateEntryRequest create:
            {
                // Listing someone else's address would send players (and their traffic) to a machine that never asked.
                if (create.Host != callerText)
                {
                    await RefuseAsync(context, caller, StatusCodes.Status403Forbidden, $"ip must be this caller's own address ({callerText})");
                    return;
                }
                var outcome = _store.Create(create, callerText, now, cutoff, _options.MaxEntriesPerAddress, out int id);
                if (outcome == EntryStore.CreateOutcome.TooManyEntries)
                {
                    await RefuseAsync(context, caller, StatusCodes.Status429TooManyRequests, $"this address already holds {_options.MaxEntriesPerAddress} live entries");
                    return;
                }
                _log.LogInformation("entry #{Id} created: \"{Name}\" at {Host}:{Port}, {Players}/{Max}, v{Version}, region {Region}",
                    id, create.Name, create.Host, create.Port, create.Players, create.MaxPlayers, create.Version, create.Region);
                // The game sends this number back as "create" when it updates the entry.
                await AnswerAsync(context, StatusCodes.Status200OK, "ok:" + id.ToString(CultureInfo.InvariantCulture));
                return;
            }

            case UpdateEntryRequest update:
                // The store is given the caller's address along with the number, so an address can
                // update only its own entries. The three causes share one answer, and the game
                // cannot tell them apart.
                if (!_store.Update(update.EntryId, callerText, update.Players, update.MaxPlayers, now, cutoff))
                {
                    await RefuseAsync(context, caller, StatusCodes.Status404NotFound,
                        $"no live entry #{update.EntryId} of this address (unknown, expired, or registered by another address)");
                    return;
                }
                await AnswerAsync(context, StatusCodes.Status200OK, "ok");
                return;

            case ListRequest list:
            {
                var text = new StringBuilder(4096);
                int rows = _store.WriteListing(list, cutoff, text);
                // An empty first page already proves that nothing matches, which saves the count.
                // A later page can be empty although rows match: 130 matches at 64 a page fill
                // three pages, and page 4 is empty with a total of 130.
                int total = rows == 0 && list.Page == 1 ? 0 : _store.CountListing(list, cutoff);
                // Has to be set before AnswerAsync, because headers can no longer change once the
                // body has started.
                context.Response.Headers[DirectoryLimits.ListingTotalHeader] = total.ToString(CultureInfo.InvariantCulture);
                await AnswerAsync(context, StatusCodes.Status200OK, rows == 0 ? ListingRow.Empty : text.ToString());
                return;
            }
        }
    }

    /// <summary>The caller's address as the game writes it: IPv4 in dotted form, also when it arrived over IPv6.</summary>
    internal static string AddressText(IPAddress? caller)
    {
        if (caller == null) return "unknown";
        return (caller.IsIPv4MappedToIPv6 ? caller.MapToIPv4() : caller).ToString();
    }

    /// <summary>
    /// Refusals of forms are logged here. Rate-limited requests and wrong paths call AnswerAsync
    /// directly, so a flood of them adds no lines to the log.
    /// </summary>
    private Task RefuseAsync(HttpContext context, IPAddress? caller, int status, string reason)
    {
        _log.LogInformation("refused a form from {Caller}: {Status} {Reason}", AddressText(caller), status, reason);
        return AnswerAsync(context, status, "error: " + reason);
    }

    internal static Task AnswerAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text, Encoding.UTF8);
    }
}
