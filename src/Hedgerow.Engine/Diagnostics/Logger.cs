namespace Hedgerow.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The application's log. Every line reaches the listeners (the on-screen console subscribes), the console when
/// enabled, and the log file when one is open. Lines are written as they come so a crash loses nothing.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object _fileLock = new();
    private StreamWriter? _file;
    private Func<double>? _clock;

    /// <summary>Raised for every line, on the thread that logged it (the main thread in game code).</summary>
    public event Action<LogLevel, string>? MessageLogged;

    public bool WriteToConsole { get; set; }

    /// <summary>Prefix for console and file lines, so several applications in one process can be told apart.</summary>
    public string? ContextName { get; set; }

    public string? FilePath { get; private set; }

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    internal void SetClock(Func<double> clock) => _clock = clock;

    /// <summary>Opens (appending to) a log file, creating its folder. A failure is reported and logging carries on without it.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_fileLock)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
                FilePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"[Logger] Cannot open the log file {path}: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"Exception in {context}: {e}");

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (WriteToConsole || _file != null)
        {
            string stamp = _clock != null ? $"{_clock():0.000}" : DateTime.UtcNow.ToString("HH:mm:ss.fff");
            string tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
            string line = ContextName == null ? $"{stamp} {tag} {message}" : $"{stamp} {tag} <{ContextName}> {message}";
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            lock (_fileLock)
            {
                try { _file?.WriteLine(line); }
                catch (IOException) { /* a full disk must not take the game down with it */ }
            }
        }
        var listeners = MessageLogged;
        if (listeners == null) return;
        foreach (Action<LogLevel, string> listener in listeners.GetInvocationList())
        {
            // A faulty listener must neither break logging nor recurse into it.
            try { listener(level, message); }
            catch (System.Exception) { }
        }
    }

    public void Dispose()
    {
        lock (_fileLock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
