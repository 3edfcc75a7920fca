using System.Collections;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The menu's social buttons: each passes its id, and every line of the social-links file that contains the id is
/// opened as a link. Without the file, "discord" still opens the built-in chat group link; other ids open nothing.
/// </summary>
public sealed class SocialLinks : Component
{
    public const string LogPrefix = "[Menu] ";
    public const string DiscordId = "discord";

    private Coroutine? _fetch;

    /// <summary>A fetch of the social-links file is running.</summary>
    public bool IsFetching => _fetch is { IsDone: false };

    public void OpenSocial(string id)
    {
        // A second press replaces the first, so one press opens its links once.
        if (IsFetching) StopCoroutine(_fetch);
        _fetch = StartCoroutine(RedirectSocial(id));
    }

    private IEnumerator RedirectSocial(string id)
    {
        var settings = DirectorySettings.Of(App);
        var request = App.Web.Get(settings.SocialLinksUrl);
        yield return request;
        if (request.Succeeded)
        {
            foreach (var line in request.Text.TrimEnd().Split('\n'))
            {
                if (id.Length == 0 || !line.Contains(id, StringComparison.Ordinal)) continue;
                App.OpenUrl(line);
                App.Log.Info(LogPrefix + "online link:" + LogText.OneLine(line));
            }
        }
        else if (id == DiscordId)
        {
            App.OpenUrl(settings.OfflineDiscordLink);
            App.Log.Info(LogPrefix + "offline link: " + settings.OfflineDiscordLink);
        }
    }
}
