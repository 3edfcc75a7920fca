namespace Hedgerow.Engine.Core;

/// <summary>What the running program is: headless or windowed, dedicated server or not, where it keeps its files.</summary>
public sealed class AppEnvironment
{
    /// <summary>No window, no sound, no raylib: the dedicated server and the tests.</summary>
    public bool IsHeadless { get; init; } = true;

    /// <summary>Started as the dedicated server.</summary>
    public bool IsServer { get; init; }

    /// <summary>Touch input is in use (a touch screen, or the setting that shows touch controls).</summary>
    public bool IsMobile { get; set; }

    /// <summary>Folder for the log, the server configuration and other per-user data.</summary>
    public string? DataDirectory { get; init; }

    public string Version { get; init; } = EngineInfo.GameVersion;

    /// <summary>The user's locale for messages, such as "zh_CN.UTF-8" or "en_US" (<see cref="SystemLocale"/>).</summary>
    public string Locale { get; init; } = SystemLocale.Read();

    public string EngineVersion { get; init; } = EngineInfo.EngineVersion;

    public string DeviceName { get; set; } = Environment.MachineName;

    public string GraphicsDeviceName { get; set; } = "none";

    public int GraphicsShaderLevel { get; set; }

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemorySize { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Opens a link in the user's browser; headless programs only log it.</summary>
    public Action<string>? UrlOpener { get; set; }
}

public static class EngineInfo
{
    public const string GameVersion = "1.0.0";
    public const string EngineVersion = "Hedgerow Engine 1.0";
}
