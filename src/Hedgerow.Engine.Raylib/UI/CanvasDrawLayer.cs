using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Raylib.UI;

/// <summary>Draws an application's canvases (recorded by its <see cref="UiSystem"/> at the end of each frame).</summary>
public sealed class CanvasDrawLayer : IDrawLayer
{
    private readonly UiSystem _ui;
    private readonly UiDrawListRenderer _renderer;

    public CanvasDrawLayer(UiSystem ui, UiDrawListRenderer renderer)
    {
        _ui = ui;
        _renderer = renderer;
    }

    public int Order => 200;

    public void Draw(int screenWidth, int screenHeight) => _renderer.Draw(_ui.CanvasDrawList, screenWidth, screenHeight);
}

/// <summary>Draws an application's immediate-mode overlay (log console, tuning panels) above everything else.</summary>
public sealed class OverlayDrawLayer : IDrawLayer
{
    private readonly UiSystem _ui;
    private readonly UiDrawListRenderer _renderer;

    public OverlayDrawLayer(UiSystem ui, UiDrawListRenderer renderer)
    {
        _ui = ui;
        _renderer = renderer;
    }

    public int Order => 300;

    public void Draw(int screenWidth, int screenHeight) => _renderer.Draw(_ui.Overlay.DrawList, screenWidth, screenHeight);
}
