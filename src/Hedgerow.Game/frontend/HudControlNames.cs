namespace Hedgerow.Game.Frontend;

/// <summary>
/// Names of the HUD's movable touch controls. The match HUD and the menu's layout editor both name their controls
/// from this list, so a layout saved in the editor finds the same controls in a match.
/// </summary>
public static class HudControlNames
{
    public const string Joystick = "Joystick";
    public const string Shoot = "Shoot";
    public const string ShootLeft = "ShootLeft";
    public const string Aim = "Aim";
    public const string Reload = "Reload";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string Sprint = "Sprint";
    public const string Grenade = "Grenade";
    public const string SwitchWeapon = "SwitchWeapon";
    public const string Scoreboard = "Scoreboard";
    public const string Chat = "Chat";
    public const string Minimap = "Minimap";

    /// <summary>Every movable control, in the order the editor lists them (the order of a saved layout's lines).</summary>
    public static readonly string[] All =
    {
        Joystick, Shoot, ShootLeft, Aim, Reload, Jump, Crouch, Prone, Sprint, Grenade, SwitchWeapon, Scoreboard, Chat,
        Minimap,
    };
}
