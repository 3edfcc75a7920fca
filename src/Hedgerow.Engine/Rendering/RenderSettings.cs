using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>The scene's fog, ambient light and sky of one application.</summary>
public sealed class RenderSettings
{
    private float _fogDensity = 0.01f;

    public static RenderSettings Of(Application app) => app.Services.GetOrCreate(() => new RenderSettings());

    public static RenderSettings Current => Of(Application.Current);

    public bool Fog { get; set; } = true;
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Density of exponential fog per metre; negative values read as 0.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public Color FogColor { get; set; } = new(0.62f, 0.68f, 0.74f);
    public float FogStartDistance { get; set; } = 0f;
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>Ambient light from above; surfaces facing down get <see cref="AmbientGroundColor"/>.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.42f, 0.46f, 0.52f);
    public Color AmbientGroundColor { get; set; } = new(0.22f, 0.2f, 0.18f);
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Sky gradient behind everything, from the zenith to the horizon.</summary>
    public Color SkyTopColor { get; set; } = new(0.32f, 0.48f, 0.72f);
    public Color SkyHorizonColor { get; set; } = new(0.66f, 0.72f, 0.78f);

    /// <summary>The light used as the sun; when unset, the brightest directional light.</summary>
    public Light? Sun { get; set; }
}
