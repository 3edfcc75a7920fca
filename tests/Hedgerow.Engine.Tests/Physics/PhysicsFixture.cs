using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Physics;

/// <summary>An application with helpers to build small physics scenes and step them.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture() => App = new Application(new ApplicationOptions { Name = "physics" });

    public Application App { get; }

    public PhysicsWorld World => PhysicsWorld.For(App);

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) App.Step(0.02f);
    }

    /// <summary>A flat square grid of triangles at height y, cells of <paramref name="cell"/> metres, on the Terrain layer.</summary>
    public GameObject Ground(float size = 40f, float cell = 2f, float y = 0f)
    {
        var mesh = Grid(size, cell, (_, _) => y);
        var go = App.CreateObject("Ground");
        go.Layer = Layers.Terrain;
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        return go;
    }

    /// <summary>A height-field grid centred on the origin, front faces up.</summary>
    public static Mesh Grid(float size, float cell, Func<float, float, float> height)
    {
        int n = (int)MathF.Round(size / cell);
        var verts = new Vector3[(n + 1) * (n + 1)];
        float half = size * 0.5f;
        for (int z = 0; z <= n; z++)
        for (int x = 0; x <= n; x++)
        {
            float px = -half + x * cell, pz = -half + z * cell;
            verts[z * (n + 1) + x] = new Vector3(px, height(px, pz), pz);
        }
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
            // Clockwise seen from above in our left-handed frame: the face normal points up.
            idx.AddRange([a, c, d, a, d, b]);
        }
        var mesh = new Mesh("grid") { Vertices = verts, Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, float? mass = null)
    {
        var go = App.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        if (mass is { } m) go.AddComponent<Rigidbody>().Mass = m;
        return go;
    }

    public GameObject Capsule(string name, Vector3 position, float radius, float height, int layer = Layers.Default)
    {
        var go = App.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return go;
    }

    public void Dispose() => App.Dispose();
}

/// <summary>Records every contact its object is told about.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<(GameObject Other, Collider? Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)> Contacts = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var c = collision.GetContact(0);
        Contacts.Add((collision.Other, collision.Collider, c.Point, c.Normal, collision.RelativeVelocity));
    }
}
