using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

/// <summary>One group of settings in a profile; only active ones apply.</summary>
public abstract class VolumeOverride
{
    public bool Active { get; set; } = true;
}

/// <summary>Glow around bright parts of the picture.</summary>
public sealed class Bloom : VolumeOverride
{
    /// <summary>Strength of the glow added back; 0 turns it off.</summary>
    public float Intensity { get; set; } = 0.6f;

    /// <summary>Brightness (0..1 per channel, linear) above which pixels glow.</summary>
    public float Threshold { get; set; } = 0.8f;

    /// <summary>How far the glow spreads, 0..1.</summary>
    public float Scatter { get; set; } = 0.7f;

    public Color Tint { get; set; } = Color.White;
}

/// <summary>Whole-picture colour changes.</summary>
public sealed class ColorAdjustments : VolumeOverride
{
    /// <summary>-100 (grey) .. 100 (twice as saturated); 0 is unchanged.</summary>
    public float Saturation { get; set; }

    /// <summary>-100 .. 100; 0 is unchanged.</summary>
    public float Contrast { get; set; }

    /// <summary>Exposure in stops; 0 is unchanged.</summary>
    public float PostExposure { get; set; }

    public Color ColorFilter { get; set; } = Color.White;
}

/// <summary>The settings a volume applies. A profile may lack either override.</summary>
public sealed class PostProcessProfile
{
    public Bloom? Bloom { get; set; }
    public ColorAdjustments? ColorAdjustments { get; set; }

    public static PostProcessProfile CreateDefault() => new() { Bloom = new Bloom(), ColorAdjustments = new ColorAdjustments() };

    /// <summary>Looks up an override by type, as scene code asks for "the bloom of this profile".</summary>
    public bool TryGet<T>(out T? value) where T : VolumeOverride
    {
        value = Bloom as T ?? ColorAdjustments as T;
        return value != null;
    }
}

/// <summary>Applies a post-processing profile to every camera while enabled (all volumes are global).</summary>
public sealed class PostProcessVolume : Component, IRenderSlot
{
    int IRenderSlot.RenderSlot { get; set; } = -1;

    public PostProcessProfile? Profile { get; set; }

    /// <summary>The enabled volume with the highest priority wins.</summary>
    public float Priority { get; set; }

    /// <summary>0 disables the volume; above 0 it applies fully.</summary>
    public float Weight { get; set; } = 1f;

    protected internal override void OnEnable() => RenderWorld.Of(App).VolumeSet.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(App).VolumeSet.Remove(this);
}
