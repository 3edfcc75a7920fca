using System.Globalization;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Player;

// Latency: the owner measures its round trip to the server every 30 s and reports it; every copy keeps the relayed
// value for the scoreboard, and the server counts the reports above the match's ping limit and removes a player
// from the second one on.
public sealed partial class PlayerControl
{
    public const string KickedTitle = "You've been kicked!";
    public const string HighPingReason = "Reason: high ping.";

    /// <summary>Seconds between the removal notice and the disconnect, so the notice arrives first.</summary>
    public const float KickDelay = 3f;

    /// <summary>Milliseconds: on the owner the last measurement, elsewhere the last relayed value.</summary>
    public float myLatency;

    /// <summary>Server: reports above the ping limit since this soldier was created; never decreases.</summary>
    public int pingWarn;

    /// <summary>Owner: reads the networking layer's round trip on this peer's client connection and reports it.</summary>
    public void UpdateLatency()
    {
        NetworkConnection? connection = Engine.Networking.NetworkSystem.Peek(App)?.Client?.Connection;
        myLatency = connection?.RoundTripTime ?? 0;
        CmdUpdateLatency(myLatency.ToString(CultureInfo.InvariantCulture));
    }

    partial void ApplyLatency(string latency)
    {
        if (LatencyRules.TryParse(latency, out float value)) myLatency = value;
    }

    partial void CheckPingLimit(string latency)
    {
        if (!gameManager.IsAlive() || !LatencyRules.TryParse(latency, out float value)) return;
        if (!LatencyRules.CountsAsHigh(value, gameManager.maxPing)) return;
        pingWarn++;
        if (LatencyRules.KicksAt(pingWarn)) RemoveFromMatch(KickedTitle, HighPingReason);
    }

    /// <summary>Server: tells the owner why it goes (stored on its device for the menu), then disconnects it 3 s later.</summary>
    public void RemoveFromMatch(string title, string reason)
    {
        RpcErrorPanel(title, reason);
        if (!IsInvoking(nameof(KickMePlz))) Invoke(nameof(KickMePlz), KickDelay);
    }

    /// <summary>Server: closes the connection that owns this soldier; the host's own soldier has none to close.</summary>
    public void KickMePlz()
    {
        NetworkConnection? connection = ConnectionToClient;
        if (connection == null || connection.IsLocal) return;
        App.Log.Info(LogName + " disconnected by the server: " + _playerID);
        connection.Disconnect();
    }
}

/// <summary>The ping limit's rules: how a report reads, which reports count, and when a player goes.</summary>
public static class LatencyRules
{
    /// <summary>A report is a decimal number of milliseconds; anything else (or not finite) is ignored.</summary>
    public static bool TryParse(string text, out float milliseconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out milliseconds) && float.IsFinite(milliseconds);

    /// <summary>Only a report strictly above the limit counts.</summary>
    public static bool CountsAsHigh(float milliseconds, int maxPing) => milliseconds > maxPing;

    /// <summary>The second report above the limit, and every one after it, removes the player.</summary>
    public static bool KicksAt(int warnings) => warnings > 1;
}
