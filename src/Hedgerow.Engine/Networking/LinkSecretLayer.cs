using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// What every datagram of a link carries after the transport's own bytes: a keyed tag (8 bytes of HMAC-SHA256 under
/// the link's secret) and a CRC32C checksum. The client picks the secret, sends it inside its connect request, and
/// both ends tag everything after that, so a datagram forged with a connected peer's address is dropped here, before
/// the transport reads it, unless its sender has seen the link. Datagrams from addresses with no secret (strangers,
/// connect requests) are only checksummed, and the only message outside a link they may send is a discovery
/// datagram (<see cref="DiscoveryText"/>).
/// </summary>
/// <remarks>
/// The connect request itself goes untagged: the server cannot know the secret before reading it. Once a link is up,
/// an untagged connect request from its address is let through only when it carries the link's own secret (the same
/// request sent again); any other would make the transport drop the link for a "reconnection". Called only from the
/// socket's own frame loop (manual mode), so it needs no locks.
/// </remarks>
public sealed class LinkSecretLayer : PacketLayerBase
{
    public const int SecretLength = 16;
    private const int TagLength = 8;
    private const int ChecksumLength = 4;
    // The transport's first header byte holds the packet kind in its low five bits; 6 is its connect request.
    private const byte KindMask = 0x1F;
    private const byte ConnectRequestKind = 6;
    private const byte UnconnectedKind = 9;
    private const byte BroadcastKind = 12;

    private sealed class Link(byte[] secret)
    {
        private IncrementalHash? _mac;
        public readonly byte[] Secret = secret;
        public double RetiredAt = -1;

        // One keyed hash per link, reset after each use: far cheaper than keying a new one per datagram.
        public IncrementalHash Mac => _mac ??= IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, Secret);

        public void Dispose() => _mac?.Dispose();
    }

    private readonly Dictionary<(IPAddress Address, int Port), Link> _links = new();
    private readonly List<(IPAddress, int)> _expired = new();

    public LinkSecretLayer() : base(TagLength + ChecksumLength) { }

    /// <summary>A datagram from an address with a secret failed its tag and was dropped.</summary>
    public Action<IPEndPoint>? Refused { get; set; }

    public long RefusedCount { get; private set; }

    /// <summary>Messages outside any link that were not discovery datagrams, dropped here.</summary>
    public long StrangersRefusedCount { get; private set; }

    public int LinkCount => _links.Count;

    public static byte[] NewSecret() => RandomNumberGenerator.GetBytes(SecretLength);

    /// <summary>The data of a connect request: the protocol key, then the link's secret as the request's last bytes.</summary>
    public static void WriteConnectData(NetDataWriter writer, string connectionKey, byte[] secret)
    {
        if (secret.Length != SecretLength) throw new ArgumentException($"a link secret is {SecretLength} bytes", nameof(secret));
        writer.Put(connectionKey);
        writer.Put(secret);
    }

    /// <summary>Reads a connect request's data; false when it is not ours (another protocol, an old build, garbage).</summary>
    public static bool TryReadConnectData(NetDataReader reader, out string connectionKey, out byte[] secret)
    {
        connectionKey = "";
        secret = [];
        if (!reader.TryGetString(out string? key) || key == null || reader.AvailableBytes != SecretLength) return false;
        connectionKey = key;
        secret = new byte[SecretLength];
        reader.GetBytes(secret, SecretLength);
        return true;
    }

    /// <summary>From now on datagrams to and from this address are tagged with this secret.</summary>
    public void Keep(IPEndPoint endPoint, byte[] secret)
    {
        var key = Key(endPoint);
        if (_links.Remove(key, out var old)) old.Dispose();
        _links[key] = new Link(secret);
    }

    /// <summary>Forgets an address's secret at once (after a refusal: nothing more goes out to it).</summary>
    public void Forget(IPEndPoint endPoint)
    {
        if (_links.Remove(Key(endPoint), out var link)) link.Dispose();
    }

    /// <summary>
    /// The link has closed: its secret still tags the goodbyes the transport sends after the close, and a fresh
    /// connect request from the address is let through, until <see cref="ForgetRetired"/> drops it.
    /// </summary>
    public void Retire(IPEndPoint endPoint, double now)
    {
        if (_links.TryGetValue(Key(endPoint), out var link) && link.RetiredAt < 0) link.RetiredAt = now;
    }

    /// <summary>Forgets secrets retired at least <paramref name="linger"/> seconds before <paramref name="now"/>.</summary>
    public void ForgetRetired(double now, double linger)
    {
        foreach (var (key, link) in _links)
            if (link.RetiredAt >= 0 && now - link.RetiredAt >= linger) _expired.Add(key);
        foreach (var key in _expired)
            if (_links.Remove(key, out var link)) link.Dispose();
        _expired.Clear();
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (length > 0 && (data[offset] & KindMask) != ConnectRequestKind && _links.TryGetValue(Key(endPoint), out var link))
        {
            WriteTag(link, data.AsSpan(offset, length), data.AsSpan(offset + length, TagLength));
            length += TagLength;
        }
        uint checksum = CRC32C.Compute(data, offset, length);
        BitConverter.TryWriteBytes(data.AsSpan(offset + length, ChecksumLength), checksum);
        length += ChecksumLength;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length <= ChecksumLength)
        {
            length = 0;
            return;
        }
        int body = length - ChecksumLength;
        if (CRC32C.Compute(data, 0, body) != BitConverter.ToUInt32(data, body))
        {
            length = 0;
            return;
        }
        length = body;
        if (!_links.TryGetValue(Key(endPoint), out var link))
        {
            if (!IsOursIfUnconnected(data, length))
            {
                length = 0;
                StrangersRefusedCount++;
            }
            return;
        }
        if (length > TagLength && TagMatches(link, data.AsSpan(0, length - TagLength), data.AsSpan(length - TagLength, TagLength)))
        {
            length -= TagLength;
            if (!IsOursIfUnconnected(data, length)) length = 0;
            return;
        }
        if ((data[0] & KindMask) == ConnectRequestKind && (link.RetiredAt >= 0 || data.AsSpan(0, length).EndsWith(link.Secret))) return;
        length = 0;
        RefusedCount++;
        Refused?.Invoke(endPoint);
    }

    /// <summary>
    /// A message outside any link (the only kind a stranger can get handled besides a connect request) must be a
    /// discovery datagram; whatever else a stranger sends that way never reaches the transport.
    /// </summary>
    private static bool IsOursIfUnconnected(byte[] data, int length)
    {
        int kind = data[0] & KindMask;
        if (kind != UnconnectedKind && kind != BroadcastKind) return true;
        return DiscoveryText.IsFramed(data.AsSpan(1, length - 1));
    }

    private static void WriteTag(Link link, ReadOnlySpan<byte> datagram, Span<byte> tag)
    {
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        link.Mac.AppendData(datagram);
        link.Mac.GetHashAndReset(mac);
        mac[..TagLength].CopyTo(tag);
    }

    private static bool TagMatches(Link link, ReadOnlySpan<byte> datagram, ReadOnlySpan<byte> tag)
    {
        Span<byte> expected = stackalloc byte[TagLength];
        WriteTag(link, datagram, expected);
        return CryptographicOperations.FixedTimeEquals(expected, tag);
    }

    private static (IPAddress, int) Key(IPEndPoint endPoint)
    {
        var address = endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address;
        return (address, endPoint.Port);
    }
}
