using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The scoreboard: two columns, one per team, listing every bot and player with kills, deaths and latency, sorted
/// by kills, refreshed once per second while open. It lives on an object above its panel so it keeps running
/// while the panel is hidden.
/// </summary>
public sealed class ScoreBoard : Component
{
    /// <summary>
    /// The requested state only; the panel follows it over several frames in Update.
    /// </summary>
    public bool showScores;
    public GameManager? _gameManager;
    public CanvasGroup? canvasGroup;
    public Template? playerList;
    public Transform? blueTeamParent;
    public Transform? redTeamParent;
    public Text? blueTeamStats;
    public Text? redTeamStats;
    public Image? blueSide, redSide;
    public Image? blueSideBG, redSideBG;
    /// <summary>
    /// Slot order is not stable: LayOut sorts this list in place, so an index may mean another row
    /// object at the next refresh.
    /// </summary>
    public List<PlayerListObject> cachedPlayersBlue = new();
    public List<PlayerListObject> cachedPlayersRed = new();
    public List<GameObject> allPlayerLists = new();

    private static readonly Comparison<PlayerListObject> ByKillsDescending = (a, b) => b.kills.CompareTo(a.kills);
    private bool _refreshing;
    private float _largestRowScale = 1f;
    private float _headerFontSize;
    private float _rowsWidth;

    public static ScoreBoard? Of(Application app) => app.Services.Get<ScoreBoard>();

    protected override void Awake() => App.Services.Set(this);

    protected override void OnDestroy() => App.Services.Clear(this);

    protected override void Start()
    {
        _gameManager ??= GameManager.Of(App);
        if (blueTeamParent != null)
        {
            _largestRowScale = blueTeamParent.LocalScale.X;
            _rowsWidth = blueTeamParent.GameObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        }
        _headerFontSize = blueTeamStats?.FontSize ?? 0f;
        if (playerList == null) return;
        for (int i = 0; i < ScoreBoardRules.RowsPerTeam * 2; i++)
        {
            bool blue = i < ScoreBoardRules.RowsPerTeam;
            Transform? parent = blue ? blueTeamParent : redTeamParent;
            if (parent == null) continue;
            GameObject go = App.Instantiate(playerList, Vector3.Zero, Quaternion.Identity, parent);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalScale = Vector3.One;
            go.SetActive(false);
            allPlayerLists.Add(go);
            PlayerListObject? row = go.GetComponent<PlayerListObject>();
            if (row == null) continue;
            (blue ? cachedPlayersBlue : cachedPlayersRed).Add(row);
        }
    }

    /// <summary>The scoreboard button and key: open or close.</summary>
    public void ToggleScoreUI() => showScores = !showScores;

    protected override void Update()
    {
        _gameManager ??= GameManager.Of(App);
        GameManager? match = _gameManager;
        if (match == null || !match.localPlayer.IsAlive()) return;

        (string blueHeader, string redHeader) = ScoreBoardRules.Headers(match.localPlayer.team, match.ScreenLanguage);
        if (blueTeamStats != null && !ReferenceEquals(blueTeamStats.Content, blueHeader)) blueTeamStats.Content = blueHeader;
        if (redTeamStats != null && !ReferenceEquals(redTeamStats.Content, redHeader)) redTeamStats.Content = redHeader;
        if (blueSideBG != null) blueSideBG.Color = match.blueColor;
        if (redSideBG != null) redSideBG.Color = match.redColor;
        if (blueSide != null) blueSide.Color = match.blueColor.WithAlpha(0.2f);
        if (redSide != null) redSide.Color = match.redColor.WithAlpha(0.2f);

        if (canvasGroup != null)
        {
            GameObject panel = canvasGroup.GameObject;
            float rate = 5f * Time.DeltaTime;
            if (showScores)
            {
                canvasGroup.Alpha = Mathf.MoveTowards(canvasGroup.Alpha, 1f, rate);
                if (canvasGroup.Alpha > 0f && !panel.ActiveSelf)
                {
                    panel.SetActive(true);
                    StartRefreshing();
                }
            }
            else
            {
                canvasGroup.Alpha = Mathf.MoveTowards(canvasGroup.Alpha, 0f, rate);
                if (canvasGroup.Alpha == 0f && panel.ActiveSelf)
                {
                    panel.SetActive(false);
                    CancelInvoke(nameof(RefreshScoreBoard));
                    _refreshing = false;
                }
            }
        }
        else if (showScores && !_refreshing) StartRefreshing();

        Transform? strip = ScoreUI.Of(App)?._flagsParent;
        if (strip != null && strip.GameObject.ActiveSelf == showScores) strip.GameObject.SetActive(!showScores);
    }

    private void StartRefreshing()
    {
        _refreshing = true;
        InvokeRepeating(nameof(RefreshScoreBoard), 0f, 1f);
    }

    /// <summary>Lists bots first, then players, each on its team's column, sorted by kills and laid out top down.</summary>
    public void RefreshScoreBoard()
    {
        foreach (GameObject row in allPlayerLists)
            if (row.IsAlive() && row.ActiveSelf) row.SetActive(false);

        int blue = 0, red = 0;
        PlayerControl? local = _gameManager?.localPlayer;
        // The user's own entry takes its row first: a column can hold only 50, and theirs is never the one left out.
        if (local.IsAlive()) FillPlayer(local!, NextRow(local.team, ref blue, ref red), local);
        foreach (NpcControl bot in NpcManager.For(App).Values)
        {
            if (!bot.IsAlive()) continue;
            PlayerListObject? row = NextRow(bot.team, ref blue, ref red);
            if (row == null) continue;
            Fill(row, ScoreBoardRules.BotName, bot.kills, ScoreBoardRules.NoValue, ScoreBoardRules.NoValue, own: false);
        }

        foreach (PlayerControl player in PlayersManager.For(App).Values)
        {
            if (!player.IsAlive() || ReferenceEquals(player, local)) continue;
            FillPlayer(player, NextRow(player.team, ref blue, ref red), local);
        }

        int shown = Math.Max(LayOut(cachedPlayersBlue), LayOut(cachedPlayersRed));
        FitRows(blueTeamParent, blueTeamStats, shown);
        FitRows(redTeamParent, redTeamStats, shown);
    }

    private static void FillPlayer(PlayerControl player, PlayerListObject? row, PlayerControl? local)
    {
        if (row == null) return;
        Fill(row, ScoreBoardRules.PlayerName(player.NetId, player._playerID), player.killCount,
            player.deathCount.ToString(CultureInfo.InvariantCulture), player.myLatency.ToString(CultureInfo.InvariantCulture),
            own: ReferenceEquals(player, local));
    }

    /// <summary>
    /// Both columns draw their rows at one size, the largest at which the fuller column's rows all fit in its
    /// frame (the rows' parent is placed from the frame's top). Drawn smaller, the rows grow wider by as much, so
    /// they still span the column; the header's type grows with them, so its words stay over the same cells.
    /// </summary>
    private void FitRows(Transform? rows, Text? header, int shown)
    {
        RectTransform? rect = rows?.GameObject.GetComponent<RectTransform>();
        RectTransform? frame = rect?.ParentRect;
        if (rows == null || rect == null || frame == null) return;
        float room = frame.Size.Y + rect.AnchoredPosition.Y;
        float scale = ScoreBoardRules.RowsScale(shown, room, _largestRowScale);
        if (rows.LocalScale.X == scale) return;
        rows.LocalScale = new Vector3(scale);
        float widen = _largestRowScale / scale;
        rect.SizeDelta = new Vector2(_rowsWidth * widen, rect.SizeDelta.Y);
        if (header != null && _headerFontSize > 0f) header.FontSize = _headerFontSize * widen;
    }

    /// <summary>
    /// Null for a full column or any other team, such as "Lobby", with the counters untouched.
    /// Slots go in arrival order, before sorting, so a 51st entry is left out even with the most
    /// kills.
    /// </summary>
    private PlayerListObject? NextRow(string team, ref int blue, ref int red)
    {
        if (team == TeamNames.Blue) return blue < cachedPlayersBlue.Count ? cachedPlayersBlue[blue++] : null;
        if (team == TeamNames.Red) return red < cachedPlayersRed.Count ? cachedPlayersRed[red++] : null;
        return null;
    }

    private static void Fill(PlayerListObject row, string name, int kills, string deaths, string latency, bool own)
    {
        row.kills = kills;
        row.own = own;
        if (row._name != null) row._name.Content = name;
        if (row._kills != null) row._kills.Content = kills.ToString(CultureInfo.InvariantCulture);
        if (row._deaths != null) row._deaths.Content = deaths;
        if (row._latency != null) row._latency.Content = latency;
        // Provisional colour; LayOut replaces it once the rank is known.
        if (row._img != null) row._img.Color = own ? ScoreBoardRules.OwnRow : ScoreBoardRules.OrdinaryRow;
        row._gameObject?.SetActive(true);
    }

    /// <summary>Sorts a column by kills, largest first, and stacks its shown rows 10 apart with their rank; returns how many it shows.</summary>
    public static int LayOut(List<PlayerListObject> column)
    {
        column.Sort(ByKillsDescending);
        int k = 0;
        foreach (PlayerListObject row in column)
        {
            if (row._gameObject == null || !row._gameObject.ActiveSelf) continue;
            k++;
            if (row._rect != null)
            {
                row._rect.SizeDelta = ScoreBoardRules.RowSize;
                row._rect.AnchoredPosition = ScoreBoardRules.RowPosition(k);
            }
            if (row._count != null) row._count.Content = k.ToString(CultureInfo.InvariantCulture);
            if (row._img != null) row._img.Color = ScoreBoardRules.RowBackground(k, row.own);
        }
        return k;
    }
}
