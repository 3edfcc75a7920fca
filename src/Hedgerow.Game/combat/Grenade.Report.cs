using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Combat;

public sealed partial class Grenade
{
    /// <summary>Blast rays see every layer but "TransparentFX".</summary>
    private const int BlastRayMask = ~(1 << Layers.TransparentFX);

    private readonly List<DamageLine> _victims = new();
    private readonly List<GameObject> _bots = new();

    /// <summary>
    /// The fuse ran out: work out who the blast reaches and how hard, and report it once through this peer's soldier.
    /// The report goes out even with nobody hurt, since it is also what shows the explosion everywhere. A bot's
    /// grenade goes off on the server; where the server has no soldier of its own (a dedicated server) it sends the
    /// report on a joined soldier's copy, and with no soldier in the match at all it hurts the bots itself. The
    /// grenade is gone either way.
    /// </summary>
    public void SendExplosion()
    {
        if (isDummy) return;
        var carrier = LocalSoldier();
        bool serverReports = carrier == null && theBotOwner.IsAlive() && NetworkSystem.Peek(App)?.ServerActive == true;
        if (carrier != null || serverReports)
        {
            // The grenade's own body must not shield anyone from its blast.
            if (myCollider != null) myCollider.Enabled = false;
            var position = Transform.Position;
            _victims.Clear();
            foreach (var soldier in PlayersManager.For(App).Values)
                if (soldier.IsAlive()) Consider(soldier.GameObject, position);
            _bots.Clear();
            App.Need<IGrenadeBotTargets>("a grenade's damage report")?.CollectBots(_bots);
            foreach (var bot in _bots)
                if (bot.IsAlive()) Consider(bot, position);
            string owner = theBotOwner.IsAlive() ? theBotOwner.GameObject.Name : theOwner.IsAlive() ? theOwner.GameObject.Name : "";
            string victims = DamageReportText.FormatVictims(_victims), type = DamageReportText.TypeFor(GameObject.Name);
            string at = DamageReportText.FormatPosition(position);
            if (carrier != null) carrier.CmdDamageAll(victims, type, at, owner);
            else if (AnySoldier() is { } joined) joined.RpcDamageAll(victims, type, at, owner);
            else BotGrenadeHits.ApplyAndRelay(App, _victims, victims, owner);
        }
        Destroy(GameObject);
    }

    /// <summary>Any soldier of the match, to carry a report that the server itself makes.</summary>
    private PlayerControl? AnySoldier()
    {
        foreach (var p in PlayersManager.For(App).Values)
            if (p.IsAlive()) return p;
        return null;
    }

    /// <summary>
    /// A victim inside the radius with a clear line from just above the grenade is listed with its share of the blast.
    /// The distance is the victim's own position's; the line goes to the middle of its body, since a soldier's or a
    /// bot's position is at its feet, where the ground between would hide anyone standing on it.
    /// </summary>
    private void Consider(GameObject victim, Vector3 position)
    {
        float r = explosionRadius;
        var target = victim.Transform.Position;
        if (!ExplosionRules.TryDamage(r, Vector3.Distance(position, target), out int damage)) return;
        var origin = position + ExplosionRules.RayLift * Rotations.Up;
        var direction = BodyCentre(victim) - origin;
        if (direction.LengthSquared() < 1e-8f) direction = -Rotations.Up;
        if (!Physics.Raycast(origin, direction, out var hit, r, BlastRayMask)) return;
        // Reached only if the first thing on the line belongs to the victim itself.
        if (hit.Collider.Transform.Root.GameObject.Name != victim.Name) return;
        _victims.Add(new DamageLine(victim.Name, damage));
    }

    /// <summary>The centre of the victim's own body collider, or its position when it has none.</summary>
    private static Vector3 BodyCentre(GameObject victim)
    {
        var body = victim.GetComponent<Collider>();
        return body != null && body.Enabled ? body.Bounds.Center : victim.Transform.Position;
    }
}
