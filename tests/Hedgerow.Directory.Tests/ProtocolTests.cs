/*
 * Checks what a game server or client gets from the directory when its requests are well formed:
 * its public address, creating, updating and listing entries, and the social links file. Each test
 * talks over HTTP to its own RunningDirectory, whose clock moves only when the test advances it.
 * Several tests call from a second loopback address, since ownership of entries and the limit on
 * their number both go by the caller's address. Most outcomes are confirmed through a fresh
 * listing and not only by the status of the request.
 */
namespace Hedgerow.Directory.Tests;

public class ProtocolTests
{
    [Fact]
    public async Task PublicAddressIsTheCallersOwnWithALineFeed()
    {
        await using var d = await RunningDirectory.StartAsync();
        Assert.Equal("127.0.0.1\n", (await d.PostAsync(("publicip", "ok"))).Text);
        Assert.Equal("127.0.0.2\n", (await d.PostAsync("127.0.0.2", ("publicip", "ok"))).Text);
    }

    [Fact]
    public async Task ACreatedEntryIsListedInTheRowFormatTheGameReads()
    {
        await using var d = await RunningDirectory.StartAsync();
        string id = await d.CreateAsync("HARBOR - CONQUEST - FRIENDLY FIRE - MAX PING 150", "3/16", "1.0.0", "Unknown", 7777);
        Assert.True(int.Parse(id) > 0);

        var listing = (await d.ListAsync()).Text;
        // A row is number, name, address, region, players and version, joined by U+2014 and closed
        // by <br>. Split into columns, players is therefore index 4, which other tests rely on.
        Assert.Equal($"{id}\u2014HARBOR - CONQUEST - FRIENDLY FIRE - MAX PING 150\u2014127.0.0.1:7777\u2014Unknown\u20143/16\u20141.0.0<br>", listing);
    }

    [Fact]
    public async Task AnUpdateChangesThePlayersAndAnswersOk()
    {
        await using var d = await RunningDirectory.StartAsync();
        string id = await d.CreateAsync(players: "0/16");
        var update = await d.UpdateAsync(id, "16/16");
        Assert.Equal((200, "ok"), (update.Status, update.Text));
        Assert.Equal("16/16", DirectoryCaller.Rows((await d.ListAsync()).Text)[0][4]);
    }

    /// <summary>
    /// A null id stands for the entry the test creates itself, here updated from an address that
    /// does not own it. Both cases get the same 404, so the answer does not reveal whether the
    /// entry exists.
    /// </summary>
    [Theory]
    [InlineData("12345", "127.0.0.1")]   // never created
    [InlineData(null, "127.0.0.2")]      // someone else's entry
    public async Task UpdatesOfUnknownOrForeignEntriesAreRefused(string? id, string from)
    {
        await using var d = await RunningDirectory.StartAsync();
        string own = await d.CreateAsync(players: "2/16");
        var answer = await d.UpdateAsync(id ?? own, "0/16", from);
        Assert.Equal(404, answer.Status);
        Assert.StartsWith("error: no live entry", answer.Text);
        // The refused update asked for 0/16, so 2/16 shows that the entry was left untouched.
        Assert.Equal("2/16", DirectoryCaller.Rows((await d.ListAsync()).Text)[0][4]);
    }

    [Fact]
    public async Task AServerMayOnlyListItsOwnAddress()
    {
        await using var d = await RunningDirectory.StartAsync();
        var answer = await d.PostAsync(("create", "0"), ("region", "EU"), ("ip", "203.0.113.9:7777"), ("password", "none"),
            ("name", "SPOOF"), ("players", "0/16"), ("version", "1.0.0"));
        Assert.Equal(403, answer.Status);
        Assert.Contains("own address (127.0.0.1)", answer.Text);
        Assert.Equal(ListingRow.Empty, (await d.ListAsync()).Text);
    }

    [Fact]
    public async Task ANewMatchOnTheSamePortReplacesTheServersOldEntry()
    {
        await using var d = await RunningDirectory.StartAsync();
        string first = await d.CreateAsync("FIRST MATCH", port: 7777);
        string other = await d.CreateAsync("OTHER SERVER", port: 7778);
        // A server is known by address and port together: this create displaces the entry on 7777
        // and leaves the one on 7778 alone. The displaced number is dead afterwards, so updating
        // it gives 404.
        string second = await d.CreateAsync("SECOND MATCH", port: 7777);

        var rows = DirectoryCaller.Rows((await d.ListAsync(orderBy: "name")).Text);
        Assert.Equal(new[] { "OTHER SERVER", "SECOND MATCH" }, rows.Select(r => r[1]));
        Assert.Equal(404, (await d.UpdateAsync(first, "1/16")).Status);
        Assert.Equal(200, (await d.UpdateAsync(other, "1/16")).Status);
        Assert.Equal(200, (await d.UpdateAsync(second, "1/16")).Status);
    }

    [Fact]
    public async Task OneAddressHoldsAtMostItsShareOfLiveEntries()
    {
        await using var d = await RunningDirectory.StartAsync(o => o with { MaxEntriesPerAddress = 2 });
        await d.CreateAsync(port: 7001);
        await d.CreateAsync(port: 7002);
        // Port 7003 is new, so this create replaces nothing and would be a third live entry
        // against a limit of two.
        var third = await d.PostAsync(("create", "0"), ("region", "EU"), ("ip", "127.0.0.1:7003"), ("password", "none"),
            ("name", "THIRD"), ("players", "0/16"), ("version", "1.0.0"));
        Assert.Equal(429, third.Status);
        // The same port is accepted at once from another address, because each address has its own
        // count.
        await d.CreateAsync(port: 7003, from: "127.0.0.2");

        d.Clock.AdvanceSeconds(31); // the first two expire and stop counting
        await d.CreateAsync(port: 7003);
    }

    [Fact]
    public async Task AnEmptyListingHasNoRowSeparator()
    {
        await using var d = await RunningDirectory.StartAsync();
        var answer = await d.ListAsync();
        Assert.Equal(200, answer.Status);
        Assert.DoesNotContain("<br>", answer.Text);
    }

    [Fact]
    public async Task TheSocialLinksFileIsServedAsItIsOnDisk()
    {
        string file = Path.GetTempFileName();
        await File.WriteAllTextAsync(file, "https://discord.gg/abc\nhttps://example.org/youtube\n");
        try
        {
            await using var d = await RunningDirectory.StartAsync(o => o with { SocialLinksPath = file });
            var answer = await d.GetAsync("/social-links.txt");
            Assert.Equal((200, "https://discord.gg/abc\nhttps://example.org/youtube\n"), (answer.Status, answer.Text));

            // Deleting the file under a running directory must turn the answer into 404, so the
            // contents may not be kept from the earlier request.
            File.Delete(file);
            Assert.Equal(404, (await d.GetAsync("/social-links.txt")).Status);
        }
        finally
        {
            // File.Delete does nothing when the file is already gone, so this is harmless after
            // the deletion above.
            File.Delete(file);
        }
    }

    [Fact]
    public async Task TheShippedSocialLinksFileHasADiscordLine()
    {
        await using var d = await RunningDirectory.StartAsync();
        var answer = await d.GetAsync("/social-links.txt");
        Assert.Equal(200, answer.Status);
        // The comparison is case-sensitive: a line that only says "Discord" would not count.
        Assert.Contains(answer.Text.Split('\n'), line => line.Contains("discord", StringComparison.Ordinal));
    }
}
