using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Game.World;

/// <summary>Turns one bone of a figure toward a target after the animation has posed it (a soldier watching the camera).</summary>
public sealed class BoneLookAt : Component
{
    public Transform? lookat;
    public HumanBone bone = HumanBone.Spine;
    private Animator? _anim;
    private Transform? chestbone;

    internal Transform? Chestbone => chestbone;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        chestbone = _anim?.GetBoneTransform(bone);
    }

    protected override void LateUpdate()
    {
        if (!lookat.IsAlive() || !chestbone.IsAlive()) return;
        // Both ends are raised by a metre alike, so the bone looks from the figure's position toward the target's.
        Vector3 direction = (lookat.Position + Vector3.UnitY) - (Transform.Position + Vector3.UnitY);
        if (direction.LengthSquared() < 1e-10f) return;
        chestbone.Rotation = Rotations.LookRotation(direction);
    }
}
