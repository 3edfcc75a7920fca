using System.Globalization;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.World;

/// <summary>A tuning panel for the grass material: its tessellation (whole steps 1 to 5) and its render distance.</summary>
public sealed class GrassShaderMatControl : OverlayGui
{
    public const string TessellationProperty = "_TessellationUniform";
    public const string RenderDistanceProperty = "_RenderDistance";
    private const float RowHeight = 24f;

    public Material? mat;

    // The captions change only when the values do, so the panel builds no strings while nobody touches it.
    private float _shownTessellation = float.NaN, _shownDistance = float.NaN;
    private string _tessellationCaption = "", _distanceCaption = "";

    public override void OnGui(ImGuiLike gui)
    {
        if (mat == null) return;
        var screen = Screen.Of(App);
        float x = screen.Width / 2f, y = screen.Height / 2f, w = 300f;

        float tessellation = mat.GetFloat(TessellationProperty);
        if (tessellation != _shownTessellation)
        {
            _shownTessellation = tessellation;
            _tessellationCaption = "Tessellation: " + tessellation.ToString("0", CultureInfo.InvariantCulture);
        }
        Caption(gui, new Rect(x, y, w, RowHeight), _tessellationCaption);
        float t = gui.Slider(new Rect(x, y + RowHeight, w, RowHeight), tessellation, 1f, 5f);
        // The nearest whole step, so the top step is reached before the very end of the track.
        mat.SetFloat(TessellationProperty, MathF.Round(t));

        float distance = mat.GetFloat(RenderDistanceProperty);
        if (distance != _shownDistance)
        {
            _shownDistance = distance;
            _distanceCaption = "Render distance: " + distance.ToString("0", CultureInfo.InvariantCulture);
        }
        Caption(gui, new Rect(x, y + 2 * RowHeight, w, RowHeight), _distanceCaption);
        mat.SetFloat(RenderDistanceProperty, gui.Slider(new Rect(x, y + 3 * RowHeight, w, RowHeight), distance, 5f, 500f));
    }

    private static void Caption(ImGuiLike gui, Rect r, string text)
    {
        gui.Box(r);
        gui.Label(r, text, null, false, TextAnchor.MiddleCenter);
    }
}
