using Hedgerow.Engine.Preferences;

namespace Hedgerow.Engine.Tests.Preferences;

/// <summary>
/// An in-memory disk that "loses power" after a set number of steps (one step per byte written, per rename,
/// per delete): the step in progress never happens and every later call fails, as after a crash.
/// </summary>
internal sealed class CrashingFiles : IPreferenceFiles
{
    public readonly Dictionary<string, byte[]> Disk = new();
    public int StepsLeft = int.MaxValue;
    public int StepsTaken;
    public bool DiskFull;

    private void Spend()
    {
        if (StepsLeft <= 0) throw new IOException("power lost");
        StepsLeft--;
        StepsTaken++;
    }

    public bool Exists(string path) => Disk.ContainsKey(path);
    public long Length(string path) => Disk.TryGetValue(path, out var b) ? b.Length : throw new FileNotFoundException(path);

    /// <summary>Files that exist but cannot be read, as one without read permission for the user.</summary>
    public readonly HashSet<string> Unreadable = new();

    /// <summary>Files that cannot be renamed, as in a folder the user may not write.</summary>
    public readonly HashSet<string> Unmovable = new();

    public byte[] ReadAllBytes(string path)
    {
        if (Unreadable.Contains(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return Disk.TryGetValue(path, out var b) ? b.ToArray() : throw new FileNotFoundException(path);
    }

    public void WriteDurably(string path, byte[] bytes)
    {
        Spend();
        Disk[path] = Array.Empty<byte>(); // truncated on open
        var written = new List<byte>();
        foreach (var b in bytes)
        {
            if (DiskFull && written.Count >= 16) throw new IOException("No space left on device");
            Spend();
            written.Add(b);
            Disk[path] = written.ToArray();
        }
    }

    public void Replace(string source, string destination)
    {
        Spend();
        Disk[destination] = Disk[source];
        Disk.Remove(source);
    }

    public void Move(string source, string destination)
    {
        if (Disk.ContainsKey(destination)) throw new IOException("exists");
        if (Unmovable.Contains(source)) throw new UnauthorizedAccessException($"Access to the path '{source}' is denied.");
        Spend();
        Disk[destination] = Disk[source];
        Disk.Remove(source);
        if (Unreadable.Remove(source)) Unreadable.Add(destination);
    }

    public void Delete(string path)
    {
        Spend();
        Disk.Remove(path);
    }

    public void CreateDirectory(string path) { }
}
