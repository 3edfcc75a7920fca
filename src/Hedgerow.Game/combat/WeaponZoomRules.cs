using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Combat;

/// <summary>The aiming zoom: the view narrows by the weapon's magnification, and a narrow view draws finer detail.</summary>
public static class WeaponZoomRules
{
    /// <summary>How quickly the view eases toward its target width, per second.</summary>
    public const float FovRate = 15f;

    /// <summary>Below this field of view distant models keep more detail.</summary>
    public const float DetailFov = 20f;
    public const float ZoomedLodBias = 0.5f;

    /// <summary>The field of view to ease toward. A weapon without a usable magnification does not zoom.</summary>
    public static float TargetFov(float camFov, bool aimingWithWeapon, float magnification)
    {
        if (!aimingWithWeapon || !(magnification > 0f)) return camFov;
        return Mathf.Clamp(camFov / magnification, 0f, camFov);
    }

    public static float StepFov(float fov, float target, float deltaTime) => Mathf.Lerp(fov, target, deltaTime * FovRate);

    /// <summary>The near plane moves out as the view narrows, so the weapon model does not clip through a scope.</summary>
    public static float NearClip(float fov) => Mathf.Clamp((90f - fov) / 300f, 0.1f, 0.2f);

    /// <summary>The detail bias for this frame, or null when the current one should stay.</summary>
    public static float? LodBias(float fov, float current, float defaultLodBias)
    {
        if (fov < DetailFov) return ZoomedLodBias;
        return current != defaultLodBias ? defaultLodBias : null;
    }

    /// <summary>Aiming is forced off while running, exposed or throwing.</summary>
    public static bool AimBlocked(bool running, float exposeTimer, int grenadeStates) =>
        running || exposeTimer > 0f || grenadeStates != 0;
}
