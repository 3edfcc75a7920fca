using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Player;

/// <summary>
/// The gun holder hangs from the skeleton's hand, outside every detail level, and the skeleton stops animating once
/// the full model is hidden: on a distance model the prop would float where the hand last was. So the prop's meshes
/// are drawn with the full model only, for soldiers and bots alike. The prop itself stays active: shots still leave
/// from it.
/// </summary>
internal static class HeldPropDrawing
{
    /// <summary>Draws or hides every mesh under the holder; <paramref name="drawn"/> remembers the last choice.</summary>
    public static void Apply(Transform? holder, bool shown, ref bool drawn)
    {
        if (shown == drawn || !holder.IsAlive()) return;
        drawn = shown;
        foreach (var r in holder.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Enabled = shown;
    }
}
