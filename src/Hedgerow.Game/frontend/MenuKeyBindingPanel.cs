/*
 * Lays out the key-binding panel and wires it to a KeyBindingScreen component, which does the
 * capturing and resetting. Build creates the rows from KeyActions.All, then gives the screen its
 * slot texts, status line, prompt and cover. Slot buttons call the screen's BeginCapture with
 * their action and slot number. The cover is created last and starts hidden.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The key-binding screen, reached from the settings: every action in two columns, each with its key and second
/// key as buttons; choosing one waits for the next key or mouse button (a cover over the panel takes the click, so
/// it lands on no other control). Below, the line that says what the last change did, and "Reset to defaults".
/// </summary>
public static class MenuKeyBindingPanel
{
    /// <summary>
    /// Slot buttons are named by number from zero: "Slot0", then "Slot1".
    /// </summary>
    public const string SlotPrefix = "Slot";
    /// <summary>
    /// Two columns of nine give room for 18 actions. A nineteenth would land on the first row of
    /// the right column, so raise this, and check the height, before adding more.
    /// </summary>
    private const int RowsPerColumn = 9;
    /// <summary>
    /// Columns are centred 215 either side of the middle, spanning -420 to -10 and 10 to 420 in a
    /// panel reaching 450 each way. The ninth row is centred at -452 and ends at -469, ten units
    /// above the status line.
    /// </summary>
    private const float ColumnWidth = 410f, ColumnOffset = 215f, Top = -132f, Step = 40f, RowHeight = 34f;
    private const float LabelWidth = 168f, SlotWidth = 112f;

    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        var size = new Vector2(900, 580);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MenuControl.KeyBindingsPage], KeyBindingTexts.Title, size);
        var t = group.Transform;
        var screen = group.GameObject.AddComponent<KeyBindingScreen>();
        // The menu refreshes the screen at its start and, while it holds the keys, ignores its own
        // X and Escape.
        menu.keyBindingScreen = screen;

        MenuStyle.Label("Help", t, KeyBindingTexts.Help, new Vector2(0.5f, 1f), new Vector2(0, -64), new Vector2(size.X - 48, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        for (int column = 0; column < 2; column++)
        {
            float left = (column == 0 ? -ColumnOffset : ColumnOffset) - ColumnWidth * 0.5f;
            Header(t, KeyBindingTexts.ActionHeader, left + LabelWidth * 0.5f, LabelWidth, TextAnchor.MiddleLeft);
            Header(t, KeyBindingTexts.PrimaryHeader, SlotCentre(left, 0), SlotWidth, TextAnchor.MiddleCenter);
            Header(t, KeyBindingTexts.SecondaryHeader, SlotCentre(left, 1), SlotWidth, TextAnchor.MiddleCenter);
        }

        var slots = new Text[KeyActions.All.Length, KeyAction.Slots];
        for (int i = 0; i < KeyActions.All.Length; i++)
        {
            KeyAction action = KeyActions.All[i];
            // Fills the left column downwards first: action 8 is its last row, and action 9 starts
            // the right column at row 0.
            int column = i / RowsPerColumn, row = i % RowsPerColumn;
            float left = (column == 0 ? -ColumnOffset : ColumnOffset) - ColumnWidth * 0.5f, y = Top - row * Step;
            var line = UiFactory.CreateRect(action.Id, t, new Vector2(0.5f, 1f), new Vector2(left + ColumnWidth * 0.5f, y),
                new Vector2(ColumnWidth, RowHeight));
            MenuStyle.Label("Caption", line.Transform, action.Label, new Vector2(0, 0.5f), new Vector2(LabelWidth * 0.5f, 0),
                new Vector2(LabelWidth, RowHeight));
            for (int slot = 0; slot < KeyAction.Slots; slot++)
            {
                // A copy for each pass: the click handler would otherwise share the loop variable
                // and, once the loop had ended, pass the slot count instead of its own slot.
                int chosen = slot;
                Button button = MenuStyle.Button(SlotPrefix + slot, line.Transform, new Vector2(0, 0.5f), new Vector2(SlotCentre(0, slot), 0),
                    new Vector2(SlotWidth, RowHeight), "", () => screen.BeginCapture(action, chosen), fontSize: MenuStyle.SmallSize + 1);
                // Relies on the button's label being its first child. The texts start empty and
                // are indexed by action, then slot.
                slots[i, slot] = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
            }
        }
        screen.slotTexts = slots;

        screen.status = MenuStyle.Label("Status", t, "", new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(size.X - 48, 26),
            MenuStyle.BodySize, TextAnchor.MiddleLeft, MenuStyle.Accent);
        // Anchored to the bottom right corner: a margin of 24 plus half the width of 220 puts the
        // centre 134 to the left.
        MenuStyle.Button("ResetKeys", t, new Vector2(1, 0), new Vector2(-24 - 110, 36), new Vector2(220, 40), KeyBindingTexts.ResetButton,
            screen.ResetToDefaults);
        MainMenuScreen.BackButton(t, menu, size, MainMenuScreen.SettingsPage);

        // Last, so it lies over every slot while a key is awaited.
        var cover = MenuStyle.Frame("Capture", t, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        cover.Color = new Color(0.05f, 0.07f, 0.06f, 0.94f);
        // A child of the cover, so that showing or hiding the cover takes the prompt with it.
        screen.prompt = MenuStyle.Label("Prompt", cover.Transform, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 96, 80),
            MenuStyle.HeadingSize, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true);
        screen.captureCover = cover.GameObject;
        cover.GameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// The centre of a slot, in the same coordinates as left: label width, a gap of 8, half a slot,
    /// then 118 per further slot. From 0 this gives 232 and 350, so the second slot ends at 406,
    /// inside the 410 column. Headers pass the column's left edge, measured from the panel's
    /// middle; buttons pass 0, being placed from their row's left edge.
    /// </summary>
    private static float SlotCentre(float left, int slot) => left + LabelWidth + 8f + SlotWidth * 0.5f + slot * (SlotWidth + 6f);

    private static void Header(Transform t, string text, float x, float width, TextAnchor alignment) =>
        MenuStyle.Label("Header", t, text, new Vector2(0.5f, 1f), new Vector2(x, -98), new Vector2(width, 24), MenuStyle.SmallSize, alignment,
            MenuStyle.DimText);
}
