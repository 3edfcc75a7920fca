namespace Hedgerow.Engine.Animation;

/// <summary>
/// One layer of a controller: its own state machine whose pose overrides the layers below it, on the bones of its
/// mask, by its weight. Layer 0 always has weight 1.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();

    internal AnimatorControllerLayer(AnimatorController controller, string name, float defaultWeight, AvatarMask? mask)
    {
        Controller = controller;
        Name = name;
        DefaultWeight = defaultWeight;
        Mask = mask;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public float DefaultWeight { get; set; }
    public AvatarMask? Mask { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state the layer starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion = null, float speed = 1f)
    {
        if (FindState(name) != null) throw new ArgumentException($"Layer {Name} already has a state named {name}.", nameof(name));
        var s = new AnimatorState(this, name, motion, speed);
        _states.Add(s);
        DefaultState ??= s;
        Controller.Touch();
        return s;
    }

    /// <summary>A transition that may leave whatever state is playing; checked before the state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Layer != this) throw new ArgumentException("A transition stays within its layer.", nameof(destination));
        var t = new AnimatorTransition(destination);
        _anyStateTransitions.Add(t);
        Controller.Touch();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    internal AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
            if (s.NameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }
}
