using System.Globalization;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Match;

// Setting the match up: from the stored settings on the server, from the match data on a client.
public sealed partial class GameManager
{
    /// <summary>The conquest flag points; each object's name is the flag's name and identifier.</summary>
    public Transform[] flags = [];

    /// <summary>Capture state per flag, −1 (Red holds) … +1 (Blue holds).</summary>
    public float[] flagsFill = [];

    private readonly List<FlagFill> _receivedFlags = new();

    /// <summary>Runs once per peer: at creation on the server, at the first match data on a client.</summary>
    public void SetupGame()
    {
        FindLocalPlayer();
        if (IsServer) ReadStoredSettings(App.Preferences);
        if (localPlayer.IsAlive()) SetUpForLocalPlayer();
        if (matchType == MatchType.conquest)
        {
            flagsFill = new float[flags.Length];
            CreateFlagMarkers();
            InvokeRepeating(nameof(FillFlags), 1f, 1f);
        }
        BuildScoreBannerFlags();
        doneSettingUp = true;
    }

    /// <summary>
    /// The local soldier's part of the set-up: its camera and the user's HUD layout. On the host the soldier only
    /// comes after the set-up, so this also runs when the local soldier is first found later.
    /// </summary>
    private void SetUpForLocalPlayer()
    {
        if (_localPlayerSetUp) return;
        _localPlayerSetUp = true;
        localPlayer!.FindLocalCamera();
        ApplyHudLayout();
    }

    private bool _localPlayerSetUp;

    private void ReadStoredSettings(PreferenceStore store)
    {
        if (store.HasKey(PreferenceKeys.TimeLimit))
        {
            MAX_TIME = store.GetInt(PreferenceKeys.TimeLimit);
            currentTime = MAX_TIME * 60f;
        }
        if (store.HasKey(PreferenceKeys.MaxScore)) MAX_SCORE = store.GetInt(PreferenceKeys.MaxScore);
        if (store.HasKey(PreferenceKeys.MatchType))
            matchType = MatchRules.ApplyMatchTypeSetting(store.GetInt(PreferenceKeys.MatchType), matchType);
        if (store.HasKey(PreferenceKeys.Votekick)) allowVotekick = store.GetInt(PreferenceKeys.Votekick) == 1;
        if (store.HasKey(PreferenceKeys.FriendlyFire)) friendlyFire = store.GetInt(PreferenceKeys.FriendlyFire) == 1;
        if (store.HasKey(PreferenceKeys.MaxPing)) maxPing = store.GetInt(PreferenceKeys.MaxPing);
    }

    /// <summary>Server: sends the settings and the flags' state to every client (set-up clients ignore it).</summary>
    public void SyncMatchData()
    {
        FlagFill[]? fills = null;
        if (matchType == MatchType.conquest)
        {
            fills = new FlagFill[flags.Length];
            for (int i = 0; i < flags.Length; i++)
                fills[i] = new FlagFill(flags[i].GameObject.Name, i < flagsFill.Length ? flagsFill[i] : 0f);
        }
        RpcSyncMatch(MatchDataText.Format(matchType, MAX_TIME, MAX_SCORE, friendlyFire, maxPing, allowVotekick, fills));
    }

    /// <summary>
    /// A client takes the match data once. The whole text is checked before anything is applied: a broken copy
    /// leaves this client as it was, not set up, and the next copy is taken. The clock is not part of it; the
    /// first score update corrects it.
    /// </summary>
    private void ApplyMatchData(string _matchData)
    {
        if (doneSettingUp) return;
        if (!MatchDataText.TryParse(_matchData, out MatchSettings settings, _receivedFlags))
        {
            App.Log.Warning(LogPrefix + "ignored match data that does not read: " + Printable(_matchData));
            return;
        }
        if (settings.Type is { } type) matchType = type;
        MAX_TIME = settings.MaxTime;
        MAX_SCORE = settings.MaxScore;
        friendlyFire = settings.FriendlyFire;
        maxPing = settings.MaxPing;
        allowVotekick = settings.AllowVotekick;

        SetupGame();

        if (settings.Type == MatchType.conquest)
            foreach (FlagFill received in _receivedFlags)
                for (int i = 0; i < flags.Length && i < flagsFill.Length; i++)
                    if (flags[i].GameObject.Name == received.Name) flagsFill[i] = received.Fill;

        App.Log.Info(LogPrefix + "updated match data >> type: " + settings.TypeName + " time: "
            + MAX_TIME.ToString(CultureInfo.InvariantCulture) + "MINS  score: "
            + MAX_SCORE.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A received text as it may go into one log line: short, without line breaks.</summary>
    internal static string Printable(string text)
    {
        string oneLine = text.Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
        return oneLine.Length <= 120 ? oneLine : oneLine[..120] + "…";
    }

    // ---- work of other topics ----

    /// <summary>Lets the score banner build its strip of flags (score banner work).</summary>
    partial void BuildScoreBannerFlags();
}
