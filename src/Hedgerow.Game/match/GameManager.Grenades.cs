using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Match;

// What grenades ask of the match: the camera their markers are placed with, the markers' parent, and the deafness a
// close blast leaves (the ear ringing's pitch, and the muffle the frame step eases off again).
public sealed partial class GameManager : IGrenadeScene
{
    /// <summary>The parent of the on-screen grenade markers; none where the match has no screens.</summary>
    public Transform? _iconsParent;

    Camera? IGrenadeScene.ActiveCamera => activeCamera.IsAlive() ? activeCamera : null;

    Transform? IGrenadeScene.IconsParent => _iconsParent.IsAlive() ? _iconsParent : null;

    void IGrenadeScene.Deafen(float earRingPitch, float muffle)
    {
        if (earRing is not null) earRing.Pitch = earRingPitch;
        muffleSound = muffle;
    }
}
