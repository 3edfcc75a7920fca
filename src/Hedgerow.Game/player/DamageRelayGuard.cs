using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Player;

/// <summary>
/// What an honest client can claim in a damage call: the amounts the weapons of the catalogue and the grenades can
/// deal, and the weapon ids that exist. The server relays damage calls without judging who hit whom, but drops
/// calls that no unmodified game sends, so one tampered client cannot heal others or kill them with one call.
/// </summary>
public sealed class DamageLimits
{
    /// <summary>A bullet deals its weapon's damage plus up to 19, and up to 79 more on the head.</summary>
    public const int BulletSpread = 19;
    public const int HeadBonusMax = 79;

    public DamageLimits(IReadOnlyList<int> weaponBaseDamages)
    {
        WeaponCount = weaponBaseDamages.Count;
        int most = DamageRules.OutOfWorldDamage;
        foreach (int d in weaponBaseDamages) most = Math.Max(most, d + BulletSpread + HeadBonusMax);
        MaxBulletDamage = most;
    }

    /// <summary>Weapon ids 0 to this − 1 exist.</summary>
    public int WeaponCount { get; }

    /// <summary>The largest amount one bullet call can carry (at least the out-of-world report).</summary>
    public int MaxBulletDamage { get; }

    public bool IsKnownWeapon(int weaponId) => weaponId >= 0 && weaponId < WeaponCount;

    /// <summary>A bullet hit on a soldier or a bot, as <c>CmdTakeDmg</c> and <c>CmdTakeNPCDmg</c> carry it.</summary>
    public bool AcceptsBulletHit(int damage, int weaponId, out string reason)
    {
        if (damage < 0 || damage > MaxBulletDamage)
        {
            reason = "damage out of range";
            return false;
        }
        if (!IsKnownWeapon(weaponId))
        {
            reason = "unknown weapon id";
            return false;
        }
        reason = "";
        return true;
    }
}

/// <summary>
/// The server's check of an explosion damage report before it relays it: a known explosion type, a readable
/// position, a victim list whose every line is a well-formed id with 0 to <see cref="DamageReportText.MaxDamage"/>
/// damage, and an owner who is the sender itself. A soldier reports only its own grenades; bots' grenades explode
/// on the host, and only the host's own soldier carries their reports.
/// </summary>
public static class ExplosionReportGuard
{
    /// <summary>"Player" or "NPC" followed by a decimal network id, nothing else.</summary>
    public static bool IsWellFormedId(ReadOnlySpan<char> id)
    {
        ReadOnlySpan<char> digits = id.StartsWith(DamageReportText.PlayerWord, StringComparison.Ordinal) ? id[DamageReportText.PlayerWord.Length..]
            : id.StartsWith(DamageReportText.BotWord, StringComparison.Ordinal) ? id[DamageReportText.BotWord.Length..] : default;
        if (digits.IsEmpty || digits.Length > 10) return false;
        foreach (char c in digits)
            if (c < '0' || c > '9') return false;
        return true;
    }

    public static bool Accepts(string victims, string type, string position, string owner, string senderId,
        bool senderCarriesBotReports, List<DamageLine> scratch, out string reason)
    {
        if (type != DamageReportText.GrenadeType && type != DamageReportText.M24GrenadeType)
        {
            reason = "unknown explosion type";
            return false;
        }
        if (!DamageReportText.TryParsePosition(position, out _))
        {
            reason = "malformed explosion position";
            return false;
        }
        bool ownerIsBot = owner.StartsWith(DamageReportText.BotWord, StringComparison.Ordinal);
        if (!IsWellFormedId(owner) || (ownerIsBot ? !senderCarriesBotReports : owner != senderId))
        {
            reason = "explosion owner is not the sender";
            return false;
        }
        if (!DamageReportText.TryParseVictims(victims, scratch))
        {
            reason = "malformed victim list";
            return false;
        }
        foreach (var line in scratch)
        {
            if (!IsWellFormedId(line.VictimId))
            {
                reason = "malformed victim id";
                return false;
            }
        }
        reason = "";
        return true;
    }
}
