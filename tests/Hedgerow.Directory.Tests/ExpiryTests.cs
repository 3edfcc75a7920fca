/*
 * Checks when entries leave the listing and the store. Each test starts its own directory and
 * moves its clock by hand, so the ages are exact and nothing waits in real time.
 */
namespace Hedgerow.Directory.Tests;

public class ExpiryTests
{
    [Fact]
    public async Task AnEntryLivesWhileItIsUpdatedAndGoesThirtySecondsAfterTheLastUpdate()
    {
        await using var d = await RunningDirectory.StartAsync();
        string id = await d.CreateAsync();

        d.Clock.AdvanceSeconds(29);
        Assert.Single(DirectoryCaller.Rows((await d.ListAsync()).Text));
        Assert.Equal(200, (await d.UpdateAsync(id, "1/16")).Status);

        // This is 58 s after creation but 29 s after the update, so the entry is listed only
        // because the update restarted its lifetime.
        d.Clock.AdvanceSeconds(29);
        Assert.Single(DirectoryCaller.Rows((await d.ListAsync()).Text));

        d.Clock.AdvanceSeconds(2); // 31 s since the last update
        Assert.Equal(ListingRow.Empty, (await d.ListAsync()).Text);
        // A late update can't revive an expired entry; the game server has to create a new one.
        Assert.Equal(404, (await d.UpdateAsync(id, "1/16")).Status);
    }

    [Fact]
    public async Task TheSweepDeletesOnlyExpiredRows()
    {
        await using var d = await RunningDirectory.StartAsync();
        await d.CreateAsync("OLD", port: 7001);
        d.Clock.AdvanceSeconds(20);
        await d.CreateAsync("NEW", port: 7002);
        d.Clock.AdvanceSeconds(15);

        // OLD is now 35 s old and NEW 15 s, either side of the 30 s lifetime. The count returned
        // is that of the rows deleted.
        Assert.Equal(1, d.Server.SweepNow());
        Assert.Equal(new[] { "NEW" }, d.Server.Store.ReadAll().Select(r => r.Name));
    }

    [Fact]
    public async Task TheLifetimeIsASetting()
    {
        await using var d = await RunningDirectory.StartAsync(o => o with { EntryLifetime = TimeSpan.FromSeconds(5) });
        await d.CreateAsync();
        // Six seconds is past the lifetime set here but well within the default, so the test fails
        // if the setting is ignored.
        d.Clock.AdvanceSeconds(6);
        Assert.Equal(ListingRow.Empty, (await d.ListAsync()).Text);
    }
}
