/*
 * Reads and writes the address text given to "--join". TryParse splits the text into address and
 * port by one of two routes, bracketed IPv6 or host name and IPv4, and both then share one port
 * check. Each refusal leaves through its own return with a reason, and the result is filled in
 * only after the last check. ToString writes the same form back.
 */
using System.Globalization;
using System.Net;

namespace Hedgerow;

/// <summary>Where "--join" connects: a host name or IP address and a port, read from "ADDRESS:PORT" or "[IPv6]:PORT".</summary>
public sealed record JoinAddress(string Address, int Port)
{
    /// <summary>Reads "ADDRESS:PORT"; false with a reason for anything else (no port, a port out of 1..65535, a bad name).</summary>
    public static bool TryParse(string? text, out JoinAddress join, out string error)
    {
        // Set before the checks so that the out value is assigned on each failing return; callers
        // get an empty address and port 0 then.
        join = new JoinAddress("", 0);
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "no address given";
            return false;
        }
        string address, port;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            // The length test must come before the index: for "[::1]" the bracket is the last
            // character and there is nothing after it to read.
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != ':')
            {
                error = $"'{text}' is not [IPv6 address]:PORT";
                return false;
            }
            address = text[1..close];
            port = text[(close + 2)..];
            if (!IPAddress.TryParse(address, out var ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            {
                error = $"'{address}' is not an IPv6 address";
                return false;
            }
        }
        else
        {
            // Splitting at the last colon turns "::1" into ":" and "1"; the colon left in the
            // address then gives the hint about brackets.
            int colon = text.LastIndexOf(':');
            if (colon < 0)
            {
                error = $"'{text}' has no port";
                return false;
            }
            address = text[..colon];
            port = text[(colon + 1)..];
            if (address.Contains(':'))
            {
                error = $"'{text}': write an IPv6 address in brackets, as [ADDRESS]:PORT";
                return false;
            }
            if (!IsHostName(address) && !IPAddress.TryParse(address, out _))
            {
                error = $"'{address}' is not a host name or an IP address";
                return false;
            }
        }
        // NumberStyles.None takes digits only, so "+80", " 80" and an empty port are refused, as
        // is a number too big for int.
        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p < 1 || p > 65535)
        {
            error = $"the port '{port}' is not a number from 1 to 65535";
            return false;
        }
        join = new JoinAddress(address, p);
        error = "";
        return true;
    }

    /// <summary>Letters, digits, hyphens and dots, in labels of at most 63 characters, 253 in all.</summary>
    private static bool IsHostName(string name)
    {
        if (name.Length is 0 or > 253) return false;
        foreach (string label in name.Split('.'))
        {
            // An empty label comes from a leading, trailing or doubled dot, as in "a..b".
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            foreach (char c in label)
                if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        }
        return true;
    }

    public override string ToString() => Address.Contains(':') ? $"[{Address}]:{Port}" : $"{Address}:{Port}";
}
