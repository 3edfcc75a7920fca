/*
 * Exercises world visual components inside a real Application without opening a window. Every test
 * builds its own app and objects, wires the component's public fields by hand, then drives it by
 * toggling its active state, stepping the app or calling its methods directly. Results are read
 * from what the component acts on: a camera, a material or another object.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.World;

namespace Hedgerow.Game.Tests.World;

public class VisualComponentTests
{
    [Theory]
    [InlineData(DepthTextureMode.None)]
    [InlineData(DepthTextureMode.Depth)]
    [InlineData(DepthTextureMode.DepthNormals)]
    public void DepthTextureIsGoneWheneverTheSwitchIsDisabled(DepthTextureMode before)
    {
        using var app = new Application();
        var go = app.CreateObject("Camera");
        var cam = go.AddComponent<Camera>();
        cam.DepthTextureMode = before;
        var holder = app.CreateObject("DepthSwitch");
        // The holder stays inactive until cam and mode are assigned, so the switch first becomes
        // active with both in place.
        holder.SetActive(false);
        var sw = holder.AddComponent<SetDepthTextureMode>();
        sw.cam = cam;
        sw.mode = DepthTextureMode.DepthNormals;
        holder.SetActive(true);
        Assert.Equal(DepthTextureMode.DepthNormals, cam.DepthTextureMode);
        // Disabling the component and deactivating its holder must both end in None. The earlier
        // mode is not restored: a camera that began with Depth also finishes at None.
        sw.Enabled = false;
        Assert.Equal(DepthTextureMode.None, cam.DepthTextureMode);
        sw.Enabled = true;
        holder.SetActive(false);
        Assert.Equal(DepthTextureMode.None, cam.DepthTextureMode);
    }

    [Fact]
    public void CloudsScrollTheSharedMaterialAndWrap()
    {
        using var app = new Application();
        var go = app.CreateObject("CloudLayer");
        go.AddComponent<MeshFilter>().Mesh = Primitives.Plane(100f, 1);
        var renderer = go.AddComponent<MeshRenderer>();
        var mat = new Material(ShaderKind.Unlit, "clouds");
        renderer.SharedMaterial = mat;
        var clouds = go.AddComponent<Clouds>();
        clouds.cloud = renderer;
        clouds.cloudSpeed = new Vector2(0.1f, 0.1f);
        // Thirty steps of 0.1 s make 3 s, and 3 s at 0.1 per second gives an offset of 0.3.
        for (int i = 0; i < 30; i++) app.Step(0.1f);
        Assert.Equal(0.3f, mat.MainTextureOffset.X, 3);
        // Ten seconds take both past 1: each wraps back.
        for (int i = 0; i < 80; i++) app.Step(0.1f);
        // After 11 s in total an unwrapped offset would be about 1.1. The range leaves room for
        // rounding, which may shift the wrap by a step.
        Assert.InRange(mat.MainTextureOffset.X, 0f, 0.2f);
        Assert.InRange(mat.MainTextureOffset.Y, 0f, 0.2f);
    }

    [Fact]
    public void ToggleShadowsFlipsTheShadowObject()
    {
        using var app = new Application();
        var shadows = app.CreateObject("CloudShadows");
        var clouds = app.CreateObject("Clouds").AddComponent<Clouds>();
        clouds.cloudShadows = shadows;
        // A new object starts active, so the first toggle hides it. Only cloudShadows is assigned,
        // and no step is needed because the toggle acts at once.
        clouds.ToggleShadows();
        Assert.False(shadows.ActiveSelf);
        clouds.ToggleShadows();
        Assert.True(shadows.ActiveSelf);
    }

    [Fact]
    public void BrightnessEffectHandsItsValuesToItsShader()
    {
        using var app = new Application();
        var effect = app.CreateObject("Camera").AddComponent<BrightnessEffect>();
        effect.SetBrightness(1.3f);
        effect.SetContrast(0.7f);
        var mat = effect.OnRenderImage()!;
        Assert.Equal(ShaderKind.BrightnessContrast, mat.Shader);
        Assert.Equal(1.3f, mat.GetFloat("_Brightness"));
        Assert.Equal(0.7f, mat.GetFloat("_Contrast"));
        // Neutral values leave the picture as it is, so the pass is skipped.
        effect.SetBrightness(1f);
        effect.SetContrast(1f);
        Assert.Null(effect.OnRenderImage());
        // Moving one value off neutral is enough to bring the pass back, and the same material
        // instance returns after the skipped pass.
        effect.SetContrast(1.01f);
        Assert.Same(mat, effect.OnRenderImage());
    }
}
