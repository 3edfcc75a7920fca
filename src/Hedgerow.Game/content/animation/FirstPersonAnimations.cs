/*
 * Turns small pose formulas into keyframed clips and wires them into animator controllers for the
 * weapon, its holder and the camera. Each builder passes a pose function to Clip, which samples it
 * straight away at even steps, so a finished clip holds fixed keys and does not follow later
 * changes to the weapon's stats. Weapon and Camera work out reload and bolt lengths with the same
 * formulas, which keeps the hand movement and the camera sway in step. Reload, bolt, shot and
 * pullout states lead back to idle by themselves, but no transition here leads into them, so they
 * have to be played by name.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Content.Animation;

/// <summary>
/// Animators of the first-person view: each weapon's own (states named after its model: "_Idle", "_Shoot",
/// "_Empty", "_Reload", "_Bolt_Action"), the weapon holder's ("WeaponPullout", "WeaponRun", "WeaponIdle") and the
/// camera's ("Idle", "Run", "Cam_" + model + "_Reload" / "_Bolt_Action", and a shake layer).
/// </summary>
public static class FirstPersonAnimations
{
    /// <summary>Object names inside a first-person weapon that its clips move.</summary>
    public const string ModelPart = "Model", MagazinePart = "Magazine", BoltPart = "Bolt", LeftHandPart = "KorvathSoldier_HandLeft";
    public const string HolderName = "WeaponHolder", CameraName = "FPCamera";

    public static AnimatorController Weapon(WeaponModel m)
    {
        var s = m.Stats;
        string model = s.Model;
        var c = new AnimatorController(model + "_FP");
        c.AddBool("Running");
        c.AddBool("Aiming");
        var layer = c.BaseLayer;
        // Magazine, hand and bolt keys hold a whole position, not an offset, so their movements
        // are added to these rest positions. The Model part is keyed around zero instead.
        var magRest = m.MagazinePosition;
        var handRest = m.HandLeftPosition;

        var idle = layer.AddState(model + "_Idle", Clip(model + "_Idle", 2.4f, true, 8, (t, k) =>
        {
            float s1 = MathF.Sin(t * MathF.Tau);
            k.Pos(ModelPart, new Vector3(0, 0.002f * s1, 0));
            k.Rot(ModelPart, 0.4f * s1, 0, 0.3f * MathF.Cos(t * MathF.Tau));
        }));
        layer.DefaultState = idle;
        // Recoil grows with the weapon's forces: a Z of 1 gives a kickBack of 0.03, a Y of 1 gives
        // a kickUp of 3.5.
        float kickBack = 0.02f + 0.01f * m.Stats.Forces.Z, kickUp = 2f + 1.5f * m.Stats.Forces.Y;
        // The clip shortens as FireRate rises: a rate of 10 gives 0.09 s, while 3.6 or less stays
        // at the 0.25 s cap.
        var shoot = layer.AddState(model + "_Shoot", Clip(model + "_Shoot", Math.Min(0.25f, 0.9f / s.FireRate), false, 6, (t, k) =>
        {
            // Climbs to 1 at t = 0.2, then falls evenly to 0. With six steps the keys at 1/6 and
            // 1/3 both come to about 0.83, so that is the strongest kick actually keyed.
            float e = t < 0.2f ? t / 0.2f : 1 - (t - 0.2f) / 0.8f;
            k.Pos(ModelPart, new Vector3(0, 0.004f * e, -kickBack * e));
            k.Rot(ModelPart, -kickUp * e, 0, 0);
        }));
        shoot.AddTransition(idle).AfterExitTime(1f).Over(0.05f);
        // Loops one fixed pose and has no transition out, so it lasts until another state is
        // played.
        layer.AddState(model + "_Empty", Clip(model + "_Empty", 1f, true, 2, (t, k) =>
        {
            // Held a little lower and canted: plainly out of rounds.
            k.Pos(ModelPart, new Vector3(0, -0.01f, -0.01f));
            k.Rot(ModelPart, 3, 0, 6);
        }));
        // The 0.6 s floor must match the one in Camera, or the two reload clips drift apart.
        float reload = Math.Max(0.6f, s.ReloadLength);
        var reloadState = layer.AddState(model + "_Reload", Clip(model + "_Reload", reload, false, 16, (t, k) =>
        {
            // Tilt the weapon, pull the magazine down and out, bring the fresh one up and in, level again.
            float tilt = Bell(t, 0.05f, 0.9f);
            k.Rot(ModelPart, -8 * tilt, -10 * tilt, 28 * tilt);
            k.Pos(ModelPart, new Vector3(-0.03f * tilt, -0.02f * tilt, 0));
            // The magazine starts out at t = 0.15, is fully out from 0.4 to 0.5 and is home at
            // 0.72. Smooth clamps its input, which holds the value still outside those spans.
            float outMove = t < 0.5f ? Smooth((t - 0.15f) / 0.25f) : 1 - Smooth((t - 0.5f) / 0.22f);
            var magDrop = s.Frame == WeaponFrame.Revolver ? new Vector3(-0.04f, 0, 0) : s.Frame == WeaponFrame.Lmg ? new Vector3(0, 0.14f, 0) : new Vector3(0, -0.14f, 0.02f);
            k.Pos(MagazinePart, magRest + magDrop * outMove);
            // Blends the hand from its rest to wherever the magazine is now. The weight peaks at t
            // = 0.45, while the magazine is fully out, and is 0 again from 0.8, after it has
            // seated.
            k.Pos(LeftHandPart, handRest + (magRest + magDrop * outMove - handRest) * Bell(t, 0.1f, 0.8f));
        }));
        reloadState.AddTransition(idle).AfterExitTime(1f).Over(0.1f);
        if (s.BoltAction && m.Bolt != null)
        {
            var boltRest = m.BoltPosition;
            var bolt = layer.AddState(model + "_Bolt_Action", Clip(model + "_Bolt_Action", Math.Max(0.4f, s.BoltLength), false, 12, (t, k) =>
            {
                // Up, back, forward, down.
                float lift = t < 0.2f ? Smooth(t / 0.2f) : t > 0.8f ? 1 - Smooth((t - 0.8f) / 0.2f) : 1;
                // Pull moves only while lift is at 1: back from 0.2 to 0.5, forward until 0.8.
                // Changing one set of times without the other would slide the bolt while it is
                // still turning.
                float pull = t < 0.2f ? 0 : t < 0.5f ? Smooth((t - 0.2f) / 0.3f) : t < 0.8f ? 1 - Smooth((t - 0.5f) / 0.3f) : 0;
                k.Rot(BoltPart, 0, 0, 70 * lift);
                k.Pos(BoltPart, boltRest + new Vector3(0, 0, -0.09f * pull));
                k.Rot(ModelPart, -2 * lift, 0, 8 * lift);
            }));
            bolt.AddTransition(idle).AfterExitTime(1f).Over(0.08f);
        }
        return c;
    }

    public static AnimatorController Holder()
    {
        var c = new AnimatorController("WeaponHolder");
        c.AddBool("Running");
        c.AddFloat("RunReload");
        c.AddFloat("Speed");
        var l = c.BaseLayer;
        // Speed mixes the two clips: 0 is still, 1 is the full bob, 0.5 is half of each.
        var walk = new BlendTree("WeaponWalk", BlendTreeType.Simple1D, "Speed");
        walk.Add(Clip("WeaponStill", 2f, true, 2, (t, k) => k.Pos(HolderName, Vector3.Zero)), 0f);
        walk.Add(Clip("WeaponBob", 0.9f, true, 8, (t, k) =>
        {
            // The height runs at twice the sideways rate, so the weapon is highest at the centre
            // and lowest at either side.
            float s = MathF.Sin(t * MathF.Tau), c2 = MathF.Cos(2 * t * MathF.Tau);
            k.Pos(HolderName, new Vector3(0.008f * s, 0.006f * c2, 0));
            k.Rot(HolderName, 0, 0, 1.2f * s);
        }), 1f);
        var idle = l.AddState("WeaponIdle", walk);
        l.DefaultState = idle;
        var pullout = l.AddState("WeaponPullout", Clip("WeaponPullout", 0.45f, false, 6, (t, k) =>
        {
            float e = 1 - Smooth(t);
            k.Pos(HolderName, new Vector3(0, -0.25f * e, -0.05f * e));
            k.Rot(HolderName, 35 * e, 0, -10 * e);
        }));
        pullout.AddTransition(idle).AfterExitTime(1f).Over(0.05f);
        var runTree = new BlendTree("WeaponRunTree", BlendTreeType.Simple1D, "RunReload");
        runTree.Add(Clip("WeaponRunCarry", 0.62f, true, 8, (t, k) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            k.Pos(HolderName, new Vector3(-0.05f + 0.02f * s, -0.06f + 0.015f * MathF.Abs(s), 0));
            k.Rot(HolderName, 12, -35, 10 * s);
        }), 0f);
        runTree.Add(Clip("WeaponRunReload", 0.62f, true, 4, (t, k) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            k.Pos(HolderName, new Vector3(0.01f * s, 0.01f * s, 0));
            k.Rot(HolderName, 0, 0, 2 * s);
        }), 1f);
        var run = l.AddState("WeaponRun", runTree);
        idle.AddTransition(run).When("Running", true).Over(0.2f);
        run.AddTransition(idle).When("Running", false).Over(0.2f);
        // Has no exit time, so running can cut the pullout short.
        pullout.AddTransition(run).When("Running", true).Over(0.2f);
        return c;
    }

    public static AnimatorController Camera(IEnumerable<WeaponModel> weapons)
    {
        var c = new AnimatorController("FPCamera");
        c.AddFloat("IdleSpeed", 1f);
        c.AddBool("Running");
        var l = c.BaseLayer;
        var idle = l.AddState("Idle", Clip("Cam_Idle", 4f, true, 8, (t, k) =>
        {
            // Pitch swings once and yaw twice per loop, which traces a slow figure of eight.
            k.Rot(CameraName, 0.3f * MathF.Sin(t * MathF.Tau), 0.2f * MathF.Sin(2 * t * MathF.Tau), 0);
            k.Pos(CameraName, Vector3.Zero);
        }));
        idle.SpeedParameter = "IdleSpeed";
        l.DefaultState = idle;
        var run = l.AddState("Run", Clip("Cam_Run", 0.62f, true, 8, (t, k) =>
        {
            float s = MathF.Sin(t * MathF.Tau);
            k.Pos(CameraName, new Vector3(0.02f * s, 0.025f * MathF.Abs(MathF.Cos(t * MathF.Tau)), 0));
            k.Rot(CameraName, 1.2f * MathF.Abs(s), 0, 1.0f * s);
        }));
        idle.AddTransition(run).When("Running", true).Over(0.2f);
        run.AddTransition(idle).When("Running", false).Over(0.2f);
        foreach (var m in weapons)
        {
            var reload = l.AddState("Cam_" + m.Stats.Model + "_Reload", Clip("Cam_" + m.Stats.Model + "_Reload", Math.Max(0.6f, m.Stats.ReloadLength), false, 8, (t, k) =>
            {
                float b = Bell(t, 0.1f, 0.9f);
                k.Rot(CameraName, 2.5f * b, -1.5f * b, 2 * b);
                k.Pos(CameraName, Vector3.Zero);
            }));
            reload.AddTransition(idle).AfterExitTime(1f).Over(0.1f);
            // Skips the rest of the loop body, so anything meant for all weapons must go above
            // this line.
            if (!m.Stats.BoltAction) continue;
            var bolt = l.AddState("Cam_" + m.Stats.Model + "_Bolt_Action", Clip("Cam_" + m.Stats.Model + "_Bolt_Action", Math.Max(0.4f, m.Stats.BoltLength), false, 6, (t, k) =>
            {
                float b = Bell(t, 0.1f, 0.9f);
                k.Rot(CameraName, 1.5f * b, 0, -1.5f * b);
                k.Pos(CameraName, Vector3.Zero);
            }));
            bolt.AddTransition(idle).AfterExitTime(1f).Over(0.08f);
        }
        // Starts at weight 0, so the shake does not show until the layer's weight is raised.
        var shake = c.AddLayer("Shake", 0f);
        shake.DefaultState = shake.AddState("Shake", Clip("Cam_Shake", 0.4f, true, 12, (t, k) =>
        {
            // Whole numbers of swings, 3 and 5, make the loop close without a jump. Five swings
            // need more than ten steps to survive sampling, so the clip's 12 should not be cut
            // much.
            float a = MathF.Sin(t * MathF.Tau * 3), b = MathF.Sin(t * MathF.Tau * 5 + 1);
            k.Rot(CameraName, 2f * a, 1.5f * b, 1f * a * b);
        }));
        return c;
    }

    /// <summary>
    /// Here t is the fraction of the clip from 0 to 1, not seconds.
    /// </summary>
    private delegate void Pose(float t, Keyer k);

    private sealed class Keyer
    {
        private readonly AnimationClip _clip;
        /// <summary>
        /// In seconds; Clip sets it before each pose call, and both key methods write at this time.
        /// </summary>
        public float Time;
        public Keyer(AnimationClip clip) => _clip = clip;
        public void Rot(string part, float x, float y, float z) => _clip.Track(part).RotationKey(Time, x, y, z);
        public void Pos(string part, Vector3 p) => _clip.Track(part).PositionKey(Time, p);
    }

    /// <summary>
    /// Writes keys + 1 samples, both ends included, so a looping pose must match at t = 0 and t =
    /// 1. A 0.6 s clip with 16 steps has key 8 at 0.3 s, where t is 0.5. The step count must be
    /// above zero, as it is the divisor.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, int keys, Pose pose)
    {
        var clip = new AnimationClip(name, length, loop);
        var k = new Keyer(clip);
        for (int i = 0; i <= keys; i++)
        {
            k.Time = length * i / keys;
            pose((float)i / keys, k);
        }
        return clip;
    }

    /// <summary>
    /// Eases in and out with no speed at either end: 0.25 gives about 0.16, 0.5 gives 0.5. Callers
    /// rely on the clamp and pass values outside 0 to 1.
    /// </summary>
    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Rises from 0 at <paramref name="a"/> to 1 and back to 0 at <paramref name="b"/>.</summary>
    private static float Bell(float t, float a, float b) => t <= a || t >= b ? 0 : MathF.Sin(MathF.PI * (t - a) / (b - a));
}
