namespace Hedgerow.Game.Match;

/// <summary>
/// Names of the in-match HUD's fixed elements, which the local soldier finds by name at its creation. The movable
/// touch controls are named in <see cref="Frontend.HudControlNames"/>, shared with the menu's layout editor.
/// </summary>
public static class HudElementNames
{
    public const string HudRoot = "HUD_Player";
    public const string HitCrosshair = "Hit_Crosshair";
    public const string Ammo = "Ammo";
    public const string Health = "Health";
    public const string HealthStats = "Health_Stats";
    /// <summary>The desktop's line of key hints over the status panel.</summary>
    public const string KeyHints = "KeyHints";
    public const string HitIndicator = "Hit_Indicator";
    public const string Vignette = "Vignette";
    public const string ScoreFeed = "ScoreFeed";
    public const string ChatInput = "InputField_Chat";

    /// <summary>Every element the local soldier looks up by name, the touch controls it reads included.</summary>
    public static IReadOnlyList<string> FoundBySoldier { get; } =
    [
        HudRoot, Frontend.HudControlNames.Shoot, Frontend.HudControlNames.Grenade, HitCrosshair, Ammo, Health, HealthStats,
        HitIndicator, Vignette, ScoreFeed, ChatInput,
    ];
}
