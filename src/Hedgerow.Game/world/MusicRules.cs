using System.Numerics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.World;

/// <summary>When the music plays and how fast it fades.</summary>
public static class MusicRules
{
    /// <summary>Volume change per second while fading, so a full fade takes about two seconds.</summary>
    public const float FadePerSecond = 0.5f;

    /// <summary>Battle music starts this long after the first deployment.</summary>
    public const float BattleDelay = 5f;

    /// <summary>Battle music plays at this share of the music volume.</summary>
    public const float BattleLevel = 0.5f;

    /// <summary>The settings' music slider runs 0..100; below 2 the music is switched off for the scene.</summary>
    public const float MinimumAudibleSetting = 2f;

    /// <summary>Whether the saved music volume switches the music off (an absent setting keeps it on).</summary>
    public static bool SwitchedOff(PreferenceStore preferences)
    {
        if (!preferences.TryGet(PreferenceKeys.MusicVolume, out var stored)) return false;
        // The slider stores a float; a whole number reads the same, and an unreadable entry leaves the music on.
        return stored.Kind switch
        {
            PreferenceKind.Float => stored.Float < MinimumAudibleSetting,
            PreferenceKind.Int => stored.Int < MinimumAudibleSetting,
            _ => false,
        };
    }

    /// <summary>The soldier has not deployed yet: not ready and no spawn position chosen.</summary>
    public static bool IsDeployPhase(bool ready, Vector3 spawnPos) => !ready && spawnPos == Vector3.Zero;
}
