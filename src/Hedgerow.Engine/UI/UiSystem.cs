using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>
/// Joins the UI to an application's frame. At the end of each frame it fits every canvas to the screen, records
/// the canvases into <see cref="CanvasDrawList"/> and runs the overlay components into the overlay's draw list; a
/// backend then only plays the two lists back. Pointer and keyboard routing happen at the start of the frame, in the
/// <see cref="EventSystem"/>. Needs no graphics library, so it runs in headless tests.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Application _app;

    public UiSystem(Application app)
    {
        _app = app;
        Overlay = ImGuiLike.For(app);
        app.Services.Set(this);
    }

    /// <summary>Adds the UI (and the input it needs) to an application, once.</summary>
    public static UiSystem Install(Application app)
    {
        Input.InputSystem.Install(app);
        var existing = app.GetSystem<UiSystem>();
        if (existing != null) return existing;
        var system = new UiSystem(app);
        app.AddSystem(system);
        return system;
    }

    public int Order => 900;

    public UiDrawList CanvasDrawList { get; } = new();

    private readonly List<UiTreeWalker.WorldCanvasInView> _worldCanvasesInView = new();

    public ImGuiLike Overlay { get; }

    /// <summary>The application's font measurements, for text layout; the backend sets its font atlas here.</summary>
    public IFontMetrics Metrics => _app.Services.Get<IFontMetrics>() ?? MonospaceFontMetrics.Instance;

    public void LateFrame()
    {
        var input = Input.Input.Of(_app);
        int width = input?.ScreenWidth ?? 1280, height = input?.ScreenHeight ?? 720;
        CanvasDrawList.Clear();
        UiTreeWalker.Record(_app, CanvasDrawList, width, height, _worldCanvasesInView);

        Overlay.Metrics = Metrics;
        if (input != null)
        {
            var pointer = new Vector2(input.MousePosition.X, height - input.MousePosition.Y);
            bool captured = input.CursorCaptured;
            Overlay.BeginFrame(pointer, !captured && input.GetMouseButtonDown(0), !captured && input.GetMouseButton(0),
                !captured && input.GetMouseButtonUp(0), captured ? 0f : input.MouseScrollDelta.Y, height);
        }
        else
        {
            Overlay.BeginFrame(new Vector2(-1, -1), false, false, false, 0f, height);
        }
        Overlay.RunOverlays(_app);
        Overlay.EndFrame();
    }
}
