/*
 * Builds one interface in code, drives it frame by frame with scripted input, and reports the
 * time, the allocated bytes and the size of the draw lists. Run creates the application, installs
 * the UI system and takes its input before it makes any UI object, then calls Frame for a warm-up
 * and again for the measured stretch. The frame index runs on from the warm-up into the
 * measurement, so the finger and mouse paths go on without a jump. BenchConsole is the overlay's
 * share of the work.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Bench;

/// <summary>
/// CPU cost of the UI per frame with a full match HUD (about 200 objects: texts with tags, fills, buttons, sliders,
/// a stick) and a 200-line log console on the overlay, while a finger drives the stick and the mouse moves over the
/// HUD: input, pointer routing, layout, recording of both draw lists. No graphics library involved.
/// </summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        // This is an iterator: nothing runs until the results are enumerated, and the application
        // is disposed when the enumeration ends, after the draw lists have been read for the last
        // two results.
        using var app = new Application(new ApplicationOptions { Name = "ui-bench" });
        UiSystem.Install(app);
        var input = Hedgerow.Engine.Input.Input.Of(app)!;
        input.SetScreenSize(1280, 720);
        UiFactory.CreateEventSystem(app);
        var canvas = UiFactory.CreateCanvas(app, "HUD_Player", new Vector2(800, 600));
        var root = canvas.Transform;
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        UiFactory.CreateJoystick("Joystick", root, Vector2.Zero, new Vector2(130, 130), 180);
        var texts = new List<Text>();
        for (int i = 0; i < 40; i++)
        {
            // A grid of eight columns and five rows, where i / 8 is an integer division. For i =
            // 10 the anchor is 2/8 + 0.06 = 0.31 across and 1/6 + 0.2 = 0.37 up or down the
            // canvas.
            var b = UiFactory.CreateButton("Button" + i, root, new Vector2((i % 8) / 8f + 0.06f, (i / 8) / 6f + 0.2f), Vector2.Zero,
                new Vector2(80, 30), "按钮 " + i);
            texts.Add(b.GetComponentInChildren<Text>()!);
            var fill = UiFactory.CreateImage("Fill" + i, root, new Vector2((i % 8) / 8f + 0.06f, 0.1f), Vector2.Zero, new Vector2(40, 40), Color.White);
            fill.Type = ImageType.Filled;
            // Even indices fill radially and odd ones horizontally, so 20 images go through each
            // method, all partly filled.
            fill.FillMethod = i % 2 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
            fill.FillAmount = 0.6f;
            texts.Add(UiFactory.CreateText("Feed" + i, root, new Vector2(1, 1), new Vector2(-150, -20 - i * 12), new Vector2(280, 12),
                "<color=#4d66ffff>Ann</color> [M4] <color=#ff3333ff>Bob</color> <size=8>headshot</size>", 10));
        }
        for (int i = 0; i < 4; i++)
            UiFactory.CreateSlider("Slider" + i, root, new Vector2(0.5f, 0.9f), new Vector2(0, -i * 24), new Vector2(200, 16), 0, 10, 5, true);
        app.CreateObject("Console").AddComponent<BenchConsole>();

        int warm = options.Quick ? 100 : 300, frames = options.Quick ? 300 : 2000;
        for (int i = 0; i < warm; i++) Frame(app, input, texts, i);
        // Counts the allocations of this thread alone. The stopwatch made on the next line falls
        // into the count too; spread over at least 300 frames it stays below the limit of one
        // byte.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(app, input, texts, warm + i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var ui = app.GetSystem<UiSystem>()!;
        yield return new BenchResult("CPU per frame", sw.Elapsed.TotalMilliseconds / frames, "ms", "< 1 ms", sw.Elapsed.TotalMilliseconds / frames < 1);
        // A few bytes over thousands of frames are the runtime's own (tiered compilation), not the frame's.
        yield return new BenchResult("allocated per frame", (double)bytes / frames, "bytes", "0 in steady state", (double)bytes / frames < 1);
        // The two counts describe the lists as the last frame left them, and have no goal to meet.
        yield return new BenchResult("canvas vertices", ui.CanvasDrawList.Vertices.Length, "count");
        yield return new BenchResult("canvas + overlay glyphs", ui.CanvasDrawList.Glyphs.Length + ui.Overlay.DrawList.Glyphs.Length, "count");
    }

    private static void Frame(Application app, Hedgerow.Engine.Input.Input input, List<Text> texts, int i)
    {
        // At 0.05 radians a frame the finger goes round its circle of radius 60 in about 126
        // frames; it keeps id 0, so it stays one held touch.
        float a = i * 0.05f;
        Span<TouchPoint> touch = [new TouchPoint(0, new Vector2(150 + MathF.Cos(a) * 60, 150 + MathF.Sin(a) * 60))];
        input.SetTouches(touch);
        // Both coordinates wrap at their own pace and stay on the 1280 by 720 screen: x runs from
        // 200 to 1099, y from 200 to 599. Frame 200 gives (700, 400).
        input.MoveMouseTo(new Vector2(200 + (i * 7) % 900, 200 + (i * 3) % 400));
        app.Step(1f / 60f);
    }

    private sealed class BenchConsole : OverlayGui
    {
        /// <summary>
        /// Built once, so that no string formatting counts towards a frame. Every tenth line, from
        /// 0 on, has a line break and a colour tag.
        /// </summary>
        private static readonly string[] Lines = Enumerable.Range(0, 200)
            .Select(i => i % 10 == 0 ? $"\n <color=red>[GameManager] error {i}</color>" : $"[NetworkManager] message number {i}").ToArray();
        /// <summary>
        /// The rectangle and the scroll offset are passed by reference on each call, so they must
        /// be fields to last from one frame to the next.
        /// </summary>
        private Hedgerow.Engine.UI.Rect _window = new(10, 10, 420, 300);
        private float _scroll;

        public override void OnGui(ImGuiLike gui)
        {
            gui.BeginWindow(ref _window, "Console");
            gui.BeginScrollArea(gui.NextRow(240), ref _scroll, stickToBottom: true);
            foreach (var l in Lines) gui.Label(l);
            gui.EndScrollArea();
            gui.EndWindow();
        }
    }
}
