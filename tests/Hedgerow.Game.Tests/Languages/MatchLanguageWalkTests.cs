using System.Numerics;
using System.Text;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Assembly;
using Hedgerow.Game.Tests.Support;
using Lang = Hedgerow.Game.Frontend.Texts.Language;

namespace Hedgerow.Game.Tests.Languages;

/// <summary>
/// The assembled match with its screens on a 中文 host and an English client: the deploy screen, the vote panel,
/// the HUD, the scoreboard, the combat area's countdown, then a kill that ends the match (the kill feed, the score
/// feed, the death camera, the result). Each peer shows only its own language, the 中文 texts the match has always
/// shown where it shows them, and what the peers exchange and log is the same whatever their languages.
/// </summary>
public sealed class MatchLanguageWalkTests
{
    [Fact]
    public void Every_match_screen_shows_its_peers_language_while_the_peers_exchange_and_log_the_same()
    {
        using var peers = GamePeers.StartHost(screens: true, locale: TestLocale.Chinese, configure: app =>
        {
            app.Preferences.SetString(PreferenceKeys.Username, "Ann");
        });
        var host = peers.Host;
        var fromHost = CallLog.On(NetworkSystem.For(host.App));
        var client = peers.Connect(app => app.Preferences.SetString(PreferenceKeys.Username, "Bob"), screens: true, locale: TestLocale.English);
        var fromClient = CallLog.On(NetworkSystem.For(client.App));
        peers.StepUntil(() => client.LocalSoldier is { } s && peers.Peers.All(p => p.Copy(s) is { team: not TeamNames.Lobby }) &&
                              host.LocalSoldier!.team != TeamNames.Lobby, 900, "both soldiers in their teams");
        var both = new[] { (Peer: host, Language: Lang.Chinese), (Peer: client, Language: Lang.English) };
        var screens = both.ToDictionary(p => p.Peer, _ => new Dictionary<string, List<string>>());
        void Read(string screen)
        {
            foreach (var (peer, _) in both) screens[peer][screen] = ShownTexts.Of(peer.App);
        }

        peers.StepUntil(() => both.All(p => p.Peer.Controller!.bottomBanner!.Alpha >= 1f), 120, "the deploy screens");
        Read("deploy screen");

        host.LocalSoldier!.CmdSendChat("/votekick " + client.LocalSoldier!.NetId);
        peers.StepUntil(() => both.All(p => p.Peer.Controller!.voteKickPanel!.ActiveSelf), 120, "the vote panels");
        peers.Step(5);
        Read("vote panel");

        foreach (var (peer, _) in both) peers.DeployOnTheGround(peer);
        peers.Step(30);
        Read("HUD");

        foreach (var (peer, _) in both) ScoreBoard.Of(peer.App)!.showScores = true;
        peers.Step(10);
        Read("scoreboard");
        foreach (var (peer, _) in both) ScoreBoard.Of(peer.App)!.showScores = false;

        var stood = both.ToDictionary(p => p.Peer, p => p.Peer.LocalSoldier!.Transform.Position);
        foreach (var (peer, _) in both) peer.LocalSoldier!.Transform.Position = new Vector3(600f, stood[peer].Y, 0f);
        peers.StepUntil(() => both.All(p => p.Peer.Controller!.returnCombat!.GameObject.ActiveSelf), 60, "the combat area's warnings");
        Read("combat area countdown");
        foreach (var (peer, _) in both)
        {
            peer.LocalSoldier!.Transform.Position = stood[peer];
            peer.LocalSoldier.myRigid!.Velocity = Vector3.Zero;
        }
        peers.StepUntil(() => both.All(p => !p.Peer.Controller!.returnCombat!.GameObject.ActiveSelf), 60, "back in the combat area");

        PlayerControl victim = client.LocalSoldier!;
        host.LocalSoldier!.CmdTakeDmg(120, (int)victim.NetId, 1, true);
        peers.StepUntil(() => both.All(p => p.Peer.Copy(victim)!.health <= 0) && victim.respawnTimer > 0f, 120, "the kill on both peers");
        peers.Step(45);
        Read("after the kill: kill feed, score feed, death camera");

        // The host's clock runs out; the next score update ends the match on the client too.
        host.Controller!.currentTime = 0.5f;
        peers.StepUntil(() => both.All(p => p.Peer.Controller!.showResult), 400, "the match's end on both peers");
        peers.Step(5);
        Read("result");

        // Names: the soldiers', the weapons' (the ammunition line), and the chat line, shown as it was typed.
        string[] names = ["Ann", "Bob", "/votekick", .. GameLibrary.InstanceOf(host.App)!.weapons.Select(w => w.Name)];
        foreach (var (peer, language) in both)
            foreach (var (screen, texts) in screens[peer])
                ShownTexts.AssertAllIn(language, texts, $"{peer} {screen}", names);

        // 中文 where the match has always put it, English in the same places.
        var zh = screens[host];
        var en = screens[client];
        Assert.Contains("复活", zh["deploy screen"]);
        Assert.Contains("Deploy", en["deploy screen"]);
        Assert.Contains("红队", zh["deploy screen"]);
        Assert.Contains("Red", en["deploy screen"]);
        Assert.Contains(VoteKickRules.Who("Bob"), zh["vote panel"]);
        Assert.Contains(VoteKickRules.Who("Bob"), en["vote panel"]);
        Assert.Contains(MatchTexts.FriendlyHeader.Chinese, zh["scoreboard"]);
        Assert.Contains(MatchTexts.EnemyHeader.Chinese, zh["scoreboard"]);
        Assert.Contains(MatchTexts.FriendlyHeader.English, en["scoreboard"]);
        Assert.Contains(zh["combat area countdown"], t => t.StartsWith("返回作战区域\n       ", StringComparison.Ordinal));
        Assert.Contains(en["combat area countdown"], t => t.StartsWith("Return to the combat area\n       ", StringComparison.Ordinal));
        var after = zh["after the kill: kill feed, score feed, death camera"];
        Assert.Contains("敌人被杀 200", after);
        Assert.Contains("爆头奖励   100", after);
        Assert.Contains("Ann", after);
        var afterEn = en["after the kill: kill feed, score feed, death camera"];
        Assert.Contains("Killed by\n   Ann", afterEn);
        Assert.Contains("Ann", afterEn);
        bool hostWon = host.LocalSoldier!.team == TeamNames.Red ? host.Controller!.redScore > host.Controller.blueScore
            : host.Controller!.blueScore > host.Controller.redScore;
        Assert.True(hostWon, "the kill's team point won the match");
        Assert.Contains(zh["result"], t => t.StartsWith("胜利\n\n ", StringComparison.Ordinal));
        Assert.Contains(en["result"], t => t.StartsWith("Defeat\n\n", StringComparison.Ordinal));

        // What the peers exchanged and counted does not depend on their languages.
        static string Neutral(MatchEvent e) => $"{e.Kind} {e.Who} {e.Team} {e.First} {e.Second}";
        Assert.Equal(MatchEventLog.Of(host.App)!.Events.Select(Neutral), MatchEventLog.Of(client.App)!.Events.Select(Neutral));
        Assert.Contains(MatchEventLog.Of(client.App)!.Events, e => e.Kind == MatchEventKind.Kill);
        // The host's screens are in 中文: had anything it sends been written in its language, it would show here.
        Assert.NotEmpty(fromClient.Calls);
        foreach (var call in fromHost.Calls.Concat(fromClient.Calls))
            Assert.False(ShownTexts.HasChinese(Encoding.UTF8.GetString(call.Arguments)), $"call {call.CallId:x8} carries Chinese");
        foreach (var (peer, _) in both)
        {
            lock (peer.Log) Assert.DoesNotContain(peer.Log, l => ShownTexts.HasChinese(l.Text));
            Assert.Empty(peer.Errors);
        }
    }
}
