using System.Globalization;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The rules of the menu's address field, written address:port. The address is the text before the first ":", the
/// port the whole number between the first ":" and the next one (so "a:1:2" is address a, port 1). A text without
/// ":" is all address and leaves the port alone.
/// </summary>
public static class AddressField
{
    /// <summary>What an emptied field shows again.</summary>
    public const string DefaultText = "192.168.43.1:7777";

    /// <summary>Where a join goes when no address was given.</summary>
    public const string DefaultAddress = "192.168.43.1";

    /// <summary>
    /// Applies the field's text. The address is always taken; a port part that is not a whole number from 0 to 65535
    /// leaves <paramref name="port"/> unchanged and returns false with a message.
    /// </summary>
    public static bool TryApply(string text, ref string address, ref int port, out string error)
    {
        error = "";
        int colon = text.IndexOf(':');
        if (colon < 0)
        {
            address = text;
            return true;
        }
        address = text[..colon];
        int next = text.IndexOf(':', colon + 1);
        string portText = next < 0 ? text[(colon + 1)..] : text[(colon + 1)..next];
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) || parsed > 65535)
        {
            error = $"'{portText}' is not a port number (a whole number from 0 to 65535)";
            return false;
        }
        port = parsed;
        return true;
    }

    /// <summary>Only an address of 6 characters or more with a port of 2 digits or more is worth keeping.</summary>
    public static bool IsWorthSaving(string address, int port) =>
        address.Length >= 6 && port.ToString(CultureInfo.InvariantCulture).Length >= 2;

    public static string Format(string address, int port) => address + ":" + port.ToString(CultureInfo.InvariantCulture);
}
