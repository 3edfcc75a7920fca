using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.World;

/// <summary>
/// Ground cover: copies of one small mesh (grass tufts) scattered once over the map from the vertices of a source
/// mesh and drawn near the viewer in a single instanced draw per frame. Each frame costs two distance tests; the
/// near list is rebuilt when the view has moved a chunk, the drawn set when it has moved a few metres. The
/// dedicated server draws nothing.
/// </summary>
public sealed class DrawMeshInstanced : Component
{
    public bool render = true;
    /// <summary>Most copies drawn; set from the graphics amount at creation.</summary>
    public int objectNumber = 1000;
    /// <summary>Scale of each copy and spread of the scatter around a source vertex.</summary>
    public float objectSize = 1f;
    public Mesh? objectMesh;
    public Material? objectMat;
    /// <summary>Source of the scatter: its mesh's vertices (placed by its transform) and their colours, blue marking where cover grows.</summary>
    public MeshFilter? geometryMesh;
    /// <summary>Rays per source vertex; set from the graphics amount at creation.</summary>
    public int geometryRayIteration = 2;
    /// <summary>Movement that rebuilds the near list; the near radius is four times it and the view looks half of it ahead.</summary>
    public int positionChunkthreshold = 30;
    /// <summary>Movement that rebuilds the drawn set.</summary>
    public int positionthreshold = 5;
    /// <summary>Copies further than this from the view are not drawn (the tuning panel's render distance).</summary>
    public float renderDistance = float.PositiveInfinity;
    private bool _drawnSetStale;
    public PlayerControl? _localPlayer;
    public Vector3 _viewPosition;
    private Vector3 _lastPosition;
    private Vector3 _lastChunkPosition;

    private readonly GroundCoverScatter _scatter = new();
    private readonly List<Vector3> _sourcePositions = new();
    private readonly List<Color> _sourceColours = new();
    // Looked up once: the lookup builds a closure each time, which a per-frame path cannot afford.
    private InstancedDraws? _draws;

    /// <summary>Rays meet the static world: the ground and what stands on it, never soldiers, bots, bullets or water.</summary>
    internal static readonly int GroundMask = (1 << Layers.Default) | (1 << Layers.Terrain);

    public IReadOnlyList<GroundCoverScatter.Vertex> geometryVertices => _scatter.Vertices;
    public IReadOnlyList<GroundCoverScatter.Vertex> geometryVerticesInRange => _scatter.InRange;
    public List<Matrix4x4> matrices => _scatter.Matrices;

    internal GroundCoverScatter ScatterState => _scatter;

    /// <summary>Near-list and drawn-set rebuilds so far (for the benchmark and the tests).</summary>
    public int NearListRebuilds { get; private set; }
    public int DrawnSetRebuilds { get; private set; }

    protected override void Start()
    {
        var prefs = App.Preferences;
        if (prefs.TryGet(PreferenceKeys.GraphicsSlider, out var stored))
        {
            int amount = stored.Kind == Engine.Preferences.PreferenceKind.Float ? (int)stored.Float : stored.Int;
            (objectNumber, geometryRayIteration) = GroundCoverScatter.DensityFor(amount);
        }
        // Looked for a second after creation, and every second after that until found: a client whose soldier
        // registers later than that would otherwise keep its cover round this object for the whole match.
        InvokeRepeating(nameof(FindLocalPlayer), 1f, 1f);
        Scatter();
    }

    /// <summary>Drops the points onto the ground. The generator has its own fixed seed, so every run and every device gets the same cover.</summary>
    private void Scatter()
    {
        _sourcePositions.Clear();
        _sourceColours.Clear();
        var mesh = geometryMesh != null ? geometryMesh.Mesh : null;
        if (mesh != null)
        {
            var toWorld = geometryMesh!.Transform.LocalToWorldMatrix;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                _sourcePositions.Add(Vector3.Transform(mesh.Vertices[i], toWorld));
                _sourceColours.Add(i < mesh.Colors.Length ? mesh.Colors[i] : Color.White);
            }
        }
        Physics.SyncTransforms();
        _scatter.Scatter(_sourcePositions, _sourceColours, geometryRayIteration, objectSize,
            new GameRandom(GroundCoverScatter.ScatterSeed), ProbeGround);
    }

    /// <summary>
    /// A ray that first meets a crate, a sandbag or a wall has not found the ground: it counts as a miss, so no
    /// tuft sits on top of a prop or grows up through it.
    /// </summary>
    private static bool ProbeGround(Vector3 origin, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, maxDistance, GroundMask) && hit.Collider?.GameObject.Layer == Layers.Terrain)
        {
            point = hit.Point;
            normal = hit.Normal;
            return true;
        }
        point = normal = default;
        return false;
    }

    private void FindLocalPlayer()
    {
        _localPlayer = DynamicSound.LocalSoldier(PlayersManager.For(App));
        if (_localPlayer != null) CancelInvoke(nameof(FindLocalPlayer));
    }

    protected override void Update()
    {
        if (App.Environment.IsServer)
        {
            render = false;
            return;
        }
        if (!render || objectNumber == 0) return;

        _viewPosition = ViewPosition();
        float chunk = positionChunkthreshold;
        if (Vector3.DistanceSquared(_viewPosition, _lastChunkPosition) > chunk * chunk)
        {
            _lastChunkPosition = _viewPosition;
            _scatter.RebuildNearList(_viewPosition, chunk);
            NearListRebuilds++;
        }
        float near = positionthreshold;
        if (_drawnSetStale || Vector3.DistanceSquared(_viewPosition, _lastPosition) > near * near)
        {
            _drawnSetStale = false;
            _lastPosition = _viewPosition;
            _scatter.RebuildDrawnSet(_viewPosition, objectNumber, objectSize, renderDistance);
            DrawnSetRebuilds++;
        }
        if (objectMesh != null && objectMat != null)
            (_draws ??= RenderWorld.Of(App).Instanced).DrawMeshInstanced(objectMesh, objectMat, _scatter.Matrices);
    }

    /// <summary>Rebuilds the drawn set on the next frame even if the view has not moved (a setting changed).</summary>
    public void RefreshDrawnSet() => _drawnSetStale = true;

    /// <summary>A little ahead of the camera the local player sees through; without a local player, this object itself.</summary>
    private Vector3 ViewPosition()
    {
        if (_localPlayer.IsAlive())
        {
            var cam = ActiveCamera(_localPlayer);
            if (cam.IsAlive())
                return cam.Transform.Position + cam.Transform.Forward * (positionChunkthreshold * 0.5f);
        }
        return Transform.Position;
    }

    /// <summary>The match's active camera: the soldier's own while deployed, the scene's overview camera otherwise.</summary>
    private Camera? ActiveCamera(PlayerControl player)
    {
        var own = player.localCam;
        if (player.ready && own.IsAlive() && own.IsActiveAndEnabled) return own;
        return Camera.GetMain(App);
    }
}
