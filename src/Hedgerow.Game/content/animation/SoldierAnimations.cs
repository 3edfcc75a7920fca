using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Content.Soldier;

namespace Hedgerow.Game.Content.Animation;

/// <summary>Where a third-person prop sits in the gun holder: in the aiming hold and while running (local position, Euler degrees).</summary>
public readonly record struct PropPose(Vector3 PropPosition, Vector3 PropRotation, Vector3 RunPosition, Vector3 RunRotation);

/// <summary>
/// The body's animator: clips authored as keyed poses of the skeleton, and the controller with the states, layers
/// and parameters the soldier and bot code use by name. Layers: 0 base (movement, stances, sprints, deaths),
/// 1 rifle hold, 2 pistol hold (upper body), 3 throw (right arm), 4 kick and hit reaction (spine).
/// </summary>
public static class SoldierAnimations
{
    public const int LayerBase = 0, LayerRifle = 1, LayerPistol = 2, LayerThrow = 3, LayerKick = 4;

    public static readonly string[] BaseStates =
    {
        "Movement_Diagonal", "Crouch", "Prone", "Sprint_Rifle", "Sprint_Pistol",
        "Falling", "Death_Prone", "Death_Moving_Front", "Death_Moving_Back", "Death_Moving_Left", "Death_Front", "Death_Back",
    };

    /// <summary>Where the right wrist holds a rifle's grip and a pistol, in figure space (feet at the origin, facing +Z).</summary>
    public static readonly Vector3 RifleGrip = new(0.17f, 1.36f, 0.2f);
    public static readonly Vector3 RifleForeEnd = new(0.04f, 1.30f, 0.52f);
    public static readonly Vector3 PistolGrip = new(0.07f, 1.36f, 0.45f);
    public static readonly Vector3 RunGrip = new(0.2f, 1.02f, 0.18f);
    public static readonly Vector3 RunForeEnd = new(-0.12f, 1.3f, 0.32f);

    private static readonly Vector3 ElbowDownRight = new(0.7f, -1f, -0.3f);
    private static readonly Vector3 ElbowDownLeft = new(-0.5f, -1f, 0f);

    /// <summary>
    /// The gun holder's local placement under the right hand, chosen so that in the rifle hold a prop at the
    /// holder's origin with no rotation points straight ahead from the grip.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) GunHolderLocal()
    {
        var hold = ArmSolver.Reach(true, RifleGrip, ElbowDownRight);
        // The hand bone sits at the wrist; the palm's middle is 7 cm further along the hand.
        return (new Vector3(0.07f, 0, 0), Quaternion.Normalize(Quaternion.Inverse(hold.HandWorld)));
    }

    /// <summary>The prop's poses for a weapon whose grip is at <paramref name="grip"/> in weapon space.</summary>
    public static PropPose PropPoseFor(Vector3 grip, bool sideArm)
    {
        var (holderPos, holderRot) = GunHolderLocal();
        Vector3 Euler(Quaternion q) => Rotations.ToEuler(q);
        // Held: the weapon's grip on the holder's origin; a pistol's hand is higher and further forward,
        // but the holder's frame still points ahead because the pistol hold uses the same wrist orientation.
        var held = -grip;
        var pistol = ArmSolver.Reach(true, PistolGrip, ElbowDownRight);
        var pistolRot = Quaternion.Normalize(Quaternion.Inverse(pistol.HandWorld * holderRot));
        // Running: rifles across the chest pointing up and left, pistols down by the thigh.
        var run = ArmSolver.Reach(true, RunGrip, ElbowDownRight);
        var desired = sideArm ? Rotations.Euler(70, 0, 0) : Rotations.Euler(-40, -55, 0);
        var runRot = Quaternion.Normalize(Quaternion.Inverse(run.HandWorld * holderRot) * desired);
        var runPos = Vector3.Transform(-grip, runRot);
        var heldRot = sideArm ? pistolRot : Quaternion.Identity;
        return new PropPose(Vector3.Transform(held, heldRot), Euler(heldRot), runPos, Euler(runRot));
    }

    /// <summary>Humanoid roles mapped to the skeleton's bone names.</summary>
    public static Avatar Avatar()
    {
        var a = new Avatar("Soldier");
        (HumanBone, int)[] map =
        {
            (HumanBone.Hips, SoldierSkeleton.Hips), (HumanBone.Spine, SoldierSkeleton.Spine), (HumanBone.Chest, SoldierSkeleton.Chest),
            (HumanBone.Neck, SoldierSkeleton.Neck), (HumanBone.Head, SoldierSkeleton.Head),
            (HumanBone.LeftShoulder, SoldierSkeleton.ShoulderL), (HumanBone.LeftUpperArm, SoldierSkeleton.UpperArmL),
            (HumanBone.LeftLowerArm, SoldierSkeleton.LowerArmL), (HumanBone.LeftHand, SoldierSkeleton.HandL),
            (HumanBone.RightShoulder, SoldierSkeleton.ShoulderR), (HumanBone.RightUpperArm, SoldierSkeleton.UpperArmR),
            (HumanBone.RightLowerArm, SoldierSkeleton.LowerArmR), (HumanBone.RightHand, SoldierSkeleton.HandR),
            (HumanBone.LeftUpperLeg, SoldierSkeleton.UpperLegL), (HumanBone.LeftLowerLeg, SoldierSkeleton.LowerLegL), (HumanBone.LeftFoot, SoldierSkeleton.FootL),
            (HumanBone.RightUpperLeg, SoldierSkeleton.UpperLegR), (HumanBone.RightLowerLeg, SoldierSkeleton.LowerLegR), (HumanBone.RightFoot, SoldierSkeleton.FootR),
        };
        foreach (var (role, bone) in map) a.Map(role, SoldierSkeleton.Bones[bone].Name);
        return a;
    }

    private static string B(int bone) => SoldierSkeleton.Bones[bone].Name;

    private delegate void Pose(float t, Keyer k);

    /// <summary>Collects one pose per key time into a clip.</summary>
    /// <summary>
    /// Writes a pose's keys into a clip, or their mirror image across the body's middle plane: left and right
    /// bones trade places, sideways offsets change sign and so do turns about the up and forward axes (the
    /// skeleton is symmetric and its bind rotations are identity, so this is the whole reflection).
    /// </summary>
    private sealed class Keyer
    {
        private readonly AnimationClip _clip;
        private readonly bool _mirrored;
        public float Time;
        public Keyer(AnimationClip clip, bool mirrored = false)
        {
            _clip = clip;
            _mirrored = mirrored;
        }

        public void Rot(int bone, float x, float y, float z)
        {
            if (_mirrored) _clip.Track(B(MirrorBone(bone))).RotationKey(Time, x, -y, -z);
            else _clip.Track(B(bone)).RotationKey(Time, x, y, z);
        }

        public void Rot(int bone, Quaternion q)
        {
            if (_mirrored) _clip.Track(B(MirrorBone(bone))).RotationKey(Time, new Quaternion(q.X, -q.Y, -q.Z, q.W));
            else _clip.Track(B(bone)).RotationKey(Time, q);
        }

        public void Pos(int bone, Vector3 p)
        {
            if (_mirrored) _clip.Track(B(MirrorBone(bone))).PositionKey(Time, new Vector3(-p.X, p.Y, p.Z));
            else _clip.Track(B(bone)).PositionKey(Time, p);
        }
    }

    /// <summary>The bone on the other side of the body ("Hand_L" for "Hand_R"); a bone on the middle line is its own.</summary>
    public static int MirrorBone(int bone)
    {
        string name = SoldierSkeleton.Bones[bone].Name;
        if (name.EndsWith("_L", StringComparison.Ordinal)) return SoldierSkeleton.IndexOf(name[..^2] + "_R");
        if (name.EndsWith("_R", StringComparison.Ordinal)) return SoldierSkeleton.IndexOf(name[..^2] + "_L");
        return bone;
    }

    private static AnimationClip Clip(string name, float length, bool loop, int keys, Pose pose, bool mirrored = false)
    {
        var clip = new AnimationClip(name, length, loop);
        var k = new Keyer(clip, mirrored);
        for (int i = 0; i <= keys; i++)
        {
            k.Time = length * i / keys;
            pose(loop ? (float)i / keys : k.Time / length, k);
        }
        return clip;
    }

    private static readonly Vector3 HipsRest = SoldierSkeleton.Bones[SoldierSkeleton.Hips].LocalPosition;

    /// <summary>Arms hanging relaxed at the sides.</summary>
    private static void ArmsDown(Keyer k, float swing = 0)
    {
        k.Rot(SoldierSkeleton.UpperArmL, swing, 0, 78);
        k.Rot(SoldierSkeleton.LowerArmL, 0, -12, 0);
        k.Rot(SoldierSkeleton.UpperArmR, -swing, 0, -78);
        k.Rot(SoldierSkeleton.LowerArmR, 0, 12, 0);
    }

    /// <summary>Both arms holding a rifle at the given grip and fore-end.</summary>
    private static void ArmsHolding(Keyer k, Vector3 grip, Vector3 foreEnd)
    {
        var r = ArmSolver.Reach(true, grip, ElbowDownRight);
        var l = ArmSolver.Reach(false, foreEnd, ElbowDownLeft);
        k.Rot(SoldierSkeleton.UpperArmR, r.UpperArm);
        k.Rot(SoldierSkeleton.LowerArmR, r.LowerArm);
        k.Rot(SoldierSkeleton.UpperArmL, l.UpperArm);
        k.Rot(SoldierSkeleton.LowerArmL, l.LowerArm);
    }

    /// <summary>A step cycle: <paramref name="phase"/> 0..1, stride in degrees, <paramref name="dir"/> forward/back/side.</summary>
    private static void Legs(Keyer k, float phase, float stride, Vector2 dir, float kneeBase = 5, float hipDrop = 0)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        float c = MathF.Cos(phase * MathF.Tau);
        float fwd = dir.Y, side = dir.X;
        k.Rot(SoldierSkeleton.UpperLegL, -stride * s * fwd, 0, stride * 0.5f * s * side);
        k.Rot(SoldierSkeleton.UpperLegR, stride * s * fwd, 0, stride * 0.5f * s * side);
        k.Rot(SoldierSkeleton.LowerLegL, kneeBase + stride * 1.2f * MathF.Max(0, c), 0, 0);
        k.Rot(SoldierSkeleton.LowerLegR, kneeBase + stride * 1.2f * MathF.Max(0, -c), 0, 0);
        k.Rot(SoldierSkeleton.FootL, -kneeBase * 0.5f, 0, 0);
        k.Rot(SoldierSkeleton.FootR, -kneeBase * 0.5f, 0, 0);
        float bob = stride > 0 ? 0.025f * MathF.Abs(MathF.Cos(phase * MathF.Tau)) : 0f;
        k.Pos(SoldierSkeleton.Hips, HipsRest + new Vector3(0, bob - hipDrop, 0));
    }

    private static BlendTree Directional(string name, string prefix, float period, float stride, Action<Keyer, float>? upper = null, float knee = 5, float drop = 0,
        float lean = 0)
    {
        var tree = new BlendTree(name, BlendTreeType.FreeformCartesian2D, "InputX", "InputY");
        var dirs = new (string Suffix, Vector2 Dir)[] { ("Idle", Vector2.Zero), ("Forward", new(0, 1)), ("Back", new(0, -1)), ("Left", new(-1, 0)), ("Right", new(1, 0)) };
        foreach (var (suffix, dir) in dirs)
        {
            bool still = dir == Vector2.Zero;
            var clip = Clip(prefix + "_" + suffix, still ? 2f : period, true, still ? 4 : 12, (t, k) =>
            {
                Legs(k, t, still ? 0 : stride, still ? Vector2.UnitY : dir, knee, drop);
                k.Rot(SoldierSkeleton.Spine, lean + (still ? 1.5f * MathF.Sin(t * MathF.Tau) : 0), 0, 0);
                if (upper != null) upper(k, t);
                else ArmsDown(k, still ? 0 : 12 * MathF.Sin(t * MathF.Tau) * dir.Y);
            });
            tree.Add(clip, dir);
        }
        return tree;
    }

    private static readonly Lazy<AnimatorController> SharedBody = new(() =>
    {
        var c = BodyController();
        // Fills the controller's clip list now, so animators binding on other threads only read it.
        _ = c.AnimationClips;
        return c;
    });

    /// <summary>
    /// The body controller every soldier and bot plays: it is read-only once built, and building it makes about
    /// half a megabyte of keys, which a copy per spawned body would turn into steady garbage.
    /// </summary>
    public static AnimatorController SharedBodyController => SharedBody.Value;

    public static AnimatorController BodyController(string name = "SoldierBody")
    {
        var c = new AnimatorController(name);
        c.AddFloat("InputX");
        c.AddFloat("InputY");
        c.AddFloat("Speed", 1f);
        c.AddFloat("AimUp");
        c.AddBool("Mirror");

        var baseLayer = c.BaseLayer;
        var move = baseLayer.AddState("Movement_Diagonal", Directional("Walk", "Walk", 1.0f, 24f, knee: 6));
        move.SpeedParameter = "Speed";
        baseLayer.DefaultState = move;
        var crouch = Directional("CrouchMove", "Crouch", 1.3f, 16f, knee: 95, drop: 0.38f, lean: 18);
        // Crouching thighs come forward; the directional tree adds the knee base, the thighs are set here.
        baseLayer.AddState("Crouch", CrouchTree(crouch));
        baseLayer.AddState("Prone", ProneTree());
        baseLayer.AddState("Sprint_Rifle", Clip("Sprint_Rifle", 0.62f, true, 12, (t, k) =>
        {
            Legs(k, t, 42f, Vector2.UnitY, 12);
            k.Rot(SoldierSkeleton.Spine, 14, 0, 0);
            ArmsHolding(k, RunGrip, RunForeEnd);
        }));
        baseLayer.AddState("Sprint_Pistol", Clip("Sprint_Pistol", 0.62f, true, 12, (t, k) =>
        {
            Legs(k, t, 42f, Vector2.UnitY, 12);
            k.Rot(SoldierSkeleton.Spine, 14, 0, 0);
            float s = MathF.Sin(t * MathF.Tau);
            k.Rot(SoldierSkeleton.UpperArmL, 40 * s, 0, 70);
            k.Rot(SoldierSkeleton.LowerArmL, 0, -70, 0);
            k.Rot(SoldierSkeleton.UpperArmR, -40 * s, 0, -70);
            k.Rot(SoldierSkeleton.LowerArmR, 0, 70, 0);
        }));
        baseLayer.AddState("Falling", Clip("Falling", 0.8f, true, 8, (t, k) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            k.Rot(SoldierSkeleton.UpperArmL, 30 * s, 0, 20);
            k.Rot(SoldierSkeleton.UpperArmR, -30 * s, 0, -20);
            k.Rot(SoldierSkeleton.UpperLegL, -30 + 20 * s, 0, 0);
            k.Rot(SoldierSkeleton.UpperLegR, -10 - 20 * s, 0, 0);
            k.Rot(SoldierSkeleton.LowerLegL, 40, 0, 0);
            k.Rot(SoldierSkeleton.LowerLegR, 30, 0, 0);
            k.Pos(SoldierSkeleton.Hips, HipsRest);
        }));
        // Each death goes down away from the fatal shot: the clips are made for a shot from the right ("Mirror"
        // set), turning the body to its left; a shot from the left plays their mirror image.
        baseLayer.AddState("Death_Front", Death("Death_Front", pitch: -90, roll: 14, slide: -0.9f));
        baseLayer.AddState("Death_Back", Death("Death_Back", pitch: 90, roll: 14, slide: 0.9f));
        baseLayer.AddState("Death_Moving_Front", Death("Death_Moving_Front", pitch: 90, roll: 8, slide: 1.6f, fall: 0.8f));
        baseLayer.AddState("Death_Moving_Back", Death("Death_Moving_Back", pitch: -90, roll: 8, slide: -1.4f, fall: 0.8f));
        baseLayer.AddState("Death_Moving_Left", Death("Death_Moving_Left", pitch: 10, roll: 88, slide: 0.6f, fall: 0.8f, sideways: true));
        baseLayer.AddState("Death_Prone", MirrorPair("Death_Prone", mirrored => Clip(mirrored ? "Death_Prone_Mirror" : "Death_Prone", 2.5f, false, 10, (t, k) =>
        {
            float e = Ease(Math.Min(1, t * 2.5f));
            k.Rot(SoldierSkeleton.Hips, 90, 0, 10 * e);
            k.Pos(SoldierSkeleton.Hips, new Vector3(0, 0.16f, -0.45f));
            k.Rot(SoldierSkeleton.Spine, 0, 0, -8 * e);
            k.Rot(SoldierSkeleton.Head, 0, -40 * e, 0);
            k.Rot(SoldierSkeleton.UpperArmL, 0, 0, 60 + 20 * e);
            k.Rot(SoldierSkeleton.UpperArmR, 0, 0, -60 - 20 * e);
        }, mirrored)));

        var arms = new AvatarMask("UpperBody").Include(B(SoldierSkeleton.Spine));
        var rifle = c.AddLayer("RifleHold", 0f, arms);
        var rifleTree = new BlendTree("RifleHoldTree", BlendTreeType.Simple1D, "AimUp");
        rifleTree.Add(Clip("RifleHold_Level", 1f, true, 2, (t, k) => ArmsHolding(k, RifleGrip, RifleForeEnd)), 0f);
        rifleTree.Add(Clip("RifleHold_Up", 1f, true, 2, (t, k) => ArmsHolding(k, RaiseAim(RifleGrip), RaiseAim(RifleForeEnd))), 1f);
        rifle.DefaultState = rifle.AddState("RifleHold", rifleTree);
        var pistol = c.AddLayer("PistolHold", 0f, arms);
        var pistolTree = new BlendTree("PistolHoldTree", BlendTreeType.Simple1D, "AimUp");
        pistolTree.Add(Clip("PistolHold_Level", 1f, true, 2, (t, k) => PistolArms(k, PistolGrip)), 0f);
        pistolTree.Add(Clip("PistolHold_Up", 1f, true, 2, (t, k) => PistolArms(k, RaiseAim(PistolGrip))), 1f);
        pistol.DefaultState = pistol.AddState("PistolHold", pistolTree);

        var throwMask = new AvatarMask("RightArm").Include(B(SoldierSkeleton.ShoulderR));
        var throwLayer = c.AddLayer("Throw", 1f, throwMask);
        var noThrow = throwLayer.AddState("NoThrow");
        throwLayer.DefaultState = noThrow;
        var toss = throwLayer.AddState("Throw", Clip("Throw", 0.9f, false, 9, (t, k) =>
        {
            // Wind up behind the head, then swing over and follow through.
            float wind = t < 0.45f ? Ease(t / 0.45f) : 1 - Ease((t - 0.45f) / 0.25f);
            float follow = t < 0.45f ? 0 : Ease(Math.Min(1, (t - 0.45f) / 0.3f)) * (1 - Ease(Math.Max(0, (t - 0.8f) / 0.2f)));
            k.Rot(SoldierSkeleton.UpperArmR, -60 * wind + 70 * follow, -40 * wind, -10 - 50 * follow);
            k.Rot(SoldierSkeleton.LowerArmR, 0, 110 * wind + 20 * follow, 0);
        }));
        toss.AddTransition(noThrow).AfterExitTime(1f).Over(0.15f);

        var spineMask = new AvatarMask("Spine").Include(B(SoldierSkeleton.Spine), withDescendants: false).Include(B(SoldierSkeleton.Chest), withDescendants: false);
        var kick = c.AddLayer("KickReaction", 0f, spineMask);
        var still = kick.AddState("NoKick");
        kick.DefaultState = still;
        var pistolKick = kick.AddState("Pistol_Kick", Clip("Pistol_Kick", 0.18f, false, 4, (t, k) =>
        {
            float e = 1 - Ease(t);
            k.Rot(SoldierSkeleton.Spine, -3 * e, 0, 0);
            k.Rot(SoldierSkeleton.Chest, -5 * e, 2 * e, 0);
        }));
        pistolKick.AddTransition(still).AfterExitTime(1f).Over(0.05f);
        var reaction = kick.AddState("Reaction", Clip("Reaction", 0.45f, false, 6, (t, k) =>
        {
            float e = MathF.Sin(MathF.PI * Math.Min(1, t * 1.4f));
            k.Rot(SoldierSkeleton.Spine, -12 * e, 6 * e, 4 * e);
            k.Rot(SoldierSkeleton.Chest, -10 * e, 0, 0);
        }));
        reaction.AddTransition(still).AfterExitTime(1f).Over(0.1f);
        return c;
    }

    private static BlendTree CrouchTree(BlendTree walkLike)
    {
        // Rebuild the crouch tree with thighs forward and the upper body leaning into the knees.
        var tree = new BlendTree("Crouch", BlendTreeType.FreeformCartesian2D, "InputX", "InputY");
        for (int i = 0; i < walkLike.Children.Count; i++)
        {
            var src = walkLike.Children[i];
            var dir = walkLike.Positions[i];
            bool stillClip = dir == Vector2.Zero;
            float len = src.Length;
            var clip = Clip(src.Name, len, true, stillClip ? 4 : 12, (t, k) =>
            {
                Legs(k, t, stillClip ? 0 : 14f, stillClip ? Vector2.UnitY : dir, 100, 0.4f);
                float s = stillClip ? 0 : 14f * MathF.Sin(t * MathF.Tau) * dir.Y;
                k.Rot(SoldierSkeleton.UpperLegL, -80 - s, 0, -6);
                k.Rot(SoldierSkeleton.UpperLegR, -60 + s, 0, 6);
                k.Rot(SoldierSkeleton.FootL, -20, 0, 0);
                k.Rot(SoldierSkeleton.FootR, -40, 0, 0);
                k.Rot(SoldierSkeleton.Spine, 20, 0, 0);
                ArmsHolding(k, RifleGrip + new Vector3(0, -0.4f, 0.05f), RifleForeEnd + new Vector3(0, -0.4f, 0.05f));
            });
            tree.Add(clip, dir);
        }
        return tree;
    }

    private static BlendTree ProneTree()
    {
        var tree = new BlendTree("Prone", BlendTreeType.FreeformCartesian2D, "InputX", "InputY");
        foreach (var (suffix, dir) in new (string, Vector2)[] { ("Idle", Vector2.Zero), ("Forward", new(0, 1)), ("Back", new(0, -1)), ("Left", new(-1, 0)), ("Right", new(1, 0)) })
        {
            bool stillClip = dir == Vector2.Zero;
            tree.Add(Clip("Prone_" + suffix, stillClip ? 2f : 1.4f, true, stillClip ? 2 : 12, (t, k) =>
            {
                float s = stillClip ? 0 : MathF.Sin(t * MathF.Tau);
                // Lying forward on the belly: the hips pitch 90° so the body lies along +Z, head up on the elbows.
                k.Rot(SoldierSkeleton.Hips, 90, 0, 0);
                k.Pos(SoldierSkeleton.Hips, new Vector3(0, 0.16f, -0.55f));
                k.Rot(SoldierSkeleton.Spine, -8, 0, 0);
                k.Rot(SoldierSkeleton.Chest, -20, 0, 0);
                k.Rot(SoldierSkeleton.Neck, -45, 0, 0);
                k.Rot(SoldierSkeleton.UpperLegL, -4 + 20 * s, 0, -10 - 10 * s);
                k.Rot(SoldierSkeleton.UpperLegR, -4 - 20 * s, 0, 10 - 10 * s);
                k.Rot(SoldierSkeleton.LowerLegL, 10 + 30 * MathF.Max(0, s), 0, 0);
                k.Rot(SoldierSkeleton.LowerLegR, 10 + 30 * MathF.Max(0, -s), 0, 0);
                // Arms forward on the elbows, along the body's up axis, which now points ahead.
                k.Rot(SoldierSkeleton.UpperArmL, 0, 0, -60 + 15 * s);
                k.Rot(SoldierSkeleton.LowerArmL, 0, 60, -20);
                k.Rot(SoldierSkeleton.UpperArmR, 0, 0, 60 + 15 * s);
                k.Rot(SoldierSkeleton.LowerArmR, 0, -60, 20);
            }), dir);
        }
        return tree;
    }

    /// <summary>
    /// The menu avatar's animator: standing at ease with the rifle held across the chest in the hands' running
    /// grip, which is the pose the menu puts every prop in (its run position), breathing gently.
    /// </summary>
    public static AnimatorController ShowcaseController()
    {
        var c = new AnimatorController("SoldierShowcase");
        var layer = c.BaseLayer;
        layer.DefaultState = layer.AddState("AtEase", Clip("AtEase", 4f, true, 8, (t, k) =>
        {
            Legs(k, 0f, 0f, Vector2.UnitY, 4f);
            k.Pos(SoldierSkeleton.Hips, HipsRest);
            k.Rot(SoldierSkeleton.Spine, 1.5f * MathF.Sin(t * MathF.Tau), 0, 0);
            k.Rot(SoldierSkeleton.Head, -4f, -8f, 0);
            ArmsHolding(k, RunGrip, RunForeEnd);
        }));
        return c;
    }

    /// <summary>A death state: the clip as made (played while "Mirror" is set) and its mirror image (while it is clear).</summary>
    private static BlendTree MirrorPair(string name, Func<bool, AnimationClip> build)
    {
        var tree = new BlendTree(name + "_Sides", BlendTreeType.Simple1D, "Mirror");
        tree.Add(build(true), 0f);
        tree.Add(build(false), 1f);
        return tree;
    }

    private static BlendTree Death(string name, float pitch, float roll, float slide, float fall = 1f, bool sideways = false) =>
        MirrorPair(name, mirrored => DeathClip(mirrored ? name + "_Mirror" : name, pitch, roll, slide, fall, sideways, mirrored));

    /// <summary>
    /// Falls within about a second, then lies still; the clip runs 2.5 s so a thrown body can land into its end.
    /// A positive roll tips the body over to its left; the head turns the same way and the left leg folds first.
    /// </summary>
    private static AnimationClip DeathClip(string name, float pitch, float roll, float slide, float fall, bool sideways, bool mirrored)
    {
        return Clip(name, 2.5f, false, 20, (t, k) =>
        {
            float time = t * 2.5f;
            float e = Ease(Math.Min(1, time / fall));
            float knee = 60 * MathF.Sin(MathF.PI * Math.Min(1, time / fall));
            k.Rot(SoldierSkeleton.Hips, pitch * e, 0, roll * e);
            var pos = HipsRest + new Vector3(sideways ? -slide * e : 0, (0.15f - HipsRest.Y) * e, sideways ? 0 : slide * e);
            k.Pos(SoldierSkeleton.Hips, pos);
            k.Rot(SoldierSkeleton.UpperLegL, -knee * 0.5f, 0, 0);
            k.Rot(SoldierSkeleton.LowerLegL, knee, 0, 0);
            k.Rot(SoldierSkeleton.UpperLegR, -knee * 0.2f, 0, 0);
            k.Rot(SoldierSkeleton.LowerLegR, knee * 0.4f, 0, 0);
            k.Rot(SoldierSkeleton.UpperArmL, 0, 0, 78 - 60 * e);
            k.Rot(SoldierSkeleton.UpperArmR, 0, 0, -78 + 70 * e);
            k.Rot(SoldierSkeleton.Head, 0, -25 * e, 0);
        }, mirrored);
    }

    private static void PistolArms(Keyer k, Vector3 grip)
    {
        var r = ArmSolver.Reach(true, grip, ElbowDownRight);
        var l = ArmSolver.Reach(false, grip + new Vector3(-0.05f, -0.03f, -0.02f), ElbowDownLeft);
        k.Rot(SoldierSkeleton.UpperArmR, r.UpperArm);
        k.Rot(SoldierSkeleton.LowerArmR, r.LowerArm);
        k.Rot(SoldierSkeleton.UpperArmL, l.UpperArm);
        k.Rot(SoldierSkeleton.LowerArmL, l.LowerArm);
    }

    /// <summary>A hold point turned 60° upward about the shoulders, for aiming high.</summary>
    private static Vector3 RaiseAim(Vector3 p)
    {
        var pivot = new Vector3(0, SoldierSkeleton.BindPosition(SoldierSkeleton.UpperArmR).Y, 0);
        var rel = p - pivot;
        return pivot + Vector3.Transform(rel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60 * Mathf.Deg2Rad));
    }

    private static float Ease(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3 - 2 * t);
    }
}
