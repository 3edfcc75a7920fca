using System.Numerics;
using System.Reflection;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Assembly;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>
/// The assembled game's host keeps fallen bots and brings them back as the next ones: each must come back, on the
/// host and on a client, exactly as a new bot does.
/// </summary>
public class NpcReuseSceneTests
{
    // Chosen afresh at each set-up by the random generator, or caches of what never changes.
    private static readonly HashSet<string> DrawnAtSetUp = new(StringComparer.Ordinal)
    {
        nameof(NpcControl.shootRange), nameof(NpcControl.groundRaycastCooldown), nameof(NpcControl._weapon), nameof(NpcControl.team),
        "_bodyRadius", "_bulletNameOf", "_bulletName",
    };

    [Fact]
    public void A_kept_bot_comes_back_on_host_and_client_as_a_new_bot()
    {
        // Three bots for the host alone; with the joiner five in all, one over the target of four, so two falls
        // bring one bot back.
        using var peers = GamePeers.StartHost(bots: 4);
        var host = peers.Host;
        var bots = NpcManager.For(host.App);
        var manager = host.App.Services.Get<NpcManager>()!;
        // Each bot as it is when the frame that spawned it ends, before any frame of its own.
        var freshAtSpawn = new Dictionary<GameObject, Dictionary<string, object?>>();
        void Watch()
        {
            foreach (var bot in bots.Values) freshAtSpawn.TryAdd(bot.GameObject, State(bot));
        }
        Assert.Empty(bots);
        peers.StepUntil(() => { Watch(); return bots.Count == 3; }, 60 * 20, "three bots");
        var client = peers.Join();
        var reds = bots.Values.Where(b => b.team == TeamNames.Red).ToList();
        var blues = bots.Values.Where(b => b.team == TeamNames.Blue).ToList();
        var (shooter, victims) = reds.Count >= 2 ? (blues[0], reds) : (reds[0], blues);
        var fallen = victims.Take(2).ToList();
        var fallenIds = fallen.Select(b => b.BotId).ToList();
        using (host.App.Enter())
            foreach (var victim in fallen) shooter.RpcTakeNpcDmg(200, (int)victim.NetId);

        var kept = fallen.Select(b => b.GameObject).ToHashSet();
        NpcControl? back = null;
        peers.StepUntil(() =>
        {
            back = bots.Values.FirstOrDefault(b => kept.Contains(b.GameObject) && !fallenIds.Contains(b.BotId));
            return back != null;
        }, 60 * 15, "a kept bot spawned again");
        var reused = back!;
        var spawnedAt = reused.Transform.Position;
        Assert.DoesNotContain(reused.BotId, fallenIds);
        Assert.Equal(1, manager.ParkedCount);
        var reusedState = State(reused);
        // The match's half-second step may fall in the frame a bot is spawned in: the bot to compare with is a new
        // one that met that step as the returning one did, or did not.
        var fresh = freshAtSpawn.Values.FirstOrDefault(f => Equals(f["gameManager"], reusedState["gameManager"]));
        Assert.True(fresh != null, "no new bot spawned as the returning one was, to compare with");
        foreach (var (field, value) in fresh)
            if (!DrawnAtSetUp.Contains(field))
                Assert.True(Equals(value, reusedState[field]), $"{field}: a new bot has {value ?? "null"}, the kept one {reusedState[field] ?? "null"}");

        // The client destroyed the fallen copies and made the returning bot anew where the host placed it, with its new
        // id, health and team.
        peers.StepUntil(() => NpcManager.For(client.App).ContainsKey(reused.BotId), 60 * 10, "the returning bot on the client");
        var onClient = NpcManager.For(client.App)[reused.BotId];
        Assert.True(Vector3.Distance(onClient.Transform.Position, spawnedAt) < 0.5f,
            $"the client made the returning bot at {onClient.Transform.Position}, the host at {spawnedAt}");
        peers.StepUntil(() => onClient.TeamKnown, 60 * 10, "the returning bot's team on the client");
        Assert.NotSame(reused, onClient);
        foreach (var id in fallenIds) Assert.False(NpcManager.For(client.App).ContainsKey(id), $"{id} is still on the client");
        Assert.Equal(100, onClient.health);
        Assert.False(onClient.dead);
        Assert.Equal(reused.team, onClient.team);

        // Back in the fight: the body stands on the ground, not fallen through it with physics of its last life.
        peers.Step(120);
        Assert.True(reused.Transform.Position.Y > spawnedAt.Y - 2f, $"the returning bot fell from {spawnedAt} to {reused.Transform.Position}");
        Assert.Empty(host.Errors);
        Assert.Empty(client.Errors);
    }

    [Fact]
    public void A_bot_winding_up_a_grenade_when_the_host_stops_throws_nothing_and_logs_no_error()
    {
        using var peers = GamePeers.StartHost(bots: 2);
        var host = peers.Host;
        var bots = NpcManager.For(host.App);
        peers.StepUntil(() => bots.Count == 1, 60 * 20, "a bot");
        var bot = bots.Values.Single();
        var throwing = typeof(NpcControl).GetMethod("ThrowGrenade", BindingFlags.Instance | BindingFlags.NonPublic)!;
        using (host.App.Enter()) bot.StartCoroutine((System.Collections.IEnumerator)throwing.Invoke(bot, null)!);
        // The match ends in the last frame of the half-second wind-up: the host stops while the bot and its sequence
        // are still in the scene, and the sequence goes on in the next frame.
        peers.Step(29);
        using (host.App.Enter()) host.Manager.StopHost();
        peers.Step(60);
        Assert.DoesNotContain(host.Log, l => l.Text.Contains("called on client", StringComparison.Ordinal));
    }

    /// <summary>Every field of the bot: values as they are, references only as there or not.</summary>
    private static Dictionary<string, object?> State(NpcControl bot)
    {
        var state = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var f in typeof(NpcControl).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            object? value = f.GetValue(bot);
            state[f.Name] = f.FieldType.IsValueType || f.FieldType == typeof(string) ? value : value != null;
        }
        return state;
    }
}
