/*
 * Covers the hosting page: the address field, joining, and the match settings. An address passes
 * from the field through ApplyIpAndPort to the network manager and, if it is worth keeping, to the
 * store as address and port. Match settings go the other way at creation, from the store into the
 * labels, and each later step is written back.
 */
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

public class MenuHostingTests
{
    [Fact]
    public void Applying_an_empty_address_deletes_it_and_refills_the_field_without_touching_the_manager()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("IpAddress", "10.0.0.1:7777");
        using var f = new MenuFixture(store);
        // Creation has already applied the stored address over the fixture's "localhost", which
        // gives the last check a value that must stay put.
        Assert.Equal("10.0.0.1", f.Net.NetworkAddress);
        f.Menu.ipInput!.Text = "";
        f.Menu.ApplyIpAndPort();
        Assert.False(store.HasKey("IpAddress"));
        Assert.Equal("192.168.43.1:7777", f.Menu.ipInput.Text);
        Assert.Equal("10.0.0.1", f.Net.NetworkAddress);
    }

    /// <summary>
    /// Applying and saving are separate: "myhost:8" reaches the manager but isn't stored. For
    /// "gamehost:99999" the port is over 65535, so 7777 stands, and "a:1:2" uses just its first two
    /// parts.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.1:7777", "10.0.0.1", 7777, true)]
    [InlineData("1.2.3:7777", "1.2.3", 7777, false)]
    [InlineData("myhost:8", "myhost", 8, false)]
    [InlineData("a:1:2", "a", 1, false)]
    [InlineData("gamehost", "gamehost", 7777, true)]
    [InlineData("gamehost:abc", "gamehost", 7777, false)]
    [InlineData("gamehost:99999", "gamehost", 7777, false)]
    public void The_address_field_is_applied_and_saved_only_when_worth_keeping(string text, string address, int port, bool saved)
    {
        using var f = new MenuFixture();
        f.Menu.ipInput!.Text = text;
        f.Menu.ApplyIpAndPort();
        Assert.Equal(address, f.Net.NetworkAddress);
        Assert.Equal(port, f.Net.NetworkPort);
        Assert.Equal(saved, f.App.Preferences.HasKey("IpAddress"));
        // A text without a port is saved with one: "gamehost" is stored as "gamehost:7777".
        if (saved) Assert.Equal(address + ":" + port, f.App.Preferences.GetString("IpAddress"));
    }

    [Fact]
    public void Joining_with_no_address_goes_to_the_default_host()
    {
        using var f = new MenuFixture();
        f.Net.NetworkAddress = "";
        f.Net.NetworkPort = 47392;
        f.Menu.LocalJoin();
        Assert.Equal("192.168.43.1", f.Net.NetworkAddress);
        // Ends the join attempt before the fixture is disposed.
        f.Menu.Disconnect();
    }

    [Fact]
    public void Match_settings_are_read_from_the_store_and_each_step_is_stored()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("MatchType", 1);
        // 50 is the top of the range, so the step of 5 below wraps round to 5 instead of reaching
        // 55.
        store.SetInt("TimeLimit", 50);
        store.SetInt("MaxNpc", 12);
        using var f = new MenuFixture(store);
        Assert.Equal(" 占领 ", f.Menu.matchTypeStats!.Content);
        Assert.Equal("50 分钟 ", f.Menu.timeLimitStats!.Content);
        Assert.Equal(12f, f.Menu.maxNpc!.Value);
        // No score was stored, so this is the default, and one step of -100 takes it to 100.
        Assert.Equal("200", f.Menu.maxScoreStats!.Content);

        f.Menu.SetMatchType(1);
        f.Menu.SetMatchTime(5);
        f.Menu.SetMatchScore(-100);
        // Friendly fire has no stored value either; one call turns it on and stores 1.
        f.Menu.SetMatchFriendlyFire();
        f.Menu.maxNpc.Value = 20f;
        Assert.Equal(0, store.GetInt("MatchType"));
        Assert.Equal(5, store.GetInt("TimeLimit"));
        Assert.Equal(100, store.GetInt("MaxScore"));
        Assert.Equal(1, store.GetInt("FriendlyFire"));
        Assert.Equal(20, store.GetInt("MaxNpc"));
        Assert.Equal("团队赛 ", f.Menu.matchTypeStats.Content);
        Assert.Equal("启用 ", f.Menu.friendlyFireStats!.Content);
    }
}
