/*
 * Builds the demo scene in an application without a window, steps it at 60 frames a second of
 * simulated time, and checks what the scene holds and how it moves. The scene tests share one
 * path: BuildDemo hooks the log and builds the scene, the test steps the application, and the
 * collected problems must be empty at the end. The sound test stands apart and works on generated
 * samples alone.
 */
using Hedgerow.Demo;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Tests.Demo;

/// <summary>The demo scene, built and run without a window: everything but the raylib drawing and sound device.</summary>
public class DemoSceneTests
{
    /// <summary>
    /// The caller owns the returned application and disposes it. Messages land in the caller's own
    /// list while frames run, so the list is worth checking only after the last step.
    /// </summary>
    private static Application BuildDemo(List<string> problems)
    {
        var app = new Application(new ApplicationOptions { Name = "demo-test", Seed = 1 });
        // Subscribed before Build, so that a warning logged while the scene is being put together
        // is caught as well as one from a later frame.
        app.Log.MessageLogged += (level, message) =>
        {
            if (level != Hedgerow.Engine.Diagnostics.LogLevel.Info) problems.Add(message);
        };
        DemoScene.Build(app);
        return app;
    }

    [Fact]
    public void SceneRunsForSecondsWithoutWarningsAndHasEveryUiElement()
    {
        var problems = new List<string>();
        using var app = BuildDemo(problems);
        // 360 steps of 1/60 s make six seconds of scene time, however long they really take.
        for (int i = 0; i < 6 * 60; i++) app.Step(1 / 60f);

        // Exceptions in components are logged, not thrown; a missing animator state or bone is a warning.
        Assert.Empty(problems);
        var canvas = app.Find("HUD")!;
        Assert.NotEmpty(canvas.GetComponentsInChildren<Text>());
        Assert.NotNull(canvas.GetComponentInChildren<RawImage>());
        Assert.NotNull(canvas.GetComponentInChildren<Button>());
        Assert.True(canvas.GetComponentInChildren<Slider>()!.WholeNumbers);
        Assert.NotNull(canvas.GetComponentInChildren<Toggle>());
        Assert.NotNull(canvas.GetComponentInChildren<InputField>());
        Assert.NotNull(canvas.GetComponentInChildren<CanvasGroup>());
        Assert.NotNull(canvas.GetComponentInChildren<ScrollRect>());
        Assert.NotNull(canvas.GetComponentInChildren<VirtualJoystick>());
        Assert.NotNull(canvas.GetComponentInChildren<VirtualButton>());
        // Filtered by type first, so that a fill method set on an image that is not drawn as
        // filled cannot satisfy the checks below.
        var fills = canvas.GetComponentsInChildren<Image>().Where(i => i.Type == ImageType.Filled).Select(i => i.FillMethod).ToList();
        Assert.Contains(FillMethod.Horizontal, fills);
        Assert.Contains(FillMethod.Radial360, fills);
        Assert.NotNull(app.FindObjectOfType<DemoConsole>());
    }

    [Fact]
    public void EachFigureCarriesANameCardInTheWorldThatTheOrbitingCameraReads()
    {
        var problems = new List<string>();
        using var app = BuildDemo(problems);
        var ui = UiSystem.Install(app);
        for (int i = 0; i < 60; i++) app.Step(1 / 60f);
        var card = app.Find("Figure0")!.Transform.Find("NameCard")!.GameObject.GetComponent<Canvas>()!;
        Assert.True(card.IsWorldSpace);
        // Joins the glyphs in draw order, so a name is found only if its letters were drawn one
        // after another.
        var shown = new System.Text.StringBuilder();
        foreach (var g in ui.CanvasDrawList.Glyphs) shown.Append(char.ConvertFromUtf32(g.Codepoint));
        // At least the figures in front of the camera show their names (the glyph list leaves out spaces).
        Assert.Contains(Enumerable.Range(0, 4), i => shown.ToString().Contains("Figure" + i, StringComparison.Ordinal));
        Assert.Empty(problems);
    }

    [Fact]
    public void FiguresCrossFadeBackAndForthBetweenIdleAndWalk()
    {
        var problems = new List<string>();
        using var app = BuildDemo(problems);
        var animator = app.Find("Figure0")!.GetComponent<Animator>()!;
        var hips = app.Find("Figure0")!.Transform.FindDeep("Hips")!;
        // Holds one entry for each run of equal states, not one for each frame: Walk, Walk, Idle,
        // Walk is kept as Walk, Idle, Walk.
        var seen = new List<string>();
        bool sawTransition = false;
        var startPosition = animator.Transform.Position;
        for (int i = 0; i < 10 * 60; i++)
        {
            app.Step(1 / 60f);
            // Gathered over all frames, since a cross-fade may well be over by the time the loop
            // ends.
            sawTransition |= animator.IsInTransition(0);
            var state = animator.GetCurrentAnimatorStateInfo(0);
            // A state that is neither Walk nor Idle becomes "?", which the check after the loop
            // rejects.
            string name = state.IsName(FigureAnimations.Walk) ? FigureAnimations.Walk : state.IsName(FigureAnimations.Idle) ? FigureAnimations.Idle : "?";
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }

        // Every bone the clips key exists on the figure, so none of the pose is silently dropped.
        Assert.Equal(ProceduralFigure.BoneNames.Length, animator.AnimatedBones.Count);
        Assert.True(sawTransition);
        Assert.DoesNotContain("?", seen);
        // Neighbouring entries differ, so three of them mean at least two changes: away from the
        // first state and back.
        Assert.True(seen.Count >= 3, string.Join(" > ", seen));
        Assert.Equal(FigureAnimations.Walk, seen[0]);
        Assert.Contains(FigureAnimations.Idle, seen);
        Assert.NotEqual(startPosition, animator.Transform.Position);
        Assert.InRange(hips.LocalPosition.Y, 0.85f, 1.05f);
        Assert.Empty(problems);
    }

    [Fact]
    public void GeneratorHumLoopsWithoutAClick()
    {
        AudioClip clip = DemoSounds.GeneratorHum(8000);
        var s = clip.CopySamples();
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));

        // The jump from the last sample back to the first is no bigger than any step inside the clip.
        Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, largestStep);
        // The lower bound matters: a silent clip has no steps at all and would pass the seam check
        // above with 0 against 0.
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 1f);
    }
}
