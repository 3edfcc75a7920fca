namespace Hedgerow.Engine.Networking;

/// <summary>
/// Sees, in order, every message the server sends to all its ready clients: spawns (as a client that owns none
/// of them gets them), removals and client remote calls. Calls meant for one client alone are not shown.
/// </summary>
public interface IServerTap
{
    void Sent(ReadOnlySpan<byte> message, int channel);
}

// What a recording of a match needs from the server: the traffic every watcher gets, and the world as a joiner
// would be sent it now.
public sealed partial class NetworkServer
{
    private readonly NetworkWriter _tapWriter = new(64);

    /// <summary>The one tap of this server, if any: set while something records its traffic.</summary>
    public IServerTap? Tap { get; set; }

    private void TapSpawn(NetworkIdentity identity)
    {
        WriteSpawn(_tapWriter, identity, localPlayer: false);
        Tap?.Sent(_tapWriter.Span, NetworkChannels.Default);
    }

    /// <summary>The spawn message of every object spawned now, oldest first, as a joiner that owns none of them would get them.</summary>
    public void WriteWorld(IServerTap to)
    {
        _ordered.Clear();
        _ordered.AddRange(_system.Spawned.Values);
        _ordered.Sort(static (a, b) => a.NetId.CompareTo(b.NetId));
        foreach (var identity in _ordered)
        {
            if (identity.IsDestroyed || !identity.IsServer) continue;
            WriteSpawn(_tapWriter, identity, localPlayer: false);
            to.Sent(_tapWriter.Span, NetworkChannels.Default);
        }
        _ordered.Clear();
    }

    /// <summary>The message that tells a client to load the scene the server is in.</summary>
    public void WriteSceneChange(IServerTap to)
    {
        _tapWriter.Reset();
        _tapWriter.WriteByte((byte)MessageKind.SceneChange);
        _tapWriter.WriteString(NetworkSceneName);
        to.Sent(_tapWriter.Span, NetworkChannels.Default);
    }
}
