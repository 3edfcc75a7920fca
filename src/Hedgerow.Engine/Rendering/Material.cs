using System.Numerics;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Rendering;

/// <summary>The built-in shaders a material can use.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient, shadows and fog.</summary>
    Lit,
    /// <summary>Colour and texture only, still fogged.</summary>
    Unlit,
    /// <summary>Full-screen pass that reads "_Brightness" and "_Contrast" (1 = unchanged).</summary>
    BrightnessContrast,
}

public enum BlendMode
{
    Opaque,
    /// <summary>Alpha blended, drawn after opaque objects from far to near.</summary>
    Transparent,
    /// <summary>Added to what is behind (flames, flashes, glows).</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a shader, a colour, a main texture with offset and scale, and named float, colour and
/// texture properties. "_Color", "_MainTex" and "_EmissionColor" name the built-in ones, so code that sets
/// properties by name reaches them too.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "material")
    {
        Shader = shader;
        Name = name;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Blend = source.Blend;
        Color = source.Color;
        Emission = source.Emission;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        DoubleSided = source.DoubleSided;
        EnableInstancing = source.EnableInstancing;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself; bright values bloom.</summary>
    public Color Emission { get; set; } = Color.Black;

    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Draw both faces (foliage cards, flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Accepted for compatibility with content that marks instanced materials; every material can be instanced.</summary>
    public bool EnableInstancing { get; set; } = true;

    public bool IsTransparent => Blend != BlendMode.Opaque;

    public Material Clone() => new(this);

    // ---- named properties ----

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else if (name == EmissionProperty) Emission = value;
        else _colors[name] = value;
    }

    public Color GetColor(string name)
    {
        if (name == ColorProperty) return Color;
        if (name == EmissionProperty) return Emission;
        return _colors.TryGetValue(name, out var c) ? c : Color.Black;
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTextureProperty) MainTexture = texture;
        else _textures[name] = texture;
    }

    public Texture2D? GetTexture(string name) =>
        name == MainTextureProperty ? MainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty or EmissionProperty ||
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public Vector2 GetTextureOffset(string name) => name == MainTextureProperty ? MainTextureOffset : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureProperty) MainTextureOffset = offset;
    }

    public override string ToString() => $"{Name} ({Shader})";
}
