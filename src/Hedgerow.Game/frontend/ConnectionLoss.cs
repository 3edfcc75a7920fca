using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Match;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Why this player's link to a server ended, and where it led, kept in the application's services until the menu
/// has shown it: the error panel says why and offers to connect to the same address again. A link that ends
/// after its match showed the result is the match's normal end, not a loss.
/// </summary>
public sealed record ConnectionLoss(NetworkError Reason, string Address, int Port, bool WasInMatch)
{
    public const string LogPrefix = "[NetworkManager] ";

    /// <summary>The address as a player writes it.</summary>
    public string Where => AddressField.Format(Address, Port);

    /// <summary>The loss the menu has not shown yet, if any.</summary>
    public static ConnectionLoss? Of(Application app) => app.Services.Get<ConnectionLoss>();

    /// <summary>
    /// Called as the client's link closes (the match scene, if any, still loaded): keeps the loss unless the match
    /// was over, and logs what the player will be told.
    /// </summary>
    public static ConnectionLoss? Record(Application app, NetworkConnection conn, string address, int port)
    {
        var match = GameManager.Of(app);
        bool inMatch = match.IsAlive();
        // After the result the server closes every link; a goodbye lost on the way reads as a time-out, and the
        // match is over all the same.
        if (inMatch && match!.showResult)
        {
            app.Services.Remove<ConnectionLoss>();
            return null;
        }
        var loss = new ConnectionLoss(conn.LastError, address, port, inMatch);
        app.Services.Set(loss);
        var texts = ConnectionLossTexts.For(loss);
        app.Log.Info(LogPrefix + "the menu will show: " + texts.Title.English + ": " + texts.Reason.English);
        return loss;
    }

    /// <summary>The menu has shown it, or the player connected again.</summary>
    public static void Clear(Application app) => app.Services.Remove<ConnectionLoss>();

    /// <summary>No server answered at all: the one case worth trying again by itself, as it may not be up yet.</summary>
    public bool NoAnswer => !WasInMatch && Reason is NetworkError.ConnectionFailed or NetworkError.Timeout;
}
