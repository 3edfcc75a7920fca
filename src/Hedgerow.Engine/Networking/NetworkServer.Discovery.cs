using System.Net;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// The server's answer to "which games are here?" from players' server lists. Answered only while the game says what
/// it runs (<see cref="DiscoveryInfo"/>), at most a few times a second per address, and never with more bytes than
/// the request had: the socket cannot be used to flood a third party by forging its address.
/// </summary>
public sealed partial class NetworkServer
{
    /// <summary>Answers one address may have per second, over a burst: a list asks each server about once in 5 s.</summary>
    public const float DiscoveryAnswersPerSecond = 2f;
    public const int DiscoveryBurst = 4;

    // The addresses remembered for the rate; past this many, those idle longest are dropped first.
    private const int MaxDiscoveryAddresses = 1024;
    private const double IdleDiscoveryAddressSeconds = 30;

    private readonly Dictionary<IPAddress, (TokenBucket Bucket, double LastSeen)> _discoveryRates = new();

    /// <summary>What the game tells a stranger who asks which game runs here; null answers nobody.</summary>
    public Func<DiscoveryInfo?>? DiscoveryInfo { get; set; }

    public long DiscoveryAnswered { get; private set; }

    /// <summary>Requests refused: malformed, over an address's rate, or with nothing to tell.</summary>
    public long DiscoveryRefused { get; private set; }

    private void AnswerDiscovery(IPEndPoint from, ReadOnlySpan<byte> payload)
    {
        var address = from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address;
        if (!DiscoveryText.TryReadRequest(payload, out ulong nonce))
        {
            DiscoveryRefused++;
            _system.SummarisedWarning(address.ToString(), "discovery", $"A malformed discovery request from {from} is dropped.");
            return;
        }
        if (!TakeDiscoveryToken(address))
        {
            DiscoveryRefused++;
            _system.SummarisedWarning(address.ToString(), "discovery rate", $"{address} asks which game runs here too often; its requests are dropped.");
            return;
        }
        if (DiscoveryInfo?.Invoke() is not { } info)
        {
            DiscoveryRefused++;
            return;
        }
        _pump.Net?.SendUnconnectedMessage(DiscoveryText.WriteAnswer(nonce, info), from);
        DiscoveryAnswered++;
    }

    private bool TakeDiscoveryToken(IPAddress address)
    {
        double now = App.Time.UnscaledTimeAsDouble;
        if (!_discoveryRates.TryGetValue(address, out var rate) && _discoveryRates.Count >= MaxDiscoveryAddresses)
        {
            foreach (var (key, value) in _discoveryRates.ToList())
                if (now - value.LastSeen >= IdleDiscoveryAddressSeconds) _discoveryRates.Remove(key);
            // Every remembered address asked lately: a stranger's forged addresses do not push them out.
            if (_discoveryRates.Count >= MaxDiscoveryAddresses) return false;
        }
        bool taken = rate.Bucket.TryTake(now, DiscoveryAnswersPerSecond, DiscoveryBurst);
        _discoveryRates[address] = (rate.Bucket, now);
        return taken;
    }
}
