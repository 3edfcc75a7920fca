using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Rendering;

public enum ShadowCastingMode
{
    Off,
    On,
    /// <summary>Invisible to cameras but still casts its shadow (the owner's own body in first person).</summary>
    ShadowsOnly,
}

/// <summary>
/// Base of everything that puts a mesh in the world. Only enabled renderers on active objects are drawn, and only
/// where their world bounds meet the view; the object's layer is matched against each camera's culling mask.
/// </summary>
public abstract class Renderer : Component, IRenderSlot
{
    private static readonly Material[] NoMaterials = Array.Empty<Material>();
    private Material[] _materials = NoMaterials;
    private bool _ownsFirstMaterial;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>The level-of-detail group this renderer belongs to and a bit per level that shows it.</summary>
    internal LodGroup? LodOwner;
    internal int LodMask;

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Set by the last frame that was drawn: whether any camera saw this renderer.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The materials, shared with every other renderer that uses them. Each one draws the whole mesh.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value ?? NoMaterials;
            _ownsFirstMaterial = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null)
            {
                _materials = NoMaterials;
            }
            else if (_materials.Length == 0) _materials = new[] { value };
            else
            {
                // The array may be shared with other renderers: replace it rather than write into it.
                var copy = (Material[])_materials.Clone();
                copy[0] = value;
                _materials = copy;
            }
            _ownsFirstMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read makes a private copy of the shared one, so changes here do not
    /// reach other renderers. Assigning sets the first material as given.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0) return null;
            if (!_ownsFirstMaterial)
            {
                var copy = _materials[0].Clone();
                copy.Name = _materials[0].Name + " (Instance)";
                _materials = (Material[])_materials.Clone();
                _materials[0] = copy;
                _ownsFirstMaterial = true;
            }
            return _materials[0];
        }
        set
        {
            SharedMaterial = value;
            _ownsFirstMaterial = value != null;
        }
    }

    /// <summary>The box in world space that encloses what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The mesh drawn this frame, or null when there is nothing to draw.</summary>
    public abstract Mesh? DrawnMesh { get; }

    protected internal override void OnEnable() => RenderWorld.Of(App).RendererSet.Add(this);

    protected internal override void OnDisable()
    {
        RenderWorld.Of(App).RendererSet.Remove(this);
        IsVisible = false;
    }
}
