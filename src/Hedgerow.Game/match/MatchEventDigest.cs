using System.Security.Cryptography;
using System.Text;

namespace Hedgerow.Game.Match;

/// <summary>
/// A fingerprint of a match's events: SHA-256 over their lines (<see cref="MatchEventText"/>), each ended by a line
/// feed, shown as its first 16 hexadecimal digits. Two matches with the same events in the same order at the same
/// times have the same digest; anything else, in practice, a different one.
/// </summary>
public sealed class MatchEventDigest : IDisposable
{
    public const int HexDigits = 16;

    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[] _buffer = new byte[128];

    public int Count { get; private set; }

    public void Add(in MatchEvent e) => AddLine(MatchEventText.Format(e));

    public void AddLine(string line)
    {
        int need = Encoding.UTF8.GetMaxByteCount(line.Length + 1);
        if (_buffer.Length < need) _buffer = new byte[need];
        int n = Encoding.UTF8.GetBytes(line, _buffer);
        _buffer[n++] = (byte)'\n';
        _hash.AppendData(_buffer, 0, n);
        Count++;
    }

    /// <summary>The digest of the events so far; more can be added afterwards.</summary>
    public string Hex()
    {
        Span<byte> sum = stackalloc byte[32];
        _hash.GetCurrentHash(sum);
        return Convert.ToHexStringLower(sum[..(HexDigits / 2)]);
    }

    /// <summary>The digest of a whole list of events.</summary>
    public static string Of(IEnumerable<MatchEvent> events)
    {
        using var digest = new MatchEventDigest();
        foreach (var e in events) digest.Add(e);
        return digest.Hex();
    }

    public void Dispose() => _hash.Dispose();
}
