/*
 * Moves settings between the preference store, the menu's widgets and the network manager. The
 * edit methods write to the store, and the set-up and load methods read it back, so choices
 * outlast this menu object. A join starts the client on the address and port the network manager
 * holds, so those must be set before LocalJoin runs. On a dedicated server, AutoRunServer feeds
 * its file through ApplyServerConfig into the same store and manager and only then hosts. A
 * failure on that path ends in FailServerStart, which logs the reason and quits with an exit code.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Frontend;

// Hosting and joining: the name and address fields, the match settings with their wrap-around, the error panel a
// removal or a lost link leaves behind (its reconnect in MenuControl.Reconnect.cs), and the dedicated server's
// start from its configuration file.
public sealed partial class MenuControl
{
    /// <summary>Exit code of a dedicated server that cannot start (a bad configuration line, a port in use).</summary>
    public const int ServerStartFailedExitCode = 1;

    /// <summary>
    /// Also put before the warnings ApplyServerConfig hands back through its callback, so the whole
    /// start can be found in the log by one prefix.
    /// </summary>
    public const string AutoRunPrefix = "[auto-run server] ";

    /// <summary>
    /// The Text fields only display. The number beside each one holds the setting, and
    /// ApplyMatchSettings copies it to the label. The initial values stand until LoadMatchSettings
    /// finds a stored one.
    /// </summary>
    public Text? matchTypeStats;
    public int matchType;
    public Text? timeLimitStats;
    public int timeLimit = 15;
    public Text? maxScoreStats;
    public int maxScore = 200;
    public Text? friendlyFireStats;
    public int friendlyFire;
    /// <summary>
    /// The slider itself holds the bot count; there is no separate number to keep in step with it.
    /// The configuration file's bot setting is stored under the same key.
    /// </summary>
    public Slider? maxNpc;

    public GameObject? errorPanel;
    public Text? errorTitle, errorReason;
    public Button? errorButton;

    /// <summary>The dedicated server's start this menu made: null before, true when hosting started.</summary>
    public bool? ServerStarted { get; private set; }

    /// <summary>
    /// A saved address wins over the one the network manager came with. It is also applied to the
    /// manager, not just shown, so that a join without any edit goes to the address in the field.
    /// </summary>
    private void SetUpAddressField()
    {
        if (ipInput == null) return;
        var net = _netManager;
        string text = App.Preferences.HasKey(PreferenceKeys.IpAddress)
            ? App.Preferences.GetString(PreferenceKeys.IpAddress)
            : net != null ? AddressField.Format(net.NetworkAddress, net.NetworkPort) : "";
        ipInput.SetTextWithoutNotify(text);
        ApplyAddressText(text);
    }

    /// <summary>
    /// Parsing starts from the manager's current address and port, passed by reference, so a part
    /// the parser leaves alone keeps its present value. Both are written back even when parsing
    /// fails; the result only tells the caller whether the text was accepted.
    /// </summary>
    private bool ApplyAddressText(string text)
    {
        if (_netManager == null) return false;
        string address = _netManager.NetworkAddress;
        int port = _netManager.NetworkPort;
        bool ok = AddressField.TryApply(text, ref address, ref port, out string error);
        _netManager.NetworkAddress = address;
        _netManager.NetworkPort = port;
        if (!ok) App.Log.Error("[Menu] " + error);
        return ok;
    }

    private void SetUpUserName()
    {
        if (!App.Preferences.HasKey(PreferenceKeys.Username)) return;
        string name = App.Preferences.GetString(PreferenceKeys.Username);
        // An empty stored name is removed, so that afterwards the key's presence means there is a
        // name.
        if (name.Length == 0) App.Preferences.DeleteKey(PreferenceKeys.Username);
        else userNameInput?.SetTextWithoutNotify(name);
    }

    /// <summary>Saves the name field (made safe for the wire texts), or removes the name when the field is empty.</summary>
    public void ApplyUserName()
    {
        string typed = userNameInput?.Text ?? "";
        string name = PlayerNameSanitizer.Sanitize(typed, "");
        if (name.Length > 0)
        {
            App.Preferences.SetString(PreferenceKeys.Username, name);
            // The field is rewritten only when cleaning changed the name, so the player sees what
            // was really saved.
            if (name != typed) userNameInput?.SetTextWithoutNotify(name);
            App.Log.Info("[menu] username: " + name + " saved.");
        }
        else
        {
            App.Preferences.DeleteKey(PreferenceKeys.Username);
            App.Log.Info("[menu] username removed.");
        }
    }

    /// <summary>Applies the address field to the network manager and keeps it when it is worth keeping.</summary>
    public void ApplyIpAndPort()
    {
        if (ipInput == null || _netManager == null) return;
        // Clearing the field forgets the saved address, so the next SetUpAddressField falls back
        // to the manager's own values.
        if (ipInput.Text.Length == 0)
        {
            App.Preferences.DeleteKey(PreferenceKeys.IpAddress);
            ipInput.SetTextWithoutNotify(AddressField.DefaultText);
            return;
        }
        if (!ApplyAddressText(ipInput.Text)) return;
        // The manager already has the new address by now, so returning here skips only the saving.
        if (!AddressField.IsWorthSaving(_netManager.NetworkAddress, _netManager.NetworkPort)) return;
        // Saves the manager's values rather than the typed text, so a part the text left out is
        // stored too.
        App.Preferences.SetString(PreferenceKeys.IpAddress, AddressField.Format(_netManager.NetworkAddress, _netManager.NetworkPort));
    }

    public void LocalHost() => _netManager?.StartHost();

    public void LocalJoin()
    {
        if (_netManager == null) return;
        // Only an empty address is replaced; the port stays as it is.
        if (_netManager.NetworkAddress.Length == 0) _netManager.NetworkAddress = AddressField.DefaultAddress;
        _netManager.StartClient();
    }

    /// <summary>Joins a server-list entry's address.</summary>
    public void JoinAddress(string address, int port)
    {
        // Reconnect comes through here as well. The address field and the saved address are left
        // alone, so joining a listed server does not replace the player's own entry.
        if (_netManager == null) return;
        _netManager.NetworkAddress = address;
        _netManager.NetworkPort = port;
        LocalJoin();
    }

    public void Disconnect()
    {
        // Cancelling a join that tries again by itself ends its tries too.
        JoinRetry.Of(App)?.Cancel();
        _netManager?.StopClient();
        _netManager?.StopHost();
    }

    /// <summary>
    /// Each key is read only if present, so a missing one leaves the current value. The labels are
    /// not refreshed here; that takes a call to ApplyMatchSettings.
    /// </summary>
    public void LoadMatchSettings()
    {
        var store = App.Preferences;
        if (store.HasKey(PreferenceKeys.MatchType)) matchType = store.GetInt(PreferenceKeys.MatchType);
        if (store.HasKey(PreferenceKeys.TimeLimit)) timeLimit = store.GetInt(PreferenceKeys.TimeLimit);
        if (store.HasKey(PreferenceKeys.MaxScore)) maxScore = store.GetInt(PreferenceKeys.MaxScore);
        if (store.HasKey(PreferenceKeys.MaxNpc)) maxNpc?.SetValueWithoutNotify(store.GetInt(PreferenceKeys.MaxNpc));
        if (store.HasKey(PreferenceKeys.FriendlyFire)) friendlyFire = store.GetInt(PreferenceKeys.FriendlyFire);
    }

    public void ApplyMatchSettings()
    {
        // A match type without a label gives null, and the old text then stays.
        if (matchTypeStats != null && MatchSettingsRules.MatchTypeLabel(matchType) is { } typeLabel) matchTypeStats.Content = typeLabel;
        if (timeLimitStats != null) timeLimitStats.Content = MatchSettingsRules.TimeLimitLabel(timeLimit);
        if (maxScoreStats != null) maxScoreStats.Content = MatchSettingsRules.MaxScoreLabel(maxScore);
        if (friendlyFireStats != null) friendlyFireStats.Content = MatchSettingsRules.FriendlyFireLabel(friendlyFire);
    }

    /// <summary>
    /// The three steppers work alike: the rules class computes the next value from the current one
    /// and the step, the result is stored at once, and then the labels are redrawn.
    /// </summary>
    public void SetMatchType(int _add)
    {
        matchType = MatchSettingsRules.StepMatchType(matchType, _add);
        App.Preferences.SetInt(PreferenceKeys.MatchType, matchType);
        ApplyMatchSettings();
    }

    public void SetMatchTime(int _add)
    {
        timeLimit = MatchSettingsRules.StepTimeLimit(timeLimit, _add);
        App.Preferences.SetInt(PreferenceKeys.TimeLimit, timeLimit);
        ApplyMatchSettings();
    }

    public void SetMatchScore(int _add)
    {
        maxScore = MatchSettingsRules.StepMaxScore(maxScore, _add);
        App.Preferences.SetInt(PreferenceKeys.MaxScore, maxScore);
        ApplyMatchSettings();
    }

    public void SetMatchFriendlyFire()
    {
        friendlyFire = MatchSettingsRules.FlipFriendlyFire(friendlyFire);
        App.Preferences.SetInt(PreferenceKeys.FriendlyFire, friendlyFire);
        ApplyMatchSettings();
    }

    public void SetMatchNpc()
    {
        // The cast drops any fraction, so 7.9 would be stored as 7.
        if (maxNpc != null) App.Preferences.SetInt(PreferenceKeys.MaxNpc, (int)maxNpc.Value);
    }

    private void SetUpErrorPanel()
    {
        bool removed = App.Preferences.HasKey(PreferenceKeys.ErrorTitle);
        // Taken before the early return and even when a removal is shown, because this call also
        // sets the loss that the reconnect button and the countdown work from.
        var loss = TakeConnectionLoss();
        if ((!removed && loss == null) || errorPanel == null) return;
        errorPanel.SetActive(true);
        // A removal the server stored says more than the closed link that followed it.
        if (removed)
        {
            if (errorTitle != null) errorTitle.Content = App.Preferences.GetString(PreferenceKeys.ErrorTitle);
            if (errorReason != null) errorReason.Content = App.Preferences.GetString(PreferenceKeys.ErrorReason);
        }
        else ShowConnectionLoss(loss!);
        // Without deleting both keys, the next menu would find the title and show the same removal
        // again.
        errorButton?.OnClick.AddListener(() =>
        {
            App.Preferences.DeleteKey(PreferenceKeys.ErrorTitle);
            App.Preferences.DeleteKey(PreferenceKeys.ErrorReason);
            CloseConnectionLoss();
            errorPanel.SetActive(false);
        });
        // Depends on the loss alone: when a removal and a lost link come together, the panel shows
        // the removal's texts and still offers the reconnect.
        if (loss != null) OfferReconnect();
        else errorButton?.Select();
    }

    /// <summary>The dedicated server's start: applies its configuration file, then hosts. Runs at every menu creation.</summary>
    private void AutoRunServer()
    {
        IMenuDisplay.Of(App).TargetFrameRate = 30;
        string path = Path.Combine(App.Environment.DataDirectory ?? Environment.CurrentDirectory, ServerConfigFile.FileName);
        if (_netManager == null)
        {
            FailServerStart("no network manager in the menu scene; the server cannot host.");
            return;
        }
        // A missing file is no failure: the server then hosts with what the store and the manager
        // already hold. A file that exists but cannot be read or parsed stops the start.
        if (File.Exists(path))
        {
            if (!TryReadServerConfig(path, out string text, out string problem))
            {
                FailServerStart(path + " " + problem + "; the server does not start.");
                return;
            }
            if (!ApplyServerConfig(text, App.Preferences, _netManager, out string error, warning => App.Log.Warning(AutoRunPrefix + warning)))
            {
                FailServerStart(path + " " + error + "; the server does not start.");
                return;
            }
            App.Log.Info(AutoRunPrefix + path + " Loaded.");
        }
        else
        {
            App.Log.Info(AutoRunPrefix + path + " Not found.");
        }
        App.Log.Info(AutoRunPrefix + "Running server on " + _netManager.OnlineScene + " & port " + _netManager.NetworkPort);
        // An already running network counts as started, and the short circuit keeps StartHost from
        // being called a second time when a later menu comes through here.
        if (_netManager.IsNetworkActive || _netManager.StartHost())
        {
            ServerStarted = true;
            return;
        }
        // The transport says why only on standard output; the operator reads the log file.
        string why = UdpPortCheck.WhyNotFree(_netManager.NetworkPort) ?? "the transport did not start (see its lines on standard output)";
        FailServerStart("hosting on port " + _netManager.NetworkPort + " failed: " + why + ".");
    }

    /// <summary>
    /// Reads at most a little more than any configuration, so a huge file costs nothing to refuse, and refuses what
    /// is not text, saying why.
    /// </summary>
    private static bool TryReadServerConfig(string path, out string text, out string problem)
    {
        text = "";
        try
        {
            // Sharing for reading and writing lets the file be opened while another program still
            // has it open for writing.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > ServerConfigFile.MaxFileBytes)
            {
                problem = ServerConfigFile.TooLarge(file.Length);
                return false;
            }
            // One byte more than the limit, so a file that grew after the length check arrives as
            // too long instead of being cut to a size that seems to fit.
            var bytes = new byte[ServerConfigFile.MaxFileBytes + 1];
            // A single Read may return fewer bytes than asked, so the loop adds them up until the
            // buffer is full or a read returns 0 at the end of the file.
            int length = 0, n;
            while (length < bytes.Length && (n = file.Read(bytes, length, bytes.Length - length)) > 0) length += n;
            return ServerConfigFile.TryDecode(bytes.AsSpan(0, length), out text, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only input/output and access errors become a message; other exceptions pass on to
            // the caller.
            problem = "cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Quit does not end the calling method, so AutoRunServer returns right after each call that
    /// has code behind it.
    /// </summary>
    private void FailServerStart(string message)
    {
        ServerStarted = false;
        App.Log.Error(AutoRunPrefix + message);
        App.Quit(ServerStartFailedExitCode);
    }

    /// <summary>
    /// Applies a configuration text line by line, in file order. Stops at the first numeric value that is not a whole
    /// number, keeping what the earlier lines set, and names the line in <paramref name="error"/>.
    /// </summary>
    public static bool ApplyServerConfig(string text, PreferenceStore store, NetworkManager net, out string error, Action<string>? warn = null)
    {
        error = "";
        // One list serves all lines and is cleared for each, since a single line can yield several
        // settings.
        var settings = new List<ServerConfigSetting>(4);
        string[] lines = ServerConfigFile.SplitLines(text);
        for (int i = 0; i < lines.Length; i++)
        {
            settings.Clear();
            bool ok = ServerConfigFile.TryParseLine(lines[i], settings, out string lineError);
            foreach (var s in settings) Apply(Bounded(s, i + 1, warn), store, net);
            if (!ok)
            {
                error = "line " + (i + 1) + ": " + lineError;
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Caps the bot count and passes other settings through unchanged. A count equal to the limit
    /// passes without a warning; one above it is reported with its line number and replaced in a
    /// copy.
    /// </summary>
    private static ServerConfigSetting Bounded(ServerConfigSetting s, int line, Action<string>? warn)
    {
        if (s.Key != ServerConfigKey.MaxBots || s.Number <= ServerConfigFile.MaxBots) return s;
        warn?.Invoke($"line {line}: \"max bots={s.Number}\" is more bots than a server frame holds; running with {ServerConfigFile.MaxBots}, the most it takes.");
        return s with { Number = ServerConfigFile.MaxBots };
    }

    /// <summary>
    /// Port and connection limits go straight to the network manager, so they must be applied
    /// before hosting starts; the rest goes to the store. As settings come in file order, a
    /// repeated one overwrites the earlier.
    /// </summary>
    private static void Apply(ServerConfigSetting s, PreferenceStore store, NetworkManager net)
    {
        switch (s.Key)
        {
            case ServerConfigKey.Region: store.SetString(PreferenceKeys.Region, s.Text); break;
            case ServerConfigKey.StartingPort: net.NetworkPort = s.Number; break;
            case ServerConfigKey.Username:
                // Cleaned the same way as in ApplyUserName, so a name with nothing left removes
                // the stored one.
                string name = PlayerNameSanitizer.Sanitize(s.Text, "");
                if (name.Length > 0) store.SetString(PreferenceKeys.Username, name);
                else store.DeleteKey(PreferenceKeys.Username);
                break;
            case ServerConfigKey.AllowVotekick: store.SetInt(PreferenceKeys.Votekick, ServerConfigFile.VotekickValue(s.Text)); break;
            case ServerConfigKey.MaxPing: store.SetInt(PreferenceKeys.MaxPing, s.Number); break;
            case ServerConfigKey.MaxPlayers: net.MaxConnections = s.Number; break;
            case ServerConfigKey.ConnectionsPerAddress: net.Settings.MaxConnectionsPerAddress = s.Number; break;
            case ServerConfigKey.MaxBots: store.SetInt(PreferenceKeys.MaxNpc, s.Number); break;
            case ServerConfigKey.MaxScore: store.SetInt(PreferenceKeys.MaxScore, s.Number); break;
            case ServerConfigKey.MatchType: store.SetInt(PreferenceKeys.MatchType, ServerConfigFile.MatchTypeValue(s.Text)); break;
            case ServerConfigKey.FriendlyFire: store.SetInt(PreferenceKeys.FriendlyFire, ServerConfigFile.FriendlyFireValue(s.Text)); break;
        }
    }

}
