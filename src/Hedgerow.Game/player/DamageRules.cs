using Hedgerow.Game.Match;

namespace Hedgerow.Game.Player;

/// <summary>One damage event as every peer judges it, right after the victim's health was lowered.</summary>
/// <param name="AttackerTeam">Team of the soldier that dealt the damage.</param>
/// <param name="VictimTeam">Team of the victim.</param>
/// <param name="VictimIsBot">The victim is a bot (named "BOT" in events and feeds).</param>
/// <param name="AttackerIsVictim">A soldier hurt itself (its own grenade, leaving the world).</param>
/// <param name="AttackerIsLocal">The attacker is this peer's own soldier.</param>
/// <param name="MatchKnown">The reporting soldier knows its match controller.</param>
/// <param name="LocalTeam">Team of this peer's own soldier; null where there is none (a dedicated server).</param>
/// <param name="VictimHealth">The victim's health after the damage.</param>
public readonly record struct DamageEvent(
    string AttackerTeam,
    string VictimTeam,
    bool VictimIsBot,
    bool AttackerIsVictim,
    bool AttackerIsLocal,
    bool MatchKnown,
    string? LocalTeam,
    int VictimHealth,
    bool Headshot);

/// <summary>One score event for the local user's feed; an empty id means none.</summary>
public readonly record struct ScoreAward(string Id, int Points)
{
    public bool IsNone => string.IsNullOrEmpty(Id);
}

/// <summary>What a damage event changes on one peer.</summary>
public readonly record struct DamageOutcome(
    bool Killed,
    bool CountDeath,
    bool CountKill,
    bool RaisesRedScore,
    bool RaisesBlueScore,
    bool ShowFeed,
    string SideWords,
    ScoreAward FirstAward,
    ScoreAward SecondAward,
    bool HitMarker,
    bool HitMarkerHeadshot);

/// <summary>
/// Who may hurt whom, and what each hit and kill reports: counts, team scores, the local user's score events, the
/// kill-feed words and the hit marker. Every peer runs the same rules on the same relayed damage, so each counts
/// kills, deaths and team scores by itself and they agree.
/// </summary>
public static class DamageRules
{
    /// <summary>The weapon id of a kill by explosion.</summary>
    public const int ExplosionWeaponId = 69;

    /// <summary>Damage a soldier reports about itself when it leaves the world's height bounds or dies out of the combat area.</summary>
    public const int OutOfWorldDamage = 100;

    public const string YourTeam = "your team";
    public const string TheirTeam = "their team";
    public const string YourTeamFriendly = "your team friendly";
    public const string TheirTeamFriendly = "their team friendly";


    /// <summary>
    /// A bullet hit on a soldier is applied unless friendly fire is off (with the match controller known) and the
    /// two share a team, or the victim is already dead here. Negative amounts never heal: they are dropped too.
    /// A soldier's report about itself (it left the world) always applies, as its own grenade always hurts it:
    /// otherwise the soldier would be dead on its own peer and alive everywhere else.
    /// </summary>
    public static bool BulletHitApplies(bool matchKnown, bool friendlyFire, string victimTeam, string shooterTeam,
        bool victimIsShooter, int victimHealth, int damage)
    {
        if (damage < 0) return false;
        if (matchKnown && !friendlyFire && victimTeam == shooterTeam && !victimIsShooter) return false;
        return victimHealth > 0;
    }

    /// <summary>
    /// An explosion hurts a victim that is alive here when friendly fire is on, or the victim is on another team
    /// than the thrower, or is the thrower itself: one's own grenade always hurts.
    /// </summary>
    public static bool ExplosionHitApplies(bool friendlyFire, string victimTeam, string ownerTeam, bool victimIsOwner,
        int victimHealth, int damage)
    {
        if (damage < 0 || victimHealth <= 0) return false;
        return friendlyFire || victimTeam != ownerTeam || victimIsOwner;
    }

    /// <summary>Kill-feed side words from this peer's point of view.</summary>
    public static string SideWords(string? localTeam, string killerTeam, bool teamKill)
    {
        bool ours = localTeam != null && localTeam == killerTeam;
        return teamKill ? ours ? YourTeamFriendly : TheirTeamFriendly : ours ? YourTeam : TheirTeam;
    }

    /// <summary>The report of one damage event on one peer.</summary>
    public static DamageOutcome Report(in DamageEvent e)
    {
        bool teamMates = e.AttackerTeam == e.VictimTeam;
        // A soldier that hurt itself gets no marker and no points for it.
        bool attackerSeesHit = e.AttackerIsLocal && (e.VictimIsBot || !e.AttackerIsVictim);

        if (e.VictimHealth > 0)
        {
            var hit = attackerSeesHit && !teamMates && e.MatchKnown
                ? new ScoreAward(ScoreEvents.HitId, e.VictimIsBot ? ScoreEvents.HitBotPoints : ScoreEvents.HitPlayerPoints)
                : default;
            return new DamageOutcome(false, false, false, false, false, false, "", hit, default, attackerSeesHit, false);
        }

        bool countKill = false, red = false, blue = false, feed = false;
        string words = "";
        ScoreAward first = default, second = default;
        if (e.MatchKnown)
        {
            words = SideWords(e.LocalTeam, e.AttackerTeam, teamMates);
            feed = true;
            if (!teamMates)
            {
                countKill = true;
                red = e.AttackerTeam == TeamNames.Red;
                blue = !red;
                if (e.AttackerIsLocal)
                {
                    first = new ScoreAward(ScoreEvents.KillId, e.VictimIsBot ? ScoreEvents.KillBotPoints : ScoreEvents.KillPlayerPoints);
                    if (e.Headshot) second = new ScoreAward(ScoreEvents.HeadshotId, ScoreEvents.HeadshotPoints);
                }
            }
        }
        return new DamageOutcome(true, !e.VictimIsBot, countKill, red, blue, feed, words, first, second,
            attackerSeesHit, attackerSeesHit && e.Headshot);
    }

    /// <summary>
    /// Side words of a kill by a bot's grenade: "your team" when this peer's soldier is on the bot's team, with
    /// " friendly" when the victim was too.
    /// </summary>
    public static string BotKillSideWords(string? localTeam, string botTeam, string victimTeam) =>
        SideWords(localTeam, botTeam, victimTeam == botTeam);
}
