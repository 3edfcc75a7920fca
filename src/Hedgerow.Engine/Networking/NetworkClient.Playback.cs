namespace Hedgerow.Engine.Networking;

// A client with no server behind it: it is fed a recording of what a server sent, message by message, and builds
// the world from them with the same handling as a live link. What it would send goes nowhere.
public sealed partial class NetworkClient
{
    /// <summary>Plays recorded traffic rather than talking to a server.</summary>
    public bool IsPlayback { get; private set; }

    internal void StartPlayback(string source)
    {
        IsPlayback = true;
        Active = true;
        Connection = new NetworkConnection(0, source, null, null) { IsConnected = true };
    }

    /// <summary>One recorded message, handled as if it had just come from the server.</summary>
    public void Play(ReadOnlySpan<byte> message, int channel)
    {
        if (!IsPlayback || !Active) throw new InvalidOperationException("only a playback client plays recorded messages");
        HandleMessage(message, channel);
    }

    /// <summary>
    /// Forgets the world built so far, as before a jump in the recording: the objects made at run time are
    /// destroyed (at the end of this frame), the scene's own become spawnable again, calls waiting for their
    /// object are dropped.
    /// </summary>
    public void ForgetWorld()
    {
        if (!IsPlayback) throw new InvalidOperationException("only a playback client forgets its world");
        foreach (var p in _pending) System.Buffers.ArrayPool<byte>.Shared.Return(p.Data);
        _pending.Clear();
        var copies = _system.Spawned.Values.ToArray();
        _system.Spawned.Clear();
        foreach (var identity in copies)
        {
            bool runtime = identity.SceneId == 0;
            uint sceneId = identity.SceneId;
            identity.Reset();
            if (runtime)
            {
                if (!identity.IsDestroyed) App.Destroy(identity.GameObject);
            }
            else if (!identity.IsDestroyed) _sceneObjects[sceneId] = identity;
        }
        Connection?.Players.Clear();
        _highestSpawned = 0;
    }
}
