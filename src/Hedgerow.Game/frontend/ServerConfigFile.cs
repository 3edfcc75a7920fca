using System.Globalization;
using System.Text;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Shared;

namespace Hedgerow.Game.Frontend;

/// <summary>What one line of the dedicated server's configuration file can set.</summary>
public enum ServerConfigKey
{
    Region,
    StartingPort,
    Username,
    AllowVotekick,
    MaxPing,
    MaxPlayers,
    MaxBots,
    MaxScore,
    MatchType,
    FriendlyFire,
    ConnectionsPerAddress,
}

/// <summary>One value a line sets: <see cref="Number"/> for the numeric keys, <see cref="Text"/> for the others.</summary>
public readonly record struct ServerConfigSetting(ServerConfigKey Key, string Text, int Number);

/// <summary>
/// Reading "ServerConfig.txt", the dedicated server's configuration: lines separated by line feeds, each line that
/// holds a key text (lower case, "=" included, anywhere in the line) sets that key to the part of the line after its
/// first "=" up to the next "=" or the line's end. There is no comment syntax: a line that mentions a key text is
/// applied. Numeric values may carry white space around them (a carriage return at a line's end is fine); text
/// values lose trailing white space only. Pure: applying the settings is the menu's.
/// </summary>
public static class ServerConfigFile
{
    public const string FileName = "ServerConfig.txt";

    /// <summary>Ten short lines make a configuration; a file this large is not one and is not read in.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The most bots a dedicated server is given: the bot benchmark holds 64 bots in a 60 Hz frame on one core (3 ms
    /// a frame on average, 12 ms at worst) and 128 miss it (48 ms at worst); "max bots=" above this is cut to it.
    /// </summary>
    public const int MaxBots = 64;

    private static readonly (string Text, ServerConfigKey Key, bool Numeric)[] KeyTexts =
    {
        ("region=", ServerConfigKey.Region, false),
        ("starting port=", ServerConfigKey.StartingPort, true),
        ("username=", ServerConfigKey.Username, false),
        ("allow votekick=", ServerConfigKey.AllowVotekick, false),
        ("max ping=", ServerConfigKey.MaxPing, true),
        ("max players=", ServerConfigKey.MaxPlayers, true),
        ("max bots=", ServerConfigKey.MaxBots, true),
        ("max score=", ServerConfigKey.MaxScore, true),
        ("match type=", ServerConfigKey.MatchType, false),
        ("friendly fire=", ServerConfigKey.FriendlyFire, false),
        ("connections per address=", ServerConfigKey.ConnectionsPerAddress, true),
    };

    /// <summary>
    /// The file's bytes as text, or false with the reason when they are not a configuration: not UTF-8, or holding
    /// control characters other than tabs and line ends (a binary file would otherwise be "Loaded." and set nothing).
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string text, out string problem)
    {
        text = "";
        problem = "";
        if (bytes.Length > MaxFileBytes)
        {
            problem = TooLarge(bytes.Length);
            return false;
        }
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        string decoded;
        try { decoded = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            problem = $"is not text (byte {e.Index} is not UTF-8)";
            return false;
        }
        for (int i = 0; i < decoded.Length; i++)
        {
            char c = decoded[i];
            if (char.IsControl(c) && c is not ('\t' or '\r' or '\n'))
            {
                problem = $"is not text (control character 0x{(int)c:x2} on line {decoded.AsSpan(0, i).Count('\n') + 1})";
                return false;
            }
        }
        text = decoded;
        return true;
    }

    public static string TooLarge(long bytes) => $"is larger than any server configuration ({bytes} bytes, at most {MaxFileBytes})";

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The file's lines, split at line feeds only (a carriage return stays with its line).</summary>
    public static string[] SplitLines(string text) => text.Split('\n');

    /// <summary>
    /// Adds the settings of one line to <paramref name="settings"/>, in key order. Returns false with a message when a
    /// numeric key's value is not a whole number (or, for the port, not a usable port), or when the region or the
    /// player limit is one the server directory would refuse; the settings of that line that come before the bad key
    /// are still added, as applying stops at the bad one.
    /// </summary>
    public static bool TryParseLine(string line, List<ServerConfigSetting> settings, out string error)
    {
        error = "";
        int firstEquals = line.IndexOf('=');
        if (firstEquals < 0) return true;
        int nextEquals = line.IndexOf('=', firstEquals + 1);
        string value = nextEquals < 0 ? line[(firstEquals + 1)..] : line[(firstEquals + 1)..nextEquals];

        foreach (var (text, key, numeric) in KeyTexts)
        {
            if (!line.Contains(text, StringComparison.Ordinal)) continue;
            if (!numeric)
            {
                // The region goes into the directory entry as it is: refuse here what the directory would refuse later.
                if (key == ServerConfigKey.Region &&
                    DirectoryLimits.ListedTextProblem("the region", value.TrimEnd(), 0, DirectoryLimits.MaxRegionLength) is { } problem)
                {
                    error = $"\"{text}\" cannot be listed in the server directory: {problem}, got \"{LogText.OneLine(value.Trim(), 40)}\"";
                    return false;
                }
                settings.Add(new ServerConfigSetting(key, value.TrimEnd(), 0));
                continue;
            }
            if (!int.TryParse(value, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int number))
            {
                error = $"\"{text}\" needs a whole number, got \"{LogText.OneLine(value.Trim(), 40)}\"";
                return false;
            }
            if (key == ServerConfigKey.StartingPort && number is < 1 or > 65535)
            {
                error = $"\"{text}\" needs a port from 1 to 65535, got {number}";
                return false;
            }
            if (key == ServerConfigKey.MaxPlayers && number is < 1 or > DirectoryLimits.MaxPlayers)
            {
                error = $"\"{text}\" needs 1 to {DirectoryLimits.MaxPlayers} (what the server directory lists), got {number}";
                return false;
            }
            if (key == ServerConfigKey.ConnectionsPerAddress && number < 1)
            {
                error = $"\"{text}\" needs at least 1, got {number}";
                return false;
            }
            settings.Add(new ServerConfigSetting(key, "", number));
        }
        return true;
    }

    /// <summary>"Votekick" from "allow votekick=": 1 for "true" in any case, else 0.</summary>
    public static int VotekickValue(string text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) ? 1 : 0;

    /// <summary>"MatchType" from "match type=": 1 for "conquest" in any case, else 0.</summary>
    public static int MatchTypeValue(string text) => string.Equals(text, "conquest", StringComparison.OrdinalIgnoreCase) ? 1 : 0;

    /// <summary>"FriendlyFire" from "friendly fire=": 1 for "enabled" in any case, else 0 (a leading blank counts).</summary>
    public static int FriendlyFireValue(string text) => string.Equals(text, "enabled", StringComparison.OrdinalIgnoreCase) ? 1 : 0;
}
