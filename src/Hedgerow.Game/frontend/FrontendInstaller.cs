using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Content.Scenes;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Puts the front end into the content's scenes. The game's scene hooks call <see cref="InstallStartupScene"/>
/// from the start-up scene's hook and <see cref="InstallMenuScene"/> from the menu scene's hook, after the network
/// manager has its templates.
/// </summary>
public static class FrontendInstaller
{
    /// <summary>Name of the object the menu's camera rig is placed under, at the avatar's feet.</summary>
    public const string StageName = "MenuStage";

    /// <summary>
    /// Where the avatar stands on the stage, whose frame the menu's camera poses are given in: slightly right of the
    /// main page's view, and further right in the loadout close-up, clear of the panels and lists on the left.
    /// </summary>
    public static readonly Vector3 AvatarOnStage = new(1.2f, 0f, 2.5f);

    /// <summary>The stage's turn from the avatar's own heading: the camera sees the soldier a little from its right.</summary>
    public const float StageYawFromAvatar = -40f;

    /// <summary>The camera above its rig: the loadout close-up is then at chest height, the main page's view low and wide.</summary>
    public static readonly Vector3 CameraOnRig = new(0f, 0.25f, 0f);

    /// <summary>The start-up gate: its screen and <see cref="BeforeMenu"/>, the advertising initialiser and the log console.</summary>
    public static BeforeMenu InstallStartupScene(StartupSceneRig rig)
    {
        using (rig.App.Enter()) return FrontendScenes.BuildGate(rig.App);
    }

    /// <summary>
    /// The main menu over the content's backdrop: the catalogue view of the scene's <c>GameLibrary</c>, the camera
    /// rig set on a stage around the avatar, the content's own showcase prop replaced by the menu's props in the
    /// avatar's weapon holder, then every screen and the <see cref="MenuControl"/>.
    /// </summary>
    public static MenuControl InstallMenuScene(MenuSceneRig rig)
    {
        var app = rig.App;
        using (app.Enter())
        {
            app.Services.Set(MenuCatalogue.FromLibrary(rig.Library));
            var holder = rig.Avatar.Transform.FindDeep("GunHolder");
            if (holder != null)
            {
                // The menu shows its own copy of every weapon there; the content's showcase copy would double one.
                for (int i = holder.ChildCount - 1; i >= 0; i--) app.DestroyImmediate(holder.GetChild(i).GameObject);
            }
            else app.Log.Warning("[Menu] the avatar has no GunHolder; the showcase weapon is not shown.");
            var camera = StageCamera(rig);
            var menu = FrontendScenes.BuildMenu(app, new MenuSceneParts(camera, holder?.GameObject));
            menu.primaryWeapon = InitialPrimary(rig, menu.primaryWeapon);
            return menu;
        }
    }

    /// <summary>
    /// The menu moves the camera's parent between poses given relative to the avatar; the content places its rig in
    /// world space, so the rig goes under a stage object standing where those poses expect the avatar to be.
    /// </summary>
    private static Engine.Core.Transform StageCamera(MenuSceneRig rig)
    {
        var app = rig.App;
        var avatar = rig.Avatar.Transform;
        float yaw = avatar.EulerAngles.Y + StageYawFromAvatar;
        var stageRotation = Rotations.Euler(0f, yaw, 0f);
        var stage = app.CreateObject(StageName);
        stage.Transform.Position = avatar.Position - Vector3.Transform(AvatarOnStage, stageRotation);
        stage.Transform.Rotation = stageRotation;

        var rigTransform = rig.CameraRig.Transform;
        rigTransform.SetParent(stage.Transform, worldPositionStays: false);
        // Start where the main page's pose is, rather than gliding out of the soldier's head.
        rigTransform.LocalPosition = MenuControl.DefaultRigPosition;
        var e = MenuControl.DefaultRigEuler;
        rigTransform.LocalRotation = Rotations.Euler(e.X, e.Y, e.Z);
        var cam = rig.Camera.Transform;
        cam.LocalPosition = CameraOnRig;
        cam.LocalRotation = Quaternion.Identity;
        return cam;
    }

    /// <summary>The menu's first primary weapon is its scene value when that is a rifle, else the content's showcase weapon.</summary>
    private static int InitialPrimary(MenuSceneRig rig, int sceneValue)
    {
        var catalogue = MenuCatalogue.Of(rig.App);
        if (catalogue?.WeaponById(sceneValue) is { IsRifle: true }) return sceneValue;
        return rig.ShowcaseWeaponId;
    }
}
