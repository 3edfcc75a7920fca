/*
 * Damages a saved settings file in several ways, opens it again and checks what is kept, what is
 * reported and where the old bytes end up. SavedFile writes a sound file to an in-memory disk; a
 * test then spoils its bytes or marks it unreadable or unmovable before a second Open. Errors
 * attaches a log to the opened store and collects what it reports. Most tests then save and
 * reopen, to show that the new file is sound and the old one was not overwritten.
 */
using System.Text;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;

namespace Hedgerow.Engine.Tests.Preferences;

/// <summary>
/// A settings file that does not read whole is never written over: it is moved aside as it was, what still reads of
/// it is kept, and the rest is named.
/// </summary>
public class UnreadablePreferenceFileTests
{
    private const string Path = "/prefs/hedgerow/preferences.txt";

    private static (CrashingFiles Disk, byte[] Bytes) SavedFile()
    {
        var disk = new CrashingFiles();
        var s = PreferenceStore.Open(Path, disk);
        s.SetInt("MyXP", 4321);
        s.SetString("Username", "Depot");
        s.SetFloat("FOVSlider", 72.5f);
        Assert.True(s.Save());
        return (disk, disk.Disk[Path]);
    }

    /// <summary>
    /// Finds the line by the newline before it, so it cannot find the first line. The text before
    /// that newline is counted in bytes, not characters, because the callers index the raw file;
    /// the 1 steps over the newline itself.
    /// </summary>
    private static int LineStart(byte[] bytes, string startsWith)
    {
        string text = Encoding.UTF8.GetString(bytes);
        return Encoding.UTF8.GetByteCount(text[..text.IndexOf("\n" + startsWith, StringComparison.Ordinal)]) + 1;
    }

    /// <summary>
    /// The store was opened before any log existed, so its messages arrive when AttachLog is
    /// called. The handler must be subscribed before that, or they are missed.
    /// </summary>
    private static List<string> Errors(PreferenceStore store)
    {
        var lines = new List<string>();
        using var app = new Application();
        app.Log.MessageLogged += (_, m) => lines.Add(m);
        store.AttachLog(app.Log);
        return lines;
    }

    [Theory]
    // A flipped bit in the experience points' value: only that line is lost.
    [InlineData("value", new[] { "Username", "FOVSlider" }, "line 3 (\"MyXP\")")]
    // A byte that is no UTF-8 in the name's key: that line is lost and its key is not legible.
    [InlineData("key", new[] { "MyXP", "FOVSlider" }, "line 4")]
    // Torn in the middle of the last setting: everything before the tear is kept.
    [InlineData("torn", new[] { "FOVSlider", "MyXP" }, "line 4")]
    public void A_damaged_file_keeps_every_line_that_reads_whole_and_names_the_rest(string damage, string[] kept, string lost)
    {
        var (disk, bytes) = SavedFile();
        // "value" hits the second digit, turning 4321 into 4221: still a good number, so only a
        // checksum can tell. "key" turns the "s" in "Username" (0x73) into 0xB3, a continuation
        // byte with no lead byte. "torn" ends the file after "Userna".
        byte[] broken = damage switch
        {
            "value" => Flip(bytes, LineStart(bytes, "i\tMyXP") + "i\tMyXP\t".Length + 1, 0x01),
            "key" => Flip(bytes, LineStart(bytes, "s\tUsername") + 3, 0xC0),
            _ => bytes[..(LineStart(bytes, "s\tUsername") + 8)],
        };
        disk.Disk[Path] = broken;

        var store = PreferenceStore.Open(Path, disk);

        Assert.Equal(kept.Order(), store.Keys.Order());
        Assert.True(store.IsDirty, "what was kept is saved into a sound file");
        // The file set aside must match the damaged bytes exactly, not a repaired form of them.
        Assert.Equal(broken, disk.Disk[store.DamagedFileKeptAt!]);
        var message = Assert.Single(Errors(store));
        Assert.Contains($"It was kept as {store.DamagedFileKeptAt}", message);
        Assert.Contains($"{kept.Length} settings read whole and are kept; lost: {lost}", message);
        Assert.True(store.Save());
        var again = PreferenceStore.Open(Path, disk);
        Assert.Null(again.DamagedFileKeptAt);
        Assert.Equal(kept.Order(), again.Keys.Order());
    }

    [Fact]
    public void Settings_saved_by_the_first_file_version_still_read()
    {
        // The first version's lines had no checksum of their own; only the whole file's.
        var disk = new CrashingFiles();
        // The checksum covers the header and each setting line with its newline, and is written as
        // eight lower-case hex digits.
        string body = "HedgerowPreferences 1\ni\tMyXP\t4321\ns\tUsername\tDepot\n";
        disk.Disk[Path] = Encoding.UTF8.GetBytes($"{body}#crc32 {Crc32.Compute(Encoding.UTF8.GetBytes(body)):x8}\n");
        var store = PreferenceStore.Open(Path, disk);
        Assert.Null(store.DamagedFileKeptAt);
        Assert.Equal(4321, store.GetInt("MyXP"));
        Assert.Equal("Depot", store.GetString("Username"));
    }

    [Theory]
    [InlineData("unreadable")]
    [InlineData("too large")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_never_saved_over(string why)
    {
        var (disk, bytes) = SavedFile();
        // The oversized case is one byte past the limit, and reassigns bytes so that the
        // comparison below expects the large file. In the other case the disk's Move carries the
        // unreadable mark to the new name, which leaves Path free to be saved and read again.
        if (why == "unreadable") disk.Unreadable.Add(Path);
        else disk.Disk[Path] = bytes = new byte[PreferenceStore.MaxFileBytes + 1];

        var store = PreferenceStore.Open(Path, disk);
        var message = Assert.Single(Errors(store));
        store.SetInt("MyXP", 1);
        Assert.True(store.Save());

        // Looks into the disk's dictionary directly, since ReadAllBytes would still refuse the
        // unreadable file under its new name.
        Assert.Equal(bytes, disk.Disk[store.DamagedFileKeptAt!]);
        Assert.Contains(why == "unreadable" ? "cannot be read (Access to the path" : $"is too large to be settings ({bytes.Length} bytes)", message);
        Assert.Contains($"It was kept as {store.DamagedFileKeptAt}; starting with defaults.", message);
        Assert.Equal(1, PreferenceStore.Open(Path, disk).GetInt("MyXP"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_nor_moved_stays_as_it_is_and_nothing_is_saved()
    {
        var (disk, bytes) = SavedFile();
        disk.Unreadable.Add(Path);
        disk.Unmovable.Add(Path);

        var store = PreferenceStore.Open(Path, disk);
        var message = Assert.Single(Errors(store));
        store.SetInt("MyXP", 1);
        // Neither this call nor the explicit Save below may touch the file, whose bytes are
        // compared afterwards.
        store.SaveIfDue(10);

        Assert.False(store.Save());
        Assert.NotNull(store.LastSaveError);
        Assert.Null(store.DamagedFileKeptAt);
        Assert.Equal(bytes, disk.Disk[Path]);
        // The setting still works in memory for this run, though it cannot be saved.
        Assert.Equal(1, store.GetInt("MyXP"));
        Assert.Contains("cannot be moved aside", message);
        Assert.Contains("nothing is saved over it this run", message);
    }

    /// <summary>
    /// Works on a copy, because the array passed in is the very one the in-memory disk holds.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte mask)
    {
        var copy = bytes.ToArray();
        copy[at] ^= mask;
        return copy;
    }
}
