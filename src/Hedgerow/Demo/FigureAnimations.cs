using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Demo;

/// <summary>
/// The procedural figure's two clips, keyed in code on its bones: "Idle" (breathing, a glance round, arms at rest)
/// and "Walk" (a looping gait). One controller serves every figure.
/// </summary>
public static class FigureAnimations
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";

    /// <summary>Seconds of one full stride (two steps).</summary>
    public const float StrideSeconds = 1.2f;

    /// <summary>Ground covered per second at full walk, matched to the stride so the feet do not slide much.</summary>
    public const float WalkSpeed = 1.3f;

    private const int StrideKeys = 12;

    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("ProceduralFigure");
        var layer = controller.BaseLayer;
        layer.DefaultState = layer.AddState(Idle, CreateIdle());
        layer.AddState(Walk, CreateWalk());
        return controller;
    }

    /// <summary>The humanoid roles the figure's bones play.</summary>
    public static Avatar CreateAvatar() => new Avatar("ProceduralFigure")
        .Map(HumanBone.Hips, "Hips").Map(HumanBone.Spine, "Spine").Map(HumanBone.Chest, "Chest").Map(HumanBone.Head, "Head")
        .Map(HumanBone.LeftUpperArm, "UpperArm.L").Map(HumanBone.LeftLowerArm, "LowerArm.L")
        .Map(HumanBone.RightUpperArm, "UpperArm.R").Map(HumanBone.RightLowerArm, "LowerArm.R")
        .Map(HumanBone.LeftUpperLeg, "UpperLeg.L").Map(HumanBone.LeftLowerLeg, "LowerLeg.L")
        .Map(HumanBone.RightUpperLeg, "UpperLeg.R").Map(HumanBone.RightLowerLeg, "LowerLeg.R");

    public static AnimationClip CreateWalk()
    {
        var clip = new AnimationClip(Walk, StrideSeconds, loop: true);
        var hips = clip.Track("Hips");
        var spine = clip.Track("Spine");
        var head = clip.Track("Head");
        var upperArmL = clip.Track("UpperArm.L");
        var lowerArmL = clip.Track("LowerArm.L");
        var upperArmR = clip.Track("UpperArm.R");
        var lowerArmR = clip.Track("LowerArm.R");
        var upperLegL = clip.Track("UpperLeg.L");
        var lowerLegL = clip.Track("LowerLeg.L");
        var upperLegR = clip.Track("UpperLeg.R");
        var lowerLegR = clip.Track("LowerLeg.R");
        for (int k = 0; k <= StrideKeys; k++)
        {
            float t = StrideSeconds * k / StrideKeys;
            float phase = MathF.Tau * k / StrideKeys;
            float s = MathF.Sin(phase), c = MathF.Cos(phase);
            // The hips are highest as each leg passes under the body, twice a stride.
            hips.PositionKey(t, new Vector3(0, 0.95f + MathF.Abs(c) * 0.04f, 0));
            spine.RotationKey(t, 4f, s * 6f, 0f);
            head.RotationKey(t, -4f, -s * 8f, 0f);
            upperArmL.RotationKey(t, s * 35f, 0f, -6f);
            lowerArmL.RotationKey(t, -25f - MathF.Max(0f, s) * 25f, 0f, 0f);
            upperArmR.RotationKey(t, -s * 35f, 0f, 6f);
            lowerArmR.RotationKey(t, -25f - MathF.Max(0f, -s) * 25f, 0f, 0f);
            upperLegL.RotationKey(t, -s * 32f, 0f, 0f);
            lowerLegL.RotationKey(t, MathF.Max(0f, c) * 45f, 0f, 0f);
            upperLegR.RotationKey(t, s * 32f, 0f, 0f);
            lowerLegR.RotationKey(t, MathF.Max(0f, -c) * 45f, 0f, 0f);
        }
        return clip;
    }

    public static AnimationClip CreateIdle()
    {
        const float length = 3.6f;
        var clip = new AnimationClip(Idle, length, loop: true);
        var hips = clip.Track("Hips");
        var chest = clip.Track("Chest");
        var head = clip.Track("Head");
        var upperArmL = clip.Track("UpperArm.L");
        var lowerArmL = clip.Track("LowerArm.L");
        var upperArmR = clip.Track("UpperArm.R");
        var lowerArmR = clip.Track("LowerArm.R");
        var upperLegL = clip.Track("UpperLeg.L");
        var lowerLegL = clip.Track("LowerLeg.L");
        var upperLegR = clip.Track("UpperLeg.R");
        var lowerLegR = clip.Track("LowerLeg.R");
        const int keys = 12;
        for (int k = 0; k <= keys; k++)
        {
            float t = length * k / keys;
            float phase = MathF.Tau * k / keys;
            // Two breaths per loop; one slow look left and right.
            float breath = 0.5f - 0.5f * MathF.Cos(phase * 2f);
            float look = MathF.Sin(phase);
            hips.PositionKey(t, new Vector3(0, 0.94f - breath * 0.01f, 0));
            chest.RotationKey(t, -2f - breath * 3f, 0f, 0f);
            head.RotationKey(t, 3f, look * 35f, 0f);
            upperArmL.RotationKey(t, 4f, 0f, -8f - breath * 3f);
            lowerArmL.RotationKey(t, -10f, 0f, 0f);
            upperArmR.RotationKey(t, 4f, 0f, 8f + breath * 3f);
            lowerArmR.RotationKey(t, -10f, 0f, 0f);
            upperLegL.RotationKey(t, -3f, 0f, 2f);
            lowerLegL.RotationKey(t, 5f, 0f, 0f);
            upperLegR.RotationKey(t, 2f, 0f, -2f);
            lowerLegR.RotationKey(t, 3f, 0f, 0f);
        }
        return clip;
    }
}

/// <summary>
/// Alternates a figure between standing and walking round a circle: every few seconds it cross-fades its
/// <see cref="Animator"/> to the other state, and the ground speed follows the fade so it neither slides nor lurches.
/// </summary>
public sealed class FigurePatrol : Component
{
    private Animator? _animator;
    private float _walkWeight;
    private float _nextSwitch;
    private bool _walking;

    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 4f;
    public float Angle { get; set; }

    /// <summary>Seconds between changes of state.</summary>
    public float Interval { get; set; } = 4f;

    /// <summary>Seconds the cross-fade takes.</summary>
    public float FadeSeconds { get; set; } = 0.6f;

    /// <summary>Offsets this figure's first change so a group does not switch in step.</summary>
    public float FirstSwitch { get; set; } = 2f;

    public bool StartWalking { get; set; }

    /// <summary>The state the figure is in, or is fading to.</summary>
    public bool Walking => _walking;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _walking = StartWalking;
        _walkWeight = _walking ? 1f : 0f;
        if (_walking) _animator?.Play(FigureAnimations.Walk);
        _nextSwitch = App.Time.GameTime + FirstSwitch;
        Place();
    }

    protected override void Update()
    {
        float dt = App.Time.DeltaTime;
        if (App.Time.GameTime >= _nextSwitch)
        {
            _nextSwitch += Interval;
            _walking = !_walking;
            _animator?.CrossFadeInFixedTime(_walking ? FigureAnimations.Walk : FigureAnimations.Idle, FadeSeconds);
        }
        _walkWeight = Mathf.MoveTowards(_walkWeight, _walking ? 1f : 0f, dt / MathF.Max(0.01f, FadeSeconds));
        Angle += FigureAnimations.WalkSpeed * _walkWeight / Radius * dt;
        Place();
    }

    private void Place()
    {
        Transform.Position = Centre + new Vector3(MathF.Cos(Angle) * Radius, 0, MathF.Sin(Angle) * Radius);
        // Tangent of the circle, walking anticlockwise seen from above.
        Transform.Rotation = Rotations.LookRotation(new Vector3(-MathF.Sin(Angle), 0, MathF.Cos(Angle)));
    }
}
