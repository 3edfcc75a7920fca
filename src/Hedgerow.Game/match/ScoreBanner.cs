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

    /// <summary>The flag strip: one marker per flag, in flag order (its ring fill and its name).</summary>
    public Image[] flags2DUI = [];
    private Text?[] _flagNames = [];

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
        if (_flagsParent == null || flags2DUI.Length > 0) return;
        int count = match.flags.Length;
        flags2DUI = new Image[count];
        _flagNames = new Text?[count];
        const float spacing = 34f;
        for (int i = 0; i < count; i++)
        {
            var position = new Vector2((i - (count - 1) * 0.5f) * spacing, 0f);
            Image back = UiFactory.CreateImage("Flag_" + match.flags[i].GameObject.Name, _flagsParent, UiFactory.Center, position,
                new Vector2(30f, 30f), new Color(0f, 0f, 0f, 0.5f));
            back.Sprite = HudPictures.DotSprite;
            Image ring = UiFactory.CreateImage("Fill", back.Transform, UiFactory.Center, Vector2.Zero, new Vector2(30f, 30f), Color.White);
            ring.Sprite = HudPictures.RingSprite;
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.RaycastTarget = false;
            Text name = UiFactory.CreateText("Name", back.Transform, UiFactory.Center, Vector2.Zero, new Vector2(28f, 28f),
                match.flags[i].GameObject.Name, 15f);
            name.Bold = true;
            flags2DUI[i] = ring;
            _flagNames[i] = name;
        }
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

    /// <summary>The strip shows each flag's capture as the world markers do: the ring's fill and colour, the holder's colour.</summary>
    private void FollowFlags(GameManager match)
    {
        for (int i = 0; i < flags2DUI.Length && i < match.flagsFill.Length; i++)
        {
            float fill = match.flagsFill[i];
            Image ring = flags2DUI[i];
            ring.FillAmount = MathF.Abs(fill);
            ring.Color = FlagRules.RingTarget(fill, match.blueColor, match.redColor);
            if (ring.Transform.Parent?.GameObject.GetComponent<Image>() is { } back)
                back.Color = FlagRules.BaseColor(fill, match.blueColor, match.redColor).WithAlpha(0.6f);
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
