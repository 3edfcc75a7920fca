using System.Buffers.Binary;
using Hedgerow.Engine.Networking;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Recording;

/// <summary>
/// The client remote calls whose effect lasts until the next of their kind for the same object (poses, running,
/// ping, the match data, the score update): a keyframe keeps the last of each, so a jump that starts there shows
/// every soldier and bot where it stood and the match as it was. Any other call's effect is counted in the
/// keyframe's own state or is over within moments.
/// </summary>
public sealed class LastingCalls
{
    private static readonly HashSet<uint> Lasting =
    [
        PlayerNetTransform.RpcGetTransformId,
        NpcControl.RpcSyncTransformId,
        PlayerControl.RpcRunningId,
        PlayerControl.RpcUpdateLatencyId,
        GameManager.RpcSyncMatchId,
        GameManager.RpcUpdateScoreId,
    ];

    private readonly Dictionary<(uint CallId, uint NetId), (int Channel, byte[] Message, long Order)> _last = new();
    private long _order;

    /// <summary>Takes note of a message the server sent to every watcher.</summary>
    public void Saw(ReadOnlySpan<byte> message, int channel)
    {
        if (message.Length == 0) return;
        try
        {
            var r = new NetworkReader(message);
            var kind = (MessageKind)r.ReadByte();
            if (kind == MessageKind.Destroy)
            {
                uint gone = r.ReadPackedUInt32();
                foreach (var key in _last.Keys.Where(k => k.NetId == gone).ToArray()) _last.Remove(key);
                return;
            }
            if (kind != MessageKind.ClientRpc) return;
            uint callId = r.ReadUInt32();
            if (!Lasting.Contains(callId)) return;
            uint netId = r.ReadPackedUInt32();
            _last[(callId, netId)] = (channel, message.ToArray(), _order++);
        }
        catch (NetworkReadException) { }
    }

    /// <summary>The last lasting call of every object, in the order they were sent.</summary>
    public List<(int Channel, byte[] Message)> Current() =>
        _last.Values.OrderBy(v => v.Order).Select(v => (v.Channel, v.Message)).ToList();

    /// <summary>The call id of a client remote call message; 0 for any other message.</summary>
    public static uint CallIdOf(ReadOnlySpan<byte> message) =>
        message.Length >= 5 && message[0] == (byte)MessageKind.ClientRpc ? BinaryPrimitives.ReadUInt32LittleEndian(message[1..]) : 0;
}
