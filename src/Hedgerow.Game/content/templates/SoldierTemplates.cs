using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Animation;
using Hedgerow.Game.Content.Soldier;

namespace Hedgerow.Game.Content.Templates;

/// <summary>Builds the soldier and bot templates from the generated body, animators and sounds.</summary>
public static class SoldierTemplates
{
    public const string SoldierName = "Player";
    public const string BotName = "NPCTrooper";
    /// <summary>Mass that makes the jump impulse of 500 lift the soldier about a metre: v = 500 / m, h = v² / 2g.</summary>
    public const float SoldierMass = 113f;
    public const float EyeHeight = 1.7f;
    /// <summary>The movement capsule stops below the shoulders so head and upper-chest hits reach the body-part colliders.</summary>
    public const float CapsuleHeight = 1.45f, CapsuleRadius = 0.32f;

    public static Template Soldier(GameContent content, AudioMixer? mixer, ContentHooks hooks) =>
        new(SoldierName, root =>
        {
            // Build first: a null hook must not skip the build.
            var rig = BuildSoldier(root, content, mixer);
            hooks.Soldier?.Invoke(rig);
        });

    public static Template Bot(GameContent content, AudioMixer? mixer, ContentHooks hooks) =>
        new(BotName, root =>
        {
            var rig = BuildBot(root, content, mixer);
            hooks.Bot?.Invoke(rig);
        });

    /// <summary>The soldier's hierarchy on <paramref name="root"/>, layer and tag "Player".</summary>
    public static SoldierRig BuildSoldier(GameObject root, GameContent content, AudioMixer? mixer)
    {
        root.Layer = Layers.Player;
        root.Tag = "Player";
        var mats = ContentMaterials.Of(content);
        var body = Physics(root);

        // 0: the head, carrying the first-person camera and the throwing arm.
        var view = Parts.Child(root, "View", new Vector3(0, EyeHeight, 0));
        var camGo = Parts.Child(view, FirstPersonAnimations.CameraName);
        // The user looks through it while deployed, when the scene camera is off: whatever asks for the main camera
        // (the world's labels, the ground cover, sounds) must find this one then.
        camGo.Tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1600f;
        // Off until the soldier deploys; the scene camera shows the map meanwhile.
        cam.Enabled = false;
        camGo.AddComponent<AudioListener>();
        var camAnim = camGo.AddComponent<Animator>();
        camAnim.Controller = CameraControllers.GetValue(content, c => Filled(FirstPersonAnimations.Camera(c.Weapons.Select(w => w.Model))));
        var thrower = Parts.Child(view, "Thrower", new Vector3(-0.22f, -0.28f, 0.25f));
        var throwerHand = Parts.MeshChild(thrower, "Thrower_Hand_Left", content.Soldier.ThrowerArm, mats.TeamBlue, shadows: ShadowCastingMode.Off);
        Parts.MeshChild(throwerHand.GameObject, "ThrowerGrenade", content.Effects.EggGrenade, mats.Weapon, new Vector3(0, 0.03f, 0.48f), ShadowCastingMode.Off);
        thrower.SetActive(false);

        // 1: the weapon camera, its pivot (child 0) and the holder with its animator (pivot's child 0).
        var weaponCam = Parts.Child(root, "WeaponCamera", new Vector3(0, EyeHeight, 0));
        var pivot = Parts.Child(weaponCam, "WeaponPivot", new Vector3(0.25f, -0.2f, 0.6f));
        var holder = Parts.Child(pivot, FirstPersonAnimations.HolderName);
        var holderAnim = holder.AddComponent<Animator>();
        holderAnim.Controller = HolderController.Value;

        // 2: the body; 3: the label; 4: the sounds.
        var parts = Body(root, content, mats);
        var (label, img, text) = Label(root);
        var audio = Parts.Child(root, "Audio", new Vector3(0, 1.2f, 0));
        var foley = mixer?.FindGroup("Foley");
        var weaponsGroup = mixer?.FindGroup("Weapons");
        var vocal = Parts.Audio(Parts.Child(audio, "Vocal", new Vector3(0, 0.5f, 0)), 60f, 2f, foley);
        var step = Parts.Audio(Parts.Child(audio, "Footstep", new Vector3(0, -1.1f, 0)), 35f, 1f, foley, AudioRolloffMode.Linear);
        var sub = Parts.Audio(Parts.Child(audio, "GunSoundSub"), 30f, 2f, weaponsGroup);
        var close = Parts.Audio(Parts.Child(audio, "GunSoundClose"), 150f, 3f, weaponsGroup);
        var tail = Parts.Audio(Parts.Child(audio, "GunSoundTail"), 1000f, 5f, weaponsGroup);
        var colliders = root.GetComponentsInChildren<Collider>(includeInactive: true);
        return new SoldierRig(root, view.Transform, cam, camAnim, thrower.Transform, throwerHand, weaponCam.Transform, pivot.Transform, holder.Transform, holderAnim,
            parts.Animator, parts.Chest, parts.GunHolder, parts.Lods, parts.Renderers, parts.HelmetGer, parts.HelmetBrit, label, img, text,
            vocal, step, sub, close, tail, body, colliders, new[] { camGo, thrower, weaponCam });
    }

    /// <summary>The bot's hierarchy on <paramref name="root"/>, layer "NPC" and tag "NPC".</summary>
    public static SoldierRig BuildBot(GameObject root, GameContent content, AudioMixer? mixer)
    {
        root.Layer = Layers.NPC;
        root.Tag = "NPC";
        var mats = ContentMaterials.Of(content);
        var body = Physics(root);
        var weaponCam = Parts.Child(root, "WeaponCamera", new Vector3(0, EyeHeight - 0.1f, 0));
        var parts = Body(root, content, mats);
        var (label, img, text) = Label(root);
        var audio = Parts.Child(root, "Audio", new Vector3(0, 1.2f, 0));
        var foley = mixer?.FindGroup("Foley");
        var weaponsGroup = mixer?.FindGroup("Weapons");
        var vocal = Parts.Audio(Parts.Child(audio, "Vocal", new Vector3(0, 0.5f, 0)), 60f, 2f, foley);
        var step = Parts.Audio(Parts.Child(audio, "Footstep", new Vector3(0, -1.1f, 0)), 35f, 1f, foley, AudioRolloffMode.Linear);
        var gun = Parts.Audio(Parts.Child(audio, "GunSound"), 1000f, 5f, weaponsGroup);
        var colliders = root.GetComponentsInChildren<Collider>(includeInactive: true);
        return new SoldierRig(root, null, null, null, null, null, weaponCam.Transform, null, null, null,
            parts.Animator, parts.Chest, parts.GunHolder, parts.Lods, parts.Renderers, parts.HelmetGer, parts.HelmetBrit, label, img, text,
            vocal, step, gun, gun, gun, body, colliders, Array.Empty<GameObject>());
    }

    private static Rigidbody Physics(GameObject root)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = SoldierMass;
        body.FreezeRotation = true;
        body.StepOffset = 0.35f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0, CapsuleHeight / 2, 0);
        return body;
    }

    private sealed record BodyParts(Animator Animator, Transform Chest, Transform GunHolder, GameObject[] Lods, Renderer[] Renderers, GameObject[] HelmetGer, GameObject[] HelmetBrit);

    /// <summary>
    /// The body: animator, skeleton (always present, so the hit colliders on its bones stay live at any
    /// distance), the full skinned model with both helmets (level 0) and two proxies for distance (levels 1 and 2).
    /// </summary>
    private static BodyParts Body(GameObject root, GameContent content, ContentMaterials mats)
    {
        var bodyGo = Parts.Child(root, "Body");
        var animator = bodyGo.AddComponent<Animator>();
        var bones = new Transform[SoldierSkeleton.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var def = SoldierSkeleton.Bones[i];
            var parent = def.Parent < 0 ? bodyGo : bones[def.Parent].GameObject;
            bones[i] = Parts.Child(parent, def.Name, def.LocalPosition).Transform;
        }
        foreach (var c in content.Soldier.Colliders)
        {
            var bone = bones[c.Bone].GameObject;
            var hit = Parts.Child(bone, SoldierSkeleton.Bones[c.Bone].Name + "_Hit", c.Center);
            var cap = hit.AddComponent<CapsuleCollider>();
            cap.Radius = c.Radius;
            cap.Height = c.Height;
            cap.Direction = c.Direction;
        }
        var (gunPos, gunRot) = SoldierAnimations.GunHolderLocal();
        var gunHolder = Parts.Child(bones[SoldierSkeleton.HandR].GameObject, "GunHolder", gunPos, gunRot);
        // The gun holder must be the hand's first child.
        gunHolder.Transform.SetAsFirstSibling();

        var lod0 = Parts.Child(bodyGo, "LOD0");
        SkinnedMeshRenderer Skinned(GameObject parent, string name, Mesh mesh)
        {
            var go = Parts.Child(parent, name);
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.SharedMesh = mesh;
            r.Bones = bones;
            r.RootBone = bones[SoldierSkeleton.Hips];
            r.SharedMaterial = mats.TeamBlue;
            return r;
        }
        var bodyRenderer = Skinned(lod0, "SoldierBody", content.Soldier.Body);
        var ger = Skinned(lod0, "helmetGer", HelmetOnHead(content.Soldier.HelmetGer));
        var brit = Skinned(lod0, "helmetBrit", HelmetOnHead(content.Soldier.HelmetBrit));
        var lod1 = Parts.Child(bodyGo, "LOD1", new Vector3(0, 1, 0));
        lod1.Transform.LocalScale = new Vector3(0.5f, 2f, 0.5f);
        var near = Parts.Renderer(lod1, content.Soldier.ProxyNear, mats.TeamBlue);
        var lod2 = Parts.Child(bodyGo, "LOD2", new Vector3(0, 1, 0));
        lod2.Transform.LocalScale = new Vector3(0.5f, 2f, 0.5f);
        var far = Parts.Renderer(lod2, content.Soldier.ProxyFar, mats.TeamBlue, ShadowCastingMode.Off);
        lod1.SetActive(false);
        lod2.SetActive(false);
        animator.Avatar = SoldierAnimations.Avatar();
        animator.Controller = SoldierAnimations.SharedBodyController;
        return new BodyParts(animator, bones[SoldierSkeleton.Spine], gunHolder.Transform, new[] { lod0, lod1, lod2 },
            new Renderer[] { bodyRenderer, near, far, ger, brit }, new[] { ger.GameObject }, new[] { brit.GameObject });
    }

    // The first-person controllers are read-only once built and shared by every soldier, like the body's: a
    // respawn then costs the soldier's own objects and playback state, not another copy of the keys.
    private static readonly Lazy<AnimatorController> HolderController = new(() => Filled(FirstPersonAnimations.Holder()));
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameContent, AnimatorController> CameraControllers = new();

    /// <summary>Fills the controller's clip list now, so animators binding on other threads only read it.</summary>
    private static AnimatorController Filled(AnimatorController controller)
    {
        _ = controller.AnimationClips;
        return controller;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Mesh> Helmets = new();

    /// <summary>A helmet mesh moved onto the head in bind pose and bound fully to the head bone.</summary>
    private static Mesh HelmetOnHead(Mesh helmet) => Helmets.GetValue(helmet, h =>
    {
        var at = SoldierSkeleton.BindPosition(SoldierSkeleton.Head) + new Vector3(0, 0.16f, 0.005f);
        var m = new Mesh(h.Name)
        {
            Vertices = h.Vertices.Select(v => v + at).ToArray(),
            Normals = h.Normals,
            UV = h.UV,
            Indices = h.Indices,
            BoneWeights = Enumerable.Repeat(new BoneWeight(SoldierSkeleton.Head, 0, 0, 0, 1, 0, 0, 0), h.Vertices.Length).ToArray(),
            BindPoses = SoldierSkeleton.BindPoses(),
        };
        m.RecalculateBounds();
        return m;
    });

    /// <summary>The floating name label: the label object, its team-coloured image and its name text (UI parts are added by the presentation code).</summary>
    private static (GameObject Label, GameObject Image, GameObject Name) Label(GameObject root)
    {
        var label = Parts.Child(root, "PlayerLabel", new Vector3(0, 2.15f, 0));
        var img = Parts.Child(label, "LabelImage");
        var name = Parts.Child(label, "LabelName", new Vector3(0, 0.25f, 0));
        return (label, img, name);
    }
}
