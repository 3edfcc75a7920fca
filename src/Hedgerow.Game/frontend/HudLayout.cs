using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Saving the movable HUD controls' positions and putting them back: the layout editor saves and loads its preview
/// with it, and the match applies the stored layout to the real HUD's controls of the same names. Both read the
/// stored text the same way and keep every control wholly on the screen.
/// </summary>
public static class HudLayout
{
    /// <summary>The screen the HUD is laid out on, in pixels (world units of a HUD canvas).</summary>
    public static Vector2 ScreenSize(Application app) =>
        Engine.Input.Input.Of(app) is { } input ? new Vector2(input.ScreenWidth, input.ScreenHeight) : new Vector2(1280, 720);

    /// <summary>Stores the controls' local positions under "CustomHUDData", in the controls' order.</summary>
    public static string Save(PreferenceStore store, IReadOnlyList<Transform> controls)
    {
        var entries = new (string, Vector3)[controls.Count];
        for (int i = 0; i < controls.Count; i++) entries[i] = (controls[i].GameObject.Name, controls[i].LocalPosition);
        string text = HudLayoutText.Format(entries);
        store.SetString(PreferenceKeys.CustomHUDData, text);
        return text;
    }

    /// <summary>
    /// Moves every control named in the stored layout to its stored position. Nothing happens without a stored
    /// layout; controls the layout does not name keep their places, and lines naming no control or whose numbers
    /// cannot be read change nothing. A control the stored place would put partly off <paramref name="screen"/> (a
    /// layout saved on a larger window, or a text written by hand) is moved back just inside it, so it can still be
    /// seen and pressed. Returns how many controls moved.
    /// </summary>
    public static int ApplyStored(PreferenceStore store, IReadOnlyList<Transform> controls, Vector2 screen)
    {
        if (!store.HasKey(PreferenceKeys.CustomHUDData)) return 0;
        int moved = 0;
        foreach (var (name, position) in HudLayoutText.Parse(store.GetString(PreferenceKeys.CustomHUDData)))
        {
            for (int i = 0; i < controls.Count; i++)
            {
                Transform control = controls[i];
                if (!control.IsAlive() || control.GameObject.Name != name) continue;
                control.LocalPosition = position;
                if (control.GameObject.GetComponent<RectTransform>() is { } rect) KeepOnScreen(rect, screen);
                moved++;
            }
        }
        return moved;
    }

    /// <summary>True when all four corners of the rectangle lie on the screen, edges included.</summary>
    public static bool IsInsideScreen(RectTransform rect, Vector2 screen)
    {
        var (min, max) = Bounds(rect);
        return min.X >= 0 && min.Y >= 0 && max.X <= screen.X && max.Y <= screen.Y;
    }

    /// <summary>Shifts the rectangle the least distance that brings it wholly on the screen (its left and bottom edges first when it is larger).</summary>
    public static void KeepOnScreen(RectTransform rect, Vector2 screen)
    {
        var (min, max) = Bounds(rect);
        float dx = max.X > screen.X ? screen.X - max.X : 0f;
        float dy = max.Y > screen.Y ? screen.Y - max.Y : 0f;
        if (min.X + dx < 0) dx = -min.X;
        if (min.Y + dy < 0) dy = -min.Y;
        if (dx == 0f && dy == 0f) return;
        Vector3 p = rect.Transform.Position;
        rect.Transform.Position = new Vector3(p.X + dx, p.Y + dy, p.Z);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return (min, max);
    }
}
