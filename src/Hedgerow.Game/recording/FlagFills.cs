using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Recording;

/// <summary>The flags' fills as a record: their count, then each as a float.</summary>
public static class FlagFills
{
    public const int MaxFlags = 64;

    public static ReadOnlySpan<byte> Write(NetworkWriter w, ReadOnlySpan<float> fills)
    {
        w.Reset();
        w.WritePackedUInt32((uint)fills.Length);
        foreach (float f in fills) w.WriteFloat(f);
        return w.Span;
    }

    /// <summary>Copies the recorded fills into <paramref name="into"/>, as far as both go; false when the record does not read.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, float[] into)
    {
        try
        {
            var r = new NetworkReader(data);
            uint n = r.ReadPackedUInt32();
            if (n > MaxFlags) return false;
            for (int i = 0; i < n; i++)
            {
                float f = r.ReadFloat();
                if (!float.IsFinite(f)) return false;
                if (i < into.Length) into[i] = f;
            }
            return true;
        }
        catch (NetworkReadException) { return false; }
    }
}
