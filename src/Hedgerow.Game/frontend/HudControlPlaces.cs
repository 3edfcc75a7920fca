using System.Numerics;

namespace Hedgerow.Game.Frontend;

/// <summary>Where a movable HUD control sits by default: the corner it hangs from, its offset from it and its size (reference units).</summary>
public readonly record struct HudControlPlace(Vector2 Anchor, Vector2 Position, Vector2 Size);

/// <summary>
/// The default layout of the movable controls on the 1280×720 reference canvas, read by the match HUD and by the
/// layout editor's preview alike, so a layout saved in the editor means the same places in a match. Thumbs reach
/// the sticks and buttons at the bottom; the minimap takes the top-right corner and the scoreboard and chat buttons
/// flank the score banner, clear of the log console that writes down the left side.
/// </summary>
public static class HudControlPlaces
{
    public static HudControlPlace Of(string name) => name switch
    {
        HudControlNames.Joystick => new(new(0, 0), new(170, 170), new(200, 200)),
        HudControlNames.Shoot => new(new(1, 0), new(-130, 190), new(130, 130)),
        HudControlNames.ShootLeft => new(new(0, 0.5f), new(110, 60), new(90, 90)),
        HudControlNames.Aim => new(new(1, 0), new(-290, 120), new(96, 96)),
        HudControlNames.Reload => new(new(1, 0), new(-120, 345), new(86, 86)),
        HudControlNames.Jump => new(new(1, 0), new(-275, 250), new(86, 86)),
        HudControlNames.Crouch => new(new(1, 0), new(-400, 100), new(80, 80)),
        HudControlNames.Prone => new(new(1, 0), new(-500, 100), new(80, 80)),
        HudControlNames.Sprint => new(new(0, 0), new(170, 330), new(90, 60)),
        HudControlNames.Grenade => new(new(1, 0), new(-400, 190), new(80, 80)),
        HudControlNames.SwitchWeapon => new(new(1, 0.5f), new(-90, 120), new(120, 60)),
        HudControlNames.Scoreboard => new(new(0.5f, 1), new(-325, -30), new(100, 40)),
        HudControlNames.Chat => new(new(0.5f, 1), new(325, -30), new(100, 40)),
        HudControlNames.Minimap => new(new(1, 1), new(-95, -95), new(170, 170)),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a movable HUD control"),
    };
}
