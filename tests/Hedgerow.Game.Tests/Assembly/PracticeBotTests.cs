/*
 * Exercises the practice bot on a real host: a preference holding a distance in metres makes a
 * deployment place one enemy ahead of the soldier. The tests set the preference before calling
 * Deploy, advance the match in steps, and then compare the living bots and the host's log with
 * what should have happened. They cover placement, hits, death, timed replacement and
 * redeployment. The last test needs no deployment and checks only the calculation of the spot
 * ahead.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Assembly;

/// <summary>The practice bot of scripted sessions, on the real game's host: where it stands and what the log says of it.</summary>
public sealed class PracticeBotTests : IDisposable
{
    private readonly GamePeers _peers = GamePeers.StartHost();
    private GamePeers.Peer Host => _peers.Host;

    public void Dispose() => _peers.Dispose();

    /// <summary>
    /// Built anew on every read and limited to living bots, so a killed bot drops out and its
    /// replacement appears without the test tracking either.
    /// </summary>
    private List<NpcControl> Bots => NpcManager.For(Host.App).Values.Where(b => b.IsAlive()).ToList();

    /// <summary>
    /// Searches the host's whole log, so counts add up over a test: a second placement makes two
    /// matching lines, not one.
    /// </summary>
    private List<string> Said(string part) => Host.Log.Where(l => l.Text.Contains(part, StringComparison.Ordinal)).Select(l => l.Text).ToList();

    [Fact]
    public void Without_the_setting_a_deployment_places_no_bot()
    {
        _peers.Deploy(Host);
        _peers.Step(30);
        Assert.Empty(Bots);
        Assert.Empty(Said("[PracticeBot]"));
    }

    [Fact]
    public void A_deployment_puts_one_enemy_on_the_ground_ahead_facing_the_soldier()
    {
        Host.App.Preferences.SetInt(PracticeBot.PreferenceKey, 15);
        _peers.Deploy(Host);
        _peers.Step();
        PlayerControl soldier = Host.LocalSoldier!;
        NpcControl bot = Assert.Single(Bots);
        // Placed facing the soldier (it turns by itself from then on).
        Vector3 botFacing = Vector3.Transform(Vector3.UnitZ, bot.Transform.Rotation);
        Vector3 placed = bot.Transform.Position - soldier.Transform.Position;
        // Heights are dropped and both directions normalized, so the dot product is the cosine of
        // the angle between them. Above 0.99 means within about 8 degrees. The check comes one
        // step after deployment, before the bot has had time to turn.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(botFacing.X, botFacing.Z)), -Vector2.Normalize(new Vector2(placed.X, placed.Z))) > 0.99f,
            "facing the soldier");
        _peers.Step(30);
        Assert.NotEqual(soldier.team, bot.team);
        Assert.True(TeamNames.IsPlaying(bot.team));

        Vector3 toBot = bot.Transform.Position - soldier.Transform.Position;
        var flat = new Vector2(toBot.X, toBot.Z);
        // Half to one and a half times the 15 m asked for, since the bot has had 30 more steps in
        // which to move.
        Assert.InRange(flat.Length(), 7.5f, 22.5f);
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, soldier.Transform.Rotation);
        Assert.True(Vector2.Dot(Vector2.Normalize(flat), Vector2.Normalize(new Vector2(ahead.X, ahead.Z))) > 0.99f, "straight ahead");
        // Standing on the ground, not in the air or under it: its feet within a step of the terrain beneath.
        using var inHost = Host.App.Enter();
        // The ray starts 50 m above the bot and runs 100 m down, so it finds the ground even if
        // the bot were below it. The mask admits terrain only, so the bot's own body can't be the
        // hit.
        Assert.True(Engine.Physics.Physics.Raycast(bot.Transform.Position + new Vector3(0, 50, 0), -Vector3.UnitY, out var ground, 100f,
            LayerMask.Of(Layers.Terrain)));
        Assert.InRange(bot.Transform.Position.Y - ground.Point.Y, -0.3f, 0.6f);
        Assert.Single(Said("practice bot placed 15 m ahead of " + soldier._playerID));
    }

    [Fact]
    public void The_log_tells_a_hit_and_who_brought_the_bot_down_and_another_comes_3_s_later()
    {
        Host.App.Preferences.SetInt(PracticeBot.PreferenceKey, 15);
        _peers.Deploy(Host);
        _peers.Step(5);
        PlayerControl soldier = Host.LocalSoldier!;
        NpcControl bot = Assert.Single(Bots);
        soldier.CmdTakeNPCDmg(30, (int)bot.NetId, 1, false);
        _peers.Step(2);
        Assert.Single(Said($"[PracticeBot] {bot.BotId} hit, health 70"));
        // The bot has 70 health left after the first hit, so 90 is more than enough to kill it.
        soldier.CmdTakeNPCDmg(90, (int)bot.NetId, 1, false);
        _peers.Step(2);
        Assert.Single(Said($"[PracticeBot] {bot.BotId} killed by {soldier._playerID}"));
        // With a 3 s delay this is 170 steps, 172 since the killing hit and still short of 180, so
        // only the first placement may be logged. The 20 steps that follow carry the count past
        // 180.
        _peers.Step((int)(PracticeBot.ReplaceSeconds * 60) - 10);
        Assert.Single(Said("practice bot placed"));
        _peers.Step(20);
        Assert.Equal(2, Said("practice bot placed").Count);
        Assert.Contains(Bots, b => b.health == 100 && !ReferenceEquals(b, bot));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_bot_that_outlived_the_soldier_leaves_when_it_deploys_again_and_the_fall_is_logged()
    {
        // The distance may also be stored as a float. 12.5 appears in the log as 13 m, because the
        // message shows whole metres.
        Host.App.Preferences.SetFloat(PracticeBot.PreferenceKey, 12.5f);
        _peers.Deploy(Host);
        _peers.Step(5);
        NpcControl first = Assert.Single(Bots);
        PlayerControl soldier = Host.LocalSoldier!;
        // Setting health directly kills the soldier without involving the bot, which must still be
        // alive when the second deployment removes it.
        soldier.health = 0;
        _peers.StepUntil(() => !soldier.ready, 120, "the soldier's death");
        _peers.Step(2);
        Assert.Single(Said($"[PracticeBot] {soldier._playerID} was killed"));
        _peers.Deploy(Host);
        _peers.Step(10);
        NpcControl second = Assert.Single(Bots);
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        Assert.Equal(2, Said("practice bot placed 13 m ahead").Count);
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 10f)]     // facing north
    [InlineData(90f, 10f, 0f, 10f, 0f)]    // facing east
    [InlineData(0f, 10f, 30f, 0f, 10f)]    // a tilted body still measures along the ground
    public void The_spot_ahead_lies_on_the_ground_plane(float yaw, float distance, float pitch, float x, float z)
    {
        // The start (1, 5, 2) is away from the origin, so the position has to be added and its
        // height kept. Facing 90 degrees for 10 m gives (11, 5, 2). With a pitch of 30 degrees the
        // spot must still be the full 10 m away, not the 8.66 m a flattened forward vector would
        // give.
        Vector3 spot = PracticeBot.SpotAhead(new Vector3(1, 5, 2), Rotations.Euler(pitch, yaw, 0), distance);
        Assert.Equal(1f + x, spot.X, 3);
        Assert.Equal(5f, spot.Y, 3);
        Assert.Equal(2f + z, spot.Z, 3);
    }
}
