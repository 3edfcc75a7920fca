using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Rendering;

public enum AnisotropicFiltering
{
    Disable,
    /// <summary>Textures that ask for it are filtered anisotropically.</summary>
    Enable,
    /// <summary>Every texture is filtered anisotropically.</summary>
    ForceEnable,
}

/// <summary>Picture quality choices of one application (the graphics setting writes them).</summary>
public sealed class QualitySettings
{
    private float _lodBias = 1f;
    private float _shadowDistance = 60f;
    private int _shadowResolution = 1024;

    public static QualitySettings Of(Application app) => app.Services.GetOrCreate(() => new QualitySettings());

    public static QualitySettings Current => Of(Application.Current);

    /// <summary>Multiplies every object's screen height when a level of detail is chosen: above 1 keeps detail longer.</summary>
    public float LodBias
    {
        get => _lodBias;
        set => _lodBias = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Metres from the camera within which shadows are drawn; 0 turns shadows off.</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Size of the square shadow map in texels (256..4096, a power of two).</summary>
    public int ShadowResolution
    {
        get => _shadowResolution;
        set => _shadowResolution = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(value, 256, 4096));
    }

    public AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;

    /// <summary>Largest anisotropy level used when filtering is on.</summary>
    public int MaxAnisotropy { get; set; } = 8;
}
