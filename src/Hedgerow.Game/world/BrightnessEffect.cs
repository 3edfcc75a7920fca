using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>A full-screen brightness and contrast pass on the camera it sits on (1 and 1 leave the picture as it is).</summary>
public sealed class BrightnessEffect : ImageEffect
{
    public const string BrightnessProperty = "_Brightness";
    public const string ContrastProperty = "_Contrast";

    public float _Brightness = 1f;
    public float _Contrast = 1f;

    private readonly Material _material = new(ShaderKind.BrightnessContrast, "BrightnessContrast");

    public void SetBrightness(float value) => _Brightness = value;

    public void SetContrast(float value) => _Contrast = value;

    public override Material? OnRenderImage()
    {
        _material.SetFloat(BrightnessProperty, _Brightness);
        _material.SetFloat(ContrastProperty, _Contrast);
        // At 1 and 1 the pass would copy the picture unchanged: a full-screen pass a software renderer feels.
        return _Brightness == 1f && _Contrast == 1f ? null : _material;
    }
}
