using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>
/// Keeps the faded cloud layer centred over the camera that draws, so its thin rim always lies inside the camera's
/// far plane wherever the camera goes, and slides the texture the other way so the clouds themselves stay put over
/// the ground. The offset is kept within one tile (a whole tile is an invisible step).
/// </summary>
public sealed class CloudsFollowCamera : Component
{
    public Renderer? cloud;
    /// <summary>Metres of ground one repeat of the cloud texture covers.</summary>
    public float tileSize = 1000f;

    private Vector3 _last;
    private bool _placed;

    protected override void LateUpdate()
    {
        var cameras = RenderWorld.Of(App).Cameras;
        if (cameras.Count == 0) return;
        Vector3 eye = cameras[0].Transform.Position;
        Vector3 at = Transform.Position;
        var target = new Vector3(eye.X, at.Y, eye.Z);
        if (_placed && cloud?.SharedMaterial is { } material && tileSize > 0f)
        {
            Vector2 shift = new Vector2(target.X - _last.X, target.Z - _last.Z) / tileSize;
            material.MainTextureOffset = Wrap(material.MainTextureOffset + shift);
        }
        Transform.Position = target;
        _last = target;
        _placed = true;
    }

    /// <summary>Each component brought into [0, 1) by whole tiles.</summary>
    public static Vector2 Wrap(Vector2 offset) => new(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));
}
