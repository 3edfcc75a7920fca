namespace Hedgerow.Engine.Core;

/// <summary>
/// A recipe for an object hierarchy (a prefab). Instantiating it builds the whole hierarchy first and only then
/// wakes its components, so every part exists when the first Awake runs.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a template needs a name", nameof(name));
        Name = name;
        _build = build;
        AssetId = StableHash(name);
    }

    public string Name { get; }

    /// <summary>Identifier that peers share: a hash of the name, the same in every process.</summary>
    public uint AssetId { get; }

    internal void Build(GameObject root) => _build(root);

    /// <summary>FNV-1a over the UTF-16 code units: stable across runs and machines, unlike string.GetHashCode.</summary>
    public static uint StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }

    public override string ToString() => $"Template {Name}";
}
