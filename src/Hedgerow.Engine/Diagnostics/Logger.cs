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
    private long _fileBytes;
    private long _rotateAt;
    private int _oldFilesKept;
    private Func<double>? _clock;

    /// <summary>Old log files kept beside the current one unless asked otherwise: "name.1" (the newest) to "name.3".</summary>
    public const int DefaultOldFilesKept = 3;

    /// <summary>Raised for every line, on the thread that logged it (the main thread in game code).</summary>
    public event Action<LogLevel, string>? MessageLogged;

    public bool WriteToConsole { get; set; }

    /// <summary>Prefix for console and file lines, so several applications in one process can be told apart.</summary>
    public string? ContextName { get; set; }

    public string? FilePath { get; private set; }

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    internal void SetClock(Func<double> clock) => _clock = clock;

    /// <summary>
    /// Opens (appending to) a log file, creating its folder. A failure is reported and logging carries on without it.
    /// With <paramref name="rotateAtBytes"/> above 0, a file about to pass that size is renamed "name.1" (older ones
    /// move up to "name.<paramref name="oldFilesKept"/>", the oldest is deleted) and a new one begun, so a server that
    /// runs for months, or is flooded, never fills its disk.
    /// </summary>
    public void OpenFile(string path, long rotateAtBytes = 0, int oldFilesKept = DefaultOldFilesKept)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            lock (_fileLock)
            {
                _file?.Dispose();
                _file = null;
                FilePath = path;
                _rotateAt = Math.Max(0, rotateAtBytes);
                _oldFilesKept = Math.Max(0, oldFilesKept);
                OpenCurrentFile();
                if (_rotateAt > 0 && _fileBytes >= _rotateAt) Rotate();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_fileLock) FilePath = null;
            Warning($"[Logger] Cannot open the log file {path}: {e.Message}");
        }
    }

    private void OpenCurrentFile()
    {
        var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    // Under the file lock. A rename that fails (a read-only folder) keeps the current file and stops rotating.
    private void Rotate()
    {
        string path = FilePath!;
        _file?.Dispose();
        _file = null;
        try
        {
            if (_oldFilesKept == 0) File.Delete(path);
            else
            {
                File.Delete($"{path}.{_oldFilesKept}");
                for (int i = _oldFilesKept - 1; i >= 1; i--)
                    if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
                File.Move(path, $"{path}.1");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rotateAt = 0;
            OpenCurrentFile();
            _file!.WriteLine($"[Logger] Cannot rotate the log file {path}: {e.Message}; it grows from here on.");
            return;
        }
        OpenCurrentFile();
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
                try
                {
                    if (_file != null)
                    {
                        long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                        if (_rotateAt > 0 && _fileBytes > 0 && _fileBytes + bytes > _rotateAt) Rotate();
                        _file?.WriteLine(line);
                        _fileBytes += bytes;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a full disk must not take the game down with it */ }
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
