using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.Player;

/// <summary>The body animation a soldier dies with.</summary>
/// <param name="State">The animator state to go to.</param>
/// <param name="CrossFade">Cross-fade in 0.1 s of fixed time, rather than play at once.</param>
/// <param name="Mirror">The value for the animator's "Mirror" flag; null when it is left as it is.</param>
public readonly record struct DeathAnimationChoice(string State, bool CrossFade, bool? Mirror);

/// <summary>
/// Chooses the death animation from how the soldier was moving, its stance and where the fatal hit came from.
/// </summary>
public static class DeathAnimation
{
    public const string Falling = "Falling";
    public const string Prone = "Death_Prone";
    public const string MovingFront = "Death_Moving_Front";
    public const string MovingBack = "Death_Moving_Back";
    public const string MovingLeft = "Death_Moving_Left";
    public const string Front = "Death_Front";
    public const string Back = "Death_Back";

    private const int ProneStance = 2;

    /// <param name="velocity">The body's velocity in the world.</param>
    /// <param name="rotation">The soldier's rotation.</param>
    /// <param name="toAttacker">From the soldier toward whoever hit it last; null when nobody is known.</param>
    /// <param name="stance">The stance at the moment of death.</param>
    public static DeathAnimationChoice Choose(Vector3 velocity, Quaternion rotation, Vector3? toAttacker, int stance)
    {
        if (velocity.Y > 2f) return new DeathAnimationChoice(Falling, true, null);

        Vector3 forward = rotation.Rotate(Rotations.Forward);
        Vector3 right = rotation.Rotate(Rotations.Right);
        Vector3 hitDirection = toAttacker ?? forward;
        bool mirror = Vector3.Dot(hitDirection.NormalizedOrZero(), right) >= 0f;

        if (stance == ProneStance) return new DeathAnimationChoice(Prone, false, mirror);

        if (velocity.Length() > 4f)
        {
            Vector3 local = Quaternion.Inverse(rotation).Rotate(velocity);
            float yaw = Rotations.Wrap360(MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg);
            int sector = (int)MathF.Round(yaw / 92f, MidpointRounding.ToEven);
            string state = sector switch
            {
                2 => MovingBack,
                3 => MovingLeft,
                _ => MovingFront,
            };
            return new DeathAnimationChoice(state, true, mirror);
        }

        string standing = Rotations.Angle(hitDirection, forward) < 90f ? Front : Back;
        return new DeathAnimationChoice(standing, true, mirror);
    }
}
