using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Platform;
using Hedgerow.Game.Player;

namespace Hedgerow.Game;

/// <summary>Which peer a match runs on, for what it must find there.</summary>
[Flags]
public enum MatchPeer
{
    /// <summary>Hosts the match and plays in it.</summary>
    Host = 1,
    /// <summary>Joined a host.</summary>
    Client = 2,
    /// <summary>The headless server that hosts match after match for others.</summary>
    DedicatedServer = 4,
    Everywhere = Host | Client | DedicatedServer,
    /// <summary>Peers someone plays on.</summary>
    Players = Host | Client,
}

/// <summary>
/// Everything the match looks up (services, scene objects found by tag or by name), declared once, with the peers
/// that must find it and whether only a peer with screens does. The match scene checks the list when it starts
/// (<see cref="NeedsCheck"/>); a lookup at first use goes through <see cref="Need{T}"/>. What is missing is an error,
/// logged once per application and naming what is missing, never a feature that quietly does not happen.
/// </summary>
public static class GameNeeds
{
    public const string LogPrefix = "[GameAssembly] ";

    public sealed record Needed(string What, MatchPeer Peers, bool OnlyWithScreens, Func<Application, bool> IsProvided);

    public static IReadOnlyList<Needed> Match { get; } =
    [
        Service<GameManager>("the match controller", MatchPeer.Everywhere),
        Service<GameLibrary>("the catalogue", MatchPeer.Everywhere),
        Service<NpcManager>("the bot manager", MatchPeer.Everywhere),
        Service<IMatchScoring>("the match's scoring of kills", MatchPeer.Everywhere),
        Service<IBotTargets>("the bots a soldier's damage reaches", MatchPeer.Everywhere),
        Service<IBulletBotHits>("the bots a bullet hits", MatchPeer.Everywhere),
        Service<IGrenadeBotTargets>("the bots a grenade reaches", MatchPeer.Everywhere),
        Service<IGrenadeScene>("the match's side of grenades", MatchPeer.Everywhere),
        Service<DamageLimits>("the limits of relayed damage", MatchPeer.Everywhere),
        Service<IAdvertisingService>("the advertising service", MatchPeer.Players),
        new("start points of team \"Red\" and of team \"Blue\"", MatchPeer.Everywhere, false,
            a => StartPosition.All(a).Any(p => p.Transform.Parent?.GameObject.Name == TeamNames.Red)
                 && StartPosition.All(a).Any(p => p.Transform.Parent?.GameObject.Name == TeamNames.Blue)),
        new("the overview camera", MatchPeer.Everywhere, false, a => GameManager.Of(a)?.sceneCamera is { } c && c.IsAlive()),
        new($"the main camera, tagged \"{Camera.MainCameraTag}\"", MatchPeer.Everywhere, false, a => Camera.GetMain(a) != null),
        new("the tracked vehicle, at the root and tagged \"Vehicle\"", MatchPeer.Everywhere, false,
            a => a.FindWithTag("Vehicle") is { } v && v.Transform.Parent == null && v.GetComponent<TankControl>() != null),
        Service<KillFeed>("the kill feed", MatchPeer.Players, onlyWithScreens: true),
        Service<IKillFeed>("the kill feed of bot kills", MatchPeer.Players, onlyWithScreens: true),
        Service<Minimap>("the minimap", MatchPeer.Players, onlyWithScreens: true),
        Service<INpcMinimap>("the minimap's bot markers", MatchPeer.Players, onlyWithScreens: true),
        Service<ScoreUI>("the score banner", MatchPeer.Players, onlyWithScreens: true),
        Service<ScoreBoard>("the scoreboard", MatchPeer.Players, onlyWithScreens: true),
        new("the event system", MatchPeer.Players, true, a => EventSystem.Of(a) != null),
        .. HudElementNames.FoundBySoldier.Select(name =>
            new Needed($"the HUD element \"{name}\"", MatchPeer.Players, true, a => HasNamedRect(a, name))),
    ];

    private static Needed Service<T>(string what, MatchPeer peers, bool onlyWithScreens = false) where T : class =>
        new($"{what} ({typeof(T).Name})", peers, onlyWithScreens, a => a.Services.Get<T>() != null);

    private static bool HasNamedRect(Application app, string name)
    {
        foreach (var rect in app.FindObjectsOfType<RectTransform>(includeInactive: true))
            if (rect.GameObject.Name == name) return true;
        return false;
    }

    /// <summary>What this application is in the running match, from its network state and environment.</summary>
    public static MatchPeer PeerOf(Application app)
    {
        var net = NetworkSystem.Peek(app);
        if (net?.ServerActive != true) return MatchPeer.Client;
        return app.Environment.IsServer && app.Environment.IsHeadless ? MatchPeer.DedicatedServer : MatchPeer.Host;
    }

    /// <summary>What <paramref name="peer"/> needs of the list and this application does not provide.</summary>
    public static IReadOnlyList<string> Missing(Application app, MatchPeer peer, IEnumerable<Needed>? needs = null)
    {
        bool screens = !app.Environment.IsHeadless;
        var missing = new List<string>();
        using (app.Enter())
            foreach (var need in needs ?? Match)
                if ((need.Peers & peer) != 0 && (screens || !need.OnlyWithScreens) && !need.IsProvided(app))
                    missing.Add(need.What);
        return missing;
    }

    /// <summary>Logs, once each, every need of this peer that nothing provides. Returns what was missing.</summary>
    public static IReadOnlyList<string> Check(Application app)
    {
        var peer = PeerOf(app);
        var missing = Missing(app, peer);
        foreach (var what in missing) Report(app, what, "the match on the " + Describe(peer));
        return missing;
    }

    /// <summary>
    /// A service looked up at first use. Missing, it is reported once, naming who looked, and the caller does
    /// without it for this call.
    /// </summary>
    public static T? Need<T>(this Application app, string who) where T : class
    {
        var found = app.Services.Get<T>();
        if (found == null) Report(app, typeof(T).Name, who);
        return found;
    }

    private static void Report(Application app, string what, string who)
    {
        var reported = app.Services.GetOrCreate(() => new Reported()).Items;
        if (!reported.Add(what)) return;
        app.Log.Error(LogPrefix + $"nothing provides {what}, which {who} needs");
    }

    private static string Describe(MatchPeer peer) => peer switch
    {
        MatchPeer.DedicatedServer => "dedicated server",
        MatchPeer.Client => "client",
        _ => "host",
    };

    private sealed class Reported
    {
        public readonly HashSet<string> Items = new();
    }
}

/// <summary>Runs the match's wiring check once, when the match scene has woken and started.</summary>
public sealed class NeedsCheck : Component
{
    protected override void Start() => GameNeeds.Check(App);
}
