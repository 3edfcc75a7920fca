namespace Hedgerow.Engine.Animation;

/// <summary>A named state of a layer: the motion it plays, how fast, and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorControllerLayer layer, string name, Motion? motion, float speed)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
        Speed = speed;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }
    public int NameHash { get; }
    public int FullPathHash { get; }
    public Motion? Motion { get; }
    public float Speed { get; set; }

    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Seconds of one cycle; a state without a motion counts as one second so its time still moves.</summary>
    public float Length => Motion is { Length: > 0f } m ? m.Length : 1f;

    public bool IsLooping => Motion?.IsLooping ?? false;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Layer != Layer) throw new ArgumentException("A transition stays within its layer.", nameof(destination));
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        Layer.Controller.Touch();
        return t;
    }

    public override string ToString() => $"{Layer.Name}.{Name}";
}
