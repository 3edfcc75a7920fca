using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light from infinitely far along the light's forward axis: the sun.</summary>
    Directional,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>A light; the world is lit and shadowed by its brightest directional light.</summary>
public sealed class Light : Component, IRenderSlot
{
    int IRenderSlot.RenderSlot { get; set; } = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark shadows are, 0 (none) to 1 (no sun light at all in shadow).</summary>
    public float ShadowStrength { get; set; } = 0.85f;

    /// <summary>Depth bias against self-shadowing stripes, in shadow-map texels (the renderer adds more on slopes).</summary>
    public float ShadowBias { get; set; } = 1f;

    /// <summary>The direction the light travels (the transform's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(App).LightSet.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(App).LightSet.Remove(this);
}
