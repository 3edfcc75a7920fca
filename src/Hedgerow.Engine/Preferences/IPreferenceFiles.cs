namespace Hedgerow.Engine.Preferences;

/// <summary>The few file operations the store needs, so tests can interrupt a save at any point.</summary>
public interface IPreferenceFiles
{
    bool Exists(string path);

    /// <summary>The file's size in bytes, read without opening it.</summary>
    long Length(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates a file, writes the bytes and forces them to the disk.</summary>
    void WriteDurably(string path, byte[] bytes);

    /// <summary>Atomically puts <paramref name="source"/> in place of <paramref name="destination"/>.</summary>
    void Replace(string source, string destination);

    void Move(string source, string destination);
    void Delete(string path);
    void CreateDirectory(string path);
}

public sealed class RealPreferenceFiles : IPreferenceFiles
{
    public static readonly RealPreferenceFiles Instance = new();

    public bool Exists(string path) => File.Exists(path);
    public long Length(string path) => new FileInfo(path).Length;
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);
    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
