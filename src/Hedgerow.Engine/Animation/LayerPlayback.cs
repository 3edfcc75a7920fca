using System.Numerics;

namespace Hedgerow.Engine.Animation;

/// <summary>One animator's progress on one layer: the state playing, a running cross-fade, a waiting request.</summary>
internal sealed class LayerPlayback
{
    public readonly AnimatorControllerLayer Layer;
    public float Weight;

    public AnimatorState? Current;
    /// <summary>Normalised time of the current state (cycles).</summary>
    public float CurrentTime;

    public bool InTransition;
    public AnimatorState? Next;
    public float NextTime;
    public float TransitionElapsed;
    public float TransitionDuration;
    public bool TransitionFixed;

    /// <summary>The cross-fade starts from a frozen pose (an interrupted cross-fade) instead of the current state.</summary>
    public bool SourceIsSnapshot;

    // This layer's own pose as of the last evaluation, before its weight was applied; an interrupted cross-fade
    // freezes it as its source.
    public readonly Vector3[] LastPosition;
    public readonly Quaternion[] LastRotation;
    public readonly bool[] LastHasPosition;
    public readonly bool[] LastHasRotation;
    public readonly Vector3[] SnapshotPosition;
    public readonly Quaternion[] SnapshotRotation;
    public readonly bool[] SnapshotHasPosition;
    public readonly bool[] SnapshotHasRotation;

    /// <summary>Bones this layer may move; null when it has no mask.</summary>
    public readonly bool[]? Mask;

    public PendingRequest Pending;

    public LayerPlayback(AnimatorControllerLayer layer, int boneCount, bool[]? mask)
    {
        Layer = layer;
        Weight = layer.DefaultWeight;
        Current = layer.DefaultState;
        Mask = mask;
        LastPosition = new Vector3[boneCount];
        LastRotation = new Quaternion[boneCount];
        LastHasPosition = new bool[boneCount];
        LastHasRotation = new bool[boneCount];
        SnapshotPosition = new Vector3[boneCount];
        SnapshotRotation = new Quaternion[boneCount];
        SnapshotHasPosition = new bool[boneCount];
        SnapshotHasRotation = new bool[boneCount];
    }

    /// <summary>Back to the layer's start: its default state and weight, no cross-fade, nothing asked for.</summary>
    public void Restart()
    {
        Weight = Layer.DefaultWeight;
        Current = Layer.DefaultState;
        CurrentTime = 0f;
        InTransition = false;
        Next = null;
        NextTime = TransitionElapsed = TransitionDuration = 0f;
        TransitionFixed = false;
        SourceIsSnapshot = false;
        Pending = default;
    }

    public void FreezeSnapshot()
    {
        Array.Copy(LastPosition, SnapshotPosition, LastPosition.Length);
        Array.Copy(LastRotation, SnapshotRotation, LastRotation.Length);
        Array.Copy(LastHasPosition, SnapshotHasPosition, LastHasPosition.Length);
        Array.Copy(LastHasRotation, SnapshotHasRotation, LastHasRotation.Length);
        SourceIsSnapshot = true;
    }

    /// <summary>Weight of the destination state in the running cross-fade.</summary>
    public float TransitionWeight =>
        !InTransition ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);
}

internal enum RequestKind : byte { None, Play, CrossFade }

/// <summary>A play or cross-fade asked for by code, carried out at the layer's next evaluation.</summary>
internal struct PendingRequest
{
    public RequestKind Kind;
    public AnimatorState State;
    /// <summary>Start time of the state; NaN keeps a state that is already playing, and otherwise starts it at 0.</summary>
    public float Offset;
    public bool OffsetIsSeconds;
    public float Duration;
    public bool DurationIsSeconds;
    public float TransitionStart;
}
