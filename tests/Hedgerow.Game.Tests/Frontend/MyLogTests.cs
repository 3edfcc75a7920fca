/*
 * Drives the log console inside a running application: Create builds the application with one
 * console in it, a test feeds it through the application's logger or calls HandleLog directly, and
 * the assertions read the rich text gathered so far. Time moves when a test calls Step, so a span
 * of silence is a number of frames at 1/60 s. The caller of Create owns the application and
 * disposes it with a using block.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

public class MyLogTests
{
    private static (Application App, MyLog Console) Create()
    {
        var app = new Application();
        Engine.UI.UiSystem.Install(app);
        var console = app.CreateObject("MyLog").AddComponent<MyLog>();
        // Runs one frame so that the component has started before a test logs anything.
        app.Step(1f / 60f);
        return (app, console);
    }

    [Fact]
    public void Warnings_are_orange_errors_red_and_plain_lines_add_nothing()
    {
        var (app, console) = Create();
        using (app)
        {
            app.Log.Info("[Menu] plain");
            app.Log.Warning("[Menu] careful");
            app.Log.Error("[Menu] broken");
            Assert.Equal("\n <color=#ffa500ff>[Logger] Enabled debug</color>\n <color=#ffa500ff>[Menu] careful</color>\n <color=red>[Menu] broken</color>",
                console.Text);
        }
    }

    [Fact]
    public void An_exception_adds_its_message_in_red_and_its_stack_trace_on_the_next_line()
    {
        var (app, console) = Create();
        using (app)
        {
            console.HandleLog("boom", "at Somewhere()", MyLogType.Exception);
            Assert.EndsWith("\n <color=red>boom</color>\nat Somewhere()", console.Text);
        }
    }

    [Fact]
    public void A_plain_line_keeps_the_console_from_emptying_and_it_empties_after_a_minute_of_silence()
    {
        var (app, console) = Create();
        using (app)
        {
            for (int i = 0; i < 50 * 60; i++) app.Step(1f / 60f);
            Assert.NotEmpty(console.Text);
            // Adds no text but restarts the silence count. By the next check 80 s have passed
            // since the announcement, yet the text is still there; 31 s more make 61 s since this
            // line, and it is gone.
            app.Log.Info("still here");
            for (int i = 0; i < 30 * 60; i++) app.Step(1f / 60f);
            Assert.NotEmpty(console.Text);
            for (int i = 0; i < 31 * 60; i++) app.Step(1f / 60f);
            Assert.Empty(console.Text);
        }
    }

    [Fact]
    public void Toggling_off_and_on_shows_both_announcements()
    {
        var (app, console) = Create();
        using (app)
        {
            console.ToggleLog();
            Assert.False(console.IsListening);
            app.Log.Warning("unheard");
            console.ToggleLog();
            Assert.Contains("<color=#ffa500ff>[Logger] Disabled debug</color>", console.Text);
            Assert.EndsWith("<color=#ffa500ff>[Logger] Enabled debug</color>", console.Text);
            Assert.DoesNotContain("unheard", console.Text);
        }
    }

    [Fact]
    public void The_console_empties_once_its_text_passes_ten_thousand_characters()
    {
        var (app, console) = Create();
        using (app)
        {
            // The messages alone come to 200 × 60 = 12,000 characters before any colour tags.
            // Passing the limit does not empty the text at once; that happens in the next frame.
            for (int i = 0; i < 200; i++) app.Log.Warning(new string('w', 60));
            Assert.True(console.Text.Length > MyLog.MaxLength);
            app.Step(1f / 60f);
            Assert.Empty(console.Text);
        }
    }
}
