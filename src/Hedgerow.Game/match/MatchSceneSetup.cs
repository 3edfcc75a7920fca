using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Scenes;

namespace Hedgerow.Game.Match;

/// <summary>
/// Puts the match onto the built match scene: the networked match controller with the scene's flags, overview
/// camera, catalogue and ear-ringing sound; a start point on every child of the "Red" and "Blue" groups; the
/// colour adjustment for the out-of-bounds picture; and, where there is a screen, the controller's own screens.
/// Called from the match scene's content hook; every peer builds the same scene, so the controller has the same
/// scene id everywhere.
/// </summary>
public static class MatchSceneSetup
{
    public static GameManager Install(MatchSceneRig rig, bool withScreens)
    {
        Application app = rig.App;
        var controller = app.CreateObject("GameManager");
        controller.AddComponent<NetworkIdentity>();
        var gm = controller.AddComponent<GameManager>();
        gm.flags = rig.Flags;
        gm.sceneCamera = rig.SceneCamera;
        gm.gameLibrary = rig.Library;
        gm.earRing = rig.EarRing;

        foreach (Transform group in new[] { rig.RedStarts, rig.BlueStarts })
            for (int i = 0; i < group.ChildCount; i++)
                group.GetChild(i).GameObject.AddComponent<StartPosition>();

        var volume = app.CreateObject("MatchVolume").AddComponent<PostProcessVolume>();
        volume.Profile = new PostProcessProfile { ColorAdjustments = new ColorAdjustments { Active = false } };
        gm.volumeProfile = volume.Profile;

        if (withScreens) MatchScreens.Build(app, gm);
        return gm;
    }
}
