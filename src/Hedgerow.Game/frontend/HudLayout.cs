using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Saving the movable HUD controls' positions and putting them back: the layout editor saves and loads its preview
/// with it, and the match applies the stored layout to the real HUD's controls of the same names.
/// </summary>
public static class HudLayout
{
    /// <summary>Stores the controls' local positions under "CustomHUDData", in the controls' order.</summary>
    public static string Save(PreferenceStore store, IReadOnlyList<Transform> controls)
    {
        var entries = new (string, System.Numerics.Vector3)[controls.Count];
        for (int i = 0; i < controls.Count; i++) entries[i] = (controls[i].GameObject.Name, controls[i].LocalPosition);
        string text = HudLayoutText.Format(entries);
        store.SetString(PreferenceKeys.CustomHUDData, text);
        return text;
    }

    /// <summary>
    /// Moves every control named in the stored layout to its stored position. Nothing happens without a stored
    /// layout; controls the layout does not name keep their places, and lines naming no control change nothing.
    /// Returns how many controls moved.
    /// </summary>
    public static int ApplyStored(PreferenceStore store, IReadOnlyList<Transform> controls)
    {
        if (!store.HasKey(PreferenceKeys.CustomHUDData)) return 0;
        int moved = 0;
        foreach (var (name, position) in HudLayoutText.Parse(store.GetString(PreferenceKeys.CustomHUDData)))
        {
            for (int i = 0; i < controls.Count; i++)
            {
                if (controls[i].GameObject.Name != name) continue;
                controls[i].LocalPosition = position;
                moved++;
            }
        }
        return moved;
    }

    /// <summary>The match's entry point: finds the movable controls under the HUD's root by their shared names.</summary>
    public static int ApplyStoredTo(PreferenceStore store, Transform hudRoot)
    {
        var found = new List<Transform>();
        foreach (string name in HudControlNames.All)
            if (hudRoot.FindDeep(name) is { } t) found.Add(t);
        return ApplyStored(store, found);
    }
}
