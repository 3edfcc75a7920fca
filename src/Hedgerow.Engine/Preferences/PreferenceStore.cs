using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Engine.Preferences;

/// <summary>
/// The key-value preference store: integers, floats and texts per case-sensitive key. Absent keys read as 0, 0.0 and "".
/// Changes are saved shortly after they are made (and at exit) by writing a complete new file beside the old one and
/// renaming it over, so an interrupted save leaves the previous file whole. A file that does not read whole (damaged,
/// too large, not readable by the user) is moved aside and reported, keeping what of it still reads, and is never
/// written over.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Changes are written at most this often, so dragging a slider does not hammer the disk.</summary>
    public const double SaveInterval = 0.5;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly IPreferenceFiles _files;
    private Logger? _log;
    private readonly List<string> _pendingReports = new();
    private bool _dirty;
    // Set when a file that did not read could not be moved aside: saving would write over it.
    private string? _saveRefused;
    private double _lastSave = double.NegativeInfinity;

    private PreferenceStore(string? path, IPreferenceFiles files)
    {
        _path = path;
        _files = files;
    }

    public static PreferenceStore InMemory() => new(null, RealPreferenceFiles.Instance);

    /// <summary>Opens the store kept in <paramref name="path"/>, loading what it holds.</summary>
    public static PreferenceStore Open(string path, IPreferenceFiles? files = null)
    {
        var store = new PreferenceStore(path, files ?? RealPreferenceFiles.Instance);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    /// <summary>Path of a damaged file that was moved aside at load, if any.</summary>
    public string? DamagedFileKeptAt { get; private set; }

    /// <summary>The last save failed (disk full, read-only folder); the values stay in memory and are retried.</summary>
    public string? LastSaveError { get; private set; }

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public void AttachLog(Logger log)
    {
        _log = log;
        foreach (var r in _pendingReports) log.Error(r);
        _pendingReports.Clear();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : 0;
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : 0f;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text : "";

    public int GetInt(string key, int defaultValue) => HasKey(key) ? GetInt(key) : defaultValue;
    public float GetFloat(string key, float defaultValue) => HasKey(key) ? GetFloat(key) : defaultValue;
    public string GetString(string key, string defaultValue) => HasKey(key) ? GetString(key) : defaultValue;

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.OfText(value ?? ""));

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public bool IsDirty => _dirty;

    /// <summary>Saves when something changed and the last save is at least <see cref="SaveInterval"/> old.</summary>
    public void SaveIfDue(double now)
    {
        if (!_dirty || _saveRefused != null || now - _lastSave < SaveInterval) return;
        _lastSave = now;
        Save();
    }

    /// <summary>Writes the store now. Returns false (and keeps the values, still marked unsaved) when the disk refuses.</summary>
    public bool Save()
    {
        if (_path == null)
        {
            _dirty = false;
            return true;
        }
        if (_saveRefused != null)
        {
            LastSaveError = _saveRefused;
            return false;
        }
        if (!_dirty && _files.Exists(_path)) return true;
        string temp = _path + ".new";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(dir)) _files.CreateDirectory(dir);
            _files.WriteDurably(temp, PreferenceFileFormat.Write(_values));
            _files.Replace(temp, _path);
            _dirty = false;
            LastSaveError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (LastSaveError == null) Report($"[Preferences] Could not save {_path}: {e.Message}. Settings are kept in memory and saved again later.", warning: true);
            LastSaveError = e.Message;
            return false;
        }
    }

    /// <summary>Far more than any settings take (a few kilobytes): a larger file is not ours and is never read in.</summary>
    public const long MaxFileBytes = 1 << 20;

    private void Load()
    {
        string path = _path!;
        string temp = path + ".new";
        if (_files.Exists(path)) LoadMain(path);
        // A save that was interrupted after its new file was complete but before the rename: the new file is good.
        if (_saveRefused == null && TryReadWhole(temp, out var pending))
        {
            Adopt(pending);
            _dirty = true;
        }
    }

    private void LoadMain(string path)
    {
        byte[] bytes;
        try
        {
            long size = _files.Length(path);
            if (size > MaxFileBytes)
            {
                KeepAside(path, $"is too large to be settings ({size} bytes)", "starting with defaults");
                return;
            }
            bytes = _files.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, $"cannot be read ({e.Message})", "starting with defaults");
            return;
        }
        if (PreferenceFileFormat.TryRead(bytes, out var values, out var problem))
        {
            Adopt(values);
            return;
        }
        var kept = PreferenceFileFormat.Salvage(bytes, out var lost);
        Adopt(kept);
        if (kept.Count > 0) _dirty = true;
        KeepAside(path, $"is damaged ({problem})", kept.Count == 0
            ? "no setting read whole; starting with defaults"
            : $"{kept.Count} settings read whole and are kept; lost: {Listed(lost)}");
    }

    private bool TryReadWhole(string path, out Dictionary<string, PreferenceValue> values)
    {
        values = new Dictionary<string, PreferenceValue>();
        try
        {
            return _files.Exists(path) && _files.Length(path) <= MaxFileBytes
                && PreferenceFileFormat.TryRead(_files.ReadAllBytes(path), out values, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string Listed(List<string> lost)
    {
        const int Shown = 8;
        if (lost.Count == 0) return "nothing";
        string shown = string.Join(", ", lost.Take(Shown));
        return lost.Count <= Shown ? shown : $"{shown} and {lost.Count - Shown} more lines";
    }

    private void Adopt(Dictionary<string, PreferenceValue> values)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Moves a file that did not read whole out of the way, so the next save cannot write over it; the player or a
    /// maintainer may still get settings back from it. When even the move fails, nothing is saved this run.
    /// </summary>
    private void KeepAside(string path, string what, string outcome)
    {
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            for (int n = 1; _files.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
            _files.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveRefused = $"{path} did not read and could not be moved aside ({e.Message})";
            _dirty = false;
            Report($"[Preferences] The settings file {path} {what} and cannot be moved aside ({e.Message}). " +
                $"It is left as it is and nothing is saved over it this run; {outcome}.", warning: false);
            return;
        }
        DamagedFileKeptAt = aside;
        Report($"[Preferences] The settings file {path} {what}. It was kept as {aside}; {outcome}.", warning: false);
    }

    private void Report(string message, bool warning)
    {
        if (_log == null) _pendingReports.Add(message);
        else if (warning) _log.Warning(message);
        else _log.Error(message);
    }
}
