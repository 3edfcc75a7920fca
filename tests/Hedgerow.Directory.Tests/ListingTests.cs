/*
 * Checks ordering, filtering, searching and paging of the listing against one fixed set of five
 * servers. FiveServersAsync fills a fresh directory for each case, and NamesAsync reduces a
 * listing to its names in the order served, so the tests compare plain name arrays. The expected
 * values are worked out from that set: changing a server's players, region, version or position
 * affects several tests at once.
 */
namespace Hedgerow.Directory.Tests;

public class ListingTests
{
    /// <summary>
    /// The caller owns the returned directory and must dispose it.
    /// </summary>
    private static async Task<RunningDirectory> FiveServersAsync()
    {
        var d = await RunningDirectory.StartAsync();
        // Created one second apart, so "featured" breaks ties by age.
        (string Name, string Players, string Region, string Version)[] servers =
        {
            ("HARBOR - CONQUEST", "4/16", "EU", "1.0.0"),
            ("desert - TEAM DEATH-MATCH", "16/16", "US", "1.0.0"),
            ("HARBOR - TEAM DEATH-MATCH", "0/8", "EU", "1.0.0"),
            ("Forest - CONQUEST", "4/12", "Asia", "0.9.0"),
            ("ALPINE - CONQUEST", "9/16", "us", "1.0.0"),
        };
        int port = 7001;
        foreach (var s in servers)
        {
            await d.CreateAsync(s.Name, s.Players, s.Version, s.Region, port++);
            // The clock ends at 5 s, so even the first entry is far from its 30 s expiry when the
            // tests read the list.
            d.Clock.AdvanceSeconds(1);
        }
        return d;
    }

    /// <summary>
    /// Field 1 of a row is the name. An empty listing gives an empty array.
    /// </summary>
    private static async Task<string[]> NamesAsync(RunningDirectory d, string where = "", string orderBy = "featured", string search = "", int page = 1, int size = 64) =>
        DirectoryCaller.Rows((await d.ListAsync(where, orderBy, search, page, size)).Text).Select(r => r[1]).ToArray();

    /// <summary>
    /// Two servers have 4 players: "featured" puts the older HARBOR - CONQUEST first, "players"
    /// puts Forest first. "name" ignores case, as a plain character comparison would place "desert"
    /// last. "region" treats "US" and "us" as one, with desert before ALPINE.
    /// </summary>
    [Theory]
    [InlineData("featured", "desert - TEAM DEATH-MATCH|ALPINE - CONQUEST|HARBOR - CONQUEST|Forest - CONQUEST|HARBOR - TEAM DEATH-MATCH")]
    [InlineData("players", "desert - TEAM DEATH-MATCH|ALPINE - CONQUEST|Forest - CONQUEST|HARBOR - CONQUEST|HARBOR - TEAM DEATH-MATCH")]
    [InlineData("name", "ALPINE - CONQUEST|desert - TEAM DEATH-MATCH|Forest - CONQUEST|HARBOR - CONQUEST|HARBOR - TEAM DEATH-MATCH")]
    [InlineData("newest", "ALPINE - CONQUEST|Forest - CONQUEST|HARBOR - TEAM DEATH-MATCH|desert - TEAM DEATH-MATCH|HARBOR - CONQUEST")]
    [InlineData("region", "Forest - CONQUEST|HARBOR - CONQUEST|HARBOR - TEAM DEATH-MATCH|desert - TEAM DEATH-MATCH|ALPINE - CONQUEST")]
    public async Task OrderByChoosesTheOrder(string orderBy, string expected)
    {
        await using var d = await FiveServersAsync();
        Assert.Equal(expected.Split('|'), await NamesAsync(d, orderBy: orderBy));
    }

    /// <summary>
    /// "notfull" drops only the 16/16 server and "notempty" only the 0/8 one. Regions match in any
    /// letter case, so "region=US" also counts the server registered as "us". An unknown region
    /// gives no rows rather than an error.
    /// </summary>
    [Theory]
    [InlineData("", 5)]
    [InlineData("all", 5)]
    [InlineData("notfull", 4)]
    [InlineData("notempty", 4)]
    [InlineData("region=eu", 2)]
    [InlineData("region=US", 2)]
    [InlineData("region=Mars", 0)]
    [InlineData("version=0.9.0", 1)]
    public async Task WhereFilters(string where, int count)
    {
        await using var d = await FiveServersAsync();
        Assert.Equal(count, (await NamesAsync(d, where: where)).Length);
    }

    /// <summary>
    /// "%" and "_" are wildcards in an SQL LIKE pattern. No name contains them, so they must find
    /// nothing; taken as wildcards they would find all five.
    /// </summary>
    [Theory]
    [InlineData("harbor", "HARBOR - CONQUEST|HARBOR - TEAM DEATH-MATCH")]
    [InlineData("CONQUEST", "ALPINE - CONQUEST|HARBOR - CONQUEST|Forest - CONQUEST")]
    [InlineData("desert - team", "desert - TEAM DEATH-MATCH")]
    [InlineData("%", "")]
    [InlineData("_", "")]
    [InlineData("nowhere", "")]
    public async Task SearchFindsTheTextAnywhereInTheNameIgnoringCase(string search, string expected)
    {
        await using var d = await FiveServersAsync();
        // Without RemoveEmptyEntries an expected "" would split into one empty name instead of no
        // names.
        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), await NamesAsync(d, search: search));
    }

    [Fact]
    public async Task PagesFollowEachOtherWithoutGapsOrRepeats()
    {
        await using var d = await FiveServersAsync();
        var all = await NamesAsync(d);
        var pages = new List<string[]>();
        // Five rows in pages of two give 2, 2, 1 and then none; the fourth page lies past the end
        // on purpose.
        for (int page = 1; page <= 4; page++) pages.Add(await NamesAsync(d, page: page, size: 2));
        Assert.Equal(new[] { 2, 2, 1, 0 }, pages.Select(p => p.Length));
        // Joined together, the pages must equal the full listing in order, which rules out both a
        // skipped and a repeated row.
        Assert.Equal(all, pages.SelectMany(p => p));
        Assert.Equal(ListingRow.Empty, (await d.ListAsync(page: 4, pageSize: 2)).Text);
    }

    [Fact]
    public async Task FiltersSearchAndPagesCombine()
    {
        await using var d = await FiveServersAsync();
        // "notempty" leaves four servers and "conquest" three of them: by name ALPINE, Forest,
        // HARBOR. Page 2 of size 2 therefore holds only the third. Paging before filtering would
        // give a different result.
        Assert.Equal(new[] { "HARBOR - CONQUEST" }, await NamesAsync(d, where: "notempty", orderBy: "name", search: "conquest", page: 2, size: 2));
    }
}
