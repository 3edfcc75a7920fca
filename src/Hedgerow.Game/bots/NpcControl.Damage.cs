using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Bots;

// A bot's bullets on soldiers and bots, applied on every peer from the host's damage calls; the kills they count
// and the feed lines they write; and the bot's own death with its removal by the host.
public sealed partial class NpcControl : IBotTarget
{
    string IBotTarget.BotId => GameObject.Name;
    string IBotTarget.Team => team;
    int IBotTarget.Health { get => health; set => health = value; }
    int IBotTarget.Kills { get => kills; set => kills = value; }
    Vector3 IBotTarget.GotHitFrom { set => gotHitFrom = value; }

    public const string BotFeedName = "BOT";
    public const string YourTeam = "your team";
    public const string TheirTeam = "their team";
    public const int BotHeadshotOnBot = 100;

    private const string ReactionState = "Reaction";
    private const int ReactionLayer = 4;

    /// <summary>
    /// A bullet of the bot named <paramref name="shooterName"/> touched <paramref name="hitRoot"/> on this peer (every
    /// peer runs this). A hit bot takes 100 for a head, else the body roll; a hit soldier the body roll. Only the host
    /// sends the damage, as the shooter's remote call; the hit one flinches everywhere. A shooter that has left the
    /// registry deals nothing.
    /// </summary>
    public static void BotBulletHit(Application app, string shooterName, GameObject hitRoot, int bodyDamage, bool head)
    {
        var shooter = NpcManager.GetNpc(app, shooterName);
        if (shooter == null) return;
        bool host = NetworkSystem.Peek(app)?.ServerActive == true;
        var hitBot = NpcManager.GetNpc(app, hitRoot.Name);
        if (hitBot != null)
        {
            int dmg = head ? BotHeadshotOnBot : bodyDamage;
            if (host) shooter.RpcTakeNpcDmg(dmg, (int)hitBot.NetId);
            hitBot.HitReaction(shooter.Transform.Position);
        }
        var hitSoldier = PlayersManager.GetPlayer(app, hitRoot.Name);
        if (hitSoldier != null)
        {
            if (host) shooter.RpcTakeDmg(bodyDamage, (int)hitSoldier.NetId);
            hitSoldier.HitReaction();
        }
    }

    /// <summary>Every peer, on the shooting bot's copy: its bullet hurt soldier <paramref name="id"/>. Bots never hurt team-mates.</summary>
    private void DamageSoldier(int dmg, int id)
    {
        var victim = PlayersManager.GetPlayer(App, PlayersManager.PLAYER_ID_PREFIX + (uint)id);
        if (victim == null || victim.health <= 0 || victim.team == team) return;
        victim.GotHitFrom(Transform);
        victim.health -= dmg;
        if (victim.health > 0) return;
        kills++;
        victim.deathCount++;
        var match = gameManager ?? NpcManager.MatchOf(App);
        if (gameLib != null && match != null)
            match.CreateFeed(BotFeedName, victim._playerID, _weapon?.Id ?? -1, SideWords(FindLocalSoldier()?.team, team), false);
        // The victim's own death follows from its health on each peer.
    }

    /// <summary>"your team" when this peer's own soldier plays for the bot's team, else "their team".</summary>
    public static string SideWords(string? localTeam, string botTeam) => localTeam == botTeam ? YourTeam : TheirTeam;

    /// <summary>
    /// Every peer, on the shooting bot's copy: its bullet hurt bot <paramref name="id"/>. A kill counts for the
    /// shooter and a point for the shooter's team on every peer with a match controller. No feed line.
    /// </summary>
    /// <remarks>
    /// The point does not wait for a soldier of this peer's own: a dedicated server has none, and its scores are
    /// the ones it pushes to every client, so a bot's kill of a bot would count nowhere; on a host it would count
    /// only while the host's soldier happened to be alive.
    /// </remarks>
    private void DamageBot(int dmg, int id)
    {
        var victim = NpcManager.GetNpc(App, NpcRules.BotIdPrefix + (uint)id);
        if (victim == null || victim.health <= 0 || victim.team == team) return;
        victim.health -= dmg;
        if (victim.health > 0) return;
        kills++;
        var match = gameManager ?? NpcManager.MatchOf(App);
        if (match == null) return;
        if (team == TeamNames.Red) match.RedScore++;
        else match.BlueScore++;
    }

    /// <summary>Every peer watches its own copy: no health left, or out of the world, starts the death once.</summary>
    private void WatchForDeath()
    {
        if (dead) return;
        if (health >= 1 && !NpcRules.HasFallenOut(Transform.Position.Y)) return;
        dead = true;
        StartCoroutine(Death());
    }

    private IEnumerator Death()
    {
        yield return new WaitForSeconds(NpcRules.DeathStartDelay);
        ShowDetailLevel(0);
        if (playerLabel.IsAlive()) playerLabel.GameObject.SetActive(false);
        var screams = gameLib?.DeathScream;
        if (vocal.IsAlive() && screams is { Length: > 0 })
        {
            vocal.Pitch = App.Random.Range(0.95f, 1.05f) * Time.TimeScale;
            vocal.PlayOneShot(screams[App.Random.Range(0, screams.Length)]);
        }
        if (_anim.IsAlive() && _anim.IsInitialized) PlayDeathAnimation();

        yield return new WaitForSeconds(NpcRules.DeathPoseTime);
        if (!ServerActive || !IsServer) yield break;
        yield return new WaitForSeconds(NpcRules.DeathRemovalWait);
        var server = NetworkSystem.Peek(App)?.Server;
        if (server != null) server.Destroy(GameObject);
        else App.Destroy(GameObject);
    }

    private void PlayDeathAnimation()
    {
        _anim!.SetLayerWeight(1, 0f);
        _anim.SetLayerWeight(2, 0f);
        _anim.SetLayerWeight(4, 0f);
        Vector3 bodyVelocity = myRigid.IsAlive() ? myRigid.Velocity : myRigidVel;
        var choice = DeathAnimation.Choose(bodyVelocity, Transform.Rotation, gotHitFrom - Transform.Position, crouch);
        if (choice.Mirror is bool mirror) _anim.SetBool(MirrorParameter, mirror);
        if (choice.CrossFade) _anim.CrossFadeInFixedTime(choice.State, 0.1f);
        else _anim.Play(choice.State);
    }
}
