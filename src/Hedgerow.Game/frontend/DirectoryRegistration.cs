using System.Collections;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Web;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The dedicated server's entry in the server directory: asks for its public address, creates the entry, then
/// refreshes the player count every 3 s until an update fails or the match ends. The match controller starts it
/// (<see cref="Begin"/>) when it is the server of the dedicated build; each match gets a new entry.
/// </summary>
public sealed class DirectoryRegistration : Component
{
    public const string LogPrefix = "[GameManager] ";

    // Unscaled: the host may slow the match clock, but the directory drops entries by wall-clock age.
    private static readonly WaitForSecondsRealtime BeforeFirstRequest = new(2f);
    private static readonly WaitForSecondsRealtime BetweenUpdates = new(3f);

    private IDirectoryServerInfo? _server;
    private Coroutine? _sequence;

    /// <summary>This server's entry number in the directory; 0 until it has one.</summary>
    public int SharedSvId { get; private set; }

    /// <summary>The public address the directory reported, once known.</summary>
    public string PublicAddress { get; private set; } = "";

    /// <summary>Whether the registration sequence is still going.</summary>
    public bool IsRunning => _sequence is { IsDone: false };

    public void Begin(IDirectoryServerInfo server)
    {
        _server = server;
        if (IsRunning) return; // one chain per match controller
        _sequence = StartCoroutine(ShareServer());
    }

    private IEnumerator ShareServer()
    {
        var log = App.Log;
        string serverLink = DirectorySettings.Of(App).ServerLink;
        while (_server != null)
        {
            if (SharedSvId == 0)
            {
                yield return BeforeFirstRequest;

                var ask = App.Web.PostForm(serverLink, DirectoryForms.PublicAddress());
                yield return ask;
                if (!ask.Succeeded)
                {
                    log.Warning(LogPrefix + "failed to get public ip: " + DirectoryForms.FailureText(ask));
                    yield break;
                }
                if (!DirectoryForms.TryReadPublicAddress(ask.Text, out string address))
                {
                    log.Warning(LogPrefix + "failed to get public ip: the answer is not an address: " + LogText.OneLine(ask.Text));
                    yield break;
                }
                PublicAddress = address;

                string region = App.Preferences.GetString(PreferenceKeys.Region, DirectoryForms.UnknownRegion);
                var create = App.Web.PostForm(serverLink, DirectoryForms.Create(region, PublicAddress, _server.NetworkPort,
                    _server.ListingName, Players(_server), App.Environment.Version));
                yield return create;
                if (!create.Succeeded)
                {
                    log.Warning(LogPrefix + "failed to create server list: " + DirectoryForms.FailureText(create));
                    yield break;
                }
                if (!create.Text.Contains(':') || !DirectoryForms.TryReadEntryNumber(create.Text, out int entry))
                {
                    log.Warning(LogPrefix + "invalid response: " + LogText.OneLine(create.Text));
                    yield break;
                }
                SharedSvId = entry;
                log.Info(LogPrefix + "created server list #" + entry);
            }
            else
            {
                var update = App.Web.PostForm(serverLink, DirectoryForms.Update(SharedSvId, Players(_server)));
                yield return update;
                if (!update.Succeeded)
                {
                    // A lost connection ends the refreshing quietly; a refusal (an entry the directory no longer
                    // holds, say) is worth the operator's knowing, since the server then drops out of the list.
                    if (update.ResponseCode != 0) log.Warning(LogPrefix + "failed to update server list: " + DirectoryForms.FailureText(update));
                    yield break;
                }
                yield return BetweenUpdates;
            }
        }
    }

    private static string Players(IDirectoryServerInfo server) => DirectoryForms.Players(server.ConnectedPlayers, server.MaxConnections);
}
