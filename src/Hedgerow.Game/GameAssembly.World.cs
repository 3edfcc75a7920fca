using System.Numerics;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.World;

namespace Hedgerow.Game;

// The map's decoration that reacts to the player: the tracked vehicle, ambient sound and music everywhere; ground
// cover and clouds only where there is a picture to put them in.
public static partial class GameAssembly
{
    private static void WireWorld(MatchSceneRig rig)
    {
        var app = rig.App;
        WorldDecor.InstallTank(rig.Vehicle);
        WorldDecor.InstallAmbientSounds(rig.Ambient);
        WorldDecor.InstallMusic(app, [rig.MusicBackground], [rig.MusicBattle], rig.Templates.Mixer.FindGroup("Music"));
        if (app.Environment.IsHeadless) return;
        WorldDecor.InstallBrightnessFromSettings(rig.SceneCamera);
        WorldDecor.InstallDepthTexture(rig.SceneCamera);
        var cover = WorldDecor.InstallGroundCover(rig.GroundCoverSource, rig.GrassMesh, rig.GrassMaterial);
        WorldDecor.InstallGrassTuning(cover, rig.GrassMesh, rig.GrassMaterial);
        WorldDecor.InstallGrassPanel(app, rig.GrassMaterial);
        WorldDecor.InstallClouds(app, MapCentre(rig));
    }

    /// <summary>Grenades clink each time they land, from the source the template put on them.</summary>
    private static void WireGrenadeWorld(GrenadeRig rig) =>
        WorldDecor.InstallImpactSound(rig.Root, rig.BounceClips, playOnce: false).source = rig.BounceSource;

    private static void WireMenuWorld(MenuSceneRig rig)
    {
        if (rig.App.Environment.IsHeadless) return;
        WorldDecor.InstallMenuShowcase(rig.Avatar, rig.Camera.Transform, rig.Birds.Flock, rig.Birds.Root);
        WorldDecor.InstallBrightnessFromSettings(rig.Camera);
        WorldDecor.InstallClouds(rig.App, rig.Avatar.Transform.Position with { Y = 0f });
    }

    /// <summary>The middle of the flags, at sea level: what the cloud layer is centred on.</summary>
    private static Vector3 MapCentre(MatchSceneRig rig)
    {
        var sum = Vector3.Zero;
        foreach (var f in rig.Flags) sum += f.Position;
        return rig.Flags.Length > 0 ? (sum / rig.Flags.Length) with { Y = 0f } : Vector3.Zero;
    }
}
