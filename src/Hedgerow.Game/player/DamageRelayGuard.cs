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

    /// <summary>Most a grenade can deal to one victim: the whole blast at its centre.</summary>
    public const int GrenadeMaxDamage = 150;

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
