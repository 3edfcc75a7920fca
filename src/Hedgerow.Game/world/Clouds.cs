using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>Drifts the cloud layer's texture with the wind; the cloud shadows on the ground can be switched on and off.</summary>
public sealed class Clouds : Component
{
    public Renderer? cloud;
    public GameObject? cloudShadows;
    /// <summary>Texture offset per second.</summary>
    public Vector2 cloudSpeed;

    protected override void Update()
    {
        var mat = cloud != null ? cloud.SharedMaterial : null;
        if (mat == null) return;
        mat.MainTextureOffset = CloudOffset.Advance(mat.MainTextureOffset, cloudSpeed, Time.DeltaTime);
    }

    /// <summary>Shows the cloud shadows if hidden and hides them if shown.</summary>
    public void ToggleShadows()
    {
        if (cloudShadows.IsAlive()) cloudShadows.SetActive(!cloudShadows.ActiveSelf);
    }
}
