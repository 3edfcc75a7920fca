using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.World;

/// <summary>
/// Makes the grass material's tuning values act on the ground cover as they change: the tessellation picks how many
/// segments each blade is drawn with (more make a smoother arch), the render distance how far out tufts are drawn.
/// </summary>
public sealed class GrassTuningFollower : Component
{
    public DrawMeshInstanced? cover;
    public Material? mat;
    /// <summary>The tuft as modelled (y up), and the height its standing copies are scaled to.</summary>
    public Mesh? tuft;
    public float standingHeight = 1f;

    // Built on first use: a player who never opens the panel pays for one shape only.
    private readonly Mesh?[] _shapes = new Mesh?[TuftTessellation.MaxSteps + 1];
    private int _steps = -1;
    private float _distance = float.NaN;

    public int Steps => _steps;

    protected override void Update()
    {
        if (cover == null || mat == null) return;
        if (mat.TryGetFloat(GrassShaderMatControl.TessellationProperty, out var t))
        {
            int steps = Math.Clamp((int)t, TuftTessellation.MinSteps, TuftTessellation.MaxSteps);
            if (steps != _steps && tuft != null)
            {
                _steps = steps;
                cover.objectMesh = _shapes[steps] ??= WorldDecor.StandingTuft(TuftTessellation.Subdivide(tuft, steps), standingHeight);
            }
        }
        if (mat.TryGetFloat(GrassShaderMatControl.RenderDistanceProperty, out var d) && d != _distance)
        {
            _distance = d;
            cover.renderDistance = d;
            cover.RefreshDrawnSet();
        }
    }
}
