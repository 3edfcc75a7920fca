namespace Hedgerow.Engine.Animation;

/// <summary>
/// The bones a layer may move. A bone is inside when it is named here, or when one of its ancestors is named with
/// its descendants. A layer without a mask moves every bone its clips animate.
/// </summary>
public sealed class AvatarMask
{
    private readonly Dictionary<string, bool> _entries = new(StringComparer.Ordinal);

    public AvatarMask(string name = "mask") => Name = name;

    public string Name { get; }

    /// <summary>Puts a bone (and, by default, everything below it) inside the mask.</summary>
    public AvatarMask Include(string boneName, bool withDescendants = true)
    {
        _entries[boneName] = withDescendants;
        return this;
    }

    internal bool Contains(Core.Transform bone, Core.Transform root)
    {
        if (_entries.ContainsKey(bone.GameObject.Name)) return true;
        for (var t = bone.Parent; t != null; t = t.Parent)
        {
            if (_entries.TryGetValue(t.GameObject.Name, out bool withDescendants) && withDescendants) return true;
            if (t == root) break;
        }
        return false;
    }
}
