/*
 * Checks when and where the host adds bots: the limit on bots plus soldiers, team balance, blocked
 * spawn points, conquest flags and the registry of bots by id. StartArena builds an arena with a
 * red and a blue start point and a chosen total; most tests then step long enough for spawning to
 * run and look at the registered bots. NpcDamageTests uses StartArena too, with a total of 0 so
 * that only its own bots exist.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Bots;

public class NpcManagerTests
{
    private static readonly Vector3 RedStart = new(-20f, 0f, 0f), BlueStart = new(20f, 0f, 0f);

    /// <summary>
    /// The bot template is registered with each peer's manager, while the total goes into the
    /// preferences of peer 0 only, since spawning runs on the host. extraScene runs after the
    /// standard arena is built, so it can change or remove what Build has placed.
    /// </summary>
    internal static LoopbackMatch StartArena(int clients, int maxNpc, Action<Application, TestNpcMatch>? extraScene = null)
    {
        var bot = TestBot.Create();
        return LoopbackMatch.Start(clients, new LoopbackMatchOptions
        {
            BuildScene = app =>
            {
                var m = BotArena.Build(app, RedStart, BlueStart);
                extraScene?.Invoke(app, m);
            },
            ConfigureManager = (_, manager) => manager.SpawnableTemplates.Add(bot),
            Preferences = (peer, prefs) => { if (peer == 0) prefs.SetInt(NpcRules.MaxNpcKey, maxNpc); },
        });
    }

    [Fact]
    public void MaxNpc_zero_spawns_no_bots()
    {
        using var match = StartArena(clients: 0, maxNpc: 0);
        match.Step(180);

        Assert.Empty(BotArena.Bots(match.Host.App));
        // The manager did find its template, so the empty arena comes from the total and not from
        // a missing template.
        Assert.Equal(TestBot.TemplateName, match.Host.App.FindObjectOfType<NpcManager>()!.NpcTrooper?.Name);
    }

    [Fact]
    public void A_total_not_above_the_soldiers_spawns_no_bots()
    {
        // Host and client have a soldier each, and 2 soldiers already reach a total of 2.
        using var match = StartArena(clients: 1, maxNpc: 2);
        match.Step(180);

        Assert.All(match.AllPeers, p => Assert.Empty(BotArena.Bots(p.App)));
    }

    [Fact]
    public void The_host_tops_up_to_the_total_and_every_peer_registers_each_bot_by_its_id()
    {
        using var match = StartArena(clients: 1, maxNpc: 6);
        match.StepUntil(() => match.AllPeers.All(p => BotArena.Bots(p.App).Count == 4), 3000, "four bots on every peer");
        // The total of 6 less 2 soldiers leaves 4 bots; two more seconds would bring a fifth to
        // light.
        match.Step(120);

        var hostBots = BotArena.Bots(match.Host.App);
        Assert.Equal(4, hostBots.Count);
        foreach (var (id, npc) in hostBots)
        {
            // The id is the net id behind the prefix NPC and is also the object's name, which is
            // how the same bot is found on another peer.
            Assert.Equal("NPC" + npc.NetId, id);
            Assert.Equal(id, npc.GameObject.Name);
            foreach (var client in match.Clients)
                Assert.Equal(id, BotArena.Bots(client.App)[id].GameObject.Name);
        }
        // Bots fill the smaller side each time, so soldiers and bots end up three against three.
        int red = hostBots.Values.Count(b => b.team == TeamNames.Red) + match.Host.Players.Values.Count(p => p.team == TeamNames.Red);
        Assert.Equal(3, red);
        Assert.Equal(6 - red, hostBots.Count + match.Host.Players.Count - red);
    }

    [Fact]
    public void An_occupied_spawn_point_suspends_spawning_until_it_is_free()
    {
        GameObject? occupier = null;
        // With one soldier and a total of 2 there is room for one bot, so an empty arena is due to
        // the occupied point and not to the limit.
        using var match = StartArena(clients: 0, maxNpc: 2, (app, _) =>
        {
            // Only the host's copy matters: spawning runs there.
            var box = app.CreateObject("Standing soldier");
            box.Tag = "Player";
            // Raised by 1, the box of height 2 covers the point from y 0 to 2.
            box.Transform.Position = RedStart + new Vector3(0f, 1f, 0f);
            box.AddComponent<Hedgerow.Engine.Physics.BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            if (app.Name == "host") occupier = box;
        });
        // The lobby soldier counts for Blue, so the next bot is Red's, and Red's only point is taken.
        match.Step(240);
        Assert.Empty(BotArena.Bots(match.Host.App));

        match.Host.App.Destroy(occupier);
        match.StepUntil(() => BotArena.Bots(match.Host.App).Count == 1, 120, "a bot once the point is free");
        var bot = BotArena.Bots(match.Host.App).Values.Single();
        Assert.Equal(TeamNames.Red, bot.team);
    }

    /// <summary>
    /// A fill of -1 is wholly Red and 1 wholly Blue. The lobby soldier counts for Blue, so Red is
    /// due the next bot; unless Red holds the flag nothing spawns, and Blue does not get the bot
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(-0.9f, false)]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void In_a_conquest_only_a_flag_wholly_held_by_the_team_is_a_spawn_point(float fill, bool spawns)
    {
        var flagAt = new Vector3(0f, 0f, 60f);
        using var match = StartArena(clients: 0, maxNpc: 2, (app, m) =>
        {
            m.Conquest = true;
            var flag = app.CreateObject("Flag A");
            flag.Transform.Position = flagAt;
            m.Flags = [flag.Transform];
            m.Fills = [fill];
            // Red has no start point of its own here: a flag is its only chance.
            m.StartPoints.RemoveAll(t => t.Parent?.GameObject.Name == TeamNames.Red);
        });
        match.Step(240);

        var bots = BotArena.Bots(match.Host.App).Values.ToList();
        Assert.Equal(spawns ? 1 : 0, bots.Count);
        if (spawns) Assert.Equal(TeamNames.Red, bots[0].team);
    }

    [Fact]
    public void Registration_under_a_taken_id_is_refused_and_the_first_bot_keeps_it()
    {
        using var match = StartArena(clients: 0, maxNpc: 0);
        var template = TestBot.Create();
        var first = BotArena.SpawnBot(match.Host.App, template, TeamNames.Red, RedStart);
        // The first bot has to be registered before the second one asks for its id.
        match.Step(2);
        using (match.Host.App.Enter())
        {
            var stranger = match.Host.App.Instantiate(template, BlueStart, System.Numerics.Quaternion.Identity).GetComponent<NpcControl>()!;
            // RegisterNpc takes the bare net id, while GetNpc looks up the id with its NPC prefix.
            // The refused bot must not end up with the first bot's name either.
            NpcManager.RegisterNpc(first.NetId.ToString(), stranger);
            Assert.Same(first, NpcManager.GetNpc("NPC" + first.NetId));
            Assert.NotEqual(first.GameObject.Name, stranger.GameObject.Name);
            Assert.Null(NpcManager.GetNpc("NPC999"));
        }
    }
}
