using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Combat;

/// <summary>
/// The damage a bullet deals, rolled where its hit is decided. A soldier's bullet deals its base damage plus up to 19,
/// and a head adds 50 to 79 more; a bot's bullet kills a bot outright with a head hit and hurts a soldier by the body
/// amount wherever it lands.
/// </summary>
public static class DamageRolls
{
    /// <summary>Spread of the body roll above the base damage.</summary>
    public const int BodySpread = 19;

    public const int HeadBonusMin = 50;
    public const int HeadBonusMax = 79;

    /// <summary>A bot's head hit on another bot.</summary>
    public const int BotHeadshotOnBot = 100;

    /// <summary>The name part that marks a collider as a head.</summary>
    public const string HeadMark = "Head";

    public static int Body(GameRandom random, int damage) => random.Range(damage, damage + BodySpread + 1);

    public static int HeadBonus(GameRandom random) => random.Range(HeadBonusMin, HeadBonusMax + 1);

    /// <summary>A soldier's hit: the body roll, and the head bonus on top when the collider is a head.</summary>
    public static int Soldier(GameRandom random, int damage, bool head)
    {
        int dmg = Body(random, damage);
        if (head) dmg += HeadBonus(random);
        return dmg;
    }

    /// <summary>A bot's hit on a bot: the body roll, replaced by a sure kill on the head.</summary>
    public static int BotOnBot(GameRandom random, int damage, bool head)
    {
        int dmg = Body(random, damage);
        return head ? BotHeadshotOnBot : dmg;
    }

    /// <summary>A bot's hit on a soldier: the body roll; a head earns nothing extra.</summary>
    public static int BotOnSoldier(GameRandom random, int damage) => Body(random, damage);

    /// <summary>The most one bullet of a weapon with this base damage can deal.</summary>
    public static int Max(int damage) => damage + BodySpread + HeadBonusMax;

    public static bool IsHead(string colliderObjectName) => colliderObjectName.Contains(HeadMark, StringComparison.Ordinal);
}
