/*
 * Turns a controller's clips and state machines into local transforms for the bones of one figure.
 * Rebind resolves bone names to indexes and builds the parallel arrays that the rest relies on, so
 * Evaluate and ResetPlayback first make sure the binding matches the controller's revision.
 * Evaluate then works in two passes: it advances time and transitions on every layer, then starts
 * from the rest pose and, layer by layer, sums weighted samples into shared buffers and lays the
 * result over the pose so far. Bones are written once, at the end. The buffers are reused between
 * layers and calls, so evaluation of one animator must not overlap itself.
 */
using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Animation;

// Binding the controller to this figure's bones, running the state machines and writing the pose.
public sealed partial class Animator
{
    /// <summary>
    /// Size of the shared weight buffer. Children of a blend tree past this count get no weight
    /// here and are not sampled.
    /// </summary>
    private const int MaxBlendChildren = 32;

    /// <summary>
    /// True only once Rebind has run to its end; Evaluate does nothing while it is false.
    /// </summary>
    private bool _bound;
    private int _boundRevision;
    /// <summary>
    /// Maps a parameter's name hash to its slot in the value and type arrays. Lookups must hash
    /// with StringToHash to match.
    /// </summary>
    private readonly Dictionary<int, int> _parameterIndex = new();
    /// <summary>
    /// One float per parameter whatever its type: conditions read a flag as set when it is not 0,
    /// and a used trigger goes back to 0.
    /// </summary>
    private float[] _parameterValues = Array.Empty<float>();
    private AnimatorParameterType[] _parameterTypes = Array.Empty<AnimatorParameterType>();
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private Transform?[]? _humanBones;

    /// <summary>
    /// Bone indexes from binding address this array, the rest pose, the pose, the sums and the
    /// layer masks alike, so all must be rebuilt together.
    /// </summary>
    private Transform[] _bones = Array.Empty<Transform>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    /// <summary>Bone index of each track of each controller clip (-1 when the figure lacks that bone).</summary>
    private int[][] _trackBones = Array.Empty<int[]>();

    /// <summary>
    /// The pose being built, still unwritten to the transforms. While a layer is sampled it holds
    /// the result of the layers below, which the rotation sums use as their reference.
    /// </summary>
    private Vector3[] _pose = Array.Empty<Vector3>();
    private Quaternion[] _poseRotation = Array.Empty<Quaternion>();
    /// <summary>
    /// Per-bone weighted sums for the layer in hand. Positions and rotations keep separate weights
    /// because a track may key only one of them.
    /// </summary>
    private Vector3[] _sumPosition = Array.Empty<Vector3>();
    private float[] _weightPosition = Array.Empty<float>();
    private Vector4[] _sumRotation = Array.Empty<Vector4>();
    private float[] _weightRotation = Array.Empty<float>();
    /// <summary>
    /// Scratch for BlendWeights, kept here to avoid an allocation on each evaluation; every call
    /// overwrites it.
    /// </summary>
    private readonly float[] _blendWeights = new float[MaxBlendChildren];

    /// <summary>The bone transforms the controller's clips drive, in binding order.</summary>
    public IReadOnlyList<Transform> AnimatedBones => _bones;

    /// <summary>
    /// Binds the controller again: finds the bones below this object, takes their current local pose as the rest
    /// pose, resets parameters to their defaults and every layer to its default state.
    /// </summary>
    public void Rebind()
    {
        // Cleared first, so that the early return below leaves the animator unbound rather than
        // running on old arrays.
        _bound = false;
        _humanBones = null;
        var controller = _controller;
        if (controller == null || GameObject == null) return;

        _parameterIndex.Clear();
        var parameters = controller.Parameters;
        _parameterValues = new float[parameters.Count];
        _parameterTypes = new AnimatorParameterType[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            _parameterIndex[parameters[i].NameHash] = i;
            _parameterValues[i] = parameters[i].DefaultValue;
            _parameterTypes[i] = parameters[i].Type;
        }

        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<Transform>();
        var clips = controller.AnimationClips;
        _trackBones = new int[clips.Count][];
        for (int c = 0; c < clips.Count; c++)
        {
            var tracks = clips[c].Tracks;
            var map = new int[tracks.Count];
            for (int t = 0; t < tracks.Count; t++)
            {
                string name = tracks[t].BoneName;
                // Clips that name the same bone share one index, which is what lets their samples
                // blend. A failed search is stored as -1 too, so a missing bone is looked up only
                // once.
                if (!boneIndex.TryGetValue(name, out int b))
                {
                    // The animator's own object can be an animated bone, so its name is tried
                    // before the search below it.
                    var bone = Transform.GameObject.Name == name ? Transform : Transform.FindDeep(name);
                    b = -1;
                    if (bone != null)
                    {
                        b = bones.Count;
                        bones.Add(bone);
                    }
                    boneIndex[name] = b;
                }
                map[t] = b;
            }
            // Stored under the clip's position in the controller's list; SampleClip finds it again
            // through ClipIndex.
            _trackBones[c] = map;
        }

        int n = bones.Count;
        _bones = bones.ToArray();
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            // Whatever pose the bones hold now becomes the rest pose, so binding in the middle of
            // a motion makes that moment the fallback for channels without keys.
            _restPosition[i] = _bones[i].LocalPosition;
            _restRotation[i] = _bones[i].LocalRotation;
        }
        _pose = new Vector3[n];
        _poseRotation = new Quaternion[n];
        _sumPosition = new Vector3[n];
        _weightPosition = new float[n];
        _sumRotation = new Vector4[n];
        _weightRotation = new float[n];

        _layers = new LayerPlayback[controller.Layers.Count];
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = controller.Layers[l];
            bool[]? mask = null;
            if (layer.Mask != null)
            {
                // Mask membership is settled once per bone here, so evaluation needs only an array
                // lookup. A layer without a mask keeps null and affects every bound bone.
                mask = new bool[n];
                for (int i = 0; i < n; i++) mask[i] = layer.Mask.Contains(_bones[i], Transform);
            }
            _layers[l] = new LayerPlayback(layer, n, mask);
        }
        // Recorded so that EnsureBound notices a later change to the controller and binds again.
        _boundRevision = controller.Revision;
        _bound = true;
    }

    /// <summary>
    /// Puts a bound figure back as binding left it, without binding again: every parameter at its default, every
    /// layer in its default state at its default weight with no cross-fade or request waiting, and the bones in their
    /// rest pose. For a figure that is used again instead of built anew; an unbound one is bound as usual.
    /// </summary>
    public void ResetPlayback()
    {
        // With no binding, or one older than the controller, the stored slots and rest pose cannot
        // be relied on, so this path binds instead of restoring.
        if (!_bound || _controller == null || _boundRevision != _controller.Revision)
        {
            EnsureBound();
            return;
        }
        var parameters = _controller.Parameters;
        for (int i = 0; i < _parameterValues.Length; i++) _parameterValues[i] = parameters[i].DefaultValue;
        foreach (var layer in _layers) layer.Restart();
        for (int i = 0; i < _bones.Length; i++) _bones[i].SetLocalPositionAndRotation(_restPosition[i], _restRotation[i]);
    }

    private void EnsureBound()
    {
        if (_controller == null) return;
        if (!_bound || _boundRevision != _controller.Revision) Rebind();
    }

    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>), carries out waiting
    /// requests and automatic transitions, and writes the pose. The engine calls it each frame; 0 only applies requests.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (!_bound) return;
        float dt = deltaTime * Speed;
        // All layers advance before any is sampled, and in index order. Parameters are shared, so
        // a trigger used up by a lower layer is already 0 when a higher one checks it in the same
        // call.
        for (int l = 0; l < _layers.Length; l++) Advance(_layers[l], dt);

        int n = _bones.Length;
        // Starting from the rest pose each time means a channel that no active layer drives
        // returns to rest instead of keeping last frame's value.
        Array.Copy(_restPosition, _pose, n);
        Array.Copy(_restRotation, _poseRotation, n);
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = _layers[l];
            // The base layer counts in full whatever its Weight says. Other layers at weight 0
            // skip sampling, but their time has already advanced above.
            float weight = l == 0 ? 1f : layer.Weight;
            if (weight <= 0f) continue;
            SampleLayer(layer);
            ApplyLayer(layer, weight);
        }
        for (int i = 0; i < n; i++)
        {
            var bone = _bones[i];
            // A destroyed bone keeps its slot, since removing it would shift the indexes of the
            // others; only the write is skipped.
            if (!bone.IsDestroyed) bone.SetLocalPositionAndRotation(_pose[i], _poseRotation[i]);
        }
    }

    // ---- time and state machine ----

    private void Advance(LayerPlayback layer, float dt)
    {
        // Requests come first, so a state asked for since the last call already advances by this
        // step.
        ApplyPending(layer);
        if (layer.Current == null) return;

        float before = layer.CurrentTime;
        layer.CurrentTime += NormalizedStep(layer.Current, dt);
        if (layer.InTransition)
        {
            layer.NextTime += NormalizedStep(layer.Next!, dt);
            // The absolute value lets a fade run to its end even when a negative Speed plays the
            // states backwards.
            layer.TransitionElapsed += MathF.Abs(dt);
            // Summed frame times fall a rounding error short of the duration; do not hold the fade an extra frame for it.
            if (layer.TransitionElapsed >= layer.TransitionDuration * (1f - 1e-5f)) FinishTransition(layer);
            // Automatic transitions are not checked during a fade, nor in the call that finishes
            // it; only a request can interrupt one.
            return;
        }
        CheckTransitions(layer, before, layer.CurrentTime);
    }

    /// <summary>
    /// Converts seconds to a fraction of the state's length: 0.1 s at speed 2 in a 4 s state gives
    /// 0.05. The sum is not wrapped, so 2.5 means halfway through the third cycle. A state without
    /// length stands still.
    /// </summary>
    private float NormalizedStep(AnimatorState state, float dt)
    {
        float length = StateLength(state);
        return length > 0f ? dt * StateSpeed(state) / length : 0f;
    }

    private float StateSpeed(AnimatorState state)
    {
        float speed = state.Speed;
        // The parameter multiplies the state's own speed, so 0 halts it; a name the controller
        // does not know leaves the speed as it is.
        if (state.SpeedParameter != null && _parameterIndex.TryGetValue(StringToHash(state.SpeedParameter), out int p))
            speed *= _parameterValues[p];
        return speed;
    }

    /// <summary>
    /// A blend tree's length follows its current parameter values and can change from frame to
    /// frame. If the weighted length comes to 0, it counts as 1 s so that its time still moves.
    /// </summary>
    private float StateLength(AnimatorState state)
    {
        if (state.Motion is BlendTree tree && tree.Children.Count > 0)
        {
            var weights = BlendWeights(tree);
            float length = tree.WeightedLength(weights);
            return length > 0f ? length : 1f;
        }
        return state.Length;
    }

    /// <summary>
    /// The returned span is a view of the shared scratch buffer, valid only until the next call;
    /// finish with it before anything asks for another state's length.
    /// </summary>
    private ReadOnlySpan<float> BlendWeights(BlendTree tree)
    {
        int n = Math.Min(tree.Children.Count, MaxBlendChildren);
        float x = ParameterOrZero(tree.ParameterX);
        float y = tree.ParameterY != null ? ParameterOrZero(tree.ParameterY) : 0f;
        var span = _blendWeights.AsSpan(0, n);
        tree.ComputeWeights(x, y, span);
        return span;
    }

    private float ParameterOrZero(string name) =>
        _parameterIndex.TryGetValue(StringToHash(name), out int i) ? _parameterValues[i] : 0f;

    private void ApplyPending(LayerPlayback layer)
    {
        var request = layer.Pending;
        if (request.Kind == RequestKind.None) return;
        // Cleared before it is carried out, so each request acts once even when it is ignored
        // below.
        layer.Pending = default;
        var state = request.State;
        // NaN marks a request without a start time: it starts a new state at 0 but leaves a state
        // that is already playing undisturbed.
        bool keep = float.IsNaN(request.Offset);
        float start = keep ? 0f : request.OffsetIsSeconds ? ToNormalized(state, request.Offset) : request.Offset;

        if (request.Kind == RequestKind.CrossFade && layer.Current != null)
        {
            // Repeating a cross-fade to the state already fading in must not restart it, so
            // calling it every frame is harmless to the fade.
            if (layer.InTransition && layer.Next == state) return;
            // A relative duration is a share of the source state's length: 0.25 of a 2 s state is
            // 0.5 s. A result of 0 falls through to the immediate switch.
            float duration = request.DurationIsSeconds ? request.Duration : request.Duration * StateLength(layer.Current);
            if (duration > 0f)
            {
                StartTransition(layer, state, start, duration, request.DurationIsSeconds, request.TransitionStart);
                return;
            }
        }
        if (keep && layer.Current == state && !layer.InTransition) return;
        layer.Current = state;
        layer.CurrentTime = start;
        layer.InTransition = false;
        layer.SourceIsSnapshot = false;
        layer.Next = null;
    }

    private float ToNormalized(AnimatorState state, float seconds)
    {
        float length = StateLength(state);
        return length > 0f ? seconds / length : 0f;
    }

    private static void StartTransition(LayerPlayback layer, AnimatorState destination, float startTime, float duration,
        bool fixedDuration, float transitionStart)
    {
        if (layer.InTransition)
        {
            // Interrupting a cross-fade: fade from the pose as it stands, the interrupted destination reported as current.
            layer.FreezeSnapshot();
            // From here the snapshot supplies the source pose; Current still advances and is
            // reported, but is not sampled.
            layer.Current = layer.Next;
            layer.CurrentTime = layer.NextTime;
        }
        else layer.SourceIsSnapshot = false;
        layer.InTransition = true;
        layer.Next = destination;
        layer.NextTime = startTime;
        layer.TransitionDuration = duration;
        layer.TransitionFixed = fixedDuration;
        // A fade can begin partway: a start of 0.5 with a duration of 0.4 s counts 0.2 s as
        // already elapsed.
        layer.TransitionElapsed = Math.Clamp(transitionStart, 0f, 1f) * duration;
    }

    private static void FinishTransition(LayerPlayback layer)
    {
        layer.Current = layer.Next;
        // The destination has been advancing during the fade, so its time carries over and the
        // motion does not jump.
        layer.CurrentTime = layer.NextTime;
        layer.Next = null;
        layer.InTransition = false;
        layer.SourceIsSnapshot = false;
    }

    /// <summary>
    /// Takes at most one transition per call. Any-state transitions go before the state's own, and
    /// within each list the earlier entry wins.
    /// </summary>
    private void CheckTransitions(LayerPlayback layer, float before, float now)
    {
        var current = layer.Current!;
        // Indexed: a foreach over the read-only lists would box their enumerators on every evaluation.
        var any = layer.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            if (TryTake(layer, t, before, now)) return;
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryTake(layer, own[i], before, now)) return;
    }

    private bool TryTake(LayerPlayback layer, AnimatorTransition t, float before, float now)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, before, now)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!ConditionHolds(conditions[i])) return false;
        // Triggers are used up only after every condition has held, so a transition that fails on
        // one condition leaves the triggers set for another.
        for (int i = 0; i < conditions.Count; i++)
        {
            if (_parameterIndex.TryGetValue(StringToHash(conditions[i].Parameter), out int p) &&
                _parameterTypes[p] == AnimatorParameterType.Trigger)
                _parameterValues[p] = 0f;
        }
        var source = layer.Current!;
        float duration = t.HasFixedDuration ? t.Duration : t.Duration * StateLength(source);
        if (duration <= 0f)
        {
            // With no duration the switch is immediate. Only layers outside a fade get here, so
            // there is no fade state to clear.
            layer.Current = t.Destination;
            layer.CurrentTime = t.Offset;
            return true;
        }
        StartTransition(layer, t.Destination, t.Offset, duration, t.HasFixedDuration, 0f);
        return true;
    }

    /// <summary>Exit times below 1 recur every cycle; from 1 on they hold once the state has played that far.</summary>
    private static bool ExitTimeReached(float exitTime, float before, float now)
    {
        if (exitTime >= 1f) return now >= exitTime;
        // Compares whole cycles passed since the exit point. For 0.75, going from 1.7 to 1.8 gives
        // floor(1.05) = 1 against floor(0.95) = 0, so it was crossed; going backwards never
        // counts.
        return MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime);
    }

    private bool ConditionHolds(in AnimatorCondition c)
    {
        // An unknown parameter fails the condition in every mode, IfNot included, and so blocks
        // the transition.
        if (!_parameterIndex.TryGetValue(StringToHash(c.Parameter), out int p)) return false;
        float v = _parameterValues[p];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    // ---- pose ----

    private void SampleLayer(LayerPlayback layer)
    {
        int n = _bones.Length;
        Array.Clear(_sumPosition, 0, n);
        Array.Clear(_weightPosition, 0, n);
        Array.Clear(_sumRotation, 0, n);
        Array.Clear(_weightRotation, 0, n);
        if (layer.Current == null) return;
        if (layer.InTransition)
        {
            // The two sides' weights add up to 1, so a bone keyed by both is fully covered; one
            // keyed by a single side gets a partial weight that ApplyLayer fills up.
            float w = layer.TransitionWeight;
            if (layer.SourceIsSnapshot) AddSnapshot(layer, 1f - w);
            else SampleState(layer.Current, layer.CurrentTime, 1f - w);
            SampleState(layer.Next!, layer.NextTime, w);
        }
        else SampleState(layer.Current, layer.CurrentTime, 1f);
    }

    private void SampleState(AnimatorState state, float normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        switch (state.Motion)
        {
            case AnimationClip clip:
                SampleClip(clip, normalizedTime * clip.Length, weight);
                break;
            case BlendTree tree:
                var weights = BlendWeights(tree);
                for (int i = 0; i < weights.Length; i++)
                {
                    if (weights[i] <= 0f) continue;
                    var child = tree.Children[i];
                    // Children share the normalized time, not seconds, which keeps their cycles in
                    // step: at 0.5 a 1 s child is read at 0.5 s and a 0.8 s child at 0.4 s.
                    SampleClip(child, normalizedTime * child.Length, weight * weights[i]);
                }
                break;
        }
    }

    private void SampleClip(AnimationClip clip, float stateSeconds, float weight)
    {
        int ci = _controller!.ClipIndex(clip);
        if (ci < 0 || ci >= _trackBones.Length) return;
        var map = _trackBones[ci];
        var tracks = clip.Tracks;
        float time = clip.WrapTime(stateSeconds);
        // The smaller count guards both lists should the clip's tracks no longer match the map
        // made at binding.
        int count = Math.Min(map.Length, tracks.Count);
        for (int t = 0; t < count; t++)
        {
            int b = map[t];
            if (b < 0) continue;
            var track = tracks[t];
            if (track.HasPosition)
            {
                _sumPosition[b] += track.SamplePosition(time) * weight;
                _weightPosition[b] += weight;
            }
            if (track.HasRotation)
            {
                var q = track.SampleRotation(time);
                // q and -q are the same rotation but would cancel in a sum. Turning every sample
                // towards the same reference, the pose below, keeps the sum meaningful.
                if (Quaternion.Dot(q, _poseRotation[b]) < 0f) q = Quaternion.Negate(q);
                _sumRotation[b] += new Vector4(q.X, q.Y, q.Z, q.W) * weight;
                _weightRotation[b] += weight;
            }
        }
    }

    private void AddSnapshot(LayerPlayback layer, float weight)
    {
        if (weight <= 0f) return;
        for (int b = 0; b < _bones.Length; b++)
        {
            if (layer.SnapshotHasPosition[b])
            {
                _sumPosition[b] += layer.SnapshotPosition[b] * weight;
                _weightPosition[b] += weight;
            }
            if (layer.SnapshotHasRotation[b])
            {
                var q = layer.SnapshotRotation[b];
                if (Quaternion.Dot(q, _poseRotation[b]) < 0f) q = Quaternion.Negate(q);
                _sumRotation[b] += new Vector4(q.X, q.Y, q.Z, q.W) * weight;
                _weightRotation[b] += weight;
            }
        }
    }

    /// <summary>
    /// Lays the layer's pose over the pose so far: where the layer's motions cover a bone only partly (a cross-fade
    /// between clips that animate different bones), the rest of the weight keeps the pose below.
    /// </summary>
    private void ApplyLayer(LayerPlayback layer, float layerWeight)
    {
        var mask = layer.Mask;
        for (int b = 0; b < _bones.Length; b++)
        {
            // Cleared before the mask test, so a masked bone does not keep a value from an earlier
            // evaluation.
            layer.LastHasPosition[b] = false;
            layer.LastHasRotation[b] = false;
            if (mask != null && !mask[b]) continue;

            float wp = _weightPosition[b];
            if (wp > 0f)
            {
                Vector3 below = _pose[b];
                // With weight 0.3, a sampled 20 over 10 below gives 6 + 10 * 0.7 = 13. At weight 1
                // or more, dividing removes any excess.
                Vector3 v = wp >= 1f ? _sumPosition[b] / wp : _sumPosition[b] + below * (1f - wp);
                // Keeps the layer's own result, before the layer weight is applied.
                layer.LastPosition[b] = v;
                layer.LastHasPosition[b] = true;
                _pose[b] = layerWeight >= 1f ? v : Vector3.Lerp(below, v, layerWeight);
            }

            float wr = _weightRotation[b];
            if (wr > 0f)
            {
                Quaternion below = _poseRotation[b];
                Vector4 sum = _sumRotation[b];
                if (wr < 1f) sum += new Vector4(below.X, below.Y, below.Z, below.W) * (1f - wr);
                float len = sum.Length();
                // Opposed rotations can sum to almost nothing, which has no direction to
                // normalize; the bone then keeps the rotation below.
                if (len < 1e-8f) continue;
                sum /= len;
                var v = new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
                layer.LastRotation[b] = v;
                layer.LastHasRotation[b] = true;
                _poseRotation[b] = layerWeight >= 1f ? v : Quaternion.Slerp(below, v, layerWeight);
            }
        }
    }
}
