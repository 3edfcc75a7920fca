/*
 * Measures the processor time and allocations of animating 64 figures and mixing 32 looping
 * voices, with inputs computed from the frame number so that a run repeats. BuildController makes
 * one controller that the figures share, BuildFigure hangs a bone hierarchy and an Animator on a
 * root, and Tone makes the clip the voices play. Run warms up, times whole frames, then times the
 * mixer alone. Bone, state and parameter names tie these steps together, so a name changed in one
 * place has to change in the others.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Bench;

/// <summary>
/// 64 figures of 20 bones, each with a base layer cross-fading between a walk blend and two other states and a
/// masked upper-body layer, plus 32 positional voices mixed as a sound device would ask (one frame's worth per frame).
/// </summary>
public sealed class AnimationBench : IBenchmark
{
    public string Name => "animation";

    /// <summary>
    /// The position in this list matters too: Cycle uses it as the bone's phase offset, and index
    /// 0, the hips, gets the position keys. BuildFigure has to create a transform under each of
    /// these names.
    /// </summary>
    private static readonly string[] BoneNames =
    {
        "Hips", "Spine", "Chest", "Neck", "Head", "LShoulder", "LUpperArm", "LLowerArm", "LHand", "RShoulder",
        "RUpperArm", "RLowerArm", "RHand", "LUpperLeg", "LLowerLeg", "LFoot", "RUpperLeg", "RLowerLeg", "RFoot", "Props",
    };

    /// <summary>
    /// Runs lazily, as the caller enumerates: the application is disposed after the last result is
    /// taken, so the final two can still read the animators and the audio system.
    /// </summary>
    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 300 : 2000;
        using var app = new Application(new ApplicationOptions { Name = "bench" });
        var controller = BuildController();
        var animators = new List<Animator>();
        for (int i = 0; i < 64; i++) animators.Add(BuildFigure(app, controller, i));

        var audio = AudioSystem.For(app);
        audio.SelfClocked = false;
        app.CreateObject("Camera").AddComponent<AudioListener>();
        var clip = Tone(220f, 2f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 32; i++)
        {
            var go = app.CreateObject("Voice" + i);
            go.Transform.Position = new Vector3(MathF.Cos(i) * 10, 0, MathF.Sin(i) * 10);
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Pitch = 0.8f + i * 0.01f;
            go.AddComponent<AudioLowPassFilter>().CutoffFrequency = 3000 + i * 100;
            sources.Add(s);
        }
        var mixer = new AudioMixer();
        var game = mixer.AddGroup("Game");
        mixer.ExposeLowPassCutoff("SimpleLowpass", game);
        foreach (var s in sources)
        {
            s.OutputAudioMixerGroup = game;
            s.Play();
        }

        const float dt = 1 / 60f;
        // At a sample rate of 44100 this gives 44100 / 60 = 735 frames, the number in the mixer's
        // result label; the buffer holds two floats for each, 1470 in total. Rounding absorbs the
        // small error of the float dt.
        int deviceFramesPerFrame = (int)Math.Round(audio.Mixer.SampleRate * dt);
        var deviceBuffer = new float[deviceFramesPerFrame * 2];

        void Frame(int f)
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                a.SetFloat("InputX", MathF.Sin(f * 0.01f + i));
                a.SetFloat("InputY", MathF.Cos(f * 0.013f + i));
                // The index staggers the fades: a figure starts one every 90 frames, and with
                // fewer than 90 figures at most one starts per frame. At f = 300 it is figure 60:
                // 360 / 90 = 4 and 4 % 3 = 1, so it fades to Sprint_Rifle.
                if ((f + i) % 90 == 0)
                {
                    string next = ((f + i) / 90 % 3) switch { 0 => "Crouch", 1 => "Sprint_Rifle", _ => "Movement_Diagonal" };
                    a.CrossFadeInFixedTime(next, 0.25f);
                }
                a.SetLayerWeight(1, (f + i) % 200 < 100 ? 1f : 0.5f);
            }
            // Sweeps from 22000 down to 22000 - 99 * 200 = 2200 over 100 frames, then jumps back,
            // so the cutoff changes on every frame.
            mixer.SetFloat("SimpleLowpass", 22000f - (f % 100) * 200f);
            app.Step(dt);
            audio.Mixer.Render(deviceBuffer);
        }

        // In 200 warm-up frames each figure starts at least two cross-fades, which keeps first-use
        // costs of that path out of the counts. The measured loop continues from f = 200, so the
        // motion has no break.
        for (int f = 0; f < 200; f++) Frame(f);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var sw = Stopwatch.StartNew();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 200 + frames; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        sw.Stop();

        // The mixer alone, as the audio thread runs it.
        var mixWatch = Stopwatch.StartNew();
        long mixAllocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++) audio.Mixer.Render(deviceBuffer);
        long mixAllocated = GC.GetAllocatedBytesForCurrentThread() - mixAllocBefore;
        mixWatch.Stop();

        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        double bytesPerFrame = (double)allocated / frames;
        yield return new BenchResult("frame: 64 figures + 32 voices (cpu)", msPerFrame, "ms", "part of 4 ms", msPerFrame < 2.0);
        yield return new BenchResult("frame: allocated", bytesPerFrame, "B/frame", "0", bytesPerFrame == 0);
        yield return new BenchResult("mixer: 32 voices, 735 frames", mixWatch.Elapsed.TotalMilliseconds / frames, "ms");
        yield return new BenchResult("mixer: allocated", (double)mixAllocated / frames, "B/render", "0", mixAllocated == 0);
        yield return new BenchResult("bones posed per frame", animators.Sum(a => a.AnimatedBones.Count), "bones");
        yield return new BenchResult("voices playing", audio.ActiveVoices, "voices");
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("soldier");
        c.AddFloat("InputX");
        c.AddFloat("InputY");
        var walk = new BlendTree("walk", BlendTreeType.FreeformCartesian2D, "InputX", "InputY")
            .Add(Cycle("idle", 2f, 5f), new Vector2(0, 0))
            .Add(Cycle("forward", 1f, 25f), new Vector2(0, 1))
            .Add(Cycle("back", 1f, 20f), new Vector2(0, -1))
            .Add(Cycle("left", 1f, 15f), new Vector2(-1, 0))
            .Add(Cycle("right", 1f, 15f), new Vector2(1, 0));
        c.BaseLayer.AddState("Movement_Diagonal", walk);
        c.BaseLayer.AddState("Crouch", Cycle("crouch", 1.5f, 10f));
        c.BaseLayer.AddState("Sprint_Rifle", Cycle("sprint", 0.7f, 40f));
        var upper = c.AddLayer("Rifle", 1f, new AvatarMask("upper").Include("Spine"));
        upper.AddState("Hold", Cycle("hold", 3f, 4f));
        return c;
    }

    /// <summary>A looping clip that swings every bone (and bobs the hips) with 9 keys per bone.</summary>
    private static AnimationClip Cycle(string name, float length, float amplitude)
    {
        var clip = new AnimationClip(name, length, loop: true);
        for (int b = 0; b < BoneNames.Length; b++)
        {
            var track = clip.Track(BoneNames[b]);
            for (int k = 0; k <= 8; k++)
            {
                float t = length * k / 8f;
                // One sine period over the nine keys, shifted by the bone's index. Key 8 matches
                // key 0, so the loop closes without a jump. For the hips at k = 2 the phase is 1:
                // an amplitude of 25 gives angles of 25 and 7.5 and a height of 1.05.
                float phase = MathF.Sin(k / 8f * MathF.Tau + b);
                track.RotationKey(t, Rotations.Euler(amplitude * phase, amplitude * 0.3f * phase, 0));
                if (b == 0) track.PositionKey(t, new Vector3(0, 1f + 0.05f * phase, 0));
            }
        }
        return clip;
    }

    private static Animator BuildFigure(Application app, AnimatorController controller, int index)
    {
        var root = app.CreateObject("Figure" + index);
        // Rows of eight, 2 units apart; the integer division happens before the scaling. Figure 13
        // stands at x = 10, z = 2.
        root.Transform.Position = new Vector3(index % 8 * 2f, 0, index / 8 * 2f);
        var parents = new Dictionary<string, Transform>();
        // A parent has to be made before its children, or the lookup in parents throws; a null
        // parent hangs the bone on the figure's root.
        Transform Make(string name, string? parent)
        {
            var t = app.CreateObject(name, parent == null ? root.Transform : parents[parent]).Transform;
            t.LocalPosition = new Vector3(0, 0.2f, 0);
            parents[name] = t;
            return t;
        }
        Make("Hips", null);
        Make("Spine", "Hips"); Make("Chest", "Spine"); Make("Neck", "Chest"); Make("Head", "Neck");
        Make("LShoulder", "Chest"); Make("LUpperArm", "LShoulder"); Make("LLowerArm", "LUpperArm"); Make("LHand", "LLowerArm");
        Make("RShoulder", "Chest"); Make("RUpperArm", "RShoulder"); Make("RLowerArm", "RUpperArm"); Make("RHand", "RLowerArm");
        Make("Props", "RHand");
        Make("LUpperLeg", "Hips"); Make("LLowerLeg", "LUpperLeg"); Make("LFoot", "LLowerLeg");
        Make("RUpperLeg", "Hips"); Make("RLowerLeg", "RUpperLeg"); Make("RFoot", "RLowerLeg");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Avatar = new Avatar().Map(HumanBone.Spine, "Spine").Map(HumanBone.RightHand, "RHand");
        return animator;
    }

    private static AudioClip Tone(float hz, float seconds)
    {
        int n = (int)(44100 * seconds);
        var samples = new float[n];
        // Two seconds of 220 Hz are 440 whole periods in 88200 samples, so the looped clip joins
        // without a click.
        for (int i = 0; i < n; i++) samples[i] = 0.2f * MathF.Sin(MathF.Tau * hz * i / 44100f);
        return new AudioClip("tone", samples);
    }
}
