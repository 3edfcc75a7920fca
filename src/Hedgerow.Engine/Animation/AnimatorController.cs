namespace Hedgerow.Engine.Animation;

/// <summary>
/// The shared description of how a kind of figure animates: parameters, layers, states and transitions. Built once in
/// code (one per template), used by any number of <see cref="Animator"/>s, each with its own parameter values and time.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimationClip> _clips = new();
    private readonly Dictionary<AnimationClip, int> _clipIndex = new(ReferenceEqualityComparer.Instance);

    public AnimatorController(string name = "controller")
    {
        Name = name;
        AddLayer("Base Layer");
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    /// <summary>Every clip the states use, in the order states were added (blend-tree children in their order).</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            RefreshClips();
            return _clips;
        }
    }

    public AnimatorControllerLayer BaseLayer => _layers[0];

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f, AvatarMask? mask = null)
    {
        var layer = new AnimatorControllerLayer(this, name, _layers.Count == 0 ? 1f : defaultWeight, mask);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorControllerParameter AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        foreach (var p in _parameters)
            if (p.Name == name) throw new ArgumentException($"Parameter {name} is declared twice.", nameof(name));
        var parameter = new AnimatorControllerParameter(name, type, defaultValue);
        _parameters.Add(parameter);
        Touch();
        return parameter;
    }

    /// <summary>Changes whenever the controller's structure changes; animators bind again when it does.</summary>
    internal int Revision { get; private set; }

    internal void Touch() => Revision++;

    private int _clipsRevision = -1;

    private void RefreshClips()
    {
        if (_clipsRevision == Revision) return;
        _clips.Clear();
        _clipIndex.Clear();
        foreach (var layer in _layers)
        foreach (var s in layer.States)
        {
            switch (s.Motion)
            {
                case AnimationClip c:
                    AddClip(c);
                    break;
                case BlendTree tree:
                    foreach (var c in tree.Children) AddClip(c);
                    break;
            }
        }
        _clipsRevision = Revision;
    }

    private void AddClip(AnimationClip c)
    {
        if (_clipIndex.ContainsKey(c)) return;
        _clipIndex.Add(c, _clips.Count);
        _clips.Add(c);
    }

    /// <summary>Position of a clip in <see cref="AnimationClips"/>, or -1.</summary>
    internal int ClipIndex(AnimationClip clip)
    {
        RefreshClips();
        return _clipIndex.TryGetValue(clip, out int i) ? i : -1;
    }
}
