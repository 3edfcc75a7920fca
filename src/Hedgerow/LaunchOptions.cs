namespace Hedgerow;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool ShowHelp { get; init; }
    public bool Server { get; init; }
    public string? DataDir { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    public float TimeScale { get; init; } = 1f;
    public float? QuitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>With a window: seconds between the log's frame-time reports; none when null.</summary>
    public float? FrameReportSeconds { get; init; }
    public string? DirectoryUrl { get; init; }

    /// <summary>Host a match with bots on this machine, skipping the menu.</summary>
    public bool Host { get; init; }

    /// <summary>The port to host on, instead of the default one.</summary>
    public int? Port { get; init; }

    /// <summary>Join the match at this address, skipping the menu.</summary>
    public JoinAddress? Join { get; init; }

    /// <summary>With <see cref="Join"/>: play without a window or sound, from a script.</summary>
    public bool HeadlessClient { get; init; }

    /// <summary>The headless client's play script; the built-in one when null.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>The player's name, already made safe; stored as the user name before start.</summary>
    public string? Name { get; init; }

    /// <summary>Play this many matches of bots headless, as fast as the machine allows, and print how each went.</summary>
    public int? Simulate { get; init; }

    /// <summary>The seed the simulated matches are played from.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The command line named a seed (which only a simulation takes).</summary>
    public bool SeedGiven { get; init; }

    /// <summary>Where the simulated matches' events are written, one line each.</summary>
    public string? EventsFile { get; init; }

    /// <summary>With <see cref="Simulate"/>: record the match to this file.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play this recording back (headless with <see cref="HeadlessClient"/>).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>With <see cref="ReplayFile"/> in a window: the seat to watch from ("Player3", "NPC12", "free").</summary>
    public string? ReplaySeat { get; init; }

    /// <summary>With <see cref="ReplayFile"/> in a window: the moment to start at, in seconds.</summary>
    public double? ReplayAt { get; init; }
}
