using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.World;

/// <summary>
/// Muffles a sound source with its distance from the listener: the farther away, the lower the cut-off of the
/// source's low-pass filter. The listener is the local soldier's camera, or the scene camera before anyone joined.
/// </summary>
public sealed class DynamicSound : Component
{
    /// <summary>Distance multiplier: 2 muffles as if the listener were twice as far.</summary>
    public int depth = 1;
    public AudioSource? aud;
    public AudioLowPassFilter? lowPass;
    /// <summary>The listener's camera, found at run time.</summary>
    public Camera? localCam;

    protected override void Update()
    {
        if (lowPass == null || !lowPass.Enabled) return;
        FindListener();
        if (localCam == null) return;
        float d = Vector3.Distance(localCam.Transform.Position, Transform.Position);
        lowPass.CutoffFrequency = AmbientSoundRules.CutoffFrequency(d, depth);
    }

    private void FindListener()
    {
        if (localCam == null)
        {
            var players = PlayersManager.For(App);
            localCam = players.Count == 0 ? Camera.GetMain(App) : LocalSoldier(players)?.localCam;
        }
        // A camera that was switched off (the soldier died, the scene camera took over) is looked for again.
        if (localCam != null && (localCam.IsDestroyed || !localCam.IsActiveAndEnabled)) localCam = null;
    }

    internal static PlayerControl? LocalSoldier(Dictionary<string, PlayerControl> players)
    {
        foreach (var p in players.Values)
            if (p.IsAlive() && p.IsLocalPlayer) return p;
        return null;
    }
}
