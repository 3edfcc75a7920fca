using System.Globalization;

namespace Hedgerow.Game.Recording;

/// <summary>
/// The recordings folder: the names new recordings get ("2027-01-03_21-40-05_Thornfield_conquest.hrec": start
/// time in UTC, map, match type) and the keep limits, applied oldest first by the time in the name.
/// </summary>
public static class RecordingStore
{
    public const string Extension = ".hrec";

    public static string FileName(DateTime startedUtc, string map, string matchType) =>
        string.Create(CultureInfo.InvariantCulture, $"{startedUtc:yyyy-MM-dd_HH-mm-ss}_{Safe(map)}_{Safe(matchType)}{Extension}");

    /// <summary>A name free in the folder: a second match started in the same second gets "-2" and so on.</summary>
    public static string NewPath(string folder, DateTime startedUtc, string map, string matchType)
    {
        string name = FileName(startedUtc, map, matchType);
        string path = Path.Combine(folder, name);
        for (int i = 2; File.Exists(path); i++)
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + i.ToString(CultureInfo.InvariantCulture) + Extension);
        return path;
    }

    /// <summary>The recordings of a folder, oldest first (by name, which starts with the time), none if there is no folder.</summary>
    public static List<FileInfo> List(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = new DirectoryInfo(folder).GetFiles("*" + Extension);
        Array.Sort(files, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return [.. files];
    }

    /// <summary>
    /// Deletes the oldest recordings until the folder holds at most the limits, counting <paramref name="room"/>
    /// files still to come and never deleting <paramref name="keep"/> (the one being written). Returns the names deleted.
    /// </summary>
    public static List<string> Trim(string folder, RecordingLimits limits, int room = 0, string? keep = null)
    {
        var deleted = new List<string>();
        var files = List(folder);
        long bytes = files.Sum(f => f.Length);
        int count = files.Count + room;
        foreach (var f in files)
        {
            if (count <= limits.Files && bytes <= limits.Bytes) break;
            if (keep != null && Path.GetFullPath(f.FullName) == Path.GetFullPath(keep)) continue;
            try
            {
                f.Delete();
                deleted.Add(f.Name);
                count--;
                bytes -= f.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return deleted;
    }

    private static string Safe(string part)
    {
        var chars = part.Where(c => char.IsAsciiLetterOrDigit(c) || c == '-').ToArray();
        return chars.Length == 0 ? "match" : new string(chars);
    }
}
