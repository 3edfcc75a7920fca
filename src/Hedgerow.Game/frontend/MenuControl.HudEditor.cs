using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

// The HUD layout editor (panel 7): the preview's controls are dragged with a finger or the mouse, but never over
// the screen's edge, and saved, reloaded or reset with the editor's buttons.
public sealed partial class MenuControl
{
    public Transform[] allButtons = Array.Empty<Transform>();
    private Vector3[] allButtonsDefaultPos = Array.Empty<Vector3>();
    public Transform? selectedButton;
    private Vector2 lastMousePosition;
    private readonly List<RaycastResult> _hudHits = new(8);
    private readonly PointerEventData m_PointerEventData = new();

    private void RecordHudDefaults()
    {
        allButtonsDefaultPos = new Vector3[allButtons.Length];
        for (int i = 0; i < allButtons.Length; i++) allButtonsDefaultPos[i] = allButtons[i].LocalPosition;
    }

    /// <summary>The editor's drag handling, each frame while panel 7 is shown.</summary>
    public void HUDCustomUpdate()
    {
        if (currentMenu != HudEditorPage) return;
        var input = Engine.Input.Input.Of(App);
        if (input == null) return;
        bool down, held, up;
        Vector2 pointer;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            pointer = touch.Position;
            down = touch.Phase == Engine.Input.TouchPhase.Began;
            up = touch.Phase is Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            pointer = input.MousePosition;
            down = input.GetMouseButtonDown(0);
            held = input.GetMouseButton(0);
            up = input.GetMouseButtonUp(0);
        }

        if (down)
        {
            m_PointerEventData.Position = pointer;
            _hudHits.Clear();
            EventSystem.Of(App)?.RaycastAll(m_PointerEventData, _hudHits);
            if (_hudHits.Count > 0 && _hudHits[0].GameObject is { } hit)
            {
                int index = Array.FindIndex(allButtons, b => b != null && b.GameObject == hit);
                if (index >= 0)
                {
                    selectedButton = allButtons[index];
                    lastMousePosition = pointer;
                }
            }
        }
        if (held && !down && selectedButton != null) DragSelected(pointer);
        if (up && selectedButton != null)
        {
            selectedButton = null;
            lastMousePosition = Vector2.Zero;
        }
    }

    /// <summary>Moves the selected control by the pointer's movement, unless that would put a corner off the screen.</summary>
    public void DragSelected(Vector2 pointer)
    {
        if (selectedButton == null) return;
        var move = pointer - lastMousePosition;
        var before = selectedButton.Position;
        selectedButton.Position = new Vector3(before.X + move.X, before.Y + move.Y, before.Z);
        if (selectedButton.GameObject.GetComponent<RectTransform>() is { } rect && !IsRectTransformInsideSreen(rect))
            selectedButton.Position = before;
        lastMousePosition = pointer;
    }

    /// <summary>True when all four corners of the rectangle lie on the screen (HUD canvas world units are screen pixels).</summary>
    public bool IsRectTransformInsideSreen(RectTransform rectTransform) => HudLayout.IsInsideScreen(rectTransform, HudLayout.ScreenSize(App));

    public void CustomHUDSave() => HudLayout.Save(App.Preferences, allButtons);

    public void CustomHUDLoad()
    {
        if (!App.Preferences.HasKey(PreferenceKeys.CustomHUDData)) return;
        HudLayout.ApplyStored(App.Preferences, allButtons, HudLayout.ScreenSize(App));
    }

    public void CustomHUDReset()
    {
        for (int i = 0; i < allButtons.Length && i < allButtonsDefaultPos.Length; i++)
            allButtons[i].LocalPosition = allButtonsDefaultPos[i];
    }
}
