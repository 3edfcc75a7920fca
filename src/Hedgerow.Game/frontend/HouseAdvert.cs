/*
 * Shows a timed, full-screen advert and hands its outcome to a callback. Create builds the canvas,
 * then gives the component its callback, start time and the labels that Update rewrites. Update
 * measures elapsed time each frame, finishes the advert when the time is up and unlocks skipping
 * before that. Running out and skipping both go through End, which destroys the canvas object and
 * reports the result.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Platform;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// A house advert on screen: a card over the whole screen that plays for <see cref="Duration"/> seconds of real
/// time and can be skipped (button, Escape or Enter) once <see cref="SkipAfter"/> seconds have passed. It survives a
/// scene change, reports once how it ended and then removes itself.
/// </summary>
public sealed class HouseAdvert : Component
{
    public const float Duration = 5f;
    public const float SkipAfter = 2f;

    /// <summary>
    /// Null once End has taken it, which marks the result as already reported.
    /// </summary>
    private Action<AdShowResult>? _onResult;
    /// <summary>
    /// Unscaled time at creation; elapsed time is measured from it, so changing the game's time
    /// scale neither stalls nor shortens the advert.
    /// </summary>
    private float _startedAt;
    private Button? _skip;
    private Text? _skipLabel;
    private Text? _countdown;

    public string PlacementId { get; private set; } = "";

    public bool CanSkip => App.Time.UnscaledTime - _startedAt >= SkipAfter;

    public static HouseAdvert Create(Application app, string placementId, Action<AdShowResult> onResult)
    {
        var canvas = MenuStyle.Canvas(app, "HouseAdvert", sortingOrder: 1000);
        app.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;
        var dim = UiFactory.CreateStretched("Dim", root);
        dim.GameObject.AddComponent<Image>().Color = new Engine.Mathematics.Color(0, 0, 0, 0.8f);
        var card = MenuStyle.Frame("Card", root, UiFactory.Center, Vector2.Zero, new Vector2(620, 300));
        MenuStyle.Label("Tag", card.Transform, StartupTexts.Advertisement, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(580, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        MenuStyle.Label("Title", card.Transform, "HEDGEROW", new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(580, 50),
            44f, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true);
        UiText line = StartupTexts.AdvertLines[app.Random.Range(0, StartupTexts.AdvertLines.Length)];
        MenuStyle.Label("Line", card.Transform, line, UiFactory.Center, new Vector2(0, -5), new Vector2(560, 60), MenuStyle.BodySize,
            TextAnchor.MiddleCenter);
        var advert = canvas.GameObject.AddComponent<HouseAdvert>();
        advert.PlacementId = placementId;
        advert._onResult = onResult;
        advert._startedAt = app.Time.UnscaledTime;
        advert._countdown = MenuStyle.Label("Countdown", card.Transform, "", new Vector2(0, 0), new Vector2(120, 34), new Vector2(200, 30),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        advert._skip = MenuStyle.Button("Skip", card.Transform, new Vector2(1, 0), new Vector2(-90, 34), new Vector2(150, 40), StartupTexts.Skip,
            advert.Skip);
        // Relies on the button's first child holding its text; Update leaves the label alone if no
        // Text is found there.
        advert._skipLabel = advert._skip.Transform.GetChild(0).GameObject.GetComponent<Text>();
        advert._skip.Interactable = false;
        return advert;
    }

    protected override void Update()
    {
        float elapsed = App.Time.UnscaledTime - _startedAt;
        if (elapsed >= Duration)
        {
            End(AdShowResult.Finished);
            return;
        }
        bool canSkip = elapsed >= SkipAfter;
        // Testing Interactable makes this run once, so the selection is not taken again every
        // frame.
        if (_skip != null && canSkip && !_skip.Interactable)
        {
            _skip.Interactable = true;
            _skip.Select();
        }
        Language language = GameLanguage.Of(App).Current;
        // Rounded up: 0.5 s in, 1.5 s remain and the label gets 2. It cannot get 0, because this
        // branch needs elapsed below SkipAfter.
        if (_skipLabel != null)
            _skipLabel.Content = canSkip ? StartupTexts.Skip.In(language) : StartupTexts.SkipIn((int)MathF.Ceiling(SkipAfter - elapsed), language);
        if (_countdown != null) _countdown.Content = StartupTexts.SecondsLeft((int)MathF.Ceiling(Duration - elapsed), language);
        var input = Engine.Input.Input.Of(App);
        if (canSkip && input != null && (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Return))) Skip();
    }

    /// <summary>Ends the advert early, once it may be skipped.</summary>
    public void Skip()
    {
        // Checks the time itself, so a call made before the button is enabled does nothing.
        if (CanSkip) End(AdShowResult.Skipped);
    }

    private void End(AdShowResult result)
    {
        // Cleared before the call, so a second End, from a key and the button together or from
        // inside the callback, reports nothing more.
        var onResult = _onResult;
        _onResult = null;
        // Requested before the callback runs, so a callback that throws cannot leave the card on
        // screen.
        App.Destroy(GameObject);
        if (onResult == null) return;
        try { onResult(result); }
        catch (Exception e) { App.Log.Exception(e, "advertisement result"); }
    }
}
