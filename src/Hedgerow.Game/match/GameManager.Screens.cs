using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

// What the match controller shows: the result panel, the out-of-bounds warning, the deploy banner with its
// button and killed-by line, and the score feed. The rules decide the values; this file only puts them on the
// scene's elements, each of which may be missing (a headless server has none).
public sealed partial class GameManager
{
    /// <summary>One pooled score-feed line on screen.</summary>
    public sealed class ScoreFeedTextPool
    {
        public required Text scoreText;

        /// <summary>Position slot: 1 is the top line; 0 means recycled.</summary>
        public int scoreOrder;

        /// <summary>Seconds of visibility left, also the line's opacity.</summary>
        public float scoreTimer;
    }

    /// <summary>The result line; its parent object is the result panel.</summary>
    public Text? resultText;

    /// <summary>The result panel's XP line.</summary>
    public Text? resultScore;

    /// <summary>The warning that sends an out-of-bounds soldier back.</summary>
    public Text? returnCombat;

    /// <summary>The deploy banner.</summary>
    public CanvasGroup? bottomBanner;

    /// <summary>The deploy button's fill; its parent holds the button and the caption (child 1).</summary>
    public Image? respawnButtStats;

    /// <summary>The line naming who killed the local soldier.</summary>
    public Text? killStats;

    /// <summary>The score feed, handed over by the local soldier; child 0 the name, 1 the total, 2 the first line.</summary>
    public CanvasGroup? scoreFeed;
    public Text? scoreFeedName;
    public Text? scoreFeedScore;
    public Text? scoreFeedTextReference;
    public List<ScoreFeedTextPool> scoreFeedTextPool = new();

    private CanvasGroup? _scoreFeedSetUp;
    private float _shownBurst = -1f;
    private Button? _deployButton;
    private Text? _deployCaption;

    /// <summary>Wires the deploy button to the deploy action once the scene's elements are known.</summary>
    private void BindDeployButton()
    {
        if (respawnButtStats is null || _deployButton is not null) return;
        Transform? holder = respawnButtStats.Transform.Parent;
        if (holder is null) return;
        _deployButton = holder.GameObject.GetComponent<Button>();
        _deployCaption = holder.ChildCount > 1 ? holder.GetChild(1).GameObject.GetComponent<Text>() : null;
        _deployButton?.OnClick.AddListener(RespawnPlayer);
    }

    /// <summary>
    /// The local soldier hands over the score feed: its three texts are found, the first line is copied three
    /// times under the same parent, and the four lines start stacked at the top, recycled.
    /// </summary>
    public void SetupScoreFeed()
    {
        // Handed over once per feed: a second call for the same feed would copy its lines again.
        if (scoreFeed is null || ReferenceEquals(scoreFeed, _scoreFeedSetUp)) return;
        _scoreFeedSetUp = scoreFeed;
        Transform feed = scoreFeed.Transform;
        if (feed.ChildCount < 3) return;
        scoreFeedName = feed.GetChild(0).GameObject.GetComponent<Text>();
        if (scoreFeedName is not null) scoreFeedName.Content = "";
        scoreFeedScore = feed.GetChild(1).GameObject.GetComponent<Text>();
        scoreFeedTextReference = feed.GetChild(2).GameObject.GetComponent<Text>();
        if (scoreFeedTextReference is null) return;

        scoreFeedTextPool = new List<ScoreFeedTextPool> { new() { scoreText = scoreFeedTextReference } };
        RectTransform reference = scoreFeedTextReference.RectTransform;
        for (int i = 1; i < ScoreFeedQueue.PoolSize; i++)
        {
            Transform parent = scoreFeedTextReference.Transform.Parent ?? feed;
            Text copy = UiFactory.CreateText(scoreFeedTextReference.GameObject.Name, parent, reference.AnchorMin,
                Vector2.Zero, reference.SizeDelta, "", scoreFeedTextReference.FontSize, scoreFeedTextReference.Alignment,
                scoreFeedTextReference.Color);
            copy.RectTransform.AnchorMax = reference.AnchorMax;
            copy.RectTransform.Pivot = reference.Pivot;
            copy.SupportRichText = scoreFeedTextReference.SupportRichText;
            copy.Font = scoreFeedTextReference.Font;
            scoreFeedTextPool.Add(new ScoreFeedTextPool { scoreText = copy });
        }
        foreach (ScoreFeedTextPool line in scoreFeedTextPool) line.scoreText.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    partial void ShowScoreFeed()
    {
        if (scoreFeed is null) return;
        ScoreFeedQueue q = scoreFeedQueue;
        // The feed's canvas draws over the HUD's: it steps aside while the scoreboard is open under it.
        bool scoreboardOpen = false;
        IsScoreboardOpen(ref scoreboardOpen);
        scoreFeed.Alpha = scoreboardOpen ? 0f : q.FeedAlpha;
        if (scoreFeed.Interactable != q.FeedShown)
        {
            scoreFeed.Interactable = q.FeedShown;
            scoreFeed.GameObject.SetActive(q.FeedShown);
        }
        if (scoreFeedScore is not null && q.FeedTimer > 0f && MathF.Round(q.SmoothLocalScore) != _shownBurst)
        {
            _shownBurst = MathF.Round(q.SmoothLocalScore);
            scoreFeedScore.Content = MatchRules.Grouped(q.SmoothLocalScore);
        }
        if (scoreFeedName is not null) scoreFeedName.Content = q.LastKilledName;

        ReadOnlySpan<ScoreFeedLine> lines = q.Lines;
        for (int i = 0; i < lines.Length && i < scoreFeedTextPool.Count; i++)
        {
            ScoreFeedTextPool shown = scoreFeedTextPool[i];
            shown.scoreOrder = lines[i].Order;
            shown.scoreTimer = lines[i].Timer;
            Text text = shown.scoreText;
            text.Enabled = true;
            if (text.Content != lines[i].Text) text.Content = lines[i].Text;
            text.RectTransform.AnchoredPosition = new Vector2(0f, lines[i].PositionY);
            text.Color = text.Color.WithAlpha(lines[i].Timer);
        }
    }

    partial void ShowResultScreens()
    {
        if (resultText is not null)
        {
            resultText.Transform.Parent?.GameObject.SetActive(resultPanelShown);
            if (resultLine is not null) resultText.Content = resultLine;
        }
        if (resultScore is not null && overallScore > 0) resultScore.Content = resultScoreText;
        SetScoreScreens(scoreScreensAllowed);
    }

    partial void ShowCombatArea()
    {
        if (returnCombat is not null)
        {
            returnCombat.GameObject.SetActive(combatArea.WarningShown);
            if (combatArea.WarningShown) returnCombat.Content = returnCombatText;
        }
        ApplyOutOfBoundsSaturation(combatArea.ColorAdjustActive, combatArea.Saturation);
    }

    partial void ShowDeployBanner()
    {
        BindDeployButton();
        if (bottomBanner is not null)
        {
            bottomBanner.Alpha = bottomBannerAlpha;
            if (bottomBanner.GameObject.ActiveSelf != bottomBannerShown) bottomBanner.GameObject.SetActive(bottomBannerShown);
        }
        if (respawnButtStats is not null) respawnButtStats.FillAmount = respawnButtonFill;
        if (_deployCaption is not null) _deployCaption.Content = respawnButtonCaption;
        if (_deployButton is not null) _deployButton.Interactable = respawnButtonInteractable;
        if (killStats is not null) killStats.Content = killStatsText;
    }

    // ---- work of other topics ----

    /// <summary>The score banner's and the scoreboard's show flags (score banner and scoreboard work).</summary>
    partial void SetScoreScreens(bool shown);
}
