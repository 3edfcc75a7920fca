using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

/// <summary>An application with input, UI and one canvas laid out for 800×600, stepped one frame at a time.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int screenWidth = 800, int screenHeight = 600)
    {
        App = new Application(new ApplicationOptions { Name = "ui-test" });
        Ui = UiSystem.Install(App);
        Input = global::Hedgerow.Engine.Input.Input.Of(App)!;
        Input.SetScreenSize(screenWidth, screenHeight);
        Events = UiFactory.CreateEventSystem(App);
        Canvas = UiFactory.CreateCanvas(App, "HUD", new Vector2(800, 600), 0.5f);
    }

    public Application App { get; }
    public UiSystem Ui { get; }
    public global::Hedgerow.Engine.Input.Input Input { get; }
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.Step(1f / 60f);
    }

    /// <summary>Presses the left mouse button at a screen point for one frame and releases it the next.</summary>
    public void Click(Vector2 at)
    {
        Input.MoveMouseTo(at);
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Dispose() => App.Dispose();
}
