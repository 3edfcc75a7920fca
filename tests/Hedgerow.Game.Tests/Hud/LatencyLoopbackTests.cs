/*
 * Sends latency reports from a client's soldier and reads their effect on the host's copy of it.
 * Each report is followed by stepped frames, because the outcome is only looked at once the match
 * has advanced. The warning count, the stored reason and the later disconnect are checked in that
 * order.
 */
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Hud;

public class LatencyLoopbackTests
{
    [Fact]
    public void Reports_of_350_120_320_warn_1_1_2_and_kick_3_s_after_the_third()
    {
        using var match = HudMatch.Start(1);
        var client = match.Clients[0];
        PlayerControl soldier = client.LocalSoldier!;
        PlayerControl onServer = match.Host.CopyOf(soldier);
        int[] expected = [1, 1, 2];
        string[] reports = ["350", "120", "320"];
        // 350 and 320 are above the limit and add one warning each; 120 adds none but does not
        // clear the count either.
        for (int i = 0; i < 3; i++)
        {
            soldier.CmdUpdateLatency(reports[i]);
            match.Step(10);
            Assert.Equal(expected[i], onServer.pingWarn);
            Assert.Equal(float.Parse(reports[i]), match.Host.CopyOf(soldier).myLatency);
        }
        Assert.Equal("Reason: high ping.", client.App.Preferences.GetString(PlayerControl.ErrorReasonKey));
        // The reason is already stored while the client is still connected.
        Assert.True(client.Network.ClientActive);
        match.StepSeconds(3.2f);
        Assert.False(client.Network.ClientActive);
    }

    [Fact]
    public void A_report_equal_to_the_limit_does_not_count()
    {
        using var match = HudMatch.Start(1);
        PlayerControl soldier = match.Clients[0].LocalSoldier!;
        Assert.Equal(300, GameManager.Of(match.Host.App)!.maxPing);
        soldier.CmdUpdateLatency("300");
        soldier.CmdUpdateLatency("300");
        match.Step(10);
        Assert.Equal(0, match.Host.CopyOf(soldier).pingWarn);
        Assert.Equal(300f, match.Clients[0].CopyOf(soldier).myLatency);
    }
}
