using System.Collections;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The menu's list of directory servers: fetches the listing, keeps the entries and the status line, refreshes about
/// every 5 s while the list panel is shown, and joins a pressed entry. The panel draws <see cref="Entries"/> and
/// <see cref="Status"/> when <see cref="Changed"/> fires, calls <see cref="RefreshWhileShown"/> each frame it is shown,
/// and binds <see cref="JoinRequested"/> to the network manager's address, port and join.
/// <para>
/// Beside the directory's servers it lists the games <see cref="NearbyGames"/> finds on this machine (and the local
/// network when the player allows it), marked as local, also while no directory answers; every row has the ping the
/// client measured, and the rows sort by a header's column.
/// </para>
/// <para>
/// The list shows one page of <see cref="PageSize"/> servers at a time, however many the directory holds: it asks
/// the directory for that page, and a directory that answers with its whole listing at once is paged here, so the
/// menu never builds more than one page of rows.
/// </para>
/// </summary>
public sealed class DirectoryServerList : Component
{
    public const string LogPrefix = "[Menu] ";
    public const float RefreshSeconds = 5f;

    public const int PageSize = DirectoryForms.ListPageSize;

    private List<DirectoryListEntry> _entries = new();
    private List<DirectoryListEntry> _pageEntries = new();
    private NearbyGames? _nearby;
    private bool _nearbyChanged;

    /// <summary>What the list asks this machine and the local network, and the pings it measures.</summary>
    public NearbyGames Nearby
    {
        get
        {
            if (_nearby != null) return _nearby;
            _nearby = GameObject.GetComponent<NearbyGames>() ?? GameObject.AddComponent<NearbyGames>();
            _nearby.Changed += () => _nearbyChanged = true;
            return _nearby;
        }
    }

    /// <summary>The column the rows are sorted by, and whether its order is reversed.</summary>
    public ServerListColumn SortColumn { get; private set; } = ServerListColumn.Listed;
    public bool SortReversed { get; private set; }

    /// <summary>The address:port of the row the player picked; kept across refreshes and pages while a row has it.</summary>
    public string? SelectedAddress { get; private set; }

    /// <summary>The picked row changed.</summary>
    public event Action? SelectionChanged;

    /// <summary>A header's click: sorts by that column, or reverses the order when it is sorted by it already.</summary>
    public void SortBy(ServerListColumn column)
    {
        SortReversed = column == SortColumn && !SortReversed;
        SortColumn = column;
        Recompose();
        Changed?.Invoke();
    }

    public void Select(DirectoryListEntry entry)
    {
        if (SelectedAddress == entry.Address) return;
        SelectedAddress = entry.Address;
        SelectionChanged?.Invoke();
    }

    // Answers come one by one within a few milliseconds: the rows are rebuilt once a frame at most.
    protected override void Update()
    {
        if (!_nearbyChanged) return;
        _nearbyChanged = false;
        Recompose();
        Changed?.Invoke();
    }

    /// <summary>The rows shown: the games found nearby and the directory's page, each with its ping, in the chosen order.</summary>
    private void Recompose()
    {
        string ownVersion = App.Environment.Version;
        var all = new List<DirectoryListEntry>(_pageEntries.Count + 8);
        foreach (var game in Nearby.LocalGames)
        {
            var info = game.Info;
            var row = new DirectoryRow(OneLine(info.Name), NearbyGames.Address(game.EndPoint),
                DirectoryForms.Players(info.Players, info.MaxPlayers), OneLine(info.Version));
            all.Add(DirectoryListEntry.From(row, ownVersion, local: true, game.PingMs));
        }
        all.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        foreach (var entry in _pageEntries) all.Add(entry.WithPing(Nearby.PingOf(entry.Address)));
        _entries = ServerListOrder.Sort(all, SortColumn, SortReversed);
    }

    // A game nearby writes its own name: no line breaks, control characters or direction overrides reach the row.
    private static string OneLine(string text) =>
        new(text.Where(c => !char.IsControl(c) && char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format).ToArray());

    /// <summary>The page shown, from 1.</summary>
    public int Page { get; private set; } = 1;

    /// <summary>How many pages there are, when the directory said how many rows it holds (or sent them all).</summary>
    public int? PageCount { get; private set; }

    public bool HasNextPage { get; private set; }
    public bool HasPreviousPage => Page > 1;

    /// <summary>Shows the next page, fetching it now.</summary>
    public void NextPage()
    {
        if (!HasNextPage) return;
        Page++;
        Refresh();
    }

    /// <summary>Shows the page before, fetching it now.</summary>
    public void PreviousPage()
    {
        if (!HasPreviousPage) return;
        Page--;
        Refresh();
    }

    public IReadOnlyList<DirectoryListEntry> Entries => _entries;

    /// <summary>The list's status line, in the current language.</summary>
    public string Status => _status(Texts.GameLanguage.Of(App).Current);

    // Kept as what it says, so a change of language writes the line again.
    private Func<Texts.Language, string> _status = _ => "";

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
        SetStatus(_entries.Count == 0 ? Texts.ServerListTexts.Loading.In : _ => "");
        Nearby.Search(_pageEntries.Select(e => e.Address));

        int page = Page;
        var request = App.Web.PostForm(DirectorySettings.Of(App).ServerLink, DirectoryForms.List(page));
        yield return request;
        IsLoading = false;
        if (page != Page)
        {
            // The player turned the page while this one was on its way: fetch the one now asked for.
            StartCoroutine(GetServers());
            yield break;
        }
        if (!request.Succeeded)
        {
            // The games nearby are still listed while the directory cannot be reached.
            Recompose();
            string error = request.Error ?? "";
            SetStatus(l => Texts.ServerListTexts.ErrorPrefix.In(l) + error);
            yield break;
        }
        if (!DirectoryRowText.IsListing(request.Text))
        {
            if (Page > 1)
            {
                // The servers of this page went away since it was offered: show the page before.
                Page--;
                StartCoroutine(GetServers());
                yield break;
            }
            HasNextPage = false;
            Recompose();
            SetStatus(Texts.ServerListTexts.NoServer.In);
            yield break;
        }
        ShowPage(request);
        Nearby.Ping(_pageEntries.Select(e => e.Address));
        Recompose();
        SetStatus(_ => "");
    }

    private void ShowPage(Engine.Web.WebRequest request)
    {
        List<string> lines = DirectoryRowText.RowLines(request.Text);
        int offset = 0, total;
        if (lines.Count > PageSize)
        {
            // The directory sent more than a page: its whole listing. Page through it here.
            total = lines.Count;
            offset = Math.Min((Page - 1) * PageSize, Math.Max(0, (total - 1) / PageSize * PageSize));
            Page = offset / PageSize + 1;
        }
        else if (!TryReadTotal(request, out total))
        {
            total = -1;
        }
        PageCount = total < 0 ? null : Math.Max(1, (total + PageSize - 1) / PageSize);
        HasNextPage = total < 0 ? lines.Count == PageSize : Page * PageSize < total;

        string ownVersion = App.Environment.Version;
        var entries = new List<DirectoryListEntry>(Math.Min(PageSize, lines.Count));
        for (int i = offset; i < lines.Count && i < offset + PageSize; i++)
            if (DirectoryRowText.TryParseRow(lines[i], out var row)) entries.Add(DirectoryListEntry.From(row, ownVersion));
        _pageEntries = entries;
    }

    /// <summary>The directory's count of rows on all pages, from its answer's header, when it gave a sensible one.</summary>
    private static bool TryReadTotal(Engine.Web.WebRequest request, out int total)
    {
        total = 0;
        return request.ResponseHeaders.TryGetValue(Hedgerow.Shared.DirectoryLimits.ListingTotalHeader, out string? text)
               && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out total);
    }

    private void SetStatus(Func<Texts.Language, string> status)
    {
        _status = status;
        Changed?.Invoke();
    }
}
