using Hedgerow.Engine.Core;

namespace Hedgerow.Game.World;

/// <summary>The arithmetic of the ambient sounds: muffling with distance, the random one-shot intervals, impact pitch.</summary>
public static class AmbientSoundRules
{
    /// <summary>Cut-off right at the listener; every metre (times the source's depth) takes 30 Hz off.</summary>
    public const float NearCutoff = 10000f;
    public const float CutoffPerMetre = 30f;
    public const float MinCutoff = 500f;
    public const float MaxCutoff = 22000f;

    /// <summary>Beyond this a random one-shot holds its countdown: nobody would hear it.</summary>
    public const float OneShotPauseDistance = 300f;

    public const float ImpactPitchMin = 0.95f;
    public const float ImpactPitchMax = 1.1f;

    /// <summary>Low-pass cut-off in hertz for a listener <paramref name="distance"/> metres away.</summary>
    public static float CutoffFrequency(float distance, int depth) =>
        Math.Clamp(NearCutoff - CutoffPerMetre * distance * depth, MinCutoff, MaxCutoff);

    /// <summary>Whether a listener this far away holds the one-shot's countdown.</summary>
    public static bool OneShotPaused(float listenerDistance) => listenerDistance > OneShotPauseDistance;

    /// <summary>The wait before the first clip: a third of the mean interval up to the whole of it.</summary>
    public static float FirstDelay(float randomTime, GameRandom random) => random.Range(randomTime / 3f, randomTime);

    /// <summary>The wait between clips: half the mean interval up to twice it.</summary>
    public static float NextDelay(float randomTime, GameRandom random) => random.Range(randomTime * 0.5f, randomTime * 2f);

    /// <summary>A slightly varied pitch that follows slow motion.</summary>
    public static float ImpactPitch(GameRandom random, float timeScale) => random.Range(ImpactPitchMin, ImpactPitchMax) * timeScale;

    /// <summary>A uniformly chosen entry, or null from an empty or missing list.</summary>
    public static T? Pick<T>(T[]? items, GameRandom random) where T : class =>
        items == null || items.Length == 0 ? null : items[random.Range(0, items.Length)];
}
