using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.Rendering;

/// <summary>
/// Everything one application can draw: the enabled cameras, renderers, lights, level-of-detail groups, particle
/// systems, volumes and image effects, plus the per-frame instanced submissions. Components join while enabled, so
/// building a frame never walks the scene graph. Headless applications keep it too; nothing here calls a GPU.
/// </summary>
public sealed class RenderWorld
{
    internal readonly IndexedSet<Renderer> RendererSet = new();
    internal readonly IndexedSet<Camera> CameraSet = new();
    internal readonly IndexedSet<Light> LightSet = new();
    internal readonly IndexedSet<LodGroup> LodGroupSet = new();
    internal readonly IndexedSet<ParticleSystem> ParticleSet = new();
    internal readonly IndexedSet<PostProcessVolume> VolumeSet = new();
    private readonly List<Camera> _sortedCameras = new();
    private bool _camerasDirty = true;

    public RenderWorld(Application app)
    {
        App = app;
        Instanced = new InstancedDraws(app);
    }

    public Application App { get; }

    public static RenderWorld Of(Application app)
    {
        // Looked up every frame: avoid the closure a create-callback would allocate.
        var world = app.Services.Get<RenderWorld>();
        if (world != null) return world;
        world = new RenderWorld(app);
        app.Services.Set(world);
        return world;
    }

    public IReadOnlyList<Renderer> Renderers => RendererSet.Items;
    public IReadOnlyList<Light> Lights => LightSet.Items;
    public IReadOnlyList<LodGroup> LodGroups => LodGroupSet.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => ParticleSet.Items;
    public IReadOnlyList<PostProcessVolume> Volumes => VolumeSet.Items;

    /// <summary>Mesh draws with lists of matrices that game code submitted this frame.</summary>
    public InstancedDraws Instanced { get; }

    /// <summary>Enabled cameras in drawing order: lowest depth first, equal depths in enabling order.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasDirty)
            {
                _sortedCameras.Clear();
                _sortedCameras.AddRange(CameraSet.Items);
                // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
                for (int i = 1; i < _sortedCameras.Count; i++)
                {
                    var c = _sortedCameras[i];
                    int j = i - 1;
                    while (j >= 0 && _sortedCameras[j].Depth > c.Depth)
                    {
                        _sortedCameras[j + 1] = _sortedCameras[j];
                        j--;
                    }
                    _sortedCameras[j + 1] = c;
                }
                _camerasDirty = false;
            }
            return _sortedCameras;
        }
    }

    internal void CamerasChanged() => _camerasDirty = true;

    /// <summary>The brightest enabled directional light, which lights and shadows the world.</summary>
    public Light? Sun
    {
        get
        {
            var forced = RenderSettings.Of(App).Sun;
            if (forced.IsAlive() && forced.IsActiveAndEnabled) return forced;
            Light? best = null;
            foreach (var l in LightSet.Items)
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>The volume whose settings apply: the highest priority among enabled global volumes, later ones winning ties.</summary>
    public PostProcessVolume? ActiveVolume
    {
        get
        {
            PostProcessVolume? best = null;
            foreach (var v in VolumeSet.Items)
                if (v.Profile != null && v.Weight > 0f && (best == null || v.Priority >= best.Priority)) best = v;
            return best;
        }
    }
}

/// <summary>An unordered set with O(1) add and remove, for components that store their own slot.</summary>
internal sealed class IndexedSet<T> where T : class, IRenderSlot
{
    public readonly List<T> Items = new();

    public void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        item.RenderSlot = Items.Count;
        Items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0) return;
        int last = Items.Count - 1;
        var moved = Items[last];
        Items[slot] = moved;
        moved.RenderSlot = slot;
        Items.RemoveAt(last);
        item.RenderSlot = -1;
    }
}

internal interface IRenderSlot
{
    int RenderSlot { get; set; }
}
