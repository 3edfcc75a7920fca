/*
 * Tests the preference store: typed values in memory, saving and reloading, and what survives a
 * crash, a full disk or a damaged file. Apart from the purely in-memory test, each one opens
 * stores over a CrashingFiles disk, and opening a second store on the same disk plays the part of
 * a restart. Such a store knows only what was written, which is how the tests tell saved values
 * from those still in memory.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;

namespace Hedgerow.Engine.Tests.Preferences;

public class PreferenceStoreTests
{
    private const string Path = "/prefs/hedgerow/preferences.txt";

    [Fact]
    public void KindsAndAbsentDefaults()
    {
        var s = PreferenceStore.InMemory();
        Assert.False(s.HasKey("MyXP"));
        Assert.Equal(0, s.GetInt("MyXP"));
        Assert.Equal(0f, s.GetFloat("FOVSlider"));
        Assert.Equal("", s.GetString("Username"));

        s.SetInt("MaxNpc", 20);
        s.SetFloat("FOVSlider", 72.5f);
        s.SetString("Username", "Ann");
        Assert.Equal(20, s.GetInt("MaxNpc"));
        Assert.Equal(72.5f, s.GetFloat("FOVSlider"));
        Assert.Equal("Ann", s.GetString("Username"));
        // Keys are case-sensitive and a key holds one kind at a time.
        Assert.False(s.HasKey("username"));
        // Writing a string under the key replaces the integer, so GetInt falls back to 0 as it
        // does for an absent key.
        s.SetString("MaxNpc", "x");
        Assert.Equal(0, s.GetInt("MaxNpc"));
        Assert.Equal("x", s.GetString("MaxNpc"));

        s.DeleteKey("Username");
        // Deleting a key that does not exist must pass without an exception.
        s.DeleteKey("NotThere");
        Assert.False(s.HasKey("Username"));
        s.DeleteAll();
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void ValuesSurviveARestartIncludingAwkwardTexts()
    {
        var disk = new CrashingFiles();
        var s = PreferenceStore.Open(Path, disk);
        // Tabs and line breaks separate fields and entries in the file, so they and the backslash
        // must be escaped to come back unchanged, in keys as well as in values.
        s.SetString("CustomHUDData", "a\tb\nc\\d\r 中文 ~*:,");
        s.SetFloat("HUDOpacity", 0.1f + 0.2f);
        s.SetInt("ResSlider", -5);
        s.SetString("weird\tkey\n", "v");
        Assert.True(s.Save());

        var again = PreferenceStore.Open(Path, disk);
        Assert.Equal("a\tb\nc\\d\r 中文 ~*:,", again.GetString("CustomHUDData"));
        // Compared without tolerance: the written form must carry enough digits to restore the
        // same float.
        Assert.Equal(0.1f + 0.2f, again.GetFloat("HUDOpacity"));
        Assert.Equal(-5, again.GetInt("ResSlider"));
        Assert.Equal("v", again.GetString("weird\tkey\n"));
    }

    [Fact]
    public void ASaveInterruptedAtAnyPointLeavesTheOldOrTheNewValuesWhole()
    {
        // Learn how many steps a full save takes.
        var probe = new CrashingFiles();
        var seed = PreferenceStore.Open(Path, probe);
        seed.SetInt("MyXP", 100);
        seed.SetString("Username", "Old");
        seed.Save();
        // This copies the dictionary but shares its byte arrays, which works because CrashingFiles
        // puts a new array in place on each write and does not alter the old one.
        var baseline = probe.Disk.ToDictionary(kv => kv.Key, kv => kv.Value);
        probe.StepsTaken = 0;
        var next = PreferenceStore.Open(Path, probe);
        next.SetInt("MyXP", 350);
        next.SetString("Username", "New name that is longer");
        next.Save();
        int steps = probe.StepsTaken;
        Assert.True(steps > 50);

        // The range includes both ends: at 0 the save cannot take a single step, and at the full
        // count it completes.
        for (int crashAt = 0; crashAt <= steps; crashAt++)
        {
            var disk = new CrashingFiles();
            foreach (var kv in baseline) disk.Disk[kv.Key] = kv.Value;
            var store = PreferenceStore.Open(Path, disk);
            store.SetInt("MyXP", 350);
            store.SetString("Username", "New name that is longer");
            // The limit is set only after opening and editing, so the power fails inside Save.
            // Save must not let the exception out, or the test would stop here.
            disk.StepsLeft = crashAt;
            store.Save();

            disk.StepsLeft = int.MaxValue;
            var after = PreferenceStore.Open(Path, disk);
            // A half-written file left by the crash must not be mistaken for damage to the real
            // one.
            Assert.Null(after.DamagedFileKeptAt);
            var pair = (after.GetInt("MyXP"), after.GetString("Username"));
            // Both values are checked as a pair, so one old value beside one new one counts as a
            // failure.
            Assert.True(pair == (100, "Old") || pair == (350, "New name that is longer"), $"crash at {crashAt}: {pair}");
            if (crashAt == steps) Assert.Equal((350, "New name that is longer"), pair);
        }
    }

    [Fact]
    public void AFullDiskKeepsTheOldFileAndTheNewValuesInMemory()
    {
        var disk = new CrashingFiles();
        var s = PreferenceStore.Open(Path, disk);
        s.SetInt("MyXP", 1);
        s.Save();
        // From here a write fails once 16 bytes of a file are down, so the store is caught partway
        // through writing.
        disk.DiskFull = true;
        s.SetInt("MyXP", 2);
        Assert.False(s.Save());
        Assert.NotNull(s.LastSaveError);
        // The store stays dirty after the failure, and the later Save succeeds without the value
        // being set again.
        Assert.True(s.IsDirty);
        Assert.Equal(2, s.GetInt("MyXP"));
        Assert.Equal(1, PreferenceStore.Open(Path, disk).GetInt("MyXP"));
        disk.DiskFull = false;
        Assert.True(s.Save());
        Assert.Equal(2, PreferenceStore.Open(Path, disk).GetInt("MyXP"));
    }

    /// <summary>
    /// The cases are a file without the header, an empty file, and one with header and entry but a
    /// checksum line that the store must reject.
    /// </summary>
    [Theory]
    [InlineData("garbage\n")]
    [InlineData("")]
    [InlineData("HedgerowPreferences 1\ni\tMyXP\t5\n#crc32 00000000\n")]
    public void ADamagedFileIsKeptAsideAndReported(string content)
    {
        var disk = new CrashingFiles();
        disk.Disk[Path] = System.Text.Encoding.UTF8.GetBytes(content);
        var s = PreferenceStore.Open(Path, disk);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.DamagedFileKeptAt);
        Assert.Equal(content, System.Text.Encoding.UTF8.GetString(disk.Disk[s.DamagedFileKeptAt!]));
        // The store itself only records the damage; an application given that store logs it as one
        // error.
        using var app = new Application(new ApplicationOptions { Preferences = s });
        Assert.Equal(1, app.Log.ErrorCount);
    }

    [Fact]
    public void EditedByHandWithAFlippedByteIsDetected()
    {
        var disk = new CrashingFiles();
        var s = PreferenceStore.Open(Path, disk);
        s.SetInt("MaxScore", 200);
        s.Save();
        var bytes = disk.Disk[Path];
        // The array is the one held by the disk, so the edit changes the stored file directly.
        // Turning 200 into 900 leaves a readable number, so parsing alone would not notice it.
        int i = Array.IndexOf(bytes, (byte)'2');
        bytes[i] = (byte)'9';
        Assert.NotNull(PreferenceStore.Open(Path, disk).DamagedFileKeptAt);
    }

    [Fact]
    public void ApplicationSavesChangesShortlyAfterTheyAreMade()
    {
        var disk = new CrashingFiles();
        var store = PreferenceStore.Open(Path, disk);
        using var app = new Application(new ApplicationOptions { Preferences = store });
        app.Step(0.1f);
        store.SetInt("MyXP", 5);
        // No test code calls Save here; stepping the application writes the change.
        app.Step(0.1f);
        Assert.Equal(5, PreferenceStore.Open(Path, disk).GetInt("MyXP"));
        store.SetInt("MyXP", 6);
        app.Step(0.1f); // within the save interval: not yet
        Assert.Equal(5, PreferenceStore.Open(Path, disk).GetInt("MyXP"));
        // Half a second more is enough for the save interval to pass, and the waiting change is
        // then written.
        for (int k = 0; k < 5; k++) app.Step(0.1f);
        Assert.Equal(6, PreferenceStore.Open(Path, disk).GetInt("MyXP"));
    }
}
