using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Demo;

/// <summary>
/// The log console on the immediate-mode overlay: a draggable window at the bottom of the screen with the latest
/// log lines (following new ones unless scrolled back), a button that clears them and a switch for the camera's
/// automatic orbit. Lines may be logged from any thread.
/// </summary>
public sealed class DemoConsole : OverlayGui
{
    private const int MaxLines = 80;
    private const float Width = 520f, Height = 178f;

    private readonly (LogLevel Level, string Text)[] _lines = new (LogLevel, string)[MaxLines];
    private readonly object _gate = new();
    private int _first, _count;
    private Rect _window;
    private bool _placed;
    private float _scroll;

    public OrbitCamera? Orbit { get; set; }

    /// <summary>Lines held now (at most <see cref="MaxLines"/>).</summary>
    public int LineCount
    {
        get
        {
            lock (_gate) return _count;
        }
    }

    protected override void Awake() => App.Log.MessageLogged += OnLogged;

    protected override void OnDestroy() => App.Log.MessageLogged -= OnLogged;

    private void OnLogged(LogLevel level, string message)
    {
        lock (_gate)
        {
            int slot = (_first + _count) % MaxLines;
            _lines[slot] = (level, message);
            if (_count < MaxLines) _count++;
            else _first = (_first + 1) % MaxLines;
        }
    }

    public override void OnGui(ImGuiLike gui)
    {
        var input = Hedgerow.Engine.Input.Input.Of(App);
        int sw = input?.ScreenWidth ?? 1280, sh = input?.ScreenHeight ?? 720;
        if (!_placed)
        {
            _placed = true;
            _window = new Rect((sw - Width) * 0.5f, sh - Height - 10f, Width, Height);
        }
        gui.BeginWindow(ref _window, "Console  控制台");
        var bar = gui.NextRow(22f);
        if (gui.Button(new Rect(bar.X, bar.Y, 70f, bar.Height), "Clear"))
        {
            lock (_gate) _count = 0;
        }
        if (Orbit != null)
            Orbit.AutoOrbit = gui.Toggle(new Rect(bar.X + 80f, bar.Y, 160f, bar.Height), Orbit.AutoOrbit, "Auto orbit");
        var area = gui.NextRow(MathF.Max(0f, _window.YMax - gui.Style.Padding - bar.YMax - gui.Style.Spacing));
        gui.BeginScrollArea(area, ref _scroll, stickToBottom: true);
        lock (_gate)
        {
            for (int i = 0; i < _count; i++)
            {
                var (level, text) = _lines[(_first + i) % MaxLines];
                var color = level switch
                {
                    LogLevel.Error => new Color(1f, 0.45f, 0.4f),
                    LogLevel.Warning => new Color(1f, 0.85f, 0.4f),
                    _ => new Color(0.85f, 0.88f, 0.9f),
                };
                // Log text is not markup: a stray '<' in a message must print as it is.
                gui.Label(text, color, richText: false);
            }
        }
        gui.EndScrollArea();
        gui.EndWindow();
    }
}
