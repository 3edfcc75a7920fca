using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

// The error panel after a lost link: why it ended, a button back to the same address, and while a command-line join
// tries again by itself, the countdown to its next try.
public sealed partial class MenuControl
{
    public Text? errorCountdown;
    public Button? reconnectButton;

    /// <summary>Where the reconnect button leads: the address of the link this panel tells of.</summary>
    private ConnectionLoss? _shownLoss;

    private string _countdownShown = "";
    private int _countdownLoggedFor;

    /// <summary>The lost link the panel is to tell of, taken so that the next menu does not tell of it again.</summary>
    private ConnectionLoss? TakeConnectionLoss()
    {
        var loss = ConnectionLoss.Of(App);
        // While a join tries again by itself, the loss stays for it to read.
        if (loss != null && JoinRetry.Of(App) is not { Waiting: true }) ConnectionLoss.Clear(App);
        _shownLoss = loss;
        return loss;
    }

    private void ShowConnectionLoss(ConnectionLoss loss)
    {
        var (title, reason) = ConnectionLossTexts.For(loss);
        if (errorTitle != null) errorTitle.Content = title.English;
        if (errorReason != null) errorReason.Content = reason.English;
        App.Log.Info("[Menu] error panel: " + title.English + ": " + reason.English);
    }

    private void OfferReconnect()
    {
        if (reconnectButton == null)
        {
            App.Log.Error("[Menu] the error panel has no reconnect button; a lost link cannot be joined again from it.");
            errorButton?.Select();
            return;
        }
        reconnectButton.GameObject.SetActive(true);
        reconnectButton.Select();
        UpdateReconnectCountdown();
    }

    /// <summary>The reconnect button: joins the lost link's address again.</summary>
    public void Reconnect()
    {
        var loss = _shownLoss;
        if (loss == null) return;
        App.Preferences.DeleteKey(PreferenceKeys.ErrorTitle);
        App.Preferences.DeleteKey(PreferenceKeys.ErrorReason);
        JoinRetry.Of(App)?.Cancel();
        CloseConnectionLoss();
        errorPanel?.SetActive(false);
        App.Log.Info("[Menu] reconnecting to " + loss.Where);
        JoinAddress(loss.Address, loss.Port);
    }

    /// <summary>The panel is turned away or answered: nothing more to tell, and no try comes by itself.</summary>
    private void CloseConnectionLoss()
    {
        if (_shownLoss == null) return;
        _shownLoss = null;
        JoinRetry.Of(App)?.Cancel();
        ConnectionLoss.Clear(App);
        if (reconnectButton != null) reconnectButton.GameObject.SetActive(false);
        if (errorCountdown != null) errorCountdown.Content = "";
    }

    /// <summary>Each frame while the panel shows a loss: the countdown of a join that tries again by itself.</summary>
    private void UpdateReconnectCountdown()
    {
        if (_shownLoss == null) return;
        if (_netManager is { IsNetworkActive: true })
        {
            // A try has begun: the loading panel shows it, and a try that fails brings a fresh panel.
            _shownLoss = null;
            errorPanel?.SetActive(false);
            return;
        }
        if (errorCountdown == null) return;
        var retry = JoinRetry.Of(App);
        string text = retry is not { Waiting: true } ? ""
            : retry.SecondsLeft > 0 ? ConnectionLossTexts.RetryCountdown.Format(retry.SecondsLeft, retry.Attempt + 1, retry.MaxAttempts).English
            : ConnectionLossTexts.RetryNow.Format(retry.Attempt + 1, retry.MaxAttempts).English;
        if (text == _countdownShown) return;
        _countdownShown = text;
        errorCountdown.Content = text;
        // The log tells of each wait once, as it begins, not of every second of it.
        if (retry != null && text.Length > 0 && retry.Attempt != _countdownLoggedFor)
        {
            _countdownLoggedFor = retry.Attempt;
            App.Log.Info("[Menu] " + text);
        }
    }
}
