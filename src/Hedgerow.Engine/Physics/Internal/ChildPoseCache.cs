using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Physics.Internal;

/// <summary>
/// Poses of a body's child objects in the body's frame, from the local poses between them, each object on the way
/// worked out once per pass: the hit volumes on one skeleton's bones share most of their chains, and walking each
/// chain from its end was most of the cost of placing them. Only for a body at the top of its hierarchy with
/// unscaled objects between it and the child; false otherwise (the caller falls back to world poses).
/// </summary>
internal sealed class ChildPoseCache
{
    private Transform[] _transforms = new Transform[32];
    private Vector3[] _positions = new Vector3[32];
    private Quaternion[] _rotations = new Quaternion[32];
    private bool[] _unscaled = new bool[32];
    private int _count;
    private Transform? _root;
    private Vector3 _rootScale;

    /// <summary>Starts a pass over the children of <paramref name="root"/>; poses from an earlier pass are forgotten.</summary>
    public void Begin(Transform root)
    {
        Array.Clear(_transforms, 0, _count);
        _count = 0;
        _root = root.Parent == null ? root : null;
        _rootScale = root.LocalScale;
    }

    /// <summary>
    /// The child's position and rotation in the body's rotated frame, the position scaled by the body's own scale,
    /// and the child's scale in the world (its own times the body's, as nothing between them is scaled).
    /// </summary>
    public bool TryGetPose(Transform child, out Vector3 position, out Quaternion rotation, out Vector3 lossyScale)
    {
        position = default;
        rotation = Quaternion.Identity;
        lossyScale = Vector3.One;
        if (_root == null || child == _root) return false;
        if (!TryChain(child.Parent, out var parentPosition, out var parentRotation, out bool unscaled) || !unscaled) return false;
        position = (parentPosition + Vector3.Transform(child.LocalPosition, parentRotation)) * _rootScale;
        rotation = Quaternion.Normalize(parentRotation * child.LocalRotation);
        lossyScale = _rootScale * child.LocalScale;
        return true;
    }

    /// <summary>Pose of <paramref name="t"/> in the root's unscaled frame; unscaled: no scale from it up to the root.</summary>
    private bool TryChain(Transform? t, out Vector3 position, out Quaternion rotation, out bool unscaled)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        unscaled = true;
        if (t == _root) return true;
        if (t == null) return false;
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_transforms[i], t)) continue;
            position = _positions[i];
            rotation = _rotations[i];
            unscaled = _unscaled[i];
            return true;
        }
        if (!TryChain(t.Parent, out var parentPosition, out var parentRotation, out bool parentUnscaled)) return false;
        position = parentPosition + Vector3.Transform(t.LocalPosition, parentRotation);
        rotation = parentRotation * t.LocalRotation;
        unscaled = parentUnscaled && t.LocalScale == Vector3.One;
        if (_count == _transforms.Length) Grow();
        _transforms[_count] = t;
        _positions[_count] = position;
        _rotations[_count] = rotation;
        _unscaled[_count] = unscaled;
        _count++;
        return true;
    }

    private void Grow()
    {
        int size = _transforms.Length * 2;
        Array.Resize(ref _transforms, size);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _rotations, size);
        Array.Resize(ref _unscaled, size);
    }
}
