using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Hedgerow.Engine.Web;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The forms the game posts to the directory, with their fields in the order the directory expects, and the reading of
/// the one answer the game takes a number from.
/// </summary>
public static class DirectoryForms
{
    public const string NoPassword = "none";
    public const string UnknownRegion = "Unknown";

    public static KeyValuePair<string, string>[] PublicAddress() => new KeyValuePair<string, string>[] { new("publicip", "ok") };

    public static KeyValuePair<string, string>[] Create(string region, string address, int port, string name, string players, string version) =>
        new KeyValuePair<string, string>[]
        {
            new("create", "0"),
            new("region", region),
            new("ip", address + ":" + port.ToString(CultureInfo.InvariantCulture)),
            new("password", NoPassword),
            new("name", name),
            new("players", players),
            new("version", version),
        };

    public static KeyValuePair<string, string>[] Update(int entry, string players) =>
        new KeyValuePair<string, string>[] { new("create", entry.ToString(CultureInfo.InvariantCulture)), new("players", players) };

    /// <summary>Rows on one page of the menu's list, and so the page size the list asks the directory for.</summary>
    public const int ListPageSize = Hedgerow.Shared.DirectoryLimits.GamePageSize;

    public static KeyValuePair<string, string>[] List(int page = 1) =>
        new KeyValuePair<string, string>[]
        {
            new("list", "ok"),
            new("where", ""),
            new("orderby", "featured"),
            new("search", ""),
            new("currentpage", page.ToString(CultureInfo.InvariantCulture)),
            new("maxpage", ListPageSize.ToString(CultureInfo.InvariantCulture)),
        };

    /// <summary>Longest part of a directory's refusal that goes into the log.</summary>
    public const int MaxReasonLength = 200;

    /// <summary>
    /// A failed request as the log shows it: the transport's error, then the first line of what the directory said
    /// (its reason for a refusal), cut short and with control characters replaced, since it comes from outside.
    /// </summary>
    public static string FailureText(Hedgerow.Engine.Web.WebRequest request)
    {
        string reason = request.Text.AsSpan().Trim().ToString();
        int lineEnd = reason.IndexOfAny(['\r', '\n']);
        if (lineEnd >= 0) reason = reason[..lineEnd];
        if (reason.Length == 0) return request.Error;
        if (reason.Length > MaxReasonLength) reason = reason[..MaxReasonLength] + "…";
        var chars = reason.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return request.Error + ": " + new string(chars);
    }

    /// <summary>current/maximum, with current clamped to 0 … maximum.</summary>
    public static string Players(int connected, int maxConnections) =>
        Math.Clamp(connected, 0, Math.Max(0, maxConnections)).ToString(CultureInfo.InvariantCulture) + "/" + maxConnections.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The public address in the directory's answer, trailing white space removed: an IPv4 address written as four
    /// decimal numbers, the only form a listing's address:port can carry. Anything else is refused, since it would go
    /// into our entry and on to every menu that lists it.
    /// </summary>
    public static bool TryReadPublicAddress(string answer, out string address)
    {
        address = "";
        string text = answer.TrimEnd();
        // Longer than 255.255.255.255: not worth parsing.
        if (text.Length is 0 or > 15 || !IPAddress.TryParse(text, out var ip) || ip.AddressFamily != AddressFamily.InterNetwork) return false;
        // The parser also takes "1", "1.2" and hexadecimal parts; only the usual form reads the same back.
        if (ip.ToString() != text) return false;
        address = text;
        return true;
    }

    /// <summary>
    /// The entry number in a create answer: the text between the first ":" and the next ":" (or the end), after
    /// trailing white space is removed. 0 or a text that is no number is refused: keeping 0 would register again and
    /// again, and a guessed number would update someone else's entry.
    /// </summary>
    public static bool TryReadEntryNumber(string answer, out int entry)
    {
        entry = 0;
        var text = answer.AsSpan().TrimEnd();
        int first = text.IndexOf(':');
        if (first < 0) return false;
        var rest = text[(first + 1)..];
        int next = rest.IndexOf(':');
        if (next >= 0) rest = rest[..next];
        return int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out entry) && entry != 0;
    }

    /// <summary>
    /// The name a server is listed under: the scene in upper case, the match type, friendly fire when on, and the ping
    /// limit when it is 200 ms or less ("HARBOR - CONQUEST - FRIENDLY FIRE - MAX PING 150").
    /// </summary>
    public static string ListingName(string sceneName, bool conquest, bool friendlyFire, int maxPing)
    {
        var name = sceneName.ToUpperInvariant() + (conquest ? " - CONQUEST" : " - TEAM DEATH-MATCH");
        if (friendlyFire) name += " - FRIENDLY FIRE";
        if (maxPing <= 200) name += " - MAX PING " + maxPing.ToString(CultureInfo.InvariantCulture);
        return name;
    }
}
