/*
 * Plays a misbehaving client against the real host and checks that an honest client in the same
 * match is unaffected. Start brings up the host, the bad client and the good one, and each test
 * then sends hostile commands through the bad client's own soldier, steps the peers and compares
 * what they hold. Calls records the remote calls that reach a peer, and Chats and Text build on it
 * to read chat lines. A recorder sees only what arrives after it is attached, so it must exist
 * before the commands it is meant to catch.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Assembly;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>
/// A client that sends what no honest game sends, through the real game over loopback: names made of separators
/// or 10,000 characters long, chat by the thousand, damage commands with absurd numbers. The host refuses or cleans
/// what it must, says so, and the match and every other player's data go on unharmed.
/// </summary>
[Collection(FaultTestCollection.Name)]
public class HostileClientTests
{
    private const int WeaponId = 1;

    /// <summary>
    /// Returns only once every peer but the good client itself holds the name Wren, so later checks
    /// can tell whether that name was disturbed. The caller disposes the peers; if setup fails they
    /// are disposed here, since no caller would get them.
    /// </summary>
    private static (GamePeers Peers, GamePeers.Peer Bad, GamePeers.Peer Good) Start()
    {
        var peers = GamePeers.StartHost();
        try
        {
            var bad = peers.Join();
            var good = peers.Join();
            good.LocalSoldier!.CmdSyncPlayersData("Wren");
            peers.StepUntil(() => peers.Peers.Where(p => p != good).All(p => p.Copy(good.LocalSoldier!)!._playerID == "Wren"), 300,
                "the good client's name everywhere");
            return (peers, bad, good);
        }
        catch
        {
            peers.Dispose();
            throw;
        }
    }

    /// <summary>
    /// In order: plain length, 10,800 characters of separators and line breaks, separators mixed
    /// with a right-to-left override and a Unicode line separator ahead of a long tail, and a name
    /// of nothing but line breaks.
    /// </summary>
    private static readonly string[] HostileNames =
    [
        new string('n', 10_000),
        string.Concat(Enumerable.Repeat("*,:~<>\n\r|", 1_200)),
        "Ro*ok,:~<b>\u202e\u2028" + new string('x', 9_980),
        "\n\n\n",
    ];

    [Fact]
    public void Hostile_names_arrive_everywhere_cleaned_and_short_and_harm_no_other_players_data()
    {
        var (peers, bad, good) = Start();
        using var _ = peers;
        var soldier = bad.LocalSoldier!;
        foreach (string name in HostileNames)
        {
            soldier.CmdSyncPlayersData(name);
            peers.Step(60);
            // The expected name comes from the game's own sanitizer, so the comparison shows that
            // cleaning happened on the way to each peer. The length and character checks test the
            // sanitizer's result itself. The second argument carries the player's number, so it
            // differs between players.
            string expected = PlayerNameSanitizer.Sanitize(name, "Player" + soldier.NetId);
            Assert.InRange(expected.Length, 1, PlayerNameSanitizer.MaxLength);
            foreach (var peer in peers.Peers.Where(p => p != bad))
            {
                // The player data every peer holds still reads whole: the hostile name cleaned, the others as they were.
                string seen = peer.Copy(soldier)!._playerID;
                Assert.Equal(expected, seen);
                Assert.DoesNotContain(seen, c => "*,:~<>\n\r".Contains(c));
                // The good client is left out because Start does not wait for its own copy of its
                // name either.
                if (peer != good) Assert.Equal("Wren", peer.Copy(good.LocalSoldier!)!._playerID);
                Assert.Equal(3, peer.Players.Values.Count(p => p.IsAlive()));
            }
        }
        Assert.All(peers.Peers, p => Assert.Empty(p.Errors));
        Assert.True(NetworkSystem.For(bad.App).Client!.IsConnected);
    }

    [Fact]
    public void A_chat_flood_is_dropped_with_one_warning_and_the_other_players_chat_still_arrives()
    {
        var (peers, bad, good) = Start();
        using var _ = peers;
        // What the clients receive; the host's own copy runs without crossing the wire.
        var chats = peers.Peers.Skip(1).Select(Chats).ToArray();

        // Fewer than the transport's flood limit in a second: the client stays, its chat is held to one in 5 s.
        var flooder = bad.LocalSoldier!;
        flooder.CmdSendChat("first");
        // With the lines before and after it, this makes 502 messages sent before a single step,
        // so they reach the host as one burst.
        for (int i = 0; i < 500; i++) flooder.CmdSendChat("spam " + i);
        flooder.CmdSendChat(new string('w', 10_000));
        peers.Step(30);
        // The exact list matters: both clients, the flooder included, get the first line and none
        // of the other 501.
        Assert.All(chats, c => Assert.Equal(["first"], c.Select(Text)));
        // One warning has to stand for all the dropped lines, otherwise a flood of chat would
        // become a flood of log entries.
        Assert.Single(peers.Host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("chat dropped", StringComparison.Ordinal));

        // Nothing of anyone else's is lost: the good client's line reaches every peer.
        good.LocalSoldier!.CmdSendChat("still here");
        peers.Step(30);
        Assert.All(chats, c => Assert.Contains(c, l => Text(l) == "still here"));
        Assert.True(NetworkSystem.For(bad.App).Client!.IsConnected);
        Assert.All(peers.Peers, p => Assert.Empty(p.Errors));
    }

    [Fact]
    public void A_client_flooding_past_the_transports_limit_is_disconnected_with_a_reason_and_the_match_goes_on()
    {
        var (peers, bad, good) = Start();
        using var _ = peers;
        var flooder = bad.LocalSoldier!;
        // Read while the soldier still exists, because the wait below looks for its id after the
        // host has removed it.
        uint floodId = flooder.NetId;
        int limit = NetworkSystem.For(peers.Host.App).Settings.MaxMessagesPerSecond;
        // The count follows the configured limit, so the flood still exceeds it if the setting
        // changes. Nothing is stepped in between, which keeps the messages together.
        for (int i = 0; i < limit + 500; i++) flooder.CmdSendChat("spam");
        peers.StepUntil(() => peers.Host.Players.Values.All(p => !p.IsAlive() || p.NetId != floodId), 600, "the flooder's removal");

        Assert.Contains(peers.Host.Log, l => l.Text.Contains("disconnected for flooding", StringComparison.Ordinal));
        // Attached after the removal, so none of the flooder's lines can be among those recorded.
        var chats = Chats(good);
        peers.Host.LocalSoldier!.CmdSendChat("carry on");
        peers.StepUntil(() => chats.Any(l => Text(l) == "carry on"), 300, "the host's chat at the good client");
        Assert.True(NetworkSystem.For(good.App).Client!.IsConnected);
        // The host's player and the good client's own remain.
        Assert.Equal(2, good.Players.Values.Count(p => p.IsAlive()));
        Assert.Empty(peers.Host.Errors);
        Assert.Empty(good.Errors);
    }

    /// <summary>
    /// Each text selects a case in SendAbsurd and appears in the failure messages. A new entry
    /// needs a case there, or the test stops with an ArgumentException.
    /// </summary>
    private static readonly string[] AbsurdDamage =
    [
        "damage int.MaxValue", "damage int.MinValue", "victim id int.MaxValue", "victim id negative", "weapon id int.MinValue",
        "bot damage int.MaxValue", "grenade of 10,000 victims", "grenade damage int.MaxValue", "grenade at NaN", "grenade at infinity",
        "grenade text of 100,000 characters",
    ];

    /// <summary>
    /// Sends one absurd command and keeps its other arguments plausible, such as 40 damage with an
    /// impossible victim id, so that a refusal can be put down to the one bad value. Grenade
    /// victims are given as text, one line each, made of the object's name, a colon and the damage.
    /// </summary>
    private static void SendAbsurd(string kind, PlayerControl from, PlayerControl victim)
    {
        string self = from.GameObject.Name, target = victim.GameObject.Name;
        int id = (int)victim.NetId;
        switch (kind)
        {
            case "damage int.MaxValue": from.CmdTakeDmg(int.MaxValue, id, WeaponId, true); break;
            case "damage int.MinValue": from.CmdTakeDmg(int.MinValue, id, WeaponId, false); break;
            case "victim id int.MaxValue": from.CmdTakeDmg(40, int.MaxValue, WeaponId, false); break;
            case "victim id negative": from.CmdTakeDmg(40, -id, WeaponId, false); break;
            case "weapon id int.MinValue": from.CmdTakeDmg(40, id, int.MinValue, false); break;
            case "bot damage int.MaxValue": from.CmdTakeNPCDmg(int.MaxValue, 1, WeaponId, true); break;
            case "grenade of 10,000 victims":
                // The same real victim is listed 10,000 times at 40 damage, so each line is
                // believable and only the number of them is not.
                from.CmdDamageAll(string.Concat(Enumerable.Range(0, 10_000).Select(i => $"\n{target}:40")), "grenade", "1,0,2", self);
                break;
            case "grenade damage int.MaxValue": from.CmdDamageAll($"\n{target}:{int.MaxValue}\n", "grenade", "1,0,2", self); break;
            case "grenade at NaN": from.CmdDamageAll($"\n{target}:40\n", "grenade", "NaN,0,2", self); break;
            case "grenade at infinity": from.CmdDamageAll($"\n{target}:40\n", "grenade", "Infinity,0,-Infinity", self); break;
            case "grenade text of 100,000 characters": from.CmdDamageAll(new string(':', 100_000), "grenade", "1,0,2", self); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void Absurd_damage_commands_are_dropped_with_a_warning_and_honest_hits_between_them_count()
    {
        const int honest = 5;
        var (peers, bad, good) = Start();
        using var _ = peers;
        foreach (var p in peers.Peers) peers.Deploy(p);
        var from = bad.LocalSoldier!;
        // Picks whichever of the other two players is on the opposing team, so the honest hits are
        // not hits on a teammate. First throws if neither is.
        var victim = new[] { good, peers.Host }.Select(p => p.LocalSoldier!).First(s => s.team != from.team);
        var clients = peers.Peers.Skip(1).ToArray();
        // One recorder per client, which relies on the host being first in Peers. Hits and blasts
        // are kept apart because a grenade is relayed by a different call.
        var hits = clients.Select(p => Calls(p, PlayerControl.RpcTakeDmgId)).ToArray();
        var blasts = clients.Select(p => Calls(p, PlayerControl.RpcDamageAllId)).ToArray();

        for (int i = 0; i < AbsurdDamage.Length; i++)
        {
            string kind = AbsurdDamage[i];
            SendAbsurd(kind, from, victim);
            peers.Step(10);
            // An honest hit follows each absurd command, which proves that the sender is still
            // heard.
            from.CmdTakeDmg(honest, (int)victim.NetId, WeaponId, false);
            // After the third kind, for example, each client must have recorded exactly three
            // hits. Had the absurd command been relayed as a hit too, the count would pass the
            // target and the wait would time out.
            peers.StepUntil(() => hits.All(h => h.Count == i + 1), 300, $"the honest hit after \"{kind}\" on every peer");
            // A few more steps let a late relay or health change show up before the checks.
            peers.Step(5);
            Assert.True(blasts.All(b => b.Count == 0), $"\"{kind}\" was relayed");
            // Health has to match on every peer: each round costs the victim 5 and the sender
            // nothing. Eleven rounds take the victim from 100 to 45, so it lives through the whole
            // list. A longer list or a harder hit has to keep it above zero.
            foreach (var peer in peers.Peers)
                Assert.True((peer.Copy(victim)!.health, peer.Copy(from)!.health) == (100 - honest * (i + 1), 100),
                    $"after \"{kind}\" {peer} holds the victim at {peer.Copy(victim)!.health} and the sender at {peer.Copy(from)!.health}");
        }
        Assert.All(peers.Peers, p => Assert.Empty(p.Errors));
        Assert.Contains(peers.Host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("dropped", StringComparison.Ordinal));
        Assert.True(NetworkSystem.For(bad.App).Client!.IsConnected);
    }

    private static List<byte[]> Chats(GamePeers.Peer peer) => Calls(peer, PlayerControl.RpcSendChatId);

    /// <summary>
    /// Returns a live list that grows while the peers are stepped, so callers can wait on its
    /// count. The handler stays attached to the peer's network system.
    /// </summary>
    private static List<byte[]> Calls(GamePeers.Peer peer, uint callId)
    {
        var calls = new List<byte[]>();
        NetworkSystem.For(peer.App).CallReceived += (_, _, id, _, _, args) =>
        {
            // The arguments are copied because the list is read long after the handler has
            // returned.
            if (id == callId) calls.Add(args.ToArray());
        };
        return calls;
    }

    /// <summary>
    /// Reads the first argument of a recorded call as a string, which for a chat call is the line
    /// itself. A null string becomes empty, so comparisons need no null check.
    /// </summary>
    private static string Text(byte[] arguments) => new NetworkReader(arguments).ReadString() ?? "";
}
