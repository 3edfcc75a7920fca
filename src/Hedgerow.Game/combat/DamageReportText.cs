using System.Numerics;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Combat;

/// <summary>One victim line of an explosion's damage report.</summary>
public readonly record struct DamageLine(string VictimId, int Damage)
{
    /// <summary>A bot ("NPC" + network id) rather than a soldier ("Player" + network id).</summary>
    public bool IsBot => !VictimId.Contains(DamageReportText.PlayerWord, StringComparison.Ordinal);
}

/// <summary>
/// The four texts of an explosion's damage report. The victim list is "\n" followed by one "id:damage\n" line per
/// victim, soldiers first; the type is "grenade" or "grenade_M24"; the position is x,y,z with one decimal; the
/// owner is the thrower's object name.
/// </summary>
public static class DamageReportText
{
    public const string PlayerWord = "Player";
    public const string BotWord = "NPC";
    public const string GrenadeType = "grenade";
    public const string M24GrenadeType = "grenade_M24";

    /// <summary>Most a grenade can deal to one victim: the whole blast at its centre.</summary>
    public const int MaxDamage = 150;

    /// <summary>"grenade_M24" for the M24 model, "grenade" for every other.</summary>
    public static string TypeFor(string grenadeObjectName) =>
        grenadeObjectName.Contains("M24", StringComparison.Ordinal) ? M24GrenadeType : GrenadeType;

    public static bool IsGrenade(string damageType) => damageType.Contains(GrenadeType, StringComparison.Ordinal);

    public static string FormatVictims(IReadOnlyList<DamageLine> victims)
    {
        var text = new System.Text.StringBuilder(1 + victims.Count * 16);
        text.Append('\n');
        foreach (DamageLine line in victims)
            text.Append(line.VictimId).Append(':').Append(line.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    public static string FormatPosition(Vector3 position)
    {
        var w = new WireWriter(stackalloc char[3 * WireNumber.MaxChars + 2]);
        w.AppendVectorOneDecimal(position);
        return w.ToString();
    }

    /// <summary>
    /// Reads the victim list into <paramref name="victims"/> (cleared first). Lines naming neither a soldier nor a
    /// bot are skipped, as are blank lines. A victim line without ":" and a whole number from 0 to
    /// <see cref="MaxDamage"/> makes the whole report invalid: false, and the list is left empty.
    /// </summary>
    public static bool TryParseVictims(ReadOnlySpan<char> text, List<DamageLine> victims)
    {
        victims.Clear();
        foreach (Range range in text.Split('\n'))
        {
            ReadOnlySpan<char> line = text[range];
            if (!line.Contains(PlayerWord, StringComparison.Ordinal) && !line.Contains(BotWord, StringComparison.Ordinal))
                continue;
            int colon = line.IndexOf(':');
            if (colon <= 0
                || !WireNumber.TryParseInt(line[(colon + 1)..], out int damage)
                || damage < 0 || damage > MaxDamage)
            {
                victims.Clear();
                return false;
            }
            victims.Add(new DamageLine(line[..colon].ToString(), damage));
        }
        return true;
    }

    public static bool TryParsePosition(ReadOnlySpan<char> text, out Vector3 position) =>
        WireNumber.TryParseVector(text, out position);
}
