/*
 * Keeps a screen marker on a grenade. CreateMarker builds it under the scene's icon parent, or
 * leaves it out when the prefab or parent is missing, and UpdateMarker then does nothing. While
 * the marker exists, UpdateMarker hides, moves, turns and fades it by the grenade's place relative
 * to the active camera, and DestroyMarker removes it.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Combat;

public sealed partial class Grenade
{
    private static readonly Vector3 ParkedOffScreen = new(0f, -100f, 0f);

    private void CreateMarker()
    {
        var parent = Scene?.IconsParent;
        if (grenadeIconPrefab == null || parent == null) return;
        grenadeIcon = Instantiate(grenadeIconPrefab, ParkedOffScreen, Quaternion.Identity, parent);
        var t = grenadeIcon.Transform;
        grenadeIconArrow = t.ChildCount > 0 ? t.GetChild(0) : null;
        grenadeIconCG = grenadeIcon.GetComponent<CanvasGroup>();
        if (t.ChildCount > 2 && t.GetChild(2).GameObject.GetComponent<RawImage>() is { } picture)
        {
            // A picture index past the end of the textures keeps the prefab's own picture.
            int index = GrenadeMarkerRules.PictureIndex(GameObject.Name);
            if (index < grenadeIconTexture.Length) picture.Texture = grenadeIconTexture[index];
        }
    }

    private void UpdateMarker()
    {
        var icon = grenadeIcon;
        if (icon == null || !icon.IsAlive()) return;
        var cam = ActiveCamera();
        if (cam == null) return;
        var camPos = cam.Transform.Position;
        var position = Transform.Position;
        float d = Vector3.Distance(camPos, position);
        if (!GrenadeMarkerRules.Visible(d))
        {
            if (icon.ActiveSelf) icon.SetActive(false);
            return;
        }
        if (!icon.ActiveSelf) icon.SetActive(true);
        var target = WorldToScreenPoint(position - GrenadeMarkerRules.Drop * Vector3.UnitY);
        var t = icon.Transform;
        // Clamping the step to 1 keeps a long frame from carrying the marker past its target.
        t.Position = Vector3.Lerp(t.Position, target, Mathf.Clamp01(GrenadeMarkerRules.FollowRate * App.Time.DeltaTime));
        var toGrenade = position - camPos;
        // These angles carry no sign, so a alone cannot tell left from right; b is below a right
        // angle when the grenade is to the right.
        float a = Rotations.Angle(toGrenade, cam.Transform.Forward);
        float b = Rotations.Angle(toGrenade, cam.Transform.Right);
        if (grenadeIconArrow != null) grenadeIconArrow.LocalEulerAngles = new Vector3(0f, 0f, GrenadeMarkerRules.ArrowRoll(a, b));
        float fade = GrenadeMarkerRules.Fade(d);
        t.LocalScale = new Vector3(fade, fade, fade);
        if (grenadeIconCG != null) grenadeIconCG.Alpha = fade;
    }

    /// <summary>Where the marker goes on screen; it parks at the bottom centre when the point is well off the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 _worldPos)
    {
        var cam = ActiveCamera();
        if (cam == null) return Vector3.Zero;
        var p = cam.WorldToScreenPoint(_worldPos);
        // A point behind the camera can still project inside the screen, so its angle off the view
        // direction goes along too.
        float off = Rotations.Angle(cam.Transform.Forward, _worldPos - cam.Transform.Position);
        return GrenadeMarkerRules.ScreenPoint(p, off, cam.PixelWidth, cam.PixelHeight);
    }

    private void DestroyMarker()
    {
        if (grenadeIcon.IsAlive()) Destroy(grenadeIcon);
        // Clearing the field lets UpdateMarker return at once and makes a second call harmless.
        grenadeIcon = null;
    }
}
