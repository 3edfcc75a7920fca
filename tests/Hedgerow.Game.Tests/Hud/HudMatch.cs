using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Match;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Hud;

/// <summary>A loopback team match whose peers each build the in-match HUD, with helpers to read its lists.</summary>
public static class HudMatch
{
    public static LoopbackMatch Start(int clients, Action<int, Engine.Preferences.PreferenceStore>? preferences = null)
    {
        LoopbackMatchOptions options = MatchScene.Options(GameManager.MatchType.teamMatch, preferences);
        options.BuildScene = app =>
        {
            MatchScene.Build(app, GameManager.MatchType.teamMatch);
            MatchHud.Build(app, app.FindObjectOfType<GameManager>(includeInactive: true)!);
        };
        var match = LoopbackMatch.Start(clients, options);
        match.StepUntil(() => match.AllPeers.All(p => p.Players.Values.All(s => TeamNames.IsPlaying(s.team))), 600, "teams");
        return match;
    }

    /// <summary>The texts of the chat lines on a peer's feed, top first.</summary>
    public static List<string> ChatLines(this LoopbackMatch.Peer peer) => ChatLines(peer.App);

    /// <summary>The texts of the chat lines on an application's feed, top first.</summary>
    public static List<string> ChatLines(Application app)
    {
        Transform parent = KillFeed.Of(app)!.killFeedParent!;
        var lines = new List<string>();
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.GetComponent<KillFeedObject>()?._chat is { } chat) lines.Add(chat.Content);
        return lines;
    }

    /// <summary>Steps whole seconds at the match's frame time.</summary>
    public static void StepSeconds(this LoopbackMatch match, float seconds) => match.Step((int)MathF.Round(seconds * 60f));

    public static PlayerControl CopyOf(this LoopbackMatch.Peer peer, PlayerControl soldier) => peer.Soldier(soldier.NetId)!;
}
