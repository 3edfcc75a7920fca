using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Player;

// Damage on soldiers and bots and the report of each hit and kill. The damage calls arrive relayed by the server
// with the amounts already worked out on the shooter's or thrower's peer; every peer, the server included, applies
// them to its own copies under the same rules and counts kills, deaths and team scores by itself. The death that
// follows is seen by the frame step of the life cycle.
public sealed partial class PlayerControl
{
    public const string BotIdPrefix = "NPC";
    private const string ReactionState = "Reaction";
    private const int ReactionLayer = 4;

    private GameManagerScoring? _scoring;

    /// <summary>
    /// The match controller as the reports reach it, once this soldier knows it: one registered for the reports
    /// on this peer, else this soldier's own match controller.
    /// </summary>
    internal IMatchScoring? MatchScoring
    {
        get
        {
            var registered = App.Services.Get<IMatchScoring>();
            if (registered != null) return registered;
            if (!gameManager.IsAlive()) return null;
            if (!ReferenceEquals(_scoring?.Controller, gameManager)) _scoring = new GameManagerScoring(gameManager);
            return _scoring;
        }
    }

    /// <summary>This peer's bots, where a bot manager runs.</summary>
    private IBotTargets? Bots => App.Need<IBotTargets>("a soldier's damage to a bot");

    /// <summary>The last shooter that hit this soldier; the HUD's hit indicator lights up and fades.</summary>
    public void GotHitFrom(Transform _hit)
    {
        gotHitFrom = _hit;
        if (hit_Indicator.IsAlive()) hit_Indicator.Color = new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>The copy of a soldier that the local shooter's bullet hit flinches at once.</summary>
    public void HitReaction()
    {
        if (!_anim.IsAlive() || !_anim.IsActiveAndEnabled || !_anim.IsInitialized) return;
        _anim.CrossFade(ReactionState, 0.1f);
        _anim.SetLayerWeight(ReactionLayer, 0.5f);
    }

    /// <summary>The shooter's own view of a hit: the marker sound and the red hit crosshair.</summary>
    public void HitMarker(bool _headshot)
    {
        PlayHitMarkerSound(_headshot);
        if (crosshairHit.IsAlive()) crosshairHit.Color = new Color(1f, 0f, 0f, 1f);
    }

    // A bullet of this soldier hit the soldier with instance id `id`.
    partial void ApplyBulletHit(int dmg, int id, int weaponId, bool headshot)
    {
        var victim = PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + id);
        if (victim == null) return;
        var scoring = MatchScoring;
        if (!DamageRules.BulletHitApplies(scoring != null, scoring?.FriendlyFire ?? false, victim.team, team,
                ReferenceEquals(victim, this), victim.health, dmg))
            return;
        victim.GotHitFrom(Transform);
        victim.health -= dmg;
        BroadCastDeath(this, victim, null, weaponId, headshot);
    }

    // A bullet of this soldier hit the bot with instance id `id`.
    partial void ApplyBotHit(int dmg, int id, int weaponId, bool headshot)
    {
        var scoring = MatchScoring;
        if (scoring == null || dmg < 0) return;
        var bot = Bots?.GetNpc(BotIdPrefix + id);
        if (bot == null) return;
        if (!scoring.FriendlyFire && bot.Team == team) return;
        if (bot.Health <= 0) return;
        bot.GotHitFrom = Transform.Position;
        bot.Health -= dmg;
        BroadCastDeath(this, null, bot, weaponId, headshot);
    }

    /// <summary>
    /// Reports one damage event right after the victim's health was lowered: the victim is <paramref name="theNpc"/>
    /// when given, else <paramref name="thePlayer"/>; <paramref name="issuedPlayer"/> dealt the damage.
    /// </summary>
    public void BroadCastDeath(PlayerControl issuedPlayer, PlayerControl? thePlayer, IBotTarget? theNpc, int _weaponId, bool _headshot)
    {
        bool victimIsBot = theNpc != null;
        if (!victimIsBot && thePlayer == null) return;
        var scoring = MatchScoring;
        var e = new DamageEvent(
            AttackerTeam: issuedPlayer.team,
            VictimTeam: victimIsBot ? theNpc!.Team : thePlayer!.team,
            VictimIsBot: victimIsBot,
            AttackerIsVictim: !victimIsBot && ReferenceEquals(issuedPlayer, thePlayer),
            AttackerIsLocal: issuedPlayer.IsLocalPlayer,
            MatchKnown: scoring != null,
            LocalTeam: LocalSoldierTeam(scoring),
            VictimHealth: victimIsBot ? theNpc!.Health : thePlayer!.health,
            Headshot: _headshot);
        var outcome = DamageRules.Report(e);
        string victimName = victimIsBot ? ScoreEvents.BotName : thePlayer!._playerID;

        if (outcome.CountDeath) thePlayer!.deathCount++;
        if (outcome.CountKill) issuedPlayer.killCount++;
        if (scoring != null)
        {
            if (outcome.RaisesRedScore) scoring.RedScore++;
            if (outcome.RaisesBlueScore) scoring.BlueScore++;
            if (!outcome.FirstAward.IsNone) scoring.AddScoreFeedHistory(victimName, outcome.FirstAward.Id, outcome.FirstAward.Points);
            if (!outcome.SecondAward.IsNone) scoring.AddScoreFeedHistory(victimName, outcome.SecondAward.Id, outcome.SecondAward.Points);
            if (outcome.ShowFeed) scoring.CreateFeed(issuedPlayer._playerID, victimName, _weaponId, outcome.SideWords, _headshot);
        }
        if (outcome.HitMarker) issuedPlayer.HitMarker(outcome.HitMarkerHeadshot);
    }

    /// <summary>
    /// The owner's soldier dies at once here (it left the world, or stayed out of the combat area too long) and
    /// reports it as damage to itself. Its own peer counts the death now and the others on the relayed call, which
    /// this peer then ignores, the soldier being dead here already: every peer counts it once and holds the same
    /// health. A soldier that is dead already reports nothing.
    /// </summary>
    internal void KillSelfAndReport()
    {
        if (health <= 0) return;
        health -= DamageRules.OutOfWorldDamage;
        BroadCastDeath(this, this, null, 0, false);
        CmdTakeDmg(DamageRules.OutOfWorldDamage, (int)NetId, 0, false);
    }

    // Victim lines of the explosion report being applied or checked; reused so reports make no list garbage.
    private readonly List<DamageLine> _damageLines = new();

    // An explosion's damage report, carried by the local soldier of the peer where the grenade went off.
    partial void ApplyExplosionDamage(string dmgData, string dmgType, string eventPos, string owner)
    {
        bool ownerIsSoldier = owner.Contains(DamageReportText.PlayerWord, StringComparison.Ordinal);
        PlayerControl? ownerSoldier = ownerIsSoldier ? PlayersManager.GetPlayer(App, owner) : null;
        IBotTarget? ownerBot = ownerIsSoldier ? null : Bots?.GetNpc(owner);
        if (ownerSoldier == null && ownerBot == null)
        {
            App.Log.Warning($"[{GameObject.Name}] DamageAll owner not found.");
            return;
        }
        // A report the server should not have relayed is dropped whole: no victim takes part of it.
        if (!DamageReportText.TryParseVictims(dmgData, _damageLines)) return;

        var scoring = MatchScoring;
        bool friendlyFire = scoring?.FriendlyFire ?? false;
        string ownerTeam = ownerSoldier?.team ?? ownerBot!.Team;
        foreach (var line in _damageLines)
        {
            if (!line.IsBot)
            {
                var victim = PlayersManager.GetPlayer(App, line.VictimId);
                if (victim == null
                    || !DamageRules.ExplosionHitApplies(friendlyFire, victim.team, ownerTeam, ReferenceEquals(victim, ownerSoldier), victim.health, line.Damage))
                    continue;
                victim.health -= line.Damage;
                if (ownerSoldier != null) BroadCastDeath(ownerSoldier, victim, null, DamageRules.ExplosionWeaponId, false);
                else if (victim.health <= 0) CountBotGrenadeKill(ownerBot!, victim, scoring);
            }
            else
            {
                var bot = Bots?.GetNpc(line.VictimId);
                if (bot == null) continue;
                if (ownerSoldier == null)
                {
                    BotGrenadeHits.OnBot(ownerBot!, bot, line.Damage, friendlyFire, scoring);
                    continue;
                }
                if (!DamageRules.ExplosionHitApplies(friendlyFire, bot.Team, ownerTeam, false, bot.Health, line.Damage)) continue;
                bot.Health -= line.Damage;
                BroadCastDeath(ownerSoldier, null, bot, DamageRules.ExplosionWeaponId, false);
            }
        }
        _damageLines.Clear();

        if (DamageReportText.IsGrenade(dmgType) && DamageReportText.TryParsePosition(eventPos, out Vector3 position))
            ShowGrenadeExplosion(position);
    }

    // A bot's grenade counts a kill only of an enemy, as a soldier's does: a bot that blew itself or a team-mate up
    // would otherwise gain a kill for it.
    private void CountBotGrenadeKill(IBotTarget bot, PlayerControl victim, IMatchScoring? scoring)
    {
        if (victim.team != bot.Team) bot.Kills++;
        victim.deathCount++;
        scoring?.CreateFeed(ScoreEvents.BotName, victim._playerID, DamageRules.ExplosionWeaponId,
            DamageRules.BotKillSideWords(LocalSoldierTeam(scoring), bot.Team, victim.team), false);
    }

    // ---- the server's relay guard ----

    private bool _badDamageCallLogged;

    /// <summary>The weapons' damage limits this peer knows; none means the shipped catalogue is not loaded.</summary>
    private DamageLimits? Limits => App.Need<DamageLimits>("the server's relay of damage");

    /// <summary>Server: relays a bullet hit only if an honest client could have sent it.</summary>
    private bool RelaysBulletHit(string callName, int dmg, int weaponId)
    {
        var limits = Limits;
        if (limits == null || limits.AcceptsBulletHit(dmg, weaponId, out string reason)) return true;
        DropDamageCall(callName, reason);
        return false;
    }

    /// <summary>Server: relays an explosion report only if it is well formed and about the sender's own grenade.</summary>
    private bool RelaysExplosionReport(string dmgData, string dmgType, string eventPos, string owner)
    {
        // On the server the only local player is the host's own soldier, which carries the bots' explosions.
        bool accepted = ExplosionReportGuard.Accepts(dmgData, dmgType, eventPos, owner, GameObject.Name, IsLocalPlayer, _damageLines, out string reason);
        _damageLines.Clear();
        if (accepted) return true;
        DropDamageCall(nameof(CmdDamageAll), reason);
        return false;
    }

    private void DropDamageCall(string callName, string reason)
    {
        if (_badDamageCallLogged) return;
        _badDamageCallLogged = true;
        App.Log.Warning($"[{GameObject.Name}] {callName} dropped, not relayed: {reason}. Later bad damage calls from this sender are dropped without a word.");
    }

    /// <summary>Team of this peer's own soldier: the match controller's, else the one in the registry.</summary>
    private string? LocalSoldierTeam(IMatchScoring? scoring)
    {
        var local = scoring?.LocalPlayer;
        if (local.IsAlive()) return local.team;
        foreach (var soldier in PlayersManager.For(App).Values)
            if (soldier.IsAlive() && soldier.IsLocalPlayer) return soldier.team;
        return null;
    }

    /// <summary>Every peer sees and hears a grenade's explosion: a dummy grenade of the catalogue goes off there (weapons).</summary>
    partial void ShowGrenadeExplosion(Vector3 position);

    /// <summary>The hit-marker sound of the catalogue, at full volume on the sub-sound source (presentation).</summary>
    partial void PlayHitMarkerSound(bool headshot);
}
