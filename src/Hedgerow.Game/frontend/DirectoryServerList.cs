using System.Collections;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The menu's list of directory servers: fetches the listing, keeps the entries and the status line, refreshes about
/// every 5 s while the list panel is shown, and joins a pressed entry. The panel draws <see cref="Entries"/> and
/// <see cref="Status"/> when <see cref="Changed"/> fires, calls <see cref="RefreshWhileShown"/> each frame it is shown,
/// and binds <see cref="JoinRequested"/> to the network manager's address, port and join.
/// </summary>
public sealed class DirectoryServerList : Component
{
    public const string LogPrefix = "[Menu] ";
    public const string LoadingStatus = "加载.. ";
    public const string ErrorStatusPrefix = "错: ";
    public const string NoServerStatus = "NO SERVER";
    public const float RefreshSeconds = 5f;

    private List<DirectoryListEntry> _entries = new();

    public IReadOnlyList<DirectoryListEntry> Entries => _entries;

    /// <summary>The list's status line.</summary>
    public string Status { get; private set; } = "";

    /// <summary>A listing request is running.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Seconds of unscaled time until the next automatic refresh.</summary>
    public float RefreshCountdown { get; private set; }

    /// <summary>The entries or the status line changed.</summary>
    public event Action? Changed;

    /// <summary>An entry was pressed: the menu sets the network manager's address and port, then joins.</summary>
    public event Action<string, int>? JoinRequested;

    /// <summary>Called by the list panel every frame it is shown; the countdown stands still while it is hidden.</summary>
    public void RefreshWhileShown()
    {
        if (IsLoading) return;
        if (RefreshCountdown < 0f) StartCoroutine(GetServers());
        RefreshCountdown -= Time.UnscaledDeltaTime;
    }

    /// <summary>Fetches the listing once, unless one is already being fetched.</summary>
    public void Refresh()
    {
        if (!IsLoading) StartCoroutine(GetServers());
    }

    /// <summary>The entry's button: joins its address unless the server is full or of another version.</summary>
    public bool Join(DirectoryListEntry entry)
    {
        if (!entry.CanJoin) return false;
        if (!DirectoryRowText.TrySplitAddress(entry.Address, out var host, out int port))
        {
            App.Log.Warning(LogPrefix + "cannot join '" + LogText.OneLine(entry.Address) + "': not an address:port");
            return false;
        }
        JoinRequested?.Invoke(host, port);
        App.Log.Info(LogPrefix + "Joining " + host + ":" + port);
        return true;
    }

    private IEnumerator GetServers()
    {
        IsLoading = true;
        RefreshCountdown = RefreshSeconds;
        SetStatus(_entries.Count == 0 ? LoadingStatus : "");

        var request = App.Web.PostForm(DirectorySettings.Of(App).ServerLink, DirectoryForms.List());
        yield return request;
        IsLoading = false;
        if (!request.Succeeded)
        {
            SetStatus(ErrorStatusPrefix + request.Error);
            yield break;
        }
        if (!DirectoryRowText.IsListing(request.Text))
        {
            SetStatus(NoServerStatus);
            yield break;
        }
        string ownVersion = App.Environment.Version;
        var entries = new List<DirectoryListEntry>();
        // A row of the menu each: a directory answering with tens of thousands would stall the menu building them.
        foreach (var row in DirectoryRowText.ParseListing(request.Text).Take(DirectoryForms.ListPageSize))
            entries.Add(DirectoryListEntry.From(row, ownVersion));
        _entries = entries;
        SetStatus("");
    }

    private void SetStatus(string status)
    {
        Status = status;
        Changed?.Invoke();
    }
}
