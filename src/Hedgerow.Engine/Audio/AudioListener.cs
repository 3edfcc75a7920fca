using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera: positional sounds are attenuated and panned from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.For(App).AddListener(this);

    protected internal override void OnDisable() => AudioSystem.For(App).RemoveListener(this);
}
