/*
 * Checks how the text of a server configuration file becomes preferences and network settings.
 * Most tests go through Apply, which runs the whole text against a fresh fixture; the rest call
 * the line parser directly to look at its refusals and at how it splits a value. Lines take effect
 * in order, so an error leaves the earlier ones applied.
 */
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

public class ServerConfigFileTests
{
    /// <summary>
    /// Builds no menu, since applying a configuration needs only the preferences and the network
    /// manager. The caller must dispose the returned fixture.
    /// </summary>
    private static (PreferenceStore Store, MenuFixture F, bool Ok, string Error) Apply(string text)
    {
        var f = new MenuFixture(build: false);
        bool ok = MenuControl.ApplyServerConfig(text, f.App.Preferences, f.Net, out string error);
        return (f.App.Preferences, f, ok, error);
    }

    /// <summary>
    /// Words are compared without regard to case and with trailing blanks dropped, but a leading
    /// blank counts: " enabled" leaves friendly fire at 0. Numbers accept blanks on both sides. The
    /// remark line still sets 3 because a key is found anywhere in a line and # has no special
    /// meaning.
    /// </summary>
    [Theory]
    [InlineData("match type=Conquest\r", "MatchType", 1)]
    [InlineData("match type=teams", "MatchType", 0)]
    [InlineData("friendly fire= enabled", "FriendlyFire", 0)]
    [InlineData("friendly fire=ENABLED  \r", "FriendlyFire", 1)]
    [InlineData("allow votekick=True\r", "Votekick", 1)]
    [InlineData("allow votekick=no", "Votekick", 0)]
    [InlineData("max ping= 250 \r", "MaxPing", 250)]
    [InlineData("max bots=12", "MaxNpc", 12)]
    [InlineData("max score=500", "MaxScore", 500)]
    [InlineData("# remark: max bots=3", "MaxNpc", 3)]
    public void Lines_set_their_keys(string line, string key, int value)
    {
        var (store, f, ok, _) = Apply(line);
        using (f)
        {
            Assert.True(ok);
            Assert.Equal(value, store.GetInt(key));
        }
    }

    [Fact]
    public void Text_values_lose_trailing_blanks_only_and_the_name_is_made_safe()
    {
        var (store, f, ok, _) = Apply("region=  Europe West \r\nusername=Fort:Box*1\r");
        using (f)
        {
            Assert.True(ok);
            Assert.Equal("  Europe West", store.GetString("Region"));
            // The colon and the star are dropped from the name, not replaced by another character.
            Assert.Equal("FortBox1", store.GetString("Username"));
        }
    }

    [Fact]
    public void Port_and_player_limits_go_to_the_network_manager()
    {
        var (_, f, ok, _) = Apply("starting port=7800\r\nmax players=24\r\nconnections per address= 2\r\n");
        using (f)
        {
            Assert.True(ok);
            Assert.Equal(7800, f.Net.NetworkPort);
            Assert.Equal(24, f.Net.MaxConnections);
            Assert.Equal(2, f.Net.Settings.MaxConnectionsPerAddress);
        }
    }

    [Fact]
    public void Key_texts_are_case_sensitive()
    {
        var (store, f, ok, _) = Apply("Username=x\nMax Bots=4");
        using (f)
        {
            // Lines with no known key are skipped without an error, so a misspelt key shows up
            // only as a setting that did not change.
            Assert.True(ok);
            Assert.False(store.HasKey("Username"));
            Assert.False(store.HasKey("MaxNpc"));
        }
    }

    [Fact]
    public void A_bad_number_stops_at_its_line_keeping_what_came_before()
    {
        var (store, f, ok, error) = Apply("max bots=8\nstarting port=abc\nmax score=900");
        using (f)
        {
            Assert.False(ok);
            Assert.Contains("line 2", error);
            Assert.Contains("starting port=", error);
            Assert.Contains("abc", error);
            Assert.Equal(8, store.GetInt("MaxNpc"));
            Assert.False(store.HasKey("MaxScore"));
            Assert.Equal(7777, f.Net.NetworkPort);
        }
    }

    /// <summary>
    /// Zero is refused for ports and limits, 70000 lies above the highest port, 65535, and
    /// 99999999999 does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("starting port=70000")]
    [InlineData("starting port=0")]
    [InlineData("max players=0")]
    [InlineData("connections per address=0")]
    [InlineData("max score=99999999999")]
    public void Numbers_that_cannot_work_are_refused(string line)
    {
        var settings = new List<ServerConfigSetting>();
        Assert.False(ServerConfigFile.TryParseLine(line, settings, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_value_runs_from_the_first_equals_sign_to_the_next()
    {
        var settings = new List<ServerConfigSetting>();
        Assert.True(ServerConfigFile.TryParseLine("region=EU=ignored", settings, out _));
        // The last field is the number, which stays 0 for a setting that holds text.
        Assert.Equal(new ServerConfigSetting(ServerConfigKey.Region, "EU", 0), settings.Single());
    }

    [Fact]
    public void Random_bytes_never_throw()
    {
        // The fixed seed gives the same inputs on each run, so a failure can be repeated.
        var random = new Random(11);
        var settings = new List<ServerConfigSetting>();
        for (int i = 0; i < 2000; i++)
        {
            var bytes = new byte[random.Next(0, 80)];
            random.NextBytes(bytes);
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            // Random bytes would hardly ever spell a key, so every third text gets one in front,
            // which sends the noise into the number parsing.
            if (i % 3 == 0) text = "max bots=" + text;
            foreach (string line in ServerConfigFile.SplitLines(text))
            {
                settings.Clear();
                ServerConfigFile.TryParseLine(line, settings, out _);
            }
        }
    }
}
