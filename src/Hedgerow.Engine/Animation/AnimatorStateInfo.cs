namespace Hedgerow.Engine.Animation;

/// <summary>What a layer is playing: which state, how far into it, and how long it is.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float time, float length, float speed)
    {
        _state = state;
        Length = length;
        NormalizedTime = length > 0f ? time / length : 0f;
        Speed = speed;
    }

    /// <summary>Name of the state; empty when the layer has none.</summary>
    public string Name => _state?.Name ?? "";
    public int ShortNameHash => _state?.NameHash ?? 0;
    public int FullPathHash => _state?.FullPathHash ?? 0;

    /// <summary>Cycles played: the whole part counts loops, the fraction is the position in the current one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    /// <summary>Effective playback rate: animator speed × state speed × its speed parameter.</summary>
    public float Speed { get; }

    public bool IsLooping => _state?.IsLooping ?? false;

    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (_state == null) return false;
        if (name == _state.Name) return true;
        string layer = _state.Layer.Name;
        return name.Length == layer.Length + 1 + _state.Name.Length && name.StartsWith(layer, StringComparison.Ordinal) &&
               name[layer.Length] == '.' && name.EndsWith(_state.Name, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}

/// <summary>A running cross-fade on a layer.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration, bool fixedDuration)
    {
        NormalizedTime = normalizedTime;
        Duration = duration;
        HasFixedDuration = fixedDuration;
    }

    /// <summary>Progress from 0 to 1, which is also the destination's blend weight.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds the whole cross-fade takes.</summary>
    public float Duration { get; }

    public bool HasFixedDuration { get; }
}
