using Hedgerow.Engine.Networking;

namespace Hedgerow.Game.Match;

// The match controller's three client remote calls, server to every client on channel 0. Sending needs a running
// server ("RPC Function X called on client."); the layer refuses a call that arrives where no client runs.
public sealed partial class GameManager
{
    public const uint RpcSyncMatchId = 0xaf2c7d99;
    public const uint RpcUpdateScoreId = 0xa2dec138;
    public const uint RpcVoteKickId = 0x36a444c1;

    public static readonly uint kRpcRpcSyncMatch = RpcSyncMatchId;
    public static readonly uint kRpcRpcUpdateScore = RpcUpdateScoreId;
    public static readonly uint kRpcRpcVoteKick = RpcVoteKickId;

    static GameManager()
    {
        RemoteCalls.Register(RpcSyncMatchId, nameof(RpcSyncMatch), RemoteCallKind.ClientRpc, typeof(GameManager),
            NetworkChannels.Default, static (NetworkBehaviour b, ref NetworkReader r) => ((GameManager)b).ApplyMatchData(r.ReadString()));
        RemoteCalls.Register(RpcUpdateScoreId, nameof(RpcUpdateScore), RemoteCallKind.ClientRpc, typeof(GameManager),
            NetworkChannels.Default, static (NetworkBehaviour b, ref NetworkReader r) => ((GameManager)b).ApplyScoreUpdate(r.ReadString()));
        RemoteCalls.Register(RpcVoteKickId, nameof(RpcVoteKick), RemoteCallKind.ClientRpc, typeof(GameManager),
            NetworkChannels.Default, static (NetworkBehaviour b, ref NetworkReader r) =>
            {
                uint id = r.ReadPackedUInt32();
                uint by = r.ReadPackedUInt32();
                ((GameManager)b).ShowVoteKick(id, by);
            });
    }

    public void RpcSyncMatch(string? _matchData)
    {
        if (!CanSendRpc(nameof(RpcSyncMatch))) return;
        NetworkWriter w = BeginCall(RemoteCallKind.ClientRpc, RpcSyncMatchId);
        w.WriteString(_matchData);
        SendRpc(w, NetworkChannels.Default);
    }

    public void RpcUpdateScore(string? _data)
    {
        if (!CanSendRpc(nameof(RpcUpdateScore))) return;
        NetworkWriter w = BeginCall(RemoteCallKind.ClientRpc, RpcUpdateScoreId);
        w.WriteString(_data);
        SendRpc(w, NetworkChannels.Default);
    }

    public void RpcVoteKick(uint _id, uint _by)
    {
        if (!CanSendRpc(nameof(RpcVoteKick))) return;
        NetworkWriter w = BeginCall(RemoteCallKind.ClientRpc, RpcVoteKickId);
        w.WritePackedUInt32(_id);
        w.WritePackedUInt32(_by);
        SendRpc(w, NetworkChannels.Default);
    }

    /// <summary>Every client opens the vote on player <paramref name="id"/>, started by <paramref name="by"/> (vote-kick work).</summary>
    partial void ShowVoteKick(uint id, uint by);
}
