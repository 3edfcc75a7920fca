using System.Buffers.Binary;
using System.Text;

namespace Hedgerow.Engine.Networking;

/// <summary>What a server tells a stranger that asks which game it runs.</summary>
public sealed record DiscoveryInfo(string Name, int Players, int MaxPlayers, string Version);

/// <summary>
/// The datagrams of "which games are here?": a request padded to a fixed length, and an answer never longer than the
/// request, so that asking with a forged sender address makes a server send no more than the asker did. Both carry
/// a nonce the asker chose, so an answer is matched to its own question and nobody else's. Readers refuse anything
/// that is not exactly this framing.
/// </summary>
public static class DiscoveryText
{
    /// <summary>Bytes of a request's payload, padding included; an answer's payload is at most this.</summary>
    public const int RequestLength = 192;

    private const int MagicLength = 6;
    private const int NonceLength = 8;
    private const int AnswerHeaderLength = MagicLength + NonceLength + 2 + 2;
    // Counts fit an unsigned 16-bit field; a longer version or name than fits is cut.
    private const int MaxCount = ushort.MaxValue;
    public const int MaxVersionBytes = 32;

    private static ReadOnlySpan<byte> RequestMagic => "HDGRq1"u8;
    private static ReadOnlySpan<byte> AnswerMagic => "HDGRa1"u8;
    private static ReadOnlySpan<byte> Family => "HDGR"u8;

    /// <summary>
    /// Whether a payload has this framing's shape at all (its family prefix and a length a request or answer can
    /// have): the packet layer lets no other stranger's message reach the transport.
    /// </summary>
    public static bool IsFramed(ReadOnlySpan<byte> payload) =>
        payload.Length >= AnswerHeaderLength + 2 && payload.Length <= RequestLength && payload.StartsWith(Family);

    public static byte[] WriteRequest(ulong nonce)
    {
        var data = new byte[RequestLength];
        RequestMagic.CopyTo(data);
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(MagicLength), nonce);
        return data;
    }

    /// <summary>A request is exactly its length, its magic, a nonce and zeros: padding that carries anything is not ours.</summary>
    public static bool TryReadRequest(ReadOnlySpan<byte> payload, out ulong nonce)
    {
        nonce = 0;
        if (payload.Length != RequestLength || !payload.StartsWith(RequestMagic)) return false;
        if (payload[(MagicLength + NonceLength)..].ContainsAnyExcept((byte)0)) return false;
        nonce = BinaryPrimitives.ReadUInt64LittleEndian(payload[MagicLength..]);
        return true;
    }

    public static byte[] WriteAnswer(ulong nonce, DiscoveryInfo info)
    {
        byte[] version = Cut(info.Version, MaxVersionBytes);
        byte[] name = Cut(info.Name, RequestLength - AnswerHeaderLength - 2 - version.Length);
        var data = new byte[AnswerHeaderLength + 2 + name.Length + version.Length];
        var span = data.AsSpan();
        AnswerMagic.CopyTo(span);
        BinaryPrimitives.WriteUInt64LittleEndian(span[MagicLength..], nonce);
        BinaryPrimitives.WriteUInt16LittleEndian(span[(MagicLength + NonceLength)..], (ushort)Math.Clamp(info.Players, 0, MaxCount));
        BinaryPrimitives.WriteUInt16LittleEndian(span[(MagicLength + NonceLength + 2)..], (ushort)Math.Clamp(info.MaxPlayers, 0, MaxCount));
        int at = AnswerHeaderLength;
        span[at++] = (byte)name.Length;
        name.CopyTo(span[at..]);
        at += name.Length;
        span[at++] = (byte)version.Length;
        version.CopyTo(span[at..]);
        return data;
    }

    public static bool TryReadAnswer(ReadOnlySpan<byte> payload, out ulong nonce, out DiscoveryInfo info)
    {
        nonce = 0;
        info = null!;
        if (!IsFramed(payload) || !payload.StartsWith(AnswerMagic)) return false;
        nonce = BinaryPrimitives.ReadUInt64LittleEndian(payload[MagicLength..]);
        int players = BinaryPrimitives.ReadUInt16LittleEndian(payload[(MagicLength + NonceLength)..]);
        int max = BinaryPrimitives.ReadUInt16LittleEndian(payload[(MagicLength + NonceLength + 2)..]);
        var rest = payload[AnswerHeaderLength..];
        if (!TryTakeText(ref rest, out string? name) || !TryTakeText(ref rest, out string? version) || rest.Length != 0) return false;
        info = new DiscoveryInfo(name, players, max, version);
        return true;
    }

    private static bool TryTakeText(ref ReadOnlySpan<byte> rest, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        if (rest.Length < 1 || rest.Length < 1 + rest[0]) return false;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(rest.Slice(1, rest[0])); }
        catch (DecoderFallbackException) { return false; }
        rest = rest[(1 + rest[0])..];
        return true;
    }

    /// <summary>The text's UTF-8 bytes, cut at a whole character to at most <paramref name="maxBytes"/>.</summary>
    private static byte[] Cut(string text, int maxBytes)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length <= maxBytes) return bytes;
        int end = Math.Max(0, maxBytes);
        while (end > 0 && (bytes[end] & 0xC0) == 0x80) end--;
        return bytes[..end];
    }
}
