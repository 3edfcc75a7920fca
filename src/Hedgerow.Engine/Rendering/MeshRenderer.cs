/*
 * Resolves the mesh to draw through the object's MeshFilter and caches its world box, which is
 * rebuilt on read only after the transform, the mesh or the mesh's version changes.
 */
using System.Numerics;

namespace Hedgerow.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private Bounds _bounds;
    private int _boundsTransformVersion = -1;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion = -1;

    public MeshFilter? Filter
    {
        get
        {
            // A missing filter is looked up again on each read, so one added later is still found.
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public override Mesh? DrawnMesh => Filter?.Mesh;

    public Matrix4x4 LocalToWorld => Transform.LocalToWorldMatrix;

    public override Bounds WorldBounds
    {
        get
        {
            var mesh = DrawnMesh;
            var t = Transform;
            if (mesh == null) return new Bounds(t.Position, Vector3.Zero);
            // Two meshes can share a version number, so the reference is compared too; it starts
            // null, which forces the first computation.
            if (t.Version != _boundsTransformVersion || !ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion)
            {
                _bounds = mesh.Bounds.Transformed(t.LocalToWorldMatrix);
                _boundsTransformVersion = t.Version;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
            }
            return _bounds;
        }
    }
}
