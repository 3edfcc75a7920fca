using Hedgerow.Engine.Core;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Combat;

/// <summary>
/// How bullets meet bots. Bots think only on the host, so the bot side registers one of these in the application's
/// services (<c>app.Services.Set&lt;IBulletBotHits&gt;(...)</c>); without it bullets pass bots by as surfaces.
/// </summary>
public interface IBulletBotHits
{
    /// <summary>
    /// A soldier's bullet struck the bot whose root is <paramref name="botRoot"/>, on the shooter's own peer: find the
    /// bot by its name, send <c>CmdTakeNPCDmg</c>(<paramref name="damage"/>, its network id, <paramref name="weaponId"/>,
    /// <paramref name="headshot"/>) through <paramref name="shooter"/> and play its hit reaction from the shooter's
    /// position. An unregistered bot takes nothing.
    /// </summary>
    void SoldierHitBot(PlayerControl shooter, GameObject botRoot, int damage, int weaponId, bool headshot);

    /// <summary>
    /// A bot's bullet touched <paramref name="hitRoot"/> on this peer (every peer runs this). The shooter is the bot
    /// named <paramref name="shooterName"/>; if it is still registered, a hit bot takes
    /// <see cref="DamageRolls.BotOnBot"/> and a hit soldier <see cref="DamageRolls.BotOnSoldier"/> (both already rolled
    /// into <paramref name="bodyDamage"/> and <paramref name="head"/>), sent as the bot's remote call only where this
    /// peer is the host; the hit one's reaction plays everywhere.
    /// </summary>
    void BotBulletHit(Bullet bullet, string shooterName, GameObject hitRoot, int bodyDamage, bool head);
}

/// <summary>A vehicle that a soldier's bullet can disable or re-enable (the tracked vehicle flips its control flag).</summary>
public interface IBulletStruckVehicle
{
    void StruckByBullet();
}
