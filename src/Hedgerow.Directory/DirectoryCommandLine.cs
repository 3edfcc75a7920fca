/*
 * Turns the command-line arguments into a DirectoryOptions record, or into a one-line reason why
 * they cannot be used. Parse walks the list once, and each option it knows replaces one property
 * of a record that starts out with the defaults, so an option left out keeps its default and one
 * given twice takes the later value. The first bad option or value ends the walk with null and the
 * error set. Numbers go through TryWhole, which holds the ranges; nothing is opened or started
 * here.
 */
using System.Globalization;

namespace Hedgerow.Directory;

/// <summary>Reads the directory's command line. Unknown options and bad values are errors with a reason.</summary>
public static class DirectoryCommandLine
{
    /// <summary>
    /// The defaults quoted in this text are typed by hand. They repeat the property initialisers of
    /// DirectoryOptions, so a change there needs the same change here.
    /// </summary>
    public const string Usage = """
        Usage: Hedgerow.Directory [options]

          --help                        show this help and exit
          --urls URL                    where to listen (default http://127.0.0.1:8642); port 0 picks a free port
          --db FILE|CONNECTION          where the entries live: a SQLite file (default hedgerow-directory.db;
                                        ":memory:" keeps them in memory only), or a PostgreSQL connection string
                                        such as "Host=db1;Port=5432;Database=hedgerow;Username=directory", which
                                        lets several directory processes serve one directory. Leave the password
                                        out: it is read from PGPASSWORD or a ~/.pgpass file (PGPASSFILE), so it
                                        shows in no process list; it is never logged
          --rate-limit N                requests per minute one address may make (default 600; 0 = no limit)
          --expiry SECONDS              an entry not updated for this long is dropped (default 30)
          --max-form-bytes N            largest form accepted (default 4096)
          --max-entries-per-address N   live entries one address may hold (default 64; 0 = no limit)
          --social-links FILE           the social-links file to serve at /social-links.txt
                                        (default: the one shipped beside the program)

        The game posts URL-encoded forms to "/" and fetches "/social-links.txt".
        Exit codes: 0 normal end, 1 failure while running, 2 bad command line.
        """;

    /// <summary>Returns the options, or null with <paramref name="error"/> set; <paramref name="help"/> when --help was given.</summary>
    public static DirectoryOptions? Parse(IReadOnlyList<string> args, out bool help, out string error)
    {
        help = false;
        error = "";
        var o = new DirectoryOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read the value as
            // an option. An argument starting with "--" is left in place and null returned: in
            // "--db --expiry 20" the error is about --db. Call it once per option, since a second
            // call would eat another argument.
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (a)
            {
                // Only sets the flag and reads on, so "--help --bogus" returns null with help
                // still true. A caller has to look at help before it treats null as an error.
                case "--help" or "-h":
                    help = true;
                    break;
                case "--urls":
                {
                    var v = Value();
                    // The scheme test is needed beside TryCreate: "localhost:8642" parses as an
                    // absolute address whose scheme is "localhost", and is refused only here.
                    if (v == null || !Uri.TryCreate(v, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                    {
                        error = $"--urls needs an http:// or https:// address, got '{v}'";
                        return null;
                    }
                    o = o with { Url = v };
                    break;
                }
                case "--db":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--db needs a file or a PostgreSQL connection string"; return null; }
                    // "host=" anywhere in the value, in any case, marks it as a connection string
                    // to be checked now; any other text passes on as a file name.
                    if (v.Contains("host=", StringComparison.OrdinalIgnoreCase) && !EntryStores.TryCheckPostgres(v, out var reason))
                    {
                        error = $"--db reads as a PostgreSQL connection string but is not one: {reason}";
                        return null;
                    }
                    o = o with { DatabasePath = v };
                    break;
                }
                case "--rate-limit":
                {
                    if (!TryWhole(Value(), 0, 10_000_000, out int n, out var v)) { error = $"--rate-limit needs a whole number from 0, got '{v}'"; return null; }
                    o = o with { RateLimitPerMinute = n };
                    break;
                }
                case "--expiry":
                {
                    if (!TryWhole(Value(), 1, 86_400, out int n, out var v)) { error = $"--expiry needs whole seconds from 1 to 86400, got '{v}'"; return null; }
                    o = o with { EntryLifetime = TimeSpan.FromSeconds(n) };
                    break;
                }
                case "--max-form-bytes":
                {
                    // The endpoint rents a buffer of this size plus one byte for each form it
                    // reads, so the upper bound also caps the memory per form.
                    if (!TryWhole(Value(), 256, 1 << 20, out int n, out var v)) { error = $"--max-form-bytes needs a whole number from 256 to 1048576, got '{v}'"; return null; }
                    o = o with { MaxFormBytes = n };
                    break;
                }
                case "--max-entries-per-address":
                {
                    if (!TryWhole(Value(), 0, 10_000_000, out int n, out var v)) { error = $"--max-entries-per-address needs a whole number from 0, got '{v}'"; return null; }
                    o = o with { MaxEntriesPerAddress = n };
                    break;
                }
                case "--social-links":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--social-links needs a file"; return null; }
                    o = o with { SocialLinksPath = v };
                    break;
                }
                // A stray value ends here too: in "--rate-limit 5 6" the 6 is reported as an
                // unknown option.
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-5", "+5" and "1,000" fail, as do null and numbers
    /// too large for an int. The text comes back in shown because the caller passes Value()
    /// straight in and could not read it again for the error message.
    /// </summary>
    private static bool TryWhole(string? text, int min, int max, out int value, out string? shown)
    {
        shown = text;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }
}
