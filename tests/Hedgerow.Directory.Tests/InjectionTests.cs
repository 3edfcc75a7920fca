/*
 * Sends SQL fragments through the directory's form fields and checks both the answer and the data
 * afterwards. Free-text fields must keep them character for character, search and filter values
 * must simply match nothing, and fields with a fixed form must refuse them. An entry named
 * BYSTANDER is created first in each test, so a fragment that ran as SQL would show up as a lost
 * or changed row.
 */
namespace Hedgerow.Directory.Tests;

/// <summary>Texts that would break a statement built by pasting input into SQL must be kept, or refused, as plain text.</summary>
public class InjectionTests
{
    /// <summary>
    /// The three theories share these texts. A new one must not occur in "BYSTANDER", nor be a
    /// valid filter, order, number, id or player count, or the expected refusals no longer hold.
    /// </summary>
    public static readonly TheoryData<string> Attacks = new()
    {
        "'; DROP TABLE entries; --",
        "x' OR '1'='1",
        "\"); DELETE FROM entries; --",
        "1;UPDATE entries SET name='x'",
        "Robert'); DROP TABLE entries;--",
        "'UNION SELECT owner FROM entries",
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task ListedTextFieldsAreStoredAndListedExactlyAsSent(string attack)
    {
        await using var d = await RunningDirectory.StartAsync();
        await d.CreateAsync("BYSTANDER", port: 7001);
        // Puts the two entries a second apart; the checks below expect BYSTANDER first.
        d.Clock.AdvanceSeconds(1);
        var answer = await d.PostAsync(("create", "0"), ("region", attack), ("ip", "127.0.0.1:7002"), ("password", attack),
            ("name", attack), ("players", "1/16"), ("version", attack));
        Assert.Equal(200, answer.Status);

        var stored = d.Server.Store.ReadAll();
        Assert.Equal(2, stored.Count);
        Assert.Equal(("BYSTANDER", "EU", "1.0.0"), (stored[0].Name, stored[0].Region, stored[0].Version));
        Assert.Equal((attack, attack, attack), (stored[1].Name, stored[1].Region, stored[1].Version));

        // Searching for the whole text must find its own row and nothing else: Single fails on no
        // row as well as on two.
        var row = DirectoryCaller.Rows((await d.ListAsync(search: attack)).Text).Single();
        // The first field is left out. The others are name, address, region, players and version,
        // in that order.
        Assert.Equal(new[] { attack, "127.0.0.1:7002", attack, "1/16", attack }, row[1..]);
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task ListQueryFieldsAreMatchedAsTextOrRefused(string attack)
    {
        await using var d = await RunningDirectory.StartAsync();
        await d.CreateAsync("BYSTANDER");

        // Search text, and the value after a known filter name, may be anything: an unknown value
        // gives an empty listing, not an error.
        Assert.Equal(ListingRow.Empty, (await d.ListAsync(search: attack)).Text);
        Assert.Equal(ListingRow.Empty, (await d.ListAsync(where: "region=" + attack)).Text);
        Assert.Equal(ListingRow.Empty, (await d.ListAsync(where: "version=" + attack)).Text);
        // Here the text stands where a filter name belongs. One of the texts contains an equals
        // sign, but what precedes it is no known filter, so it is refused too.
        Assert.Equal(400, (await d.ListAsync(where: attack)).Status);
        Assert.Equal(400, (await d.ListAsync(orderBy: attack)).Status);
        Assert.Equal(400, (await d.PostAsync(("list", "ok"), ("currentpage", attack))).Status);
        Assert.Equal(400, (await d.PostAsync(("list", "ok"), ("maxpage", attack))).Status);
        Assert.Equal(400, (await d.PostAsync(("list", attack))).Status);

        // An unfiltered listing at the end shows that the entry outlived the queries above.
        Assert.Equal("BYSTANDER", DirectoryCaller.Rows((await d.ListAsync()).Text).Single()[1]);
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task NumberAndAddressFieldsRefuseAnythingButTheirForm(string attack)
    {
        await using var d = await RunningDirectory.StartAsync();
        // The count differs from those sent below, so an update that got through would be seen in
        // the final listing.
        string id = await d.CreateAsync("BYSTANDER", players: "3/16");

        Assert.Equal(400, (await d.UpdateAsync(attack, "1/16")).Status);
        Assert.Equal(400, (await d.UpdateAsync(id, attack)).Status);
        // A valid first half must not carry a bad second half through.
        Assert.Equal(400, (await d.UpdateAsync(id, "1/" + attack)).Status);
        Assert.Equal(400, (await d.PostAsync(("publicip", attack))).Status);
        // The host is the caller's own, so only the port is at fault and the answer is 400.
        var create = await d.PostAsync(("create", "0"), ("region", "EU"), ("ip", "127.0.0.1:" + attack), ("password", "none"),
            ("name", "X"), ("players", "0/16"), ("version", "1.0.0"));
        Assert.Equal(400, create.Status);
        // The port is fine but the host isn't the caller's address, which is answered with 403
        // rather than 400.
        var spoof = await d.PostAsync(("create", "0"), ("region", "EU"), ("ip", attack + ":7777"), ("password", "none"),
            ("name", "X"), ("players", "0/16"), ("version", "1.0.0"));
        Assert.Equal(403, spoof.Status);

        // Single also shows that neither refused create left a row behind.
        var stored = d.Server.Store.ReadAll().Single();
        Assert.Equal("BYSTANDER", stored.Name);
        Assert.Equal("3/16", DirectoryCaller.Rows((await d.ListAsync()).Text).Single()[4]);
    }
}
