using System.Diagnostics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Raylib.Input;
using Hedgerow.Engine.Raylib.Window;
using Hedgerow.Engine.Tests.Rendering;

namespace Hedgerow.Engine.Tests.Input;

/// <summary>A window test that also drives the pointer with xdotool; skipped without a display or without xdotool.</summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (run under Xvfb)";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "needs xdotool (apt-get install xdotool)";
    }
}

/// <summary>
/// Presses shorter than a frame, made by the X server's own pointer on a real window while the frame is slow (the
/// press and the release both arrive before the window is next polled): each counts as one press and one release.
/// </summary>
[Collection(WindowCollection.Name)]
public class FastClickWindowTests
{
    [PointerWindowFact]
    public void A_click_and_a_key_tap_within_one_slow_frame_each_count_once()
    {
        string title = "fast-click-" + Guid.NewGuid().ToString("N")[..8];
        using var app = new Application(new ApplicationOptions { Environment = new AppEnvironment { IsHeadless = false } });
        var host = new DesktopHost(app, new DesktopHostOptions { Width = 320, Height = 200, Resizable = false, Title = title },
            Array.Empty<IDrawLayer>());
        RaylibInputSource.Install(app);
        var input = Engine.Input.Input.Of(app)!;
        host.Open();
        try
        {
            for (int i = 0; i < 5; i++) host.RunFrame();
            foreach (var (what, command) in new[]
                     {
                         ("left click", "mousemove --window %1 160 100 mousedown 1 mouseup 1"),
                         ("right click", "mousemove --window %1 160 100 mousedown 3 mouseup 3"),
                         ("key tap", "windowfocus --sync %1 keydown q keyup q"),
                     })
            {
                // The frame is slow: the whole click reaches the window while nothing polls it.
                Xdotool($"search --sync --name {title} {command}");
                var downs = new List<string>();
                var ups = new List<string>();
                for (int frame = 0; frame < 6; frame++)
                {
                    host.RunFrame();
                    if (input.GetMouseButtonDown(0)) downs.Add("left");
                    if (input.GetMouseButtonDown(1)) downs.Add("right");
                    if (input.GetKeyDown(Engine.Input.KeyCode.Q)) downs.Add("q");
                    if (input.GetMouseButtonUp(0)) ups.Add("left");
                    if (input.GetMouseButtonUp(1)) ups.Add("right");
                    if (input.GetKeyUp(Engine.Input.KeyCode.Q)) ups.Add("q");
                }
                string expected = what switch { "left click" => "left", "right click" => "right", _ => "q" };
                Assert.True(downs.SequenceEqual([expected]), $"{what}: presses seen {string.Join(",", downs)}");
                Assert.True(ups.SequenceEqual([expected]), $"{what}: releases seen {string.Join(",", ups)}");
            }
        }
        finally { host.Dispose(); }
    }

    private static void Xdotool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(20_000), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
    }
}
