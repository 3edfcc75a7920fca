namespace Hedgerow.Engine.Rendering;

/// <summary>
/// A full-screen pass on the camera of the same object: every frame that camera draws, the picture is copied
/// through the material this returns (for example a <see cref="ShaderKind.BrightnessContrast"/> material whose
/// "_Brightness" and "_Contrast" the effect sets). Several effects on one camera run in component order; only
/// enabled ones run.
/// </summary>
public abstract class ImageEffect : Core.Component
{
    /// <summary>Called once per frame before the pass; returns the material to copy through, or null to skip.</summary>
    public abstract Material? OnRenderImage();
}
