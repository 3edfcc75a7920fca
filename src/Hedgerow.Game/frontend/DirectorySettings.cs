using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// Where the server directory is: the one address both the menu's list and the dedicated server's registration use,
/// so they can never name different directories. The program sets it from the command line; otherwise the default
/// points at a directory started locally (see the README).
/// </summary>
public sealed class DirectorySettings
{
    public const string DefaultServerLink = "http://127.0.0.1:8642/";
    public const string SocialLinksFileName = "social-links.txt";

    /// <summary>The chat group the "discord" button opens when the social-links file cannot be fetched.</summary>
    public const string DefaultOfflineDiscordLink = "https://discord.gg/hedgerow";

    private DirectorySettings(Uri serverLink, string offlineDiscordLink)
    {
        ServerLink = serverLink.AbsoluteUri;
        SocialLinksUrl = new Uri(serverLink, SocialLinksFileName).AbsoluteUri;
        OfflineDiscordLink = offlineDiscordLink;
    }

    /// <summary>The directory endpoint every form goes to.</summary>
    public string ServerLink { get; }

    /// <summary>The social-links file, served beside the directory.</summary>
    public string SocialLinksUrl { get; }

    public string OfflineDiscordLink { get; }

    public static DirectorySettings Default { get; } = new(new Uri(DefaultServerLink), DefaultOfflineDiscordLink);

    /// <summary>Checks an address given by an operator (--directory URL): absolute http or https.</summary>
    public static bool TryCreate(string url, out DirectorySettings settings, out string error, string offlineDiscordLink = DefaultOfflineDiscordLink)
    {
        settings = Default;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            error = $"the directory address must be an http:// or https:// URL, got '{url}'";
            return false;
        }
        // The social-links file sits beside the endpoint, so the endpoint is read as a folder.
        if (!uri.AbsolutePath.EndsWith('/')) uri = new UriBuilder(uri) { Path = uri.AbsolutePath + "/" }.Uri;
        settings = new DirectorySettings(uri, offlineDiscordLink);
        error = "";
        return true;
    }

    /// <summary>The application's setting: the one registered in its services, or the default.</summary>
    public static DirectorySettings Of(Application app) => app.Services.Get<DirectorySettings>() ?? Default;
}
