using System.Globalization;
using System.Net;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The server list's own look around: asks this machine's usual game ports (and, when the player allows it, the
/// whole local network by broadcast) which games run there, and times the same question to every directory server
/// shown, so each row has a ping the client measured. A local game that misses two searches in a row is dropped.
/// </summary>
public sealed class NearbyGames : Component
{
    // The port a host or a dedicated server takes unless told otherwise, and the next few for a second or third one.
    public const int DefaultFirstPort = 7777;
    public const int DefaultPortCount = 8;
    private const int MissedSearchesBeforeDropped = 2;
    private const int PingsKept = 5;

    private readonly Dictionary<IPEndPoint, (DiscoveredGame Game, int Search)> _local = new();
    private readonly Dictionary<string, RoundTripSamples> _pings = new(StringComparer.Ordinal);
    private DiscoveryProbe? _probe;
    private int _search;

    /// <summary>The first port of this machine asked, and how many from it.</summary>
    public int FirstPort { get; set; } = DefaultFirstPort;
    public int PortCount { get; set; } = DefaultPortCount;

    /// <summary>Something found or a ping changed.</summary>
    public event Action? Changed;

    /// <summary>A question is about to go out to this end point (the broadcast address and a port for the local network's).</summary>
    public event Action<IPEndPoint>? Asking;

    /// <summary>The games found on this machine or the local network, by address.</summary>
    public IEnumerable<DiscoveredGame> LocalGames => _local.Values.Select(v => v.Game);

    /// <summary>
    /// The ping to this address:port, if it answered: the median of its last answers' round trips, so a slow answer
    /// among them does not jump the row, and a question lost on the way is simply no answer.
    /// </summary>
    public int? PingOf(string address) => _pings.TryGetValue(address, out var pings) ? pings.Median : null;

    /// <summary>Whether the player lets the list ask the whole local network.</summary>
    public bool SearchesLocalNetwork => App.Preferences.GetString(PreferenceKeys.SearchLocalNetwork) == "true";

    /// <summary>This machine's addresses asked, one per port of the range.</summary>
    public static List<IPEndPoint> MachineTargets(int firstPort, int count)
    {
        var targets = new List<IPEndPoint>(count);
        for (int port = firstPort; port < firstPort + count && port <= IPEndPoint.MaxPort; port++)
            targets.Add(new IPEndPoint(IPAddress.Loopback, port));
        return targets;
    }

    /// <summary>An address:port of the directory's as an end point, when it is a literal address (no name is looked up).</summary>
    public static bool TryEndPoint(string address, out IPEndPoint endPoint)
    {
        endPoint = null!;
        if (!DirectoryRowText.TrySplitAddress(address, out string host, out int port) || port <= 0 || port > IPEndPoint.MaxPort) return false;
        if (!IPAddress.TryParse(host, out var ip)) return false;
        endPoint = new IPEndPoint(ip, port);
        return true;
    }

    /// <summary>One search: this machine's ports, the local network when allowed, and the directory's servers shown.</summary>
    public void Search(IEnumerable<string> directoryAddresses)
    {
        var probe = Probe();
        if (probe == null) return;
        _search++;
        foreach (var target in MachineTargets(FirstPort, PortCount)) Ask(probe, target);
        if (SearchesLocalNetwork)
            for (int port = FirstPort; port < FirstPort + PortCount; port++)
            {
                Asking?.Invoke(new IPEndPoint(IPAddress.Broadcast, port));
                probe.AskBroadcast(port);
            }
        Ping(directoryAddresses);
        DropMissing();
    }

    /// <summary>Times the question to these directory servers (one in flight per address).</summary>
    public void Ping(IEnumerable<string> directoryAddresses)
    {
        var probe = Probe();
        if (probe == null) return;
        foreach (string address in directoryAddresses)
            if (TryEndPoint(address, out var endPoint)) Ask(probe, endPoint);
    }

    private void Ask(DiscoveryProbe probe, IPEndPoint endPoint)
    {
        Asking?.Invoke(endPoint);
        probe.Ask(endPoint);
    }

    protected override void Update() => _probe?.Update(App.Time.UnscaledDeltaTime * 1000f);

    protected override void OnDestroy()
    {
        _probe?.Dispose();
        _probe = null;
    }

    private DiscoveryProbe? Probe()
    {
        if (_probe != null) return _probe.IsOpen ? _probe : null;
        _probe = new DiscoveryProbe(NetworkSystem.For(App));
        _probe.Found += OnFound;
        return _probe.IsOpen ? _probe : null;
    }

    private void OnFound(DiscoveredGame game)
    {
        string address = Address(game.EndPoint);
        if (!_pings.TryGetValue(address, out var pings)) _pings[address] = pings = new RoundTripSamples(PingsKept);
        pings.Add(game.PingMs);
        bool machine = IPAddress.IsLoopback(game.EndPoint.Address) && game.EndPoint.Port >= FirstPort && game.EndPoint.Port < FirstPort + PortCount;
        // A broadcast's answers come from the local network's own addresses; a directory server's ping is not local.
        if (machine || (SearchesLocalNetwork && IsPrivate(game.EndPoint.Address))) _local[game.EndPoint] = (game, _search);
        Changed?.Invoke();
    }

    private void DropMissing()
    {
        var gone = _local.Where(kv => _search - kv.Value.Search > MissedSearchesBeforeDropped).Select(kv => kv.Key).ToList();
        foreach (var endPoint in gone) _local.Remove(endPoint);
        if (gone.Count > 0) Changed?.Invoke();
    }

    public static string Address(IPEndPoint endPoint) =>
        (endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address).ToString() + ":" +
        endPoint.Port.ToString(CultureInfo.InvariantCulture);

    private static bool IsPrivate(IPAddress address)
    {
        if (address.IsIPv6LinkLocal || address.IsIPv6UniqueLocal) return true;
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork) return false;
        byte[] b = address.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] < 32) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
    }
}
