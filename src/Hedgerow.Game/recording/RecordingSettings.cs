using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Recording;

/// <summary>
/// Which matches are recorded and how many recordings are kept. The dedicated server records every match unless
/// "RecordServerMatches" is 0; a host records its matches only when "RecordHostedMatches" is 1. The folder keeps
/// at most "RecordingsKept" files (default 100) and "RecordingsMaxMB" megabytes (default 2000): the oldest go first.
/// </summary>
public static class RecordingSettings
{
    public const string RecordServerMatches = "RecordServerMatches";
    public const string RecordHostedMatches = "RecordHostedMatches";
    public const string RecordingsKept = "RecordingsKept";
    public const string RecordingsMaxMB = "RecordingsMaxMB";

    public const int DefaultKept = 100;
    public const int DefaultMaxMB = 2000;

    public const string FolderName = "recordings";

    /// <summary>Whether this peer, which hosts the match, records it by its settings.</summary>
    public static bool RecordsByDefault(Application app) => app.Environment.IsServer
        ? app.Preferences.GetInt(RecordServerMatches, 1) != 0
        : app.Preferences.GetInt(RecordHostedMatches, 0) != 0;

    public static RecordingLimits LimitsOf(Application app) => new(
        Math.Max(1, app.Preferences.GetInt(RecordingsKept, DefaultKept)),
        Math.Max(1L, app.Preferences.GetInt(RecordingsMaxMB, DefaultMaxMB)) * 1024L * 1024L);

    /// <summary>The recordings folder in the application's data folder; null when it has none.</summary>
    public static string? FolderOf(Application app) =>
        app.Environment.DataDirectory is { Length: > 0 } data ? Path.Combine(data, FolderName) : null;
}

/// <summary>How many recordings, and how many bytes of them, a folder keeps at most.</summary>
public readonly record struct RecordingLimits(int Files, long Bytes);

/// <summary>Set in an application's services to record its next match to this very file, whatever the settings say.</summary>
public sealed record RecordingRequest(string Path);
