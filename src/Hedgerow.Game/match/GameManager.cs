using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Frontend.Texts;

namespace Hedgerow.Game.Match;

/// <summary>
/// The match controller: one per match scene, networked so that it exists on the server and every client. It
/// owns the match settings, the clock, both team scores, the end of the match with its result and the local
/// user's XP, and it drives the match's satellites (score feed, flags, respawn choice, team switch). The server
/// is authoritative for the settings, the clock and the scores; every client runs its own clock between the
/// server's updates. One class over several topics, one file per topic.
/// </summary>
public sealed partial class GameManager : NetworkBehaviour
{
    public const string NetworkTypeName = "GameManager";
    internal const string LogPrefix = "[GameManager] ";

    // ---- settings ----
    public MatchType matchType = MatchType.teamMatch;

    /// <summary>SetupGame has run on this peer; later match data is ignored.</summary>
    public bool doneSettingUp;

    public bool allowVotekick = true;
    public bool friendlyFire;
    public int maxPing = MatchRules.DefaultMaxPing;

    // ---- clock and scores ----
    /// <summary>Seconds of match time left.</summary>
    public float currentTime;

    /// <summary>Time limit in minutes.</summary>
    public int MAX_TIME = MatchRules.DefaultMaxTime;

    public int MAX_SCORE = MatchRules.DefaultMaxScore;
    public int blueScore;
    public int redScore;

    // ---- this peer ----
    /// <summary>This peer's own soldier, once found.</summary>
    public PlayerControl? localPlayer;

    /// <summary>The soldier registry of this peer: the same map object as the registry's, not a copy.</summary>
    public Dictionary<string, PlayerControl> players = new();

    /// <summary>Colours the teams are drawn in as this user sees them: its own team always blue.</summary>
    public Color redColor = Color.Red;
    public Color blueColor = Color.Blue;

    /// <summary>Manual team switches asked for by the user in this match.</summary>
    public int switchTeamCount;

    /// <summary>Graphics level read by soldiers and bots (they clamp it to 1..3).</summary>
    public int graphicsAmount = 1;

    /// <summary>A 0…1…0 wave of one second of game time, for blinking markers.</summary>
    public float pingPong;

    /// <summary>The advertisement after the match was asked for already.</summary>
    public bool watchedAdsOnce;

    /// <summary>The match controller of an application's match scene, if one is running.</summary>
    public static GameManager? Of(Application app) => app.Services.Get<GameManager>();

    protected override void Awake()
    {
        App.Services.Set(this);
        App.Services.Set<IMatchScoring>(this);
        App.Services.Set<Combat.IGrenadeScene>(this);
        players = PlayersManager.For(App);
        // The menu is where the language changes: a match is shown in the one it started in.
        ScreenLanguage = GameLanguage.Of(App).Current;
        scoreFeedQueue.Language = ScreenLanguage;
        respawnButtonCaption = MatchTexts.Deploy.In(ScreenLanguage);
    }

    /// <summary>The language this peer's match screens are written in; nothing sent to other peers depends on it.</summary>
    public Language ScreenLanguage { get; private set; }

    protected override void OnDestroy()
    {
        StopAnsweringDiscovery();
        App.Services.Clear(this);
        App.Services.Clear<IMatchScoring>(this);
        App.Services.Clear<Combat.IGrenadeScene>(this);
    }

    /// <summary>Creation set-up, on every peer.</summary>
    protected override void Start()
    {
        // Operators' tests run whole matches faster ("--timescale"); "/timescale" can still change it later.
        if (App.Services.Get<Frontend.LaunchSettings>() is { } launch) App.Time.TimeScale = launch.MatchTimeScale;
        currentTime = MAX_TIME * 60f;
        SetUpCamerasAndMarker();
        SetupGraphics();
        if (IsServer)
        {
            SetupGame();
            if (App.Environment.IsServer) StartDirectoryRegistration();
            AnswerDiscovery();
            InvokeRepeating(nameof(UpdateScores), 1f, 3f);
        }
        StartCoroutine(SlowUpdate());
    }

    /// <summary>The picture's effect overrides and the graphics level from the settings.</summary>
    private void SetupGraphics()
    {
        graphicsAmount = App.Preferences.GetInt(Frontend.PreferenceKeys.GraphicsSlider, 1);
        TakeVolumeOverrides();
    }

    /// <summary>The per-frame step, in its fixed order.</summary>
    protected override void Update()
    {
        FindLocalPlayer();
        StepClock();
        StepVoteKick();
        if (localPlayer.IsAlive())
        {
            ChooseActiveCamera();
            LocalPlayerRespawn();
        }
        else
        {
            // A soldier that has gone takes its camera with it: the overview shows the match until another comes.
            activeCamera = sceneCamera;
        }
        StepResult();
        if (localPlayer.IsAlive())
        {
            (blueColor, redColor) = MatchRules.DisplayColours(localPlayer.team);
            MoveScoreFeed();
        }
        pingPong = MatchRules.PingPong(Time.GameTime);
        if (matchType == MatchType.conquest) UpdateFlagMarkers();
        StepDeafness();
        if (localPlayer.IsAlive()) StepCombatArea();
    }

    /// <summary>
    /// The local soldier may be created after the controller's set-up (on the host it always is), so it is
    /// looked for until found, and again if it goes away.
    /// </summary>
    private void FindLocalPlayer()
    {
        if (localPlayer.IsAlive() && (localPlayer.IsLocalPlayer || IsReplayStandIn(localPlayer))) return;
        localPlayer = null;
        foreach (PlayerControl player in players.Values)
            if (player.IsAlive() && player.IsLocalPlayer)
            {
                localPlayer = player;
                if (doneSettingUp) SetUpForLocalPlayer();
                return;
            }
        localPlayer = ReplayStandIn();
    }

    /// <summary>
    /// Half-second step of every bot and every soldier, in that order, for the life of the controller. The
    /// soldiers are copied first because a step may add or remove one.
    /// </summary>
    private System.Collections.IEnumerator SlowUpdate()
    {
        var wait = new WaitForSeconds(0.5f);
        var soldiers = new List<PlayerControl>();
        while (true)
        {
            SlowUpdateBots();
            soldiers.Clear();
            soldiers.AddRange(players.Values);
            foreach (PlayerControl soldier in soldiers)
                if (soldier.IsAlive()) soldier.SlowUpdate();
            yield return wait;
        }
    }

    /// <summary>The leave button: the user's own peer stops hosting (if it hosts) and its client.</summary>
    public void DisconnectPlayer()
    {
        if (!localPlayer.IsAlive() || !localPlayer.IsLocalPlayer) return;
        NetworkManager? manager = NetworkManager.Of(App);
        manager?.StopHost();
        manager?.StopClient();
    }

    /// <summary>The server's entry in the directory: scene, type, friendly fire and a tight ping limit.</summary>
    public string GetMapName(string _scene) => MatchRules.GetMapName(_scene, matchType, friendlyFire, maxPing);

    // ---- work of other topics ----

    /// <summary>The vote panel's countdown and decision (vote-kick work).</summary>
    partial void StepVoteKick();

    /// <summary>Every bot's half-second step (bot work).</summary>
    partial void SlowUpdateBots();
}
