/*
 * Turns the program's arguments into one LaunchOptions value, or into null with a message for the
 * user. Parse works in two stages: a loop checks each value by itself and stores it in a fresh
 * copy of the options, then a row of checks refuses combinations that do not fit together. Those
 * checks wait until the last argument is read, so the order in which options are typed does not
 * matter to them. The first problem found ends the work, so at most one error is reported. Pairs
 * given with --set gather in a list that joins the options at the successful returns.
 */
using System.Globalization;
using Hedgerow.Game.Match;

namespace Hedgerow;

/// <summary>Parses the command line. Unknown flags and bad values are errors with a message, never silently ignored.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand and not built from the switch in Parse, so a new or changed option has to be
    /// edited in both. In this raw string literal the indentation of the closing quotes is cut from
    /// each line, and a text line indented less than that does not compile.
    /// </summary>
    public const string Usage = """
        Usage: Hedgerow [options]

          --help                 show this help and exit
          --server               run the dedicated server, headless (no window, no sound)
          --demo [--seconds S] [--screenshot PATH] [--width W --height H] [--scale F]
                 [--no-shadows] [--no-post]
                                 open the engine demo scene (must be the first option)
          --data-dir DIR         folder for preferences, the log and ServerConfig.txt
                                 (default: $XDG_CONFIG_HOME/hedgerow for preferences,
                                 $XDG_DATA_HOME/hedgerow for the log and ServerConfig.txt)
          --set KEY=VALUE        store a preference before start (repeatable); known keys take
                                 their own kind, others are whole numbers, decimals or text by form
                                 (LogFileSizeKB=N: the log file rotates at N KB, default 10240,
                                 keeping 3 old files beside it as Hedgerow.log.1 to .3)
          --timescale F          time scale every match starts with (default 1); the dedicated
                                 server then runs its frames F times as often
          --quit-after SECONDS   quit cleanly after that many seconds of real time
          --screenshot PATH      with a window: save a screenshot (PNG) just before quitting
          --frame-report SECONDS with a window: log frame-time figures every SECONDS (frames per
                                 second, 1% low, step, draw and present times); with --server: its
                                 frames' work (median, 99th percentile, longest) and the bytes per
                                 second per client each way
          --directory URL        the server directory to register with and list from
                                 (default http://127.0.0.1:8642/)
          --host                 host a match with bots on this machine (port 7777), skipping the menu
          --port PORT            with --host: host on this port instead of 7777
          --join ADDRESS:PORT    join the match at ADDRESS:PORT (IPv6 as [ADDRESS]:PORT), skipping the menu;
                                 while no server answers there it tries again, 6 tries 5 s apart
          --headless             with --join: play without a window or sound, from a script (deploy, move,
                                 turn, shoot, throw, chat at a person's pace); quits when the match
                                 ends (code 0) or the join fails or the connection is lost (code 1)
          --script FILE          with --headless: the play script, one step a line: wait S, deploy,
                                 move forward|back|left|right S, turn DEGREES, shoot S, throw,
                                 chat TEXT, repeat ("#" starts a remark); without it a built-in one
          --name NAME            play under this name (stored as the user name; separators,
                                 angle brackets and control characters are removed)
          --simulate N           play N matches of bots only, headless and as fast as the machine
                                 allows, and print one line per match (type, winner, scores, kills
                                 by team, flag captures, length in game time, digest of the match's
                                 events, wall time) and one for the run; the same seed gives the
                                 same lines but for the wall time. Settings are the game's defaults
                                 (32 bots, 15 minutes, score 200) and --set ones, never the stored
                                 preferences. Matches take turns, conquest first, unless
                                 --set MatchType=0 (team death-match) or 1 (conquest) fixes the type
          --seed S               with --simulate: the seed to play from (a whole number; default 1)
          --events PATH          with --simulate or --replay --headless: write every match's
                                 events there, one per line
          --record PATH          with --simulate: record the match there (matches after the first
                                 get -2, -3… before the extension)
          --replay FILE          play a match recording back (from the recordings folder or
                                 anywhere); with --headless, play it through without a window and
                                 print the digest of its events beside the one recorded
          --seat ID              with --replay in a window: watch from that soldier's or bot's seat
                                 ("Player3", "NPC12") or "free" for the free camera
          --at SECONDS           with --replay in a window: start paused at that moment of the match

        Exit codes: 0 normal end, 1 failure while running, 2 bad command line.
        """;

    /// <summary>Returns the options, or null with <paramref name="error"/> set.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // Stays empty on success. Failure shows in the null result, and each return of null sets a
        // message first.
        error = "";
        // Each case replaces o with a changed copy, so a repeated option overwrites the earlier
        // value: "--port 8000 --port 9000" ends with 9000. The pairs of --set are different, as
        // they pile up in settings.
        var o = new LaunchOptions();
        var settings = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves i onto it, so that the loop's
            // own i++ goes on to the next option. It gives null and leaves i alone at the end of
            // the arguments or when the next one starts with "--": in "--port --host" the port has
            // no value. A single dash passes, so "-5" reaches the option's own parser, which
            // decides.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Reading goes on after this, so a later bad option or a refused combination
                    // still makes Parse return null, even with --help given.
                    o = o with { ShowHelp = true };
                    break;
                case "--server":
                    o = o with { Server = true };
                    break;
                case "--demo":
                    // Refused wherever it stands, the first place included, so the demo has to be
                    // started before Parse is called.
                    error = "--demo must be the first option";
                    return null;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = v };
                    break;
                }
                case "--set":
                {
                    var v = Value();
                    // Splits at the first '=': "Key=a=b" stores "a=b" under "Key", and "Key="
                    // stores an empty value. The check below refuses "=5" (index 0) and text
                    // without '=' (index -1, which a missing value gives too).
                    int eq = v?.IndexOf('=') ?? -1;
                    if (v == null || eq <= 0) { error = $"--set needs KEY=VALUE, got '{v}'"; return null; }
                    // Pairs keep the order they were typed in, and a key given twice stays in the
                    // list twice; nothing here chooses between them.
                    settings.Add(new(v[..eq], v[(eq + 1)..]));
                    break;
                }
                case "--timescale":
                {
                    var v = Value();
                    // The upper bound is inclusive: 100 passes and 100.5 is refused. A missing
                    // value arrives as null, fails the parse and shows as '' in the message.
                    if (!TryPositive(v, out float f) || f > 100f) { error = $"--timescale needs a number above 0 and at most 100, got '{v}'"; return null; }
                    o = o with { TimeScale = f };
                    break;
                }
                case "--quit-after":
                {
                    var v = Value();
                    // Fractions such as 0.5 pass. Zero is refused and does not mean "never";
                    // leaving the option out does, which keeps QuitAfterSeconds null.
                    if (!TryPositive(v, out float f)) { error = $"--quit-after needs a number of seconds above 0, got '{v}'"; return null; }
                    o = o with { QuitAfterSeconds = f };
                    break;
                }
                case "--frame-report":
                {
                    var v = Value();
                    if (!TryPositive(v, out float f)) { error = $"--frame-report needs a number of seconds above 0, got '{v}'"; return null; }
                    o = o with { FrameReportSeconds = f };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file path"; return null; }
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--directory":
                {
                    var v = Value();
                    if (v == null) { error = "--directory needs a URL"; return null; }
                    // The parsed result is thrown away. The call serves to refuse a bad URL now,
                    // with the reason in why, and the text is kept as typed.
                    if (!Hedgerow.Game.Frontend.DirectorySettings.TryCreate(v, out _, out var why)) { error = $"--directory: {why}"; return null; }
                    o = o with { DirectoryUrl = v };
                    break;
                }
                case "--host":
                    o = o with { Host = true };
                    break;
                case "--port":
                {
                    var v = Value();
                    // NumberStyles.None takes plain digits and nothing else, so "+80", " 80" and
                    // "8,080" fail, as do 0 and 65536 by the range. Null fails the parse, which
                    // covers a missing value.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
                    {
                        error = $"--port needs a port from 1 to 65535, got '{v}'";
                        return null;
                    }
                    o = o with { Port = port };
                    break;
                }
                case "--join":
                {
                    var v = Value();
                    if (!JoinAddress.TryParse(v, out var join, out var why)) { error = $"--join needs ADDRESS:PORT: {why}"; return null; }
                    o = o with { Join = join };
                    break;
                }
                case "--headless":
                    // Not enough by itself: the checks after the loop want --join or --replay
                    // beside it.
                    o = o with { HeadlessClient = true };
                    break;
                case "--record":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--record needs a file path"; return null; }
                    o = o with { RecordFile = v };
                    break;
                }
                case "--seat":
                {
                    var v = Value();
                    // Checks the form and no more: "NPC12" and "free" pass, "NPC-12" does not.
                    // Whether the recording holds such a seat is not known at this point.
                    if (string.IsNullOrWhiteSpace(v) || !v.All(char.IsAsciiLetterOrDigit)) { error = $"--seat needs a soldier's or bot's id or \"free\", got '{v}'"; return null; }
                    o = o with { ReplaySeat = v };
                    break;
                }
                case "--at":
                {
                    var v = Value();
                    // Zero is allowed here, unlike in TryPositive. IsFinite is needed because NaN
                    // slips past "at < 0", as comparisons with NaN are false, and because a huge
                    // number such as 1e999 parses as infinity.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0 || !double.IsFinite(at))
                    {
                        error = $"--at needs a number of seconds from 0 up, got '{v}'";
                        return null;
                    }
                    o = o with { ReplayAt = at };
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--replay needs a recording file"; return null; }
                    o = o with { ReplayFile = v };
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--script needs a file"; return null; }
                    o = o with { ScriptPath = v };
                    break;
                }
                case "--name":
                {
                    var v = Value();
                    if (v == null) { error = "--name needs a name"; return null; }
                    // The options hold the cleaned name, not the typed one. When cleaning leaves
                    // no characters the name is refused, and the message shows what was typed.
                    string name = PlayerNameSanitizer.Sanitize(v, "");
                    if (name.Length == 0) { error = $"--name '{v}' has nothing left that a name may hold"; return null; }
                    o = o with { Name = name };
                    break;
                }
                case "--simulate":
                {
                    var v = Value();
                    // Both ends of the range pass. A sign is not allowed by NumberStyles.None, so
                    // "-1" already fails in the parse.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > MaxSimulatedMatches)
                    {
                        error = $"--simulate needs a number of matches from 1 to {MaxSimulatedMatches}, got '{v}'";
                        return null;
                    }
                    o = o with { Simulate = n };
                    break;
                }
                case "--seed":
                {
                    // Negative seeds read too: "--seed -3" is a seed, not an option.
                    string? v = i + 1 < args.Count ? args[++i] : null;
                    // A leading sign is allowed, but spaces and decimals are not. A number too
                    // large for an int makes TryParse return false instead of wrapping round.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, got '{v}'";
                        return null;
                    }
                    // SeedGiven is kept because Seed alone cannot tell the default from the same
                    // number typed by the user; the --seed rule after the loop depends on it.
                    o = o with { Seed = seed, SeedGiven = true };
                    break;
                }
                case "--events":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--events needs a file path"; return null; }
                    o = o with { EventsFile = v };
                    break;
                }
                default:
                    // Stray values end here too: --host takes no value, so in "--host 8000" the
                    // 8000 is read as an option of its own.
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        // The rules from here on look at the whole set of options. Their order decides which
        // message appears when several are broken at once.
        if (o.Server && o.ScreenshotPath != null) { error = "--screenshot needs a window; the dedicated server has none"; return null; }
        if (o.Host && o.Join != null) { error = "--host and --join exclude each other: host a match or join one"; return null; }
        if (o.Port != null && !o.Host) { error = "--port goes with --host (--join takes ADDRESS:PORT)"; return null; }
        if (o.Server && (o.Host || o.Join != null)) { error = "--host and --join are for the game with a window; the dedicated server always hosts"; return null; }
        // Together with the --record rule below, this also keeps a replay from being recorded:
        // --record wants --simulate, which a replay refuses.
        if (o.ReplayFile != null && (o.Server || o.Host || o.Join != null || o.Simulate != null))
        {
            error = "--replay plays a recording by itself: it takes no --server, --host, --join or --simulate";
            return null;
        }
        // Both options need a replay that is shown, so they are refused without --replay and also
        // when the replay runs headless.
        if ((o.ReplaySeat != null || o.ReplayAt != null) && (o.ReplayFile == null || o.HeadlessClient))
        {
            error = "--seat and --at go with --replay FILE in a window";
            return null;
        }
        if (o.RecordFile != null && o.Simulate == null) { error = "--record goes with --simulate (servers and hosts record by their settings)"; return null; }
        // A headless replay is settled here and returns early, because the next check would demand
        // --join for --headless. Rules further down are not applied to it, so a new rule meant for
        // headless replays has to go above this return.
        if (o.ReplayFile != null && o.HeadlessClient)
        {
            if (o.ScreenshotPath != null || o.FrameReportSeconds != null) { error = "--screenshot and --frame-report need a window; --headless has none"; return null; }
            return o with { Settings = settings };
        }
        // Past this line HeadlessClient implies that Join is set, which lets the next messages
        // speak of a client and its server.
        if (o.HeadlessClient && o.Join == null) { error = "--headless goes with --join ADDRESS:PORT or --replay FILE (the dedicated server is --server)"; return null; }
        if (o.ScriptPath != null && !o.HeadlessClient) { error = "--script goes with --headless"; return null; }
        if (o.HeadlessClient && o.ScreenshotPath != null) { error = "--screenshot needs a window; --headless has none"; return null; }
        if (o.HeadlessClient && o.FrameReportSeconds != null) { error = "--frame-report needs a window; --headless has none"; return null; }
        // Compares the value and not whether the option was typed, so "--timescale 1" passes.
        if (o.HeadlessClient && o.TimeScale != 1f) { error = "--timescale is the host's; a client plays at the server's pace"; return null; }
        if (o.Simulate == null && o.SeedGiven) { error = "--seed goes with --simulate"; return null; }
        if (o.EventsFile != null && o.Simulate == null && !(o.ReplayFile != null && o.HeadlessClient))
        {
            error = "--events goes with --simulate or --replay FILE --headless";
            return null;
        }
        // --headless needs no place in this list: without --join it was refused above, and with
        // --join it is refused here.
        if (o.Simulate != null && (o.Server || o.Host || o.Join != null || o.ScreenshotPath != null || o.QuitAfterSeconds != null || o.TimeScale != 1f))
        {
            error = "--simulate runs its matches by itself, as fast as it can: it takes no --server, --host, --join, --screenshot, --quit-after or --timescale";
            return null;
        }
        return o with { Settings = settings };
    }

    /// <summary>The most matches one run plays: a guard against a mistyped count, not a limit of the game.</summary>
    public const int MaxSimulatedMatches = 10000;

    /// <summary>
    /// NaN is refused because NaN &gt; 0 is false, infinity by IsFinite, and "1e-50" because it
    /// rounds to zero as a float. The invariant culture makes '.' the decimal point on every
    /// machine, so "1,5" is refused everywhere. Null gives false.
    /// </summary>
    private static bool TryPositive(string? v, out float f) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && f > 0f && float.IsFinite(f);
}
