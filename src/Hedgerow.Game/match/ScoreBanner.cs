using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

/// <summary>
/// The score banner at the top of the screen: the match clock, one bar per team filling toward the score limit,
/// the points each team still needs, and in a conquest the strip of flag markers. It lives on an object above
/// its group so it keeps running while the group is hidden.
/// </summary>
public sealed class ScoreUI : Component
{
    public GameManager? _gameManager;
    public bool showScoreUI = true;
    public CanvasGroup? canvasGroup;
    public Text? _timer;
    public Image? scoreBlue;
    public Image? scoreBlueBG;
    public Image? scoreRed;
    public Image? scoreRedBG;
    public Text? scoreBlueStat;
    public Text? scoreRedStat;
    public Transform? _flagsParent;

    /// <summary>The flag strip: a copy of the flags' marker per flag, in flag order.</summary>
    public FlagUI[] flags2DUI = [];

    /// <summary>How wide a strip element is drawn, in banner units; the marker template is scaled down to it.</summary>
    public const float StripElementSize = 30f;
    private const float StripSpacing = 34f;

    /// <summary>How much brighter a strip ring is than its world marker's.</summary>
    public const float StripRingGain = 1.5f;

    private int _shownBlueNeed = int.MinValue, _shownRedNeed = int.MinValue;

    public static ScoreUI? Of(Application app) => app.Services.Get<ScoreUI>();

    protected override void Awake() => App.Services.Set(this);

    protected override void OnDestroy() => App.Services.Clear(this);

    /// <summary>After the match set-up: the flag strip in a conquest, and the bars' backgrounds.</summary>
    public void CheckUI()
    {
        _gameManager ??= GameManager.Of(App);
        if (_gameManager is { matchType: GameManager.MatchType.conquest }) BuildFlagStrip(_gameManager);
        scoreBlueBG = scoreBlue?.Transform.Parent?.GameObject.GetComponent<Image>();
        scoreRedBG = scoreRed?.Transform.Parent?.GameObject.GetComponent<Image>();
    }

    private void BuildFlagStrip(GameManager match)
    {
        if (flags2DUI.Length > 0) return;
        if (_flagsParent == null || match.flagsPrefab == null)
        {
            App.Log.Error("[ScoreUI] a conquest needs the banner's flag strip parent and the flags' marker template; the banner shows no flags.");
            return;
        }
        int count = match.flags.Length;
        var strip = new List<FlagUI>(count);
        for (int i = 0; i < count; i++)
        {
            string name = match.flags[i].GameObject.Name;
            GameObject element = App.Instantiate(match.flagsPrefab, Vector3.Zero, Quaternion.Identity, _flagsParent);
            element.Name = "flags_" + name;
            FlagUI? ui = element.GetComponentInChildren<FlagUI>(includeInactive: true);
            if (ui == null)
            {
                App.Log.Error("[ScoreUI] the flags' marker template carries no FlagUI; the banner shows no flags.");
                App.Destroy(element);
                return;
            }
            if (ui._name != null) ui._name.Content = name;
            // The strip only shows: its copies of the world's buttons take no presses meant for the banner.
            if (ui.canvasGroup != null) ui.canvasGroup.BlocksRaycasts = false;
            if (ui._rect != null)
            {
                ui._rect.Set(UiFactory.Center, UiFactory.Center, UiFactory.Center, new Vector2((i - (count - 1) * 0.5f) * StripSpacing, 0f),
                    ui._rect.SizeDelta);
                float size = MathF.Max(ui._rect.SizeDelta.X, 1f);
                element.Transform.LocalScale = new Vector3(StripElementSize / size);
            }
            strip.Add(ui);
        }
        flags2DUI = strip.ToArray();
    }

    protected override void Update()
    {
        _gameManager ??= GameManager.Of(App);
        GameManager? match = _gameManager;
        if (canvasGroup != null)
        {
            float rate = 5f * Time.DeltaTime;
            GameObject group = canvasGroup.GameObject;
            if (showScoreUI)
            {
                canvasGroup.Alpha = Mathf.MoveTowards(canvasGroup.Alpha, 1f, rate);
                if (!group.ActiveSelf) group.SetActive(true);
            }
            else
            {
                canvasGroup.Alpha = Mathf.MoveTowards(canvasGroup.Alpha, 0f, rate);
                if (canvasGroup.Alpha == 0f && group.ActiveSelf) group.SetActive(false);
            }
        }
        if (match == null) return;

        if (_timer != null && !ReferenceEquals(_timer.Content, match.timerText)) _timer.Content = match.timerText;
        (float blueFill, float redFill) = ScoreBannerRules.Fills(match.blueScore, match.redScore, match.MAX_SCORE);
        if (scoreBlue != null)
        {
            scoreBlue.FillAmount = blueFill;
            scoreBlue.Color = match.blueColor;
        }
        if (scoreRed != null)
        {
            scoreRed.FillAmount = redFill;
            scoreRed.Color = match.redColor;
        }
        if (scoreBlueBG != null) scoreBlueBG.Color = ScoreBannerRules.Background(match.blueColor);
        if (scoreRedBG != null) scoreRedBG.Color = ScoreBannerRules.Background(match.redColor);

        int blueNeed = match.MAX_SCORE - match.blueScore, redNeed = match.MAX_SCORE - match.redScore;
        if (scoreBlueStat != null && blueNeed != _shownBlueNeed)
        {
            _shownBlueNeed = blueNeed;
            scoreBlueStat.Content = blueNeed.ToString(CultureInfo.InvariantCulture);
        }
        if (scoreRedStat != null && redNeed != _shownRedNeed)
        {
            _shownRedNeed = redNeed;
            scoreRedStat.Content = redNeed.ToString(CultureInfo.InvariantCulture);
        }

        if (match.matchType == GameManager.MatchType.conquest) FollowFlags(match);
    }

    /// <summary>
    /// Each strip element follows its flag's world marker: the ring's fill as it moves and its colour, brighter,
    /// blinking with it while the flag is in play; the strip shows no base colour.
    /// </summary>
    private void FollowFlags(GameManager match)
    {
        if (flags2DUI.Length == 0 || match.flagsUI.Length == 0) return;
        for (int i = 0; i < flags2DUI.Length && i < match.flagsUI.Length; i++)
        {
            FlagUI element = flags2DUI[i];
            if (!element.IsAlive() || match.flagsUI[i] is not { fill: { } worldRing }) continue;
            if (element.fill != null)
            {
                element.fill.FillAmount = worldRing.FillAmount;
                element.fill.Color = worldRing.Color * StripRingGain;
            }
            if (element.mainCol != null && element.mainCol.GameObject.ActiveSelf) element.mainCol.GameObject.SetActive(false);
        }
    }
}

/// <summary>The banner's bars and their backgrounds.</summary>
public static class ScoreBannerRules
{
    public static (float Blue, float Red) Fills(int blueScore, int redScore, int maxScore) =>
        maxScore > 0 ? ((float)blueScore / maxScore, (float)redScore / maxScore) : (0f, 0f);

    /// <summary>A bar's background: its team colour at half strength, mostly see-through.</summary>
    public static Color Background(Color team) => (team * 0.5f).WithAlpha(0.3f);
}
