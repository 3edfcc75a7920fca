/*
 * Checks how launch arguments become options, and how settings and file paths are worked out from
 * them. CommandLine.Parse takes arguments that are already split and gives either an options
 * object or null with a reason, and the parsing tests pin both outcomes. PreferenceSeeding.Apply
 * takes key and value pairs of the shape that --set yields and writes them to a PreferenceStore,
 * while AppPaths.Resolve turns a data directory, or its absence, into paths. The tests share no
 * state: stores live in memory and the environment is a dictionary, so real preferences and
 * variables play no part.
 */
using Hedgerow.Engine.Preferences;

namespace Hedgerow.Game.Tests.Launch;

public class CommandLineTests
{
    /// <summary>
    /// Several rows hold values that a simpler check would let through: NaN parses as a float, "=5"
    /// has its equals sign but no key, and 99999999999 is all digits yet too large for a 32-bit
    /// integer. Others hold options that are valid alone but refused together, or refused without
    /// the option they depend on.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--timescale", "--timescale needs")]
    [InlineData("--timescale abc", "--timescale needs")]
    [InlineData("--timescale 0", "--timescale needs")]
    [InlineData("--timescale -2", "--timescale needs")]
    [InlineData("--quit-after NaN", "--quit-after needs")]
    [InlineData("--set", "--set needs KEY=VALUE")]
    [InlineData("--set =5", "--set needs KEY=VALUE")]
    [InlineData("--set MaxNpc", "--set needs KEY=VALUE")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--server --screenshot a.png", "needs a window")]
    [InlineData("--frame-report 0", "--frame-report needs")]
    [InlineData("--directory ftp://x", "--directory:")]
    [InlineData("--directory", "--directory needs a URL")]
    [InlineData("--headless", "--headless goes with --join")]
    [InlineData("--server --headless", "--headless goes with --join")]
    [InlineData("--join 127.0.0.1:7777 --script a.txt", "--script goes with --headless")]
    [InlineData("--join 127.0.0.1:7777 --headless --screenshot a.png", "needs a window")]
    [InlineData("--join 127.0.0.1:7777 --headless --timescale 2", "--timescale is the host's")]
    [InlineData("--simulate", "--simulate needs a number of matches")]
    [InlineData("--simulate 0", "--simulate needs a number of matches")]
    [InlineData("--simulate -1", "--simulate needs a number of matches")]
    [InlineData("--simulate 2.5", "--simulate needs a number of matches")]
    [InlineData("--simulate 10001", "--simulate needs a number of matches")]
    [InlineData("--simulate 3 --seed", "--seed needs a whole number")]
    [InlineData("--simulate 3 --seed x7", "--seed needs a whole number")]
    [InlineData("--simulate 3 --seed 99999999999", "--seed needs a whole number")]
    [InlineData("--simulate 3 --events", "--events needs a file path")]
    [InlineData("--seed 7", "--seed goes with --simulate")]
    [InlineData("--events e.txt", "--events goes with --simulate or --replay FILE --headless")]
    [InlineData("--replay m.hrec --events e.txt", "--events goes with --simulate or --replay FILE --headless")]
    [InlineData("--record m.hrec", "--record goes with --simulate")]
    [InlineData("--replay", "--replay needs a recording file")]
    [InlineData("--replay m.hrec --server", "--replay plays a recording by itself")]
    [InlineData("--replay m.hrec --simulate 1", "--replay plays a recording by itself")]
    [InlineData("--replay m.hrec --headless --seat NPC3", "--seat and --at go with --replay FILE in a window")]
    [InlineData("--seat NPC3", "--seat and --at go with --replay FILE in a window")]
    [InlineData("--replay m.hrec --seat ../x", "--seat needs a soldier's or bot's id")]
    [InlineData("--replay m.hrec --at -4", "--at needs a number of seconds")]
    [InlineData("--simulate 3 --server", "--simulate runs its matches by itself")]
    [InlineData("--simulate 3 --host", "--simulate runs its matches by itself")]
    [InlineData("--simulate 3 --timescale 4", "--simulate runs its matches by itself")]
    [InlineData("--simulate 3 --quit-after 5", "--simulate runs its matches by itself")]
    public void BadCommandLinesAreRefusedWithAReason(string line, string expected)
    {
        // Lines are split at single spaces, so no value in the table can contain one. A refusal is
        // a null result rather than an exception, and the expected text needs to be only a
        // fragment of the reason.
        Assert.Null(CommandLine.Parse(line.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void AFullCommandLineIsRead()
    {
        // A setting is cut at its first equals sign, so "Username=a=b" gives the key Username and
        // the value "a=b".
        var o = CommandLine.Parse(
            "--server --data-dir /srv/h --set MaxNpc=20 --set Username=a=b --timescale 4 --quit-after 2.5 --frame-report 5".Split(' '), out _)!;
        Assert.True(o.Server);
        Assert.Equal(5f, o.FrameReportSeconds);
        Assert.Equal("/srv/h", o.DataDir);
        Assert.Equal(4f, o.TimeScale);
        Assert.Equal(2.5f, o.QuitAfterSeconds);
        // Repeated --set options add up and keep the order in which they were typed.
        Assert.Equal(new[] { new KeyValuePair<string, string>("MaxNpc", "20"), new("Username", "a=b") }, o.Settings);
    }

    [Fact]
    public void AReplayIsReadWithItsFileSeatAndMoment()
    {
        var o = CommandLine.Parse("--replay m.hrec --seat NPC12 --at 151.5".Split(' '), out var error)!;
        // A refused line fails here with the parser's own reason, before the null result can be
        // dereferenced below.
        Assert.True(o != null, error);
        Assert.Equal(("m.hrec", "NPC12", 151.5), (o.ReplayFile, o.ReplaySeat, o.ReplayAt));
        // --events is accepted here because --headless is present; the table of bad lines refuses
        // the same replay without it.
        var headless = CommandLine.Parse("--replay m.hrec --headless --events e.txt".Split(' '), out error)!;
        Assert.True(headless != null, error);
        Assert.True(headless.HeadlessClient);
        Assert.Equal("e.txt", headless.EventsFile);
        var record = CommandLine.Parse("--simulate 2 --record m.hrec".Split(' '), out error)!;
        Assert.Equal("m.hrec", record.RecordFile);
        // The match number goes between the file's name and its extension, and the folder is kept:
        // match 2 of d/m.hrec is recorded in d/m-2.hrec.
        Assert.Equal(Path.Combine("d", "m-2.hrec"), Simulation.RecordPath(Path.Combine("d", "m.hrec"), 2));
    }

    [Fact]
    public void ASimulationIsReadWithItsSeedSettingsAndEventsFile()
    {
        // The value -7 starts with a dash, yet it must be read as the seed and not as another
        // option.
        var o = CommandLine.Parse("--simulate 3 --seed -7 --set TimeLimit=1 --events ev.txt".Split(' '), out var error)!;
        Assert.True(o != null, error);
        Assert.Equal(3, o.Simulate);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("ev.txt", o.EventsFile);
        Assert.Equal(new[] { new KeyValuePair<string, string>("TimeLimit", "1") }, o.Settings);
        // Without --seed the seed still has a definite value, 1.
        Assert.Equal(1, CommandLine.Parse(["--simulate", "1"], out _)!.Seed);
        Assert.Contains("--simulate N", CommandLine.Usage);
        Assert.Contains("--seed S", CommandLine.Usage);
    }

    [Fact]
    public void SetStoresEachKeyWithItsOwnKind()
    {
        var store = PreferenceStore.InMemory();
        // A known key decides the kind its value is stored as, whatever the value looks like: "70"
        // becomes a float for FOVSlider and "42" stays text for Username. An unknown key has no
        // kind of its own, so the form decides: "3" is stored as an integer and "0.5" as a float.
        Assert.True(PreferenceSeeding.Apply(store, new KeyValuePair<string, string>[]
        {
            new("MaxNpc", "20"),         // integer key
            new("FOVSlider", "70"),      // float key, given a whole number
            new("Username", "42"),       // text key, given digits
            new("Scoped rifle", "magnification(1.5)"),
            new("Custom", "3"),          // unknown: by form
            new("CustomF", "0.5"),
        }, out _));
        Assert.Equal(20, store.GetInt("MaxNpc"));
        Assert.Equal(70f, store.GetFloat("FOVSlider"));
        Assert.Equal("42", store.GetString("Username"));
        Assert.Equal("magnification(1.5)", store.GetString("Scoped rifle"));
        Assert.Equal(3, store.GetInt("Custom"));
        Assert.Equal(0.5f, store.GetFloat("CustomF"));
    }

    /// <summary>
    /// The value 1.5 is a valid number, but MaxScore takes whole numbers, so it is refused rather
    /// than rounded.
    /// </summary>
    [Theory]
    [InlineData("MaxNpc", "lots")]
    [InlineData("MaxScore", "1.5")]
    [InlineData("HUDOpacity", "half")]
    public void SetRefusesAValueOfTheWrongKind(string key, string value)
    {
        var store = PreferenceStore.InMemory();
        Assert.False(PreferenceSeeding.Apply(store, new[] { new KeyValuePair<string, string>(key, value) }, out var error));
        Assert.Contains(key, error);
        // A refused value must leave the store without the key, not with a default or a partly
        // read value.
        Assert.False(store.HasKey(key));
    }

    [Fact]
    public void PathsFollowXdgUnlessADataDirIsGiven()
    {
        // The three variables cover three cases: an absolute XDG path is used, a relative one is
        // ignored, and HOME supplies the fallback. The data path therefore comes out under
        // /home/p/.local/share. A variable missing from the dictionary reads as null, as an unset
        // one would.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_DATA_HOME"] = "relative/ignored" };
        var p = AppPaths.Resolve(null, k => env.GetValueOrDefault(k));
        Assert.Equal("/cfg/hedgerow/preferences.txt", p.PreferencesFile);
        Assert.Equal("/home/p/.local/share/hedgerow/ServerConfig.txt", p.ServerConfigFile);
        // A given data directory overrides XDG_CONFIG_HOME even though it is set, and the files
        // lie directly in it, with no hedgerow folder between.
        var d = AppPaths.Resolve("/srv/h", k => env.GetValueOrDefault(k));
        Assert.Equal("/srv/h/preferences.txt", d.PreferencesFile);
        Assert.Equal("/srv/h/Hedgerow.log", d.LogFile);
    }
}
