using Hedgerow.Engine.Core;
using Hedgerow.Engine.Raylib.Fonts;
using Hedgerow.Engine.Raylib.Input;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Raylib.UI;

/// <summary>
/// Everything the desktop needs to show an application's UI and take its input: the merged font (also the
/// application's <see cref="IFontMetrics"/>), the raylib input source, and the canvas (200) and overlay (300) draw
/// layers for the window to draw. May be installed before the window opens; drawing needs the window.
/// </summary>
public sealed class RaylibUiBackend : IDisposable
{
    private RaylibUiBackend(UiSystem ui, UiFontAtlas font, RaylibInputSource input)
    {
        Ui = ui;
        Font = font;
        InputSource = input;
        Renderer = new UiDrawListRenderer(font);
        CanvasLayer = new CanvasDrawLayer(ui, Renderer);
        OverlayLayer = new OverlayDrawLayer(ui, Renderer);
    }

    public UiSystem Ui { get; }
    public UiFontAtlas Font { get; }
    public RaylibInputSource InputSource { get; }
    public UiDrawListRenderer Renderer { get; }
    public CanvasDrawLayer CanvasLayer { get; }
    public OverlayDrawLayer OverlayLayer { get; }

    public IEnumerable<IDrawLayer> DrawLayers => [CanvasLayer, OverlayLayer];

    public static RaylibUiBackend Install(Application app, bool reportTouches = false, string latinFont = UiFontAtlas.DefaultLatinPath,
        string cjkFont = UiFontAtlas.DefaultCjkPath)
    {
        var font = UiFontAtlas.Load(app.Log, latinFont, cjkFont);
        app.Services.Set<IFontMetrics>(font);
        var ui = UiSystem.Install(app);
        var input = RaylibInputSource.Install(app, reportTouches);
        return new RaylibUiBackend(ui, font, input);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Font.Dispose();
    }
}
