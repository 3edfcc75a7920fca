namespace Hedgerow.Engine.Networking;

/// <summary>
/// Writers for messages being built. A call received on the host can send another while the first is still
/// being read, so each message gets its own writer; they come back after sending and are reused.
/// </summary>
internal static class NetworkWriterPool
{
    [ThreadStatic] private static Stack<NetworkWriter>? _free;

    public static NetworkWriter Rent()
    {
        var free = _free ??= new Stack<NetworkWriter>();
        if (free.TryPop(out var w))
        {
            w.Reset();
            return w;
        }
        return new NetworkWriter(512);
    }

    public static void Return(NetworkWriter w)
    {
        var free = _free ??= new Stack<NetworkWriter>();
        if (free.Count < 32) free.Push(w);
    }
}
