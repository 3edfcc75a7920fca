/*
 * Turns each particle into one textured quad that faces the camera and sends it through raylib's
 * batch. Draw works out the camera's axes once, sets the depth and culling state, then walks the
 * list twice, handing each matching system to DrawSystem, which builds the corners. The batch is
 * flushed before that state changes and again before it is restored, because queued vertices are
 * drawn with whatever state holds at the flush.
 */
using System.Numerics;
using Hedgerow.Engine.Rendering;
using RL = Raylib_cs;

namespace Hedgerow.Engine.Raylib.Rendering;

/// <summary>Draws particle systems as camera-facing quads through raylib's batch, additive ones first.</summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    private const int Chunk = 1024;
    private RL.Texture2D _dot;

    public void EnsureLoaded()
    {
        if (_dot.Id != 0) return;
        // Only alpha falls off towards the edge; the colour stays white, so a particle's tint is
        // not darkened at the rim.
        var img = RL.Raylib.GenImageGradientRadial(64, 64, 0f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        _dot = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(_dot, RL.TextureFilter.Bilinear);
    }

    /// <summary>Draws the list's particles with the current (GL) view; depth is tested but not written.</summary>
    public void Draw(RenderList list, GpuTextureCache textures, QualitySettings quality)
    {
        if (list.Particles.Count == 0) return;
        EnsureLoaded();
        // Billboard axes in GL space: the camera's right and up.
        Vector3 right = GlSpace.Direction(Vector3.Transform(Vector3.UnitX, list.CameraRotation));
        Vector3 up = GlSpace.Direction(Vector3.Transform(Vector3.UnitY, list.CameraRotation));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 0;
            RL.Raylib.BeginBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            foreach (var ps in list.Particles)
            {
                if ((ps.Blend == Hedgerow.Engine.Rendering.BlendMode.Additive) != additive) continue;
                uint tex = ps.Texture != null ? textures.Get(ps.Texture, quality).Id : _dot.Id;
                DrawSystem(ps, tex, right, up);
            }
            RL.Raylib.EndBlendMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void DrawSystem(ParticleSystem ps, uint texture, Vector3 right, Vector3 up)
    {
        var positions = ps.Positions;
        var rotations = ps.Rotations;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        RL.Rlgl.SetTexture(texture);
        for (int start = 0; start < positions.Length; start += Chunk)
        {
            int end = Math.Min(positions.Length, start + Chunk);
            // Makes room for four vertices per particle before Begin, so a full batch is flushed
            // between chunks. 2500 particles go as 1024, 1024 and 452, the last asking for 1808
            // vertices.
            RL.Rlgl.CheckRenderBatchLimit((end - start) * 4);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                Vector3 p = local ? Vector3.Transform(positions[i], toWorld) : positions[i];
                Vector3 c = GlSpace.Point(p);
                float half = ps.SizeOf(i) * 0.5f;
                float a = rotations[i] * (MathF.PI / 180f);
                float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
                // Both axes turn by the same angle and stay perpendicular, each half the size
                // long: at 90 degrees and size 1, r is up * 0.5 and u is right * -0.5.
                Vector3 r = right * cs + up * sn;
                Vector3 u = up * cs - right * sn;
                var (cr, cg, cb, ca) = ps.ColorOf(i).ToBytes();
                RL.Rlgl.Color4ub(cr, cg, cb, ca);
                // Counter-clockwise from the bottom left; v is 1 at the bottom, so the image's
                // first row ends up on top.
                Corner(c - r - u, 0, 1);
                Corner(c + r - u, 1, 1);
                Corner(c + r + u, 1, 0);
                Corner(c - r + u, 0, 0);
            }
            RL.Rlgl.End();
        }
        RL.Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_dot.Id != 0) RL.Raylib.UnloadTexture(_dot);
        // Id 0 makes a second Dispose do nothing and lets EnsureLoaded build the dot again.
        _dot = default;
    }
}
