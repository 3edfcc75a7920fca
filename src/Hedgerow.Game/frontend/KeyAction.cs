using Hedgerow.Engine.Input;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// One action a player can bind: the name it is stored under, the named axis or button it drives (and which way,
/// for the movement axes), its label in the settings and its default keys, primary first.
/// </summary>
public sealed record KeyAction(string Id, string Input, bool Negative, string Label, InputTrigger[] Defaults)
{
    /// <summary>An action may hold this many keys or buttons at once: a primary and a secondary.</summary>
    public const int Slots = 2;
}

/// <summary>Every action the key-binding screen lists, in its order. The soldier, the HUD and the menu read the named inputs.</summary>
public static class KeyActions
{
    /// <summary>The named buttons the HUD reads besides the soldier's own: the scoreboard and the chat (which deploys before).</summary>
    public const string ScoreboardButton = "Scoreboard", ChatButton = "Chat";

    /// <summary>The named button that shows or hides the frame counter, in the menu and in a match.</summary>
    public const string FrameCounterButton = "FrameCounter";

    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";
    public const string Jump = "Jump", Sprint = "Sprint", Stance = "Stance", Prone = "Prone";
    public const string Fire = "Fire", Aim = "Aim", Reload = "Reload", Grenade = "Grenade", SwitchWeapon = "SwitchWeapon";
    public const string MapZoom = "MapZoom", Scoreboard = "Scoreboard", Chat = "Chat", FrameCounter = "FrameCounter";

    private static InputTrigger K(KeyCode key) => InputTrigger.OfKey(key);
    private static InputTrigger B(MouseButton button) => InputTrigger.OfMouse(button);

    public static readonly KeyAction[] All =
    [
        new(MoveForward, Player.PlayerControl.VerticalAxis, false, KeyBindingTexts.MoveForward, [K(KeyCode.W), K(KeyCode.UpArrow)]),
        new(MoveBack, Player.PlayerControl.VerticalAxis, true, KeyBindingTexts.MoveBack, [K(KeyCode.S), K(KeyCode.DownArrow)]),
        new(MoveLeft, Player.PlayerControl.HorizontalAxis, true, KeyBindingTexts.MoveLeft, [K(KeyCode.A), K(KeyCode.LeftArrow)]),
        new(MoveRight, Player.PlayerControl.HorizontalAxis, false, KeyBindingTexts.MoveRight, [K(KeyCode.D), K(KeyCode.RightArrow)]),
        new(Jump, Player.PlayerControl.JumpButton, false, KeyBindingTexts.Jump, [K(KeyCode.Space)]),
        new(Sprint, Player.PlayerControl.SprintButton, false, KeyBindingTexts.Sprint, [K(KeyCode.LeftShift)]),
        new(Stance, Player.PlayerControl.StanceButton, false, KeyBindingTexts.Stance, [K(KeyCode.LeftControl)]),
        new(Prone, Player.PlayerControl.ProneButton, false, KeyBindingTexts.Prone, [K(KeyCode.Z)]),
        new(Fire, Player.PlayerControl.FireButton, false, KeyBindingTexts.Fire, [B(MouseButton.Left), K(KeyCode.Q)]),
        new(Aim, Player.PlayerControl.AimButton, false, KeyBindingTexts.Aim, [B(MouseButton.Right), K(KeyCode.E)]),
        new(Reload, Player.PlayerControl.ReloadButton, false, KeyBindingTexts.Reload, [K(KeyCode.R)]),
        new(Grenade, Player.PlayerControl.GrenadeButton, false, KeyBindingTexts.Grenade, [K(KeyCode.G)]),
        new(SwitchWeapon, Player.PlayerControl.SwitchWeaponButton, false, KeyBindingTexts.SwitchWeapon, [K(KeyCode.Tab)]),
        new(MapZoom, Match.Minimap.ZoomButton, false, KeyBindingTexts.MapZoom, [K(KeyCode.M)]),
        new(Scoreboard, ScoreboardButton, false, KeyBindingTexts.Scoreboard, [K(KeyCode.BackQuote), K(KeyCode.P)]),
        new(Chat, ChatButton, false, KeyBindingTexts.Chat, [K(KeyCode.Return), K(KeyCode.KeypadEnter)]),
        new(FrameCounter, FrameCounterButton, false, FrameCounterTexts.Action.English, [K(KeyCode.F3)]),
    ];

    public static KeyAction? Find(string id) => Array.Find(All, a => a.Id == id);

    /// <summary>Escape cancels a pending capture and gives the mouse back; Backspace clears the slot: neither is bound.</summary>
    public static bool IsReserved(InputTrigger trigger) => !trigger.IsMouse && trigger.Key is KeyCode.Escape or KeyCode.Backspace;

    public const KeyCode CancelKey = KeyCode.Escape, ClearKey = KeyCode.Backspace;

    /// <summary>
    /// The named buttons the HUD reads before the soldier is deployed too (the chat's deploys), and the frame
    /// counter's, read in the menu as well, while the mouse is free: a mouse button bound to them must count without
    /// the captured cursor the soldier's own buttons wait for.
    /// </summary>
    public static bool NeedsFreeMouse(KeyAction action) => action.Input is ScoreboardButton or ChatButton or FrameCounterButton;
}
