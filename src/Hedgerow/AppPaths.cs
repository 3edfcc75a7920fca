namespace Hedgerow;

/// <summary>Where the game keeps its files: XDG folders by default, one folder for everything with --data-dir.</summary>
public sealed record AppPaths(string ConfigDir, string DataDir)
{
    public const string AppFolder = "hedgerow";

    /// <summary>The log file rotates at this size unless "LogFileSizeKB" says otherwise; with three old files, 40 MB at most.</summary>
    public const int DefaultLogFileSizeKB = 10 * 1024;

    public string PreferencesFile => Path.Combine(ConfigDir, "preferences.txt");
    public string LogFile => Path.Combine(DataDir, "Hedgerow.log");
    public string ServerConfigFile => Path.Combine(DataDir, "ServerConfig.txt");

    public static AppPaths Resolve(string? dataDirOverride, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            string dir = Path.GetFullPath(dataDirOverride);
            return new AppPaths(dir, dir);
        }
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        string data = Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        return new AppPaths(Path.Combine(config, AppFolder), Path.Combine(data, AppFolder));
    }

    // The XDG rules ignore relative paths.
    private static string? Absolute(string? p) => !string.IsNullOrWhiteSpace(p) && Path.IsPathRooted(p) ? p : null;
}
