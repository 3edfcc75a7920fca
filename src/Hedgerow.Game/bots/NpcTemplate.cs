using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Content.Templates;

namespace Hedgerow.Game.Bots;

/// <summary>Makes the content's bot body a bot: the networked identity, the bot component and its parts.</summary>
public static class NpcTemplate
{
    /// <summary>For <see cref="ContentHooks.Bot"/>: runs on the built hierarchy of the bot template.</summary>
    public static void Attach(SoldierRig rig)
    {
        var root = rig.Root;
        if (root.GetComponent<NetworkIdentity>() == null) root.AddComponent<NetworkIdentity>();
        var npc = root.GetComponent<NpcControl>() ?? root.AddComponent<NpcControl>();
        npc._anim = rig.BodyAnimator;
        npc.myRigid = rig.Body;
        npc.vocal = rig.Vocal;
        npc.footstep = rig.Footstep;
        npc.gunSound = rig.GunSoundClose;
        npc.lods = rig.Lods;
        npc.myGraphic = rig.BodyRenderers;
        npc.helmetGer = rig.HelmetGer;
        npc.helmetBrit = rig.HelmetBrit;
        npc.weaponCam = rig.WeaponCamera;
        npc.gunHolder = rig.GunHolder;
        npc.chestBone = rig.ChestBone;
        var label = Player.FloatingLabel.Attach(rig, withName: false);
        npc.playerLabel = label.Group;
        npc.labelImg = label.Pointer;
        // The body's capsule does the walking; the body-part volumes only take hits, so they stay out of the
        // simulation (each of them used to be tested against the ground and the other bots every step).
        foreach (var collider in rig.Colliders)
            if (collider.GameObject != root) collider.QueryOnly = true;
    }
}
