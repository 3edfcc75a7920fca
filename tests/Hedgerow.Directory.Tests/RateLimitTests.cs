/*
 * Checks the request limit kept for each caller address, using listings as the requests and the
 * manual clock for refills, so no test waits in real time. RunningDirectory switches the limit off
 * by default, so each test sets RateLimitPerMinute itself.
 */
namespace Hedgerow.Directory.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task AnAddressGetsItsBurstThenWaitsForTheRefillWhileOthersAreUnaffected()
    {
        await using var d = await RunningDirectory.StartAsync(o => o with { RateLimitPerMinute = 5 });
        for (int i = 0; i < 5; i++) Assert.Equal(200, (await d.ListAsync()).Status);

        var refused = await d.ListAsync();
        Assert.Equal(429, refused.Status);
        Assert.StartsWith("error: too many requests", refused.Text);
        Assert.Equal("60", refused.Response.Headers.RetryAfter?.ToString());
        // Another path is refused too, so an address has one allowance across listings and files.
        Assert.Equal(429, (await d.GetAsync("/social-links.txt")).Status);

        Assert.Equal(200, (await d.ListAsync(from: "127.0.0.2")).Status);

        d.Clock.AdvanceSeconds(12); // a fifth of a minute buys one request
        Assert.Equal(200, (await d.ListAsync()).Status);
        Assert.Equal(429, (await d.ListAsync()).Status);

        d.Clock.AdvanceSeconds(600); // refills to the burst, not beyond
        // At 5 a minute, 600 s would earn 50 requests, yet the sixth is refused because the
        // allowance stops at 5.
        for (int i = 0; i < 5; i++) Assert.Equal(200, (await d.ListAsync()).Status);
        Assert.Equal(429, (await d.ListAsync()).Status);
    }

    [Fact]
    public async Task ZeroTurnsTheLimitOff()
    {
        await using var d = await RunningDirectory.StartAsync(o => o with { RateLimitPerMinute = 0 });
        for (int i = 0; i < 50; i++) Assert.Equal(200, (await d.ListAsync()).Status);
    }

    [Fact]
    public async Task IdleAddressesAreForgotten()
    {
        await using var d = await RunningDirectory.StartAsync(o => o with { RateLimitPerMinute = 5 });
        await d.ListAsync();
        await d.ListAsync(from: "127.0.0.2");
        Assert.Equal(2, d.Server.Limiter.TrackedAddresses);
        // The clock must move before the sweep, or both addresses would still count as recent.
        d.Clock.AdvanceSeconds(61);
        d.Server.SweepNow();
        Assert.Equal(0, d.Server.Limiter.TrackedAddresses);
    }
}
