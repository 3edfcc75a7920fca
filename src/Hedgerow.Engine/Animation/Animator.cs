using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Animation;

/// <summary>
/// Plays a controller on a figure: keeps its parameter values and per-layer state, and once per frame (after every
/// Update and waiting sequence, before LateUpdate) writes the local pose of its bones, which are ordinary transforms
/// below this object. Code that moves a bone in LateUpdate therefore overrides the animation for that frame.
/// Play and cross-fade requests take effect at the next evaluation, as do parameter changes; call
/// <see cref="Evaluate"/> with 0 to see a request in the pose at once.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private Avatar? _avatar;
    private bool _awake;
    private HashSet<string>? _warned;

    /// <summary>The controller played; set before the figure wakes, or any time (it rebinds).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _bound = false;
            if (_awake && value != null) Rebind();
        }
    }

    /// <summary>Maps humanoid roles to bone objects for <see cref="GetBoneTransform"/>.</summary>
    public Avatar? Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            _humanBones = null;
        }
    }

    /// <summary>Playback rate of every layer (and of cross-fades); 0 freezes the figure.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Has a controller and has bound its bones and parameters.</summary>
    public bool IsInitialized => _bound && _controller != null;

    public int LayerCount => _layers.Length;

    public int ParameterCount => _parameterTypes.Length;

    /// <summary>The hash used by the integer overloads; stable across runs.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    protected internal override void Awake()
    {
        _awake = true;
        if (_controller != null && !_bound) Rebind();
    }

    protected internal override void OnEnable() => AnimationSystem.For(App).Add(this);

    protected internal override void OnDisable() => AnimationSystem.For(App).Remove(this);

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetValue(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetValue(id, value, null);
    public float GetFloat(string name) => GetValue(StringToHash(name), name);
    public float GetFloat(int id) => GetValue(id, null);

    public void SetInteger(string name, int value) => SetValue(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetValue(id, value, null);
    public int GetInteger(string name) => (int)GetValue(StringToHash(name), name);
    public int GetInteger(int id) => (int)GetValue(id, null);

    public void SetBool(string name, bool value) => SetValue(StringToHash(name), value ? 1f : 0f, name);
    public void SetBool(int id, bool value) => SetValue(id, value ? 1f : 0f, null);
    public bool GetBool(string name) => GetValue(StringToHash(name), name) != 0f;
    public bool GetBool(int id) => GetValue(id, null) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetValue(StringToHash(name), 1f, name);
    public void SetTrigger(int id) => SetValue(id, 1f, null);
    public void ResetTrigger(string name) => SetValue(StringToHash(name), 0f, name);
    public void ResetTrigger(int id) => SetValue(id, 0f, null);

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameterIndex.ContainsKey(StringToHash(name));
    }

    private void SetValue(int hash, float value, string? name)
    {
        EnsureBound();
        if (!_parameterIndex.TryGetValue(hash, out int i))
        {
            WarnOnce(name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture), "Parameter '{0}' does not exist.");
            return;
        }
        _parameterValues[i] = _parameterTypes[i] switch
        {
            AnimatorParameterType.Int => MathF.Truncate(value),
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
            _ => value,
        };
    }

    private float GetValue(int hash, string? name)
    {
        EnsureBound();
        if (_parameterIndex.TryGetValue(hash, out int i)) return _parameterValues[i];
        WarnOnce(name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture), "Parameter '{0}' does not exist.");
        return 0f;
    }

    // ---- layers ----

    /// <summary>Weight of a layer's pose over the layers below it (layer 0 is always 1).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length || layer == 0) return;
        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) return 0f;
        return layer == 0 ? 1f : _layers[layer].Weight;
    }

    public string GetLayerName(int layer) => _controller != null && (uint)layer < (uint)_controller.Layers.Count ? _controller.Layers[layer].Name : "";

    public int GetLayerIndex(string name)
    {
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++)
            if (_controller.Layers[i].Name == name) return i;
        return -1;
    }

    // ---- playing states ----

    /// <summary>
    /// Switches to a state at once. <paramref name="normalizedTime"/> is where it starts (cycles); left out, a state
    /// that is already playing carries on and another starts from its beginning. Layer -1: every layer with that state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateName, layer, RequestKind.Play, OffsetOrKeep(normalizedTime), false, 0f, false, 0f);

    /// <summary>Like <see cref="Play"/>, the start given in seconds into the state.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity) =>
        Request(stateName, layer, RequestKind.Play, OffsetOrKeep(fixedTime), true, 0f, false, 0f);

    /// <summary>
    /// Cross-fades to a state over a fraction of the current state's length; the state starts at
    /// <paramref name="normalizedTimeOffset"/> and the fade itself at <paramref name="normalizedTransitionTime"/>.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = 0f, float normalizedTransitionTime = 0f) =>
        Request(stateName, layer, RequestKind.CrossFade, OffsetOrKeep(normalizedTimeOffset), false,
            normalizedTransitionDuration, false, normalizedTransitionTime);

    /// <summary>Cross-fades to a state over <paramref name="fixedTransitionDuration"/> seconds, starting it at <paramref name="fixedTimeOffset"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1,
        float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f) =>
        Request(stateName, layer, RequestKind.CrossFade, OffsetOrKeep(fixedTimeOffset), true,
            fixedTransitionDuration, true, normalizedTransitionTime);

    private static float OffsetOrKeep(float t) => float.IsNegativeInfinity(t) || float.IsNaN(t) ? float.NaN : t;

    private void Request(string stateName, int layer, RequestKind kind, float offset, bool offsetSeconds, float duration,
        bool durationSeconds, float transitionStart)
    {
        EnsureBound();
        if (_controller == null)
        {
            WarnOnce(stateName, "Animator has no controller; cannot play '{0}'.");
            return;
        }
        bool found = false;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].Layer.FindState(stateName);
            if (state == null) continue;
            found = true;
            _layers[i].Pending = new PendingRequest
            {
                Kind = kind, State = state, Offset = offset, OffsetIsSeconds = offsetSeconds,
                Duration = MathF.Max(0f, duration), DurationIsSeconds = durationSeconds, TransitionStart = transitionStart,
            };
        }
        if (!found) WarnOnce(stateName, "Animator state '{0}' could not be found.");
    }

    // ---- queries ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        return StateInfo(l.Current, l.CurrentTime);
    }

    /// <summary>The destination of a running cross-fade, or an empty info.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length || !_layers[layer].InTransition) return default;
        var l = _layers[layer];
        return StateInfo(l.Next, l.NextTime);
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length || !_layers[layer].InTransition) return default;
        var l = _layers[layer];
        return new AnimatorTransitionInfo(l.TransitionWeight, l.TransitionDuration, l.TransitionFixed);
    }

    /// <summary>Whether a cross-fade is running on the layer.</summary>
    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)_layers.Length && _layers[layer].InTransition;
    }

    private AnimatorStateInfo StateInfo(AnimatorState? state, float normalizedTime)
    {
        if (state == null) return default;
        float length = StateLength(state);
        return new AnimatorStateInfo(state, normalizedTime * length, length, Speed * StateSpeed(state));
    }

    /// <summary>The bone object that plays a humanoid role, or null when the avatar does not map it.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (_avatar == null) return null;
        if (_humanBones == null)
        {
            _humanBones = new Transform?[_avatar.RoleCount];
            for (int i = 0; i < _humanBones.Length; i++)
            {
                string? name = _avatar.GetBoneName((HumanBone)i);
                if (name != null) _humanBones[i] = Transform.GameObject.Name == name ? Transform : Transform.FindDeep(name);
            }
        }
        var t = _humanBones[(int)bone];
        return t is { IsDestroyed: false } ? t : null;
    }

    private void WarnOnce(string name, string format)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_warned.Add(format + name)) return;
        var app = Application.CurrentOrNull ?? App;
        app?.Log.Warning($"[{GameObject.Name}] " + string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name));
    }
}
