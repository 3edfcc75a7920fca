/*
 * Checks the rows that the server-list panel draws, as ServerListRows reads them from its objects.
 * Each test registers servers with a loopback directory, puts that directory's settings into the
 * menu's services and only then opens the list page, which starts the fetch. The replies travel
 * over a real connection, so the tests step the menu with short sleeps between, up to a deadline
 * of 60 s.
 */
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Frontend;

namespace Hedgerow.Game.Tests.Directory;

public class ServerListPanelTests
{
    [Fact]
    public async Task Full_and_other_version_rows_show_their_mark_on_a_disabled_button()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "OPEN", "3/16", "1.0.0", 7001);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "FULL", "16/16", "1.0.0", 7002);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "OLD", "1/16", "0.9.0", 7003);
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "OLD AND FULL", "8/8", "0.9.0", 7004);
        using var menu = new MenuFixture();
        Assert.True(DirectorySettings.TryCreate(directory.BaseAddress.AbsoluteUri, out var settings, out _));
        menu.App.Services.Set(settings);
        var list = menu.Menu.serverList!;
        menu.Menu.SwitchMenu(MenuControl.ServerListPage);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // IsLoading alone could be false before the first fetch has begun, so the entries are
        // counted too. Past the deadline the loop just ends, and the row count below fails the
        // test.
        while ((list.Entries.Count < 4 || list.IsLoading) && DateTime.UtcNow < deadline)
        {
            menu.Step();
            Thread.Sleep(1);
        }
        menu.Step(); // the panel's layout

        var rows = ServerListRows.Read(list).ToDictionary(r => r.Name);
        Assert.Equal(4, rows.Count);
        // With no locale given, this menu shows its Chinese labels.
        Assert.Equal(("3/16", "v1.0.0", ServerListTexts.Join.Chinese, true), (rows["OPEN"].Players, rows["OPEN"].Version, rows["OPEN"].JoinLabel, rows["OPEN"].Join.Interactable));
        Assert.Equal(("满 ", false), (rows["FULL"].JoinLabel, rows["FULL"].Join.Interactable));
        Assert.Equal(("X", false, "v0.9.0"), (rows["OLD"].JoinLabel, rows["OLD"].Join.Interactable, rows["OLD"].Version));
        // The version mark wins over the full mark when both apply.
        Assert.Equal("X", rows["OLD AND FULL"].JoinLabel);
        // Another version's number is drawn red, the matching one in the quiet text colour.
        Assert.Equal(MenuStyle.DimText, rows["OPEN"].VersionColor);
        Assert.True(rows["OLD"].VersionColor.R > 0.8f && rows["OLD"].VersionColor.G < 0.5f, $"version drawn in {rows["OLD"].VersionColor}");
    }

    [Fact]
    public async Task A_failed_refresh_keeps_the_rows_and_shows_the_error()
    {
        // Held without await using, because the directory has to go away in the middle of the
        // test.
        var directory = await LoopbackDirectory.StartAsync();
        await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "STAYS", "0/16", "1.0.0", 7001);
        using var menu = new MenuFixture();
        Assert.True(DirectorySettings.TryCreate(directory.BaseAddress.AbsoluteUri, out var settings, out _));
        menu.App.Services.Set(settings);
        var list = menu.Menu.serverList!;
        menu.Menu.SwitchMenu(MenuControl.ServerListPage); // the list lives on its panel: hidden, it fetches nothing
        menu.Step();
        WaitForListing(menu, list);
        // Kept to compare with the row after the failure: the same button object means the row was
        // left standing.
        var before = ServerListRows.Read(list).Single();
        await directory.DisposeAsync();

        list.Refresh();
        WaitForListing(menu, list);
        Assert.StartsWith("错: ", list.Status);
        var after = ServerListRows.Read(list).Single();
        Assert.Same(before.Join, after.Join); // the same row object: not rebuilt for a status change
        Assert.Equal("STAYS", after.Name);
    }

    /// <summary>
    /// Steps at least once before it looks at IsLoading, so a fetch that starts within a step is
    /// seen. The sleep gives the connection time to answer, and running out of time fails the test
    /// here rather than in a later check.
    /// </summary>
    private static void WaitForListing(MenuFixture menu, DirectoryServerList list)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        do
        {
            menu.Step();
            Thread.Sleep(1);
        } while (list.IsLoading && DateTime.UtcNow < deadline);
        Assert.False(list.IsLoading, "the listing did not finish within 60 s");
    }
}
