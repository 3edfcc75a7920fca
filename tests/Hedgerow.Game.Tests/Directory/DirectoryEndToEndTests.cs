using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Tests.Frontend;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// The whole way through the directory in one process: our real directory on loopback, two dedicated servers that
/// register with it, and a menu whose server-list panel shows both and joins the pressed one over real UDP.
/// </summary>
public sealed class DirectoryEndToEndTests
{
    private const float FrameTime = 1f / 30f;

    [Fact]
    public async Task Two_registered_servers_are_listed_and_one_press_joins_the_chosen_one()
    {
        await using var directory = await LoopbackDirectory.StartAsync();
        string link = directory.BaseAddress.AbsoluteUri;
        var soldier = TestSoldier.Create();
        using var conquest = new ListedServer(link, "HARBOR - CONQUEST", soldier, "EU");
        using var teamMatch = new ListedServer(link, "HARBOR - TEAM DEATH-MATCH", soldier, "US");
        using var client = new MenuFixture();
        Assert.True(DirectorySettings.TryCreate(link, out var settings, out _));
        client.App.Services.Set(settings);
        client.Net.UsePlayerTemplates([soldier]);
        var apps = new[] { conquest.App, teamMatch.App, client.App };

        RunUntil(apps, () => conquest.Registration.SharedSvId != 0 && teamMatch.Registration.SharedSvId != 0, "both servers registered");
        Assert.NotEqual(conquest.Registration.SharedSvId, teamMatch.Registration.SharedSvId);

        var list = client.Menu.serverList!;
        client.Menu.SwitchMenu(MenuControl.ServerListPage);
        RunUntil(apps, () => list.Entries.Count == 2 && !list.IsLoading, "the menu lists both servers");
        Assert.Equal("", list.Status);
        var rows = ServerListRows.Read(list);
        Assert.Equal(
            new[]
            {
                ("HARBOR - CONQUEST", "0/16", "v1.0.0", ServerListTexts.Join.Chinese, true),
                ("HARBOR - TEAM DEATH-MATCH", "0/16", "v1.0.0", ServerListTexts.Join.Chinese, true),
            },
            rows.Select(r => (r.Name, r.Players, r.Version, r.JoinLabel, r.Join.Interactable)).OrderBy(r => r.Item1));
        Assert.Equal(new[] { conquest.Address, teamMatch.Address }.Order(), list.Entries.Select(e => e.Address).Order());

        rows.Single(r => r.Name == conquest.ListingName).Join.Press();
        RunUntil(apps, () => conquest.Players.Any(c => c.PlayerControllers.Count > 0) && client.Net.Client is { IsConnected: true },
            "the client connected to the conquest server and has its player there");

        Assert.Equal(conquest.NetworkPort, client.Net.NetworkPort);
        Assert.Equal("127.0.0.1", client.Net.NetworkAddress);
        Assert.Single(conquest.Players);
        Assert.True(conquest.Logged("[NetworkManager] Player Connected: 127.0.0.1"));
        Assert.Empty(teamMatch.Players);

        // The conquest server's next update carries its new player count to the directory.
        string? conquestRow = null;
        RunUntil(apps, () =>
        {
            conquestRow = LoopbackDirectory.ListAsync(directory.BaseAddress).GetAwaiter().GetResult()
                .Split("<br>").FirstOrDefault(r => r.Contains(conquest.Address, StringComparison.Ordinal));
            return conquestRow?.Contains("—1/16—", StringComparison.Ordinal) == true;
        }, "the directory shows the conquest server with its player", checkEveryFrames: 15);
        Assert.Contains("—EU—", conquestRow);
    }

    /// <summary>
    /// Steps every application in turn until the condition holds. The network needs real time between frames, and
    /// each web request is let finish before the next frame, so the directory's waits stay exact in game time.
    /// </summary>
    private static void RunUntil(Application[] apps, Func<bool> condition, string what, double limitSeconds = 20, int checkEveryFrames = 1)
    {
        int frames = (int)(limitSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (i % checkEveryFrames == 0 && condition()) return;
            foreach (var app in apps) app.Step(FrameTime);
            Settle(apps);
            Thread.Sleep(1);
        }
        Assert.True(condition(), $"{what}: not within {limitSeconds} s of game time");
    }

    private static void Settle(Application[] apps)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (apps.Any(a => a.Web.InFlight > 0))
        {
            bool handed = false;
            foreach (var app in apps)
                if (app.MainThread.Pending > 0)
                {
                    app.Step(0f);
                    handed = true;
                }
            if (handed) continue;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("a web request did not finish within 60 s");
            Thread.Sleep(1);
        }
    }
}
