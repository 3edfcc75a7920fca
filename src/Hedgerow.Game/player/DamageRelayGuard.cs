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

/// <summary>
/// The explosion damage report as the thrower's peer writes it: a victim list of "id:damage" lines joined by "\n"
/// (lines naming neither a soldier nor a bot are skipped), the type "grenade" or "grenade_M24", the position
/// x,y,z, and the thrower's id. The server checks a report before relaying it; receivers read it line by line.
/// </summary>
public static class ExplosionReport
{
    public const string PlayerWord = "Player";
    public const string BotWord = "NPC";
    public const string GrenadeType = "grenade";
    public const string M24GrenadeType = "grenade_M24";

    /// <summary>One victim line; false for a line that names neither a soldier nor a bot, or is not "id:whole number".</summary>
    public static bool TryReadLine(ReadOnlySpan<char> line, out ReadOnlySpan<char> victimId, out int damage)
    {
        victimId = default;
        damage = 0;
        int colon = line.IndexOf(':');
        if (colon <= 0) return false;
        victimId = line[..colon];
        if (!NamesVictim(victimId)) return false;
        return int.TryParse(line[(colon + 1)..], System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out damage);
    }

    private static bool NamesVictim(ReadOnlySpan<char> id) =>
        id.Contains(PlayerWord, StringComparison.Ordinal) || id.Contains(BotWord, StringComparison.Ordinal);

    /// <summary>"Player" or "NPC" followed by a decimal network id, nothing else.</summary>
    public static bool IsWellFormedId(ReadOnlySpan<char> id)
    {
        ReadOnlySpan<char> digits = id.StartsWith(PlayerWord, StringComparison.Ordinal) ? id[PlayerWord.Length..]
            : id.StartsWith(BotWord, StringComparison.Ordinal) ? id[BotWord.Length..] : default;
        if (digits.IsEmpty || digits.Length > 10) return false;
        foreach (char c in digits)
            if (c < '0' || c > '9') return false;
        return true;
    }

    public static bool TryReadPosition(ReadOnlySpan<char> text, out System.Numerics.Vector3 position)
    {
        position = default;
        Span<float> parts = stackalloc float[3];
        int count = 0;
        foreach (Range range in text.Split(','))
        {
            if (count == 3 || !float.TryParse(text[range], System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out parts[count]) || !float.IsFinite(parts[count]))
                return false;
            count++;
        }
        if (count != 3) return false;
        position = new System.Numerics.Vector3(parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>
    /// Whether the server relays a report sent on <paramref name="senderId"/>'s soldier. A soldier reports only its
    /// own grenades; bots' grenades explode on the host and only the host's own soldier carries their reports.
    /// Every victim line must be well formed with 0 to <see cref="DamageLimits.GrenadeMaxDamage"/> damage.
    /// </summary>
    public static bool Accepts(string victims, string type, string position, string owner, string senderId,
        bool senderCarriesBotReports, out string reason)
    {
        if (type != GrenadeType && type != M24GrenadeType)
        {
            reason = "unknown explosion type";
            return false;
        }
        if (!TryReadPosition(position, out _))
        {
            reason = "malformed explosion position";
            return false;
        }
        ReadOnlySpan<char> ownerId = owner;
        bool ownerIsBot = ownerId.StartsWith(BotWord, StringComparison.Ordinal);
        if (!IsWellFormedId(ownerId) || (ownerIsBot ? !senderCarriesBotReports : owner != senderId))
        {
            reason = "explosion owner is not the sender";
            return false;
        }
        ReadOnlySpan<char> text = victims;
        foreach (Range range in text.Split('\n'))
        {
            ReadOnlySpan<char> line = text[range];
            if (!NamesVictim(line)) continue;
            if (!TryReadLine(line, out var victimId, out int damage) || !IsWellFormedId(victimId))
            {
                reason = "malformed victim line";
                return false;
            }
            if (damage < 0 || damage > DamageLimits.GrenadeMaxDamage)
            {
                reason = "damage out of range";
                return false;
            }
        }
        reason = "";
        return true;
    }
}
