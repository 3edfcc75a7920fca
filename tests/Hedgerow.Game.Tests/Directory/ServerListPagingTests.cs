/*
 * Drives the server list through the whole menu and checks what is shown: the page label, the
 * buttons and the drawn rows. Listings come either from a scripted directory, which sends the same
 * text whatever page is asked for, or from the loopback directory, which pages by itself. OpenList
 * brings the menu to the first loaded page, and the tests go on from there with button presses and
 * steps. The last two tests take names with markup from both sides, as drawn by the menu and as
 * refused on registration.
 */
using Hedgerow.Game.Tests.Support;
using Hedgerow.Game.Frontend.Texts;
using System.Text;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>The assembled menu's server list against listings of every size, and names that carry markup.</summary>
public class ServerListPagingTests
{
    /// <summary>
    /// Waits for at least one entry, so it suits only listings that yield a row; an empty or
    /// refused one ends in the timeout. The exception is thrown anew with the list's status, which
    /// tells why nothing came.
    /// </summary>
    private static DirectoryServerList OpenList(AssembledMenu menu)
    {
        var list = menu.Menu.serverList!;
        menu.Menu.SwitchMenu(MenuControl.ServerListPage);
        try { menu.StepUntil(() => list.Entries.Count > 0 && !list.IsLoading, "the first page of the list"); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + "; the list says: " + list.Status); }
        menu.Step(); // the panel's layout
        return list;
    }

    /// <summary>
    /// Inactive objects are searched too, and Single fails if there is not exactly one text named
    /// Page.
    /// </summary>
    private static string PageLabel(AssembledMenu menu) =>
        menu.App.FindObjectsOfType<Engine.UI.Text>(includeInactive: true).Single(t => t.GameObject.Name == "Page").Content;

    /// <summary>
    /// The index is spread over the last two address parts to keep each address distinct: 260 gives
    /// 10.0.1.10.
    /// </summary>
    private static string Row(int i, string name) => DirectoryRowText.FormatRow(i.ToString(), new DirectoryRow(name, $"10.0.{i / 250}.{i % 250}:7777", "1/16", "1.0.0"), "EU");

    /// <summary>As many rows as a reply within the web bound holds (over 10,000), or more than it holds.</summary>
    private static string Listing(bool overTheBound)
    {
        var all = new StringBuilder();
        int bytes = 0;
        // Only the breaks end this loop. Under the bound, a row is measured before it is added, so
        // the text never passes the limit; over it, rows are added until the text is past twice
        // the limit. Sizes are UTF-8 bytes, as a character outside ASCII takes more than one.
        for (int i = 0; ; i++)
        {
            string row = Row(i, "SERVER " + i);
            int rowBytes = Encoding.UTF8.GetByteCount(row);
            if (!overTheBound && bytes + rowBytes > Engine.Web.WebRequests.DefaultMaxReplyBytes) break;
            all.Append(row);
            bytes += rowBytes;
            if (overTheBound && bytes > 2 * Engine.Web.WebRequests.DefaultMaxReplyBytes) break;
        }
        return all.ToString();
    }

    [Fact]
    public async Task A_directory_that_sends_every_row_at_once_is_shown_one_page_at_a_time()
    {
        string answer = Listing(overTheBound: false);
        int rows = DirectoryRowText.ParseListing(answer).Count();
        Assert.True(rows > 10_000, $"{rows} rows");
        await using var scripted = await ScriptedDirectory.StartAsync();
        scripted.Answer = _ => (200, answer);
        using var menu = new AssembledMenu(scripted.Link, locale: TestLocale.English);

        var list = OpenList(menu);
        // Division rounded up, so a part-filled last page counts: with 64 to a page, 10,001 rows
        // give 10,064 / 64 = 157 pages.
        int pages = (rows + DirectoryServerList.PageSize - 1) / DirectoryServerList.PageSize;
        Assert.Equal(DirectoryServerList.PageSize, ServerListRows.Read(list).Count);
        Assert.Equal("SERVER 0", ServerListRows.Read(list)[0].Name);
        Assert.Equal($"Page 1 / {pages}", PageLabel(menu));

        menu.Button("NextPage").Press();
        // The same full listing answers every request, so SERVER 64 on top shows that the list
        // itself skipped the first 64 rows.
        menu.StepUntil(() => list.Page == 2 && !list.IsLoading && list.Entries[0].NameLabel == "SERVER 64", "the second page");
        menu.Step();
        Assert.Equal(DirectoryServerList.PageSize, ServerListRows.Read(list).Count);
        Assert.Equal($"Page 2 / {pages}", PageLabel(menu));
    }

    [Fact]
    public async Task A_listing_larger_than_any_reply_is_refused_and_builds_no_rows()
    {
        string answer = Listing(overTheBound: true);
        await using var scripted = await ScriptedDirectory.StartAsync();
        scripted.Answer = _ => (200, answer);
        using var menu = new AssembledMenu(scripted.Link, locale: TestLocale.English);
        var list = menu.Menu.serverList!;
        menu.Menu.SwitchMenu(MenuControl.ServerListPage);
        // OpenList would time out here, as no entry ever comes. A status that is neither empty nor
        // the loading text marks the answer.
        menu.StepUntil(() => !list.IsLoading && list.Status != ServerListTexts.Loading.English && list.Status != "", "the list's answer");
        Assert.Empty(list.Entries);
    }

    [Fact]
    public async Task Our_directory_is_asked_page_by_page_and_says_how_many_pages_there_are()
    {
        // All 130 servers register from the one loopback address, so the limit for each address
        // must not stop them; the port sets them apart.
        await using var directory = await LoopbackDirectory.StartAsync(maxEntriesPerAddress: 0);
        for (int i = 0; i < 130; i++) await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "SERVER " + i, "1/16", "1.0.0", 20000 + i);
        using var menu = new AssembledMenu(directory.BaseAddress.AbsoluteUri, locale: TestLocale.English);

        var list = OpenList(menu);
        Assert.Equal(("Page 1 / 3", 64, false, true), (PageLabel(menu), ServerListRows.Read(list).Count, list.HasPreviousPage, list.HasNextPage));
        var seen = list.Entries.Select(e => e.Address).ToHashSet();
        foreach (int page in new[] { 2, 3 })
        {
            menu.Button("NextPage").Press();
            // A first address not seen before shows that the new page's rows have replaced the old
            // ones.
            menu.StepUntil(() => list.Page == page && !list.IsLoading && !seen.Contains(list.Entries[0].Address), "page " + page);
            menu.Step();
            seen.UnionWith(list.Entries.Select(e => e.Address));
        }
        Assert.Equal(("Page 3 / 3", 2, true, false), (PageLabel(menu), ServerListRows.Read(list).Count, list.HasPreviousPage, list.HasNextPage));
        // The pages hold 64 + 64 + 2 rows, so 130 distinct addresses leave no room for a repeat or
        // a gap.
        Assert.Equal(130, seen.Count); // every server once, on one of the pages
        Assert.False(menu.Button("NextPage").Interactable);
    }

    [Fact]
    public async Task A_name_with_markup_is_drawn_as_plain_text()
    {
        const string name = "<size=120><color=red>FREE XP</color></size>";
        await using var scripted = await ScriptedDirectory.StartAsync();
        // Scripted because the loopback directory refuses such a name, while another directory
        // might send it.
        scripted.Answer = _ => (200, Row(1, name) + Row(2, "HARBOR - CONQUEST"));
        using var menu = new AssembledMenu(scripted.Link, locale: TestLocale.English);

        var rows = ServerListRows.Read(OpenList(menu));
        Assert.Equal([name, "HARBOR - CONQUEST"], rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.True(r.Plain, r.Name + " is drawn as markup"));
    }

    [Fact]
    public async Task Our_directory_refuses_a_name_with_markup_and_says_why()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        string answer = await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "<size=120>BIG</size>", "0/16", "1.0.0", 7001);
        Assert.StartsWith("error: name may not hold markup", answer);
        // A lone less-than sign is not taken for markup. Only the first three characters are
        // compared, since the entry number follows them.
        Assert.Equal("ok:", (await LoopbackDirectory.RegisterAsync(directory.BaseAddress, "I <3 HARBOR", "0/16", "1.0.0", 7002))[..3]);
    }
}
