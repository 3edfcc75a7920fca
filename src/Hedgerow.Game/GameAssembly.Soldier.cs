using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game;

// The soldier template: identity, the soldier itself, its local/remote set-up and its pose replication, with the
// soldier's template fields taken from the content's rig. The HUD's elements are found by the soldier itself.
public static partial class GameAssembly
{
    private static void WireSoldier(SoldierRig rig)
    {
        var root = rig.Root;
        root.AddComponent<NetworkIdentity>();
        var soldier = root.AddComponent<PlayerControl>();
        var setup = root.AddComponent<PlayerSetup>();
        var pose = root.AddComponent<PlayerNetTransform>();

        setup.player = soldier;
        setup.gameObjectsToDisable = rig.OwnerOnly;
        setup.allColliders = rig.Colliders;
        pose._player = soldier;

        FillSoldierFields(soldier, rig);
        FillLabel(soldier, rig);
        if (rig.FirstPersonCamera != null && !root.App.Environment.IsHeadless) World.WorldDecor.InstallBrightnessFromSettings(rig.FirstPersonCamera);
    }

    /// <summary>The soldier's template fields: body, animators, sounds, detail levels, helmets, hands and cameras.</summary>
    internal static void FillSoldierFields(PlayerControl soldier, SoldierRig rig)
    {
        soldier._anim = rig.BodyAnimator;
        soldier.vocal = rig.Vocal;
        soldier.footstep = rig.Footstep;
        soldier.gunSoundSub = rig.GunSoundSub;
        soldier.gunSoundClose = rig.GunSoundClose;
        soldier.gunSoundTail = rig.GunSoundTail;
        soldier.graphics = rig.BodyRenderers;
        soldier.lods = rig.Lods;
        soldier.helmetGer = rig.HelmetGer;
        soldier.helmetBrit = rig.HelmetBrit;
        soldier.thrower = rig.Thrower;
        soldier.myRigid = rig.Body;
        soldier.chestBone = rig.ChestBone;
        soldier.gunHolder = rig.GunHolder;
        soldier.playerCam = rig.View;
        soldier.weaponCam = rig.WeaponCamera;
        soldier.weaponTransform = rig.WeaponPivot;
        soldier.weaponHolderAnim = rig.WeaponHolderAnimator;
        soldier._camAnim = rig.CameraAnimator;
        soldier.localCam = rig.FirstPersonCamera;
    }

    /// <summary>The floating name label: its opacity group, team-coloured pointer and name text.</summary>
    private static void FillLabel(PlayerControl soldier, SoldierRig rig)
    {
        var label = FloatingLabel.Attach(rig, withName: true);
        soldier.playerLabel = label.Group;
        soldier.playerLabelImg = label.Pointer;
        soldier.playerLabelName = label.Name;
    }
}
