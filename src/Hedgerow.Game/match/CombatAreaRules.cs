using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>The state the combat-area step carries from frame to frame.</summary>
public struct CombatAreaState
{
    public float ReturnTimer;
    public float Saturation;
    public bool ColorAdjustActive;
    public bool WarningShown;

    public static CombatAreaState Initial => new() { ReturnTimer = CombatAreaRules.ReturnSeconds };
}

/// <summary>
/// The combat area, the countdown that kills a soldier who stays out, the desaturated picture that comes with
/// it, and the explosion deafness that wears off by itself.
/// </summary>
public static class CombatAreaRules
{
    public const float ReturnSeconds = 10f;
    public const float MaxAbsX = 500f;
    public const float MaxAbsY = 200f;
    public const float MaxZ = 900f;
    public const float MinZ = -600f;
    public const float OutOfBoundsSaturation = -50f;
    public const float SaturationSpeed = 100f;

    public static bool IsOutside(Vector3 p) =>
        MathF.Abs(p.X) > MaxAbsX || MathF.Abs(p.Y) > MaxAbsY || p.Z > MaxZ || p.Z < MinZ;

    /// <summary>
    /// One frame for the local soldier. Returns true when the soldier has been out too long and must die now.
    /// Without a colour adjustment (<paramref name="hasColorAdjust"/> false) the picture is left alone.
    /// </summary>
    public static bool Step(ref CombatAreaState state, bool deployed, Vector3 position, float gameDelta,
        bool hasColorAdjust)
    {
        if (!deployed)
        {
            state.ReturnTimer = ReturnSeconds;
            state.WarningShown = false;
            return false;
        }
        if (IsOutside(position))
        {
            state.ReturnTimer -= gameDelta;
            state.WarningShown = true;
            if (hasColorAdjust)
            {
                state.ColorAdjustActive = true;
                state.Saturation = Mathf.MoveTowards(state.Saturation, OutOfBoundsSaturation, SaturationSpeed * gameDelta);
            }
            return state.ReturnTimer < 0f;
        }
        state.ReturnTimer = ReturnSeconds;
        state.WarningShown = false;
        if (hasColorAdjust)
        {
            if (state.Saturation == 0f) state.ColorAdjustActive = false;
            state.Saturation = Mathf.MoveTowards(state.Saturation, 0f, SaturationSpeed * gameDelta);
        }
        return false;
    }

    /// <summary>The warning with the seconds left to the nearest whole second: 10, 9, … 0.</summary>
    public static string WarningText(float returnTimer, Language language)
    {
        string prefix = MatchTexts.ReturnToCombatArea.In(language);
        var w = new WireWriter(stackalloc char[prefix.Length + WireNumber.MaxChars]);
        w.Append(prefix);
        w.AppendWhole(returnTimer);
        return w.ToString();
    }

    /// <summary>Explosion deafness wears off at 0.1 per second of game time.</summary>
    public static float MuffleStep(float muffleSound, float gameDelta) => Mathf.MoveTowards(muffleSound, 0f, 0.1f * gameDelta);

    /// <summary>The low-pass cut-off in hertz while deafened: 22000 (clear) down to 200 at full deafness.</summary>
    public static float LowpassCutoff(float muffleSound) =>
        Mathf.Clamp((1f - Mathf.Clamp01(muffleSound)) * 22000f, 200f, 22000f);

    /// <summary>The ear-ringing volume, heard only for very close blasts.</summary>
    public static float EarRingVolume(float muffleSound) => Mathf.Clamp(muffleSound - 1f, 0f, 0.1f);
}
