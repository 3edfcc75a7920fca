using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>A soldier's lasting state at a keyframe: shown name, team, health, kills, deaths, deployed or down.</summary>
public readonly record struct SoldierState(uint NetId, string Name, string Team, int Health, int Kills, int Deaths, bool Ready, bool Dead);

/// <summary>A bot's lasting state at a keyframe.</summary>
public readonly record struct BotState(uint NetId, string Team, int Health, int Kills, bool Dead);

/// <summary>
/// The whole world at one moment, as a watcher needs it to carry on from there: the spawn message of every object
/// (where each stands now), the last of each lasting call (poses, the score update, the match data) per object,
/// what the soldiers and bots have counted, and the match's scores, clock and flags. A jump applies it and plays
/// the records that follow. Its time is exact (keyframes are taken at the end of a frame of the server's), so a
/// replay that starts from it steps its frames where the server's fell.
/// </summary>
public sealed record WorldKeyframe(
    double Seconds,
    IReadOnlyList<byte[]> Spawns,
    IReadOnlyList<(int Channel, byte[] Message)> LastingCalls,
    IReadOnlyList<SoldierState> Soldiers,
    IReadOnlyList<BotState> Bots,
    int RedScore,
    int BlueScore,
    float CurrentTime,
    IReadOnlyList<float> FlagsFill,
    uint ServerSoldier)
{
    public void Write(NetworkWriter w)
    {
        long bits = BitConverter.DoubleToInt64Bits(Seconds);
        w.WriteUInt32((uint)bits);
        w.WriteUInt32((uint)(bits >> 32));
        w.WritePackedUInt32((uint)Spawns.Count);
        foreach (var s in Spawns) w.WriteBytesWithLength(s);
        w.WritePackedUInt32((uint)LastingCalls.Count);
        foreach (var (channel, message) in LastingCalls)
        {
            w.WriteByte((byte)channel);
            w.WriteBytesWithLength(message);
        }
        w.WritePackedUInt32((uint)Soldiers.Count);
        foreach (var s in Soldiers)
        {
            w.WritePackedUInt32(s.NetId);
            w.WriteString(s.Name);
            w.WriteString(s.Team);
            w.WritePackedInt32(s.Health);
            w.WritePackedInt32(s.Kills);
            w.WritePackedInt32(s.Deaths);
            w.WriteByte((byte)((s.Ready ? 1 : 0) | (s.Dead ? 2 : 0)));
        }
        w.WritePackedUInt32((uint)Bots.Count);
        foreach (var b in Bots)
        {
            w.WritePackedUInt32(b.NetId);
            w.WriteString(b.Team);
            w.WritePackedInt32(b.Health);
            w.WritePackedInt32(b.Kills);
            w.WriteBool(b.Dead);
        }
        w.WritePackedInt32(RedScore);
        w.WritePackedInt32(BlueScore);
        w.WriteFloat(CurrentTime);
        w.WritePackedUInt32((uint)FlagsFill.Count);
        foreach (float f in FlagsFill) w.WriteFloat(f);
        w.WritePackedUInt32(ServerSoldier);
    }

    /// <summary>Throws <see cref="NetworkReadException"/> on bytes that are no keyframe.</summary>
    public static WorldKeyframe Read(ReadOnlySpan<byte> bytes)
    {
        var r = new NetworkReader(bytes);
        double seconds = BitConverter.Int64BitsToDouble(r.ReadUInt32() | ((long)r.ReadUInt32() << 32));
        if (!double.IsFinite(seconds) || seconds < 0) throw new NetworkReadException("a keyframe time out of range");
        var spawns = new List<byte[]>();
        for (uint i = 0, n = Count(ref r); i < n; i++) spawns.Add(r.ReadBytesWithLength().ToArray());
        var calls = new List<(int, byte[])>();
        for (uint i = 0, n = Count(ref r); i < n; i++)
        {
            int channel = r.ReadByte();
            calls.Add((channel, r.ReadBytesWithLength().ToArray()));
        }
        var soldiers = new List<SoldierState>();
        for (uint i = 0, n = Count(ref r); i < n; i++)
        {
            uint id = r.ReadPackedUInt32();
            string name = r.ReadString(), team = r.ReadString();
            int health = r.ReadPackedInt32(), kills = r.ReadPackedInt32(), deaths = r.ReadPackedInt32();
            byte flags = r.ReadByte();
            soldiers.Add(new SoldierState(id, name, team, health, kills, deaths, (flags & 1) != 0, (flags & 2) != 0));
        }
        var bots = new List<BotState>();
        for (uint i = 0, n = Count(ref r); i < n; i++)
        {
            uint id = r.ReadPackedUInt32();
            string team = r.ReadString();
            int health = r.ReadPackedInt32(), kills = r.ReadPackedInt32();
            bots.Add(new BotState(id, team, health, kills, r.ReadBool()));
        }
        int red = r.ReadPackedInt32(), blue = r.ReadPackedInt32();
        float time = r.ReadFloat();
        var fills = new List<float>();
        for (uint i = 0, n = Count(ref r); i < n; i++) fills.Add(r.ReadFloat());
        uint server = r.ReadPackedUInt32();
        return new WorldKeyframe(seconds, spawns, calls, soldiers, bots, red, blue, time, fills, server);
    }

    private static uint Count(ref NetworkReader r)
    {
        uint n = r.ReadPackedUInt32();
        if (n > r.Remaining) throw new NetworkReadException("a count longer than the keyframe");
        return n;
    }
}
