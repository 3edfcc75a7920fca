namespace Hedgerow.Directory;

/// <summary>How one directory instance runs. Every limit is a setting so tests and benchmarks can move it.</summary>
public sealed record DirectoryOptions
{
    public const string DefaultUrl = "http://127.0.0.1:8642";

    /// <summary>Where Kestrel listens; port 0 picks a free one (read it back from <see cref="DirectoryServer.BaseAddress"/>).</summary>
    public string Url { get; init; } = DefaultUrl;

    /// <summary>
    /// The SQLite file (":memory:" for a store that lives as long as the process), or a PostgreSQL connection string
    /// ("Host=...;Database=...") for a directory that several processes serve.
    /// </summary>
    public string DatabasePath { get; init; } = "hedgerow-directory.db";

    /// <summary>Requests per minute one address may make (a burst of that many, refilled evenly); 0 turns the limit off.</summary>
    public int RateLimitPerMinute { get; init; } = 600;

    /// <summary>An entry whose server has not updated it for this long is no longer listed and is then deleted.</summary>
    public TimeSpan EntryLifetime { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Largest form body accepted, in bytes.</summary>
    public int MaxFormBytes { get; init; } = 4096;

    /// <summary>Live entries one address may hold at once; 0 means no limit.</summary>
    public int MaxEntriesPerAddress { get; init; } = 64;

    /// <summary>The social-links file to serve; null serves the one shipped beside the program.</summary>
    public string? SocialLinksPath { get; init; }

    /// <summary>The clock for entry ages and rate limits; tests move a manual one.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Write log lines to the console (the program does; tests usually do not).</summary>
    public bool LogToConsole { get; init; } = true;

    public static string ShippedSocialLinksPath => Path.Combine(AppContext.BaseDirectory, "social-links.txt");
}
