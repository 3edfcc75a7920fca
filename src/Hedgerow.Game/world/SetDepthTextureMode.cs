using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>Gives a camera a depth texture while enabled and takes it away when disabled.</summary>
public sealed class SetDepthTextureMode : Component
{
    public DepthTextureMode mode = DepthTextureMode.Depth;
    public Camera? cam;

    protected override void OnEnable()
    {
        if (cam != null) cam.DepthTextureMode = mode;
    }

    protected override void OnDisable()
    {
        if (cam != null) cam.DepthTextureMode = DepthTextureMode.None;
    }
}
