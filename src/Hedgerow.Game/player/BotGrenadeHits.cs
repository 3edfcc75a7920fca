using Hedgerow.Engine.Core;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Player;

/// <summary>
/// A bot's grenade on bots, as every peer applies it from the explosion report, and as a server with no soldier in
/// the match applies it at once, there being nobody to carry the report.
/// </summary>
internal static class BotGrenadeHits
{
    /// <summary>
    /// The blast hurts <paramref name="victim"/> under the explosion rules. An enemy it kills is a bot's kill of a
    /// bot like any other: a kill and a point for the thrower's team. The thrower itself or a team-mate gives
    /// neither, as a soldier's own grenade does not.
    /// </summary>
    public static void OnBot(IBotTarget owner, IBotTarget victim, int damage, bool friendlyFire, IMatchScoring? scoring)
    {
        if (!DamageRules.ExplosionHitApplies(friendlyFire, victim.Team, owner.Team, ReferenceEquals(victim, owner), victim.Health, damage))
            return;
        victim.Health -= damage;
        if (victim.Health > 0 || victim.Team == owner.Team) return;
        owner.Kills++;
        if (scoring == null) return;
        if (owner.Team == TeamNames.Red) scoring.RedScore++;
        else scoring.BlueScore++;
    }

    /// <summary>
    /// The server with no soldier in the match: applies the report here and relays it on the thrower, so that every
    /// watcher of the server's traffic (a match recording) applies it too, as it would a soldier's relayed report.
    /// </summary>
    public static void ApplyAndRelay(Application app, List<DamageLine> victims, string victimsText, string ownerId)
    {
        ApplyWithoutSoldiers(app, victims, ownerId);
        Bots.NpcManager.GetNpc(app, ownerId)?.RpcGrenadeHits(victimsText);
    }

    /// <summary>Applies a report of bot victims on this peer alone; soldiers' lines cannot occur, there being none.</summary>
    public static void ApplyWithoutSoldiers(Application app, List<DamageLine> victims, string ownerId)
    {
        var bots = app.Need<IBotTargets>("a bot's grenade");
        var owner = bots?.GetNpc(ownerId);
        if (bots == null || owner == null) return;
        var controller = GameManager.Of(app);
        IMatchScoring? scoring = app.Services.Get<IMatchScoring>() ?? (controller.IsAlive() ? new GameManagerScoring(controller) : null);
        bool friendlyFire = scoring?.FriendlyFire ?? false;
        foreach (var line in victims)
            if (line.IsBot && bots.GetNpc(line.VictimId) is { } bot) OnBot(owner, bot, line.Damage, friendlyFire, scoring);
    }
}
