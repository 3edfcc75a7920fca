/*
 * Gives the networking tests a component whose calls leave a visible trace. CmdPing ends in
 * RpcPing, whose handler adds the value to Received, while RpcBoom ends in a handler that throws.
 * Each method writes its argument behind a call id, and the handler registered for that id reads
 * it back in the same form.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Engine.Tests.Networking;

/// <summary>A small networked behaviour: a command relayed to a client remote call, and a call that throws.</summary>
public sealed class Probe : NetworkBehaviour
{
    /// <summary>
    /// The ids travel in the messages, so both ends must agree on them and no two may be equal.
    /// </summary>
    public const uint CmdPingId = 0x7e57_0001;
    public const uint RpcPingId = 0x7e57_0002;
    public const uint RpcBoomId = 0x7e57_0003;

    public readonly List<int> Received = new();

    /// <summary>
    /// Runs before the first use of Template or the first instance, so a test that touches Template
    /// has the handlers registered. Reading the constant ids does not trigger it.
    /// </summary>
    static Probe()
    {
        RemoteCalls.Register(CmdPingId, nameof(CmdPing), RemoteCallKind.Command, typeof(Probe), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((Probe)b).RpcPing(r.ReadPackedInt32()));
        RemoteCalls.Register(RpcPingId, nameof(RpcPing), RemoteCallKind.ClientRpc, typeof(Probe), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((Probe)b).Received.Add(r.ReadPackedInt32()));
        RemoteCalls.Register(RpcBoomId, nameof(RpcBoom), RemoteCallKind.ClientRpc, typeof(Probe), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => throw new InvalidOperationException("boom " + r.ReadPackedInt32()));
    }

    public static readonly Template Template = new("Probe", root =>
    {
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<Probe>();
    });

    public void CmdPing(int value)
    {
        if (!CanSendCommand(nameof(CmdPing))) return;
        // Where commands run locally no message is needed, so the value goes straight on to the
        // clients.
        if (RunsCommandsHere)
        {
            RpcPing(value);
            return;
        }
        var w = BeginCall(RemoteCallKind.Command, CmdPingId);
        w.WritePackedInt32(value);
        SendCommand(w, NetworkChannels.Default);
    }

    public void RpcPing(int value)
    {
        if (!CanSendRpc(nameof(RpcPing))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcPingId);
        w.WritePackedInt32(value);
        SendRpc(w, NetworkChannels.Default);
    }

    public void RpcBoom(int value)
    {
        if (!CanSendRpc(nameof(RpcBoom))) return;
        var w = BeginCall(RemoteCallKind.ClientRpc, RpcBoomId);
        w.WritePackedInt32(value);
        SendRpc(w, NetworkChannels.Default);
    }
}
