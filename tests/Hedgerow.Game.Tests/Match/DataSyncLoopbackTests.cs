/*
 * Runs a host and its clients in one process and checks how match data reaches a late joiner and
 * how a soldier gets a team. The roster tests set values on the host, add a client, record the
 * remote calls with CallLog and compare the joiner's copies with the host's soldiers. The team
 * test fills the host's bot list before the choice is made and then waits for the result.
 */
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Match;

public class DataSyncLoopbackTests
{
    [Fact]
    public void A_joiner_takes_every_other_soldiers_name_counts_and_team_from_one_short_message()
    {
        using var match = LoopbackMatch.Start(1, MatchScene.Options(GameManager.MatchType.teamMatch));
        PlayerControl hostSoldier = match.Host.LocalSoldier!;
        hostSoldier._playerID = "Ann";
        hostSoldier.killCount = 3;
        hostSoldier.deathCount = 1;

        // The client is returned without waiting for its soldiers, so the call log is attached
        // before the roster can arrive.
        var late = match.AddClient(waitForSoldiers: false);
        var calls = CallLog.On(late);
        match.StepUntilSoldiersEverywhere();

        PlayerControl copy = late.Soldier(hostSoldier.NetId)!;
        Assert.Equal(("Ann", 3, 1, hostSoldier.team), (copy._playerID, copy.killCount, copy.deathCount, copy.team));
        // The roster call is addressed to the joiner's own soldier, and a short roster must take
        // exactly one.
        Assert.Single(calls.Of(PlayerControl.RpcGetPlayersDataId), c => c.NetId == late.LocalSoldier!.NetId);
        Assert.True(late.Logged($"[{late.LocalSoldier!.GameObject.Name}] all clients synced"));
    }

    [Fact]
    public void A_long_roster_goes_in_pieces_0_2_seconds_apart_and_is_applied_only_when_whole()
    {
        using var match = LoopbackMatch.Start(0, MatchScene.Options(GameManager.MatchType.teamMatch));
        // Soldiers only the host knows make the roster long; a joiner skips their lines.
        using (match.Host.App.Enter())
            for (int i = 0; i < 24; i++)
            {
                var extra = match.Host.App.CreateObject("Extra");
                extra.AddComponent<NetworkIdentity>();
                var control = extra.AddComponent<PlayerControl>();
                // Each name is 22 characters long. Number and length of these names set the
                // roster's size, so a change here can push it out of the range asserted below.
                control._playerID = "LongNameNumber" + i.ToString("00") + "xxxxxx";
                control.team = i % 2 == 0 ? "Red" : "Blue";
                PlayersManager.RegisterPlayer((9000 + i).ToString(), control);
            }
        match.Step(2);
        PlayerControl hostSoldier = match.Host.LocalSoldier!;
        hostSoldier._playerID = "Ann";

        var hostCalls = CallLog.On(match.Host);
        var late = match.AddClient(waitForSoldiers: false);
        var calls = CallLog.On(late);
        var arrivals = new List<(int Frame, int Length, int Size)>();
        // The log returns the whole history each time; this index makes each piece be counted
        // once, with the frame in which it was first seen.
        int seen = 0;
        bool appliedEarly = false;
        // Runs until the pieces add up to the size announced in the first one, or 600 frames have
        // passed.
        for (int frame = 0; frame < 600 && (arrivals.Count == 0 || arrivals.Sum(a => a.Length) < arrivals[0].Size); frame++)
        {
            match.Step();
            // Until the joiner has a soldier there is no NetId to pick out its calls by.
            if (late.LocalSoldier is not { } joinerSoldier) continue;
            var pieces = calls.Of(PlayerControl.RpcGetPlayersDataId).Where(c => c.NetId == joinerSoldier.NetId).ToList();
            for (; seen < pieces.Count; seen++)
            {
                // The values must be read in the order they were written: the piece of text, then
                // the length of the whole roster.
                var reader = new NetworkReader(pieces[seen].Arguments);
                string data = reader.ReadString();
                int size = reader.ReadPackedInt32();
                arrivals.Add((frame, data.Length, size));
                bool whole = arrivals.Sum(a => a.Length) >= size;
                // The host soldier's name serves as a marker: if the joiner shows "Ann" while
                // pieces are missing, an incomplete roster was applied.
                if (!whole) appliedEarly |= late.Soldier(hostSoldier.NetId)?._playerID == "Ann";
            }
        }

        int total = arrivals[0].Size;
        Assert.InRange(total, 1001, 1999);
        Assert.All(arrivals, a => Assert.Equal(total, a.Size));
        // Only lengths are compared, so the game's own cutter is run on filler text of the same
        // total length.
        Assert.Equal(PlayerDataText.CutPieces(new string('x', total)).Select(p => p.Length), arrivals.Select(a => a.Length));
        // At 60 frames per second 0.2 seconds are 12 frames, with one frame of tolerance either
        // way.
        for (int i = 1; i < arrivals.Count; i++) Assert.InRange(arrivals[i].Frame - arrivals[i - 1].Frame, 11, 13);
        Assert.False(appliedEarly);
        Assert.Equal("Ann", late.Soldier(hostSoldier.NetId)!._playerID);

        // A request for a team on each piece that arrives while still without one.
        match.Step(30);
        uint joiner = late.LocalSoldier!.NetId;
        int requests = hostCalls.Of(PlayerControl.CmdSwitchTeamId).Count(c => c.NetId == joiner);
        // At least one request must come, and no more than one per piece.
        Assert.InRange(requests, 1, arrivals.Count);
        Assert.True(TeamNames.IsPlaying(late.LocalSoldier.team));
        Assert.Equal(late.LocalSoldier.team, match.Host.Soldier(joiner)!.team);
    }
}

/// <summary>
/// Shows that bots weigh in the automatic team choice: the host's soldier, still in "Lobby", must
/// join the side opposite three bots.
/// </summary>
public class TeamChoiceLoopbackTests
{
    [Theory]
    [InlineData("Red", "Blue")]
    [InlineData("Blue", "Red")]
    public void Bots_count_in_the_team_choice_three_bots_of_one_team_send_the_soldier_to_the_other(string bots, string expected)
    {
        using var match = LoopbackMatch.Start(0, MatchScene.Options(GameManager.MatchType.teamMatch));
        PlayerControl soldier = match.Host.LocalSoldier!;
        Assert.Equal("Lobby", soldier.team);
        using (match.Host.App.Enter())
            for (int i = 0; i < 3; i++)
            {
                var go = match.Host.App.CreateObject("NPC" + (800 + i));
                // The bots are counted although their objects are inactive; the choice goes by
                // their entries in NpcManager and their team.
                go.SetActive(false);
                go.AddComponent<NetworkIdentity>();
                var bot = go.AddComponent<Hedgerow.Game.Bots.NpcControl>();
                bot.team = bots;
                Hedgerow.Game.Bots.NpcManager.For(match.Host.App)[go.Name] = bot;
            }

        match.StepUntil(() => soldier.team != "Lobby", 120, "a team");

        Assert.Equal(expected, soldier.team);
    }
}
