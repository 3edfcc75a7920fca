using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

// The combat area with its countdown and desaturated picture, and the deafness after a nearby explosion.
public sealed partial class GameManager
{
    /// <summary>Explosion deafness, set by grenades; wears off by itself.</summary>
    public float muffleSound;

    /// <summary>The countdown and the picture's saturation while out of bounds.</summary>
    public CombatAreaState combatArea = CombatAreaState.Initial;

    /// <summary>Seconds left before an out-of-bounds soldier dies.</summary>
    public float returnCombatTimer => combatArea.ReturnTimer;

    /// <summary>The warning's text while it shows.</summary>
    public string returnCombatText = "";

    private int _shownReturnSecond = int.MinValue;

    private void StepCombatArea()
    {
        PlayerControl player = localPlayer!;
        bool dies = CombatAreaRules.Step(ref combatArea, player.ready, player.Transform.Position, Time.DeltaTime,
            colorAdjust is not null);
        // The death must reach every peer: health dropped here alone would leave the soldier alive everywhere else.
        if (dies) player.KillSelfAndReport();
        if (!combatArea.WarningShown)
        {
            returnCombatText = "";
            _shownReturnSecond = int.MinValue;
        }
        else
        {
            int second = (int)MathF.Round(combatArea.ReturnTimer, MidpointRounding.AwayFromZero);
            if (second != _shownReturnSecond)
            {
                _shownReturnSecond = second;
                returnCombatText = CombatAreaRules.WarningText(combatArea.ReturnTimer, ScreenLanguage);
            }
        }
        ShowCombatArea();
    }

    private void StepDeafness()
    {
        muffleSound = CombatAreaRules.MuffleStep(muffleSound, Time.DeltaTime);
        if (muffleSound > 0f) SetLowpassCutoff(CombatAreaRules.LowpassCutoff(muffleSound));
        SetEarRingVolume(CombatAreaRules.EarRingVolume(muffleSound));
    }

    // ---- work of other topics ----

    /// <summary>Shows or hides the warning and applies the saturation (screen work).</summary>
    partial void ShowCombatArea();
}
