using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Tests.Support;

/// <summary>Every command or client remote call a peer receives, with its channel and argument bytes.</summary>
public sealed class CallLog
{
    public readonly record struct Call(RemoteCallKind Kind, uint CallId, uint NetId, int Channel, byte[] Arguments);

    public List<Call> Calls { get; } = new();

    public static CallLog On(LoopbackMatch.Peer peer) => On(peer.Network);

    public static CallLog On(NetworkSystem network)
    {
        var log = new CallLog();
        network.CallReceived += (_, kind, callId, netId, channel, args) => log.Calls.Add(new Call(kind, callId, netId, channel, args.ToArray()));
        return log;
    }

    public IEnumerable<Call> Of(uint callId) => Calls.Where(c => c.CallId == callId);
}
