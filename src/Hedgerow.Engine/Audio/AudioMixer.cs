namespace Hedgerow.Engine.Audio;

/// <summary>
/// The game's mix: a tree of groups under "Master", and named parameters exposed to code ("GameVol" in decibels,
/// "SimpleLowpass" in hertz...) that stand for a group's volume or filter cut-off.
/// </summary>
public sealed class AudioMixer
{
    private enum Target { Volume, Cutoff, Resonance }

    private readonly record struct Exposed(AudioMixerGroup Group, Target Target, float Default);

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, Exposed> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, Master first, in the order added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Bumped when groups are added, so the audio system rebuilds its bus table.</summary>
    internal int Revision { get; private set; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent);
        _groups.Add(g);
        Revision++;
        return g;
    }

    /// <summary>The first group whose name is <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> ("Explosives", "Game/Explosives"), in order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.Path.Contains(subPath, StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    public void ExposeVolume(string parameter, AudioMixerGroup group) => Expose(parameter, group, Target.Volume, group.VolumeDecibels);
    public void ExposeLowPassCutoff(string parameter, AudioMixerGroup group) => Expose(parameter, group, Target.Cutoff, group.LowPassCutoff);
    public void ExposeLowPassResonance(string parameter, AudioMixerGroup group) => Expose(parameter, group, Target.Resonance, group.LowPassResonance);

    private void Expose(string parameter, AudioMixerGroup group, Target target, float defaultValue)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (target != Target.Volume && !group.HasLowPass) group.AddLowPass();
        _exposed[parameter] = new Exposed(group, target, defaultValue);
    }

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Sets an exposed parameter (clamped to its range); false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.TryGetValue(parameter, out var e)) return false;
        switch (e.Target)
        {
            case Target.Volume: e.Group.VolumeDecibels = value; break;
            case Target.Cutoff: e.Group.LowPassCutoff = value; break;
            default: e.Group.LowPassResonance = value; break;
        }
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        value = 0f;
        if (!_exposed.TryGetValue(parameter, out var e)) return false;
        value = e.Target switch
        {
            Target.Volume => e.Group.VolumeDecibels,
            Target.Cutoff => e.Group.LowPassCutoff,
            _ => e.Group.LowPassResonance,
        };
        return true;
    }

    /// <summary>Returns an exposed parameter to the value it had when it was exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var e)) return false;
        return SetFloat(parameter, e.Default);
    }
}
