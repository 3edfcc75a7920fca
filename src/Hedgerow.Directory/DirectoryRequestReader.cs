/*
 * Turns a parsed form into one typed DirectoryRequest, or into the reason it is refused. TryRead
 * insists on exactly one of the fields publicip, create and list, then hands over to the reader
 * for that kind; create leads to a new entry when it is 0 and to an update otherwise. The small
 * Try methods below check one field each and supply the error text or leave it to their caller.
 * Checks run in a fixed order and stop at the first failure, so a form with several mistakes is
 * told of one. There is no state, and the rules for listed texts come from DirectoryLimits, which
 * the game shares.
 */
using System.Globalization;
using Hedgerow.Shared;

namespace Hedgerow.Directory;

/// <summary>
/// Tells the requests apart by the field names they carry, as the game sends them, and checks every field. Texts that
/// end up in a listing may not contain the listing's own separators, so one server cannot break the rows of others.
/// </summary>
public static class DirectoryRequestReader
{
    /// <summary>
    /// These lengths are forwarded from DirectoryLimits and should be changed there, so that the
    /// game's own check follows. The plain numbers below belong to this reader alone.
    /// </summary>
    public const int MaxNameLength = DirectoryLimits.MaxNameLength;
    public const int MaxRegionLength = DirectoryLimits.MaxRegionLength;
    public const int MaxVersionLength = DirectoryLimits.MaxVersionLength;
    public const int MaxPasswordLength = 64;
    public const int MaxSearchLength = 64;
    public const int MaxHostLength = 64;
    public const int MaxPlayers = DirectoryLimits.MaxPlayers;
    public const int MaxPage = 100_000;
    public const int MaxPageSize = 100;
    public const int DefaultPageSize = 64;

    /// <summary>
    /// The result is valid only when this returns true. On failure request is not null but a
    /// placeholder PublicAddressRequest, which must not be answered.
    /// </summary>
    public static bool TryRead(FormBody form, out DirectoryRequest request, out string error)
    {
        request = new PublicAddressRequest();
        // Counts field names, whatever their values: a form with both create and list gives 2 and
        // is refused, rather than one of them winning silently.
        int kinds = (form.Has("publicip") ? 1 : 0) + (form.Has("create") ? 1 : 0) + (form.Has("list") ? 1 : 0);
        if (kinds == 0) { error = "the form names no request (publicip, create or list)"; return false; }
        if (kinds > 1) { error = "the form names more than one request"; return false; }

        if (form.Get("publicip") is { } publicIp)
        {
            // The request set at the top is already the right one here, and an empty error stands
            // for success.
            error = publicIp == "ok" ? "" : "publicip must be \"ok\"";
            return error.Length == 0;
        }
        if (form.Get("create") is { } create)
        {
            // 0 asks for a new entry and any other number names an existing one. Negative numbers
            // fail because TryWhole accepts no sign.
            if (!TryWhole(create, 0, int.MaxValue, out int id)) { error = "create must be 0 or an entry number"; return false; }
            return id == 0 ? TryReadCreate(form, out request, out error) : TryReadUpdate(form, id, out request, out error);
        }
        return TryReadList(form, out request, out error);
    }

    private static bool TryReadCreate(FormBody form, out DirectoryRequest request, out string error)
    {
        request = new PublicAddressRequest();
        // Region may be empty but the field must be present, while name and version need at least
        // one character. Markup is refused in the name only.
        if (!TryListedText(form, "region", 0, MaxRegionLength, out var region, out error)) return false;
        if (!TryListedText(form, "name", 1, MaxNameLength, out var name, out error, refuseMarkup: true)) return false;
        if (!TryListedText(form, "version", 1, MaxVersionLength, out var version, out error)) return false;
        // The field is required although just one fact is kept from it: the exact text "none"
        // means no password, and any other text, even an empty one, sets HasPassword.
        if (form.Get("password") is not { } password) { error = "the field 'password' is missing"; return false; }
        if (password.Length > MaxPasswordLength) { error = $"password is longer than {MaxPasswordLength} characters"; return false; }
        if (form.Get("ip") is not { } ip) { error = "the field 'ip' is missing"; return false; }
        if (!TryAddress(ip, out var host, out int port)) { error = "ip must be written address:port with a port from 1 to 65535"; return false; }
        if (!TryPlayers(form, out int players, out int max, out error)) return false;
        request = new CreateEntryRequest(region, host, port, password != "none", name, players, max, version);
        return true;
    }

    private static bool TryReadUpdate(FormBody form, int id, out DirectoryRequest request, out string error)
    {
        request = new PublicAddressRequest();
        if (!TryPlayers(form, out int players, out int max, out error)) return false;
        request = new UpdateEntryRequest(id, players, max);
        return true;
    }

    private static bool TryReadList(FormBody form, out DirectoryRequest request, out string error)
    {
        request = new PublicAddressRequest();
        if (form.Get("list") != "ok") { error = "list must be \"ok\""; return false; }
        // A missing "where" lists everything and a missing "orderby" means featured, so a form
        // with only list=ok is complete and gets page 1 with 64 rows.
        if (!TryFilter(form.Get("where") ?? "", out var filter, out var filterValue)) { error = "where must be empty, all, notfull, notempty, region=NAME or version=TEXT"; return false; }
        if (!TryOrder(form.Get("orderby") ?? "featured", out var order)) { error = "orderby must be featured, players, name, newest or region"; return false; }
        string search = form.Get("search") ?? "";
        if (search.Length > MaxSearchLength || HasControl(search)) { error = $"search must be at most {MaxSearchLength} characters without control characters"; return false; }
        int page = 1, size = DefaultPageSize;
        // When the field is absent the test stops before TryWhole, which would otherwise set page
        // to 0, and the default of 1 survives. The page size works the same way.
        if (form.Get("currentpage") is { } p && !TryWhole(p, 1, MaxPage, out page)) { error = $"currentpage must be a whole number from 1 to {MaxPage}"; return false; }
        if (form.Get("maxpage") is { } m && !TryWhole(m, 1, MaxPageSize, out size)) { error = $"maxpage must be a whole number from 1 to {MaxPageSize}"; return false; }
        request = new ListRequest(filter, filterValue, order, search, page, size);
        error = "";
        return true;
    }

    private static bool TryFilter(string where, out ListFilter filter, out string value)
    {
        value = "";
        filter = ListFilter.All;
        switch (where)
        {
            case "" or "all": return true;
            case "notfull": filter = ListFilter.NotFull; return true;
            case "notempty": filter = ListFilter.NotEmpty; return true;
        }
        // The offsets are the lengths of the prefixes, 7 for "region=" and 8 for "version=", and
        // must change with them: "region=EU" leaves "EU". An empty value after the "=" is
        // accepted.
        if (where.StartsWith("region=", StringComparison.Ordinal)) { filter = ListFilter.Region; value = where[7..]; }
        else if (where.StartsWith("version=", StringComparison.Ordinal)) { filter = ListFilter.Version; value = where[8..]; }
        else return false;
        return value.Length <= MaxNameLength && !HasControl(value);
    }

    private static bool TryOrder(string orderBy, out ListOrder order)
    {
        // The match is exact and case-sensitive. Unknown text becomes -1, which no ListOrder
        // member uses, so the sign test below tells success from failure.
        order = orderBy switch
        {
            "featured" => ListOrder.Featured,
            "players" => ListOrder.Players,
            "name" => ListOrder.Name,
            "newest" => ListOrder.Newest,
            "region" => ListOrder.Region,
            _ => (ListOrder)(-1),
        };
        return order >= 0;
    }

    /// <summary>
    /// A missing field and an empty one get different errors, which is why the field is tested for
    /// null after text has been given a value that is never null.
    /// </summary>
    private static bool TryListedText(FormBody form, string field, int minLength, int maxLength, out string text, out string error,
        bool refuseMarkup = false)
    {
        error = "";
        text = form.Get(field) ?? "";
        if (form.Get(field) == null) { error = $"the field '{field}' is missing"; return false; }
        if (DirectoryLimits.ListedTextProblem(field, text, minLength, maxLength, refuseMarkup) is { } problem)
        {
            error = problem;
            return false;
        }
        return true;
    }

    private static bool TryPlayers(FormBody form, out int players, out int max, out string error)
    {
        players = max = 0;
        error = "";
        if (form.Get("players") is not { } text) { error = "the field 'players' is missing"; return false; }
        int slash = text.IndexOf('/');
        // Splits at the first slash: "3/16" gives 3 and 16. "3/16/2" fails because "16/2" is not a
        // number, and "17/16" because current exceeds maximum; "0/0" passes.
        if (slash < 0 || !TryWhole(text[..slash], 0, MaxPlayers, out players) || !TryWhole(text[(slash + 1)..], 0, MaxPlayers, out max) || players > max)
        {
            error = $"players must be written current/maximum, whole numbers up to {MaxPlayers} with current at most maximum";
            return false;
        }
        return true;
    }

    /// <summary>address:port; the address may not itself hold ":" (the game splits at the first one).</summary>
    private static bool TryAddress(string text, out string host, out int port)
    {
        port = 0;
        int colon = text.IndexOf(':');
        host = colon < 0 ? "" : text[..colon];
        // Requires a host before the colon, so ":80" fails. An IPv6 address fails too, since what
        // follows its first colon is no port number. The host is not checked to be an address
        // here; the endpoint compares it with the caller's own.
        return colon > 0 && host.Length <= MaxHostLength && !HasControl(host) && TryWhole(text[(colon + 1)..], 1, 65535, out port);
    }

    /// <summary>
    /// Ten characters are enough for int.MaxValue, so longer text is refused before parsing,
    /// leading zeros included. Ten digits that overflow an int, such as 9999999999, fail in
    /// TryParse. On any failure value is 0.
    /// </summary>
    private static bool TryWhole(string text, int min, int max, out int value)
    {
        value = 0;
        if (text.Length is 0 or > 10 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            return false;
        value = v;
        return true;
    }

    private static bool HasControl(string text) => DirectoryLimits.HasControl(text);
}
