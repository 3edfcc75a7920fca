using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>
/// What a recording is of: the game version that made it, when the match started (UTC), the map, the match type
/// ("conquest" or "teamMatch"), the server's name and the match settings (key, value) it was played with.
/// </summary>
public sealed record RecordingHeader(
    string GameVersion,
    DateTime StartedUtc,
    string Map,
    string MatchType,
    string ServerName,
    IReadOnlyList<KeyValuePair<string, string>> Settings)
{
    public void Write(NetworkWriter w)
    {
        w.WriteString(GameVersion);
        w.WriteUInt32((uint)(StartedUtc.Ticks & 0xFFFFFFFF));
        w.WriteUInt32((uint)(StartedUtc.Ticks >> 32));
        w.WriteString(Map);
        w.WriteString(MatchType);
        w.WriteString(ServerName);
        w.WritePackedUInt32((uint)Settings.Count);
        foreach (var (k, v) in Settings)
        {
            w.WriteString(k);
            w.WriteString(v);
        }
    }

    /// <summary>Throws <see cref="NetworkReadException"/> on a header that does not read.</summary>
    public static RecordingHeader Read(ReadOnlySpan<byte> bytes)
    {
        var r = new NetworkReader(bytes);
        string version = r.ReadString();
        long ticks = r.ReadUInt32() | ((long)r.ReadUInt32() << 32);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new NetworkReadException("start time out of range");
        string map = r.ReadString(), type = r.ReadString(), server = r.ReadString();
        uint n = r.ReadPackedUInt32();
        if (n > 256) throw new NetworkReadException("too many settings");
        var settings = new List<KeyValuePair<string, string>>((int)n);
        for (int i = 0; i < n; i++) settings.Add(new(r.ReadString(), r.ReadString()));
        return new RecordingHeader(version, new DateTime(ticks, DateTimeKind.Utc), map, type, server, settings);
    }
}
