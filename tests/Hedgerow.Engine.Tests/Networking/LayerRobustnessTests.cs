/*
 * Drives real hosts and clients over loopback with messages built by hand, to show that bad,
 * excessive or early messages do limited harm. Tests of the server pair a Host with a RawPeer
 * acting as client; tests of the client use ConnectInScene, where the RawPeer acts as server and
 * sends what Call and Spawn build. Time moves only when a test steps both ends, usually through
 * StepUntil. The message builders must keep the field order the layer reads.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Engine.Tests.Networking;

public class LayerRobustnessTests
{
    private sealed class Host : IDisposable
    {
        public readonly Application App = new(new ApplicationOptions { Name = "host" });
        public readonly NetworkManager Manager;
        public readonly List<string> Log = new();

        public Host(Action<NetworkSettings>? settings = null)
        {
            // Subscribed before the manager exists, so lines logged while the host starts are in
            // the list too.
            App.Log.MessageLogged += (_, text) => Log.Add(text);
            using (App.Enter()) Manager = App.CreateObject("NetworkManager").AddComponent<NetworkManager>();
            Manager.PlayerTemplate = Probe.Template;
            // Port 0 lets the system pick a free port, so tests do not collide; the number chosen
            // is read back through Port after the start.
            Manager.NetworkPort = 0;
            // Applied before StartHost, so a test's limits are in place before any peer connects.
            settings?.Invoke(Manager.Settings);
            Assert.True(Manager.StartHost());
        }

        public int Port => Manager.Server!.Port;
        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// The condition is checked before each step, so no step runs if it already holds. It is
    /// evaluated once more by the final assert and must therefore be repeatable. The default of 300
    /// frames is 5 seconds of simulated time at 1/60 s each.
    /// </summary>
    private static void StepUntil(Func<bool> condition, Action step, int frames = 300)
    {
        for (int i = 0; i < frames && !condition(); i++) step();
        Assert.True(condition());
    }

    /// <summary>
    /// A call id takes four bytes, lowest first, so ef be ad de reads as 0xdeadbeef. In the cut-off
    /// add-player message, the 0x09 promises nine bytes and only one follows.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 99 })]                                        // unknown kind
    [InlineData(new byte[] { 1, 0x01 })]                                   // command cut off in its call id
    [InlineData(new byte[] { 1, 0xef, 0xbe, 0xad, 0xde, 0x01 })]           // unknown call id
    [InlineData(new byte[] { 5, 0x00, 0x09, 0x01 })]                       // add-player extra message cut off
    [InlineData(new byte[] { 5, 0x40, 0x00 })]                             // controller id out of range
    public void A_malformed_message_is_dropped_and_logged_and_the_peer_carries_on(byte[] payload)
    {
        using var host = new Host();
        using var raw = new RawPeer();
        raw.Connect(host.Port);
        StepUntil(() => raw.Connected && raw.Received.Count > 0, () => { host.App.Step(1 / 60f); raw.Step(); });
        // All three messages use channel 0, which is reliable and ordered, so the bad one is
        // handled before the valid two. A count of 2, the host's own player and the peer's, then
        // proves that the connection still works after the drop.
        raw.Send(payload);
        raw.Send([(byte)MessageKind.Ready]);
        raw.Send([(byte)MessageKind.AddPlayer, 0x00, 0x00]);
        StepUntil(() => NetworkSystem.For(host.App).SpawnedCount == 2, () => { raw.Step(); host.App.Step(1 / 60f); });
        Assert.Contains(host.Log, l => l.StartsWith("[Network] Dropped a malformed message from connection 1", StringComparison.Ordinal));
        Assert.False(raw.Disconnected);
    }

    [Fact]
    public void A_peer_that_keeps_sending_malformed_messages_is_disconnected()
    {
        using var host = new Host(s => s.MaxMalformedMessages = 5);
        using var raw = new RawPeer();
        raw.Connect(host.Port);
        StepUntil(() => raw.Connected, () => { host.App.Step(1 / 60f); raw.Step(); });
        // With the limit set to 5, these five messages of an unknown kind are enough to end the
        // connection.
        for (int i = 0; i < 5; i++) raw.Send([77]);
        StepUntil(() => raw.Disconnected, () => { raw.Step(); host.App.Step(1 / 60f); });
        Assert.Equal((byte)NetworkError.BadMessage, raw.DisconnectCode);
    }

    [Fact]
    public void A_peer_that_floods_is_disconnected()
    {
        using var host = new Host(s => s.MaxMessagesPerSecond = 100);
        using var raw = new RawPeer();
        raw.Connect(host.Port);
        StepUntil(() => raw.Connected, () => { host.App.Step(1 / 60f); raw.Step(); });
        // All 150 are sent without a step between them, well over the limit of 100 per second.
        // Each is of a known kind, and the code checked below tells this disconnection apart from
        // one for malformed messages.
        for (int i = 0; i < 150; i++) raw.Send([(byte)MessageKind.Ready]);
        StepUntil(() => raw.Disconnected, () => { raw.Step(); host.App.Step(1 / 60f); });
        Assert.Equal((byte)NetworkError.Flooding, raw.DisconnectCode);
        Assert.Contains(host.Log, l => l.Contains("disconnected for flooding"));
        // The host's own local connection stays in the list; the remote one must be gone.
        Assert.DoesNotContain(host.Manager.Server!.Connections, c => !c.IsLocal);
    }

    [Fact]
    public void A_call_that_throws_costs_only_itself()
    {
        using var host = new Host();
        var client = new Application(new ApplicationOptions { Name = "client" });
        try
        {
            NetworkManager cm;
            using (client.Enter()) cm = client.CreateObject("NetworkManager").AddComponent<NetworkManager>();
            cm.PlayerTemplate = Probe.Template;
            cm.NetworkAddress = "127.0.0.1";
            cm.NetworkPort = host.Port;
            cm.StartClient();
            void Both() { host.App.Step(1 / 60f); client.Step(1 / 60f); }
            // Both players must exist on the client before the calls go out, because the copy is
            // looked up there by net id.
            StepUntil(() => NetworkSystem.For(client).SpawnedCount == 2, Both);
            var onHost = NetworkSystem.For(host.App).SpawnedObjects.First().GetComponent<Probe>()!;
            // The throwing call goes first, so the ping arriving after it shows that the failure
            // did not stop later calls. Only the 2 is recorded, on the client's copy and on the
            // host's own object, and the client logs exactly one error.
            onHost.RpcBoom(1);
            onHost.RpcPing(2);
            var copy = NetworkSystem.For(client).FindIdentity(onHost.NetId)!.GetComponent<Probe>()!;
            StepUntil(() => copy.Received.Count == 1, Both);
            Assert.Equal([2], copy.Received);
            Assert.Equal([2], onHost.Received);
            Assert.Equal(1, client.Log.ErrorCount);
        }
        finally { client.Dispose(); }
    }

    [Fact]
    public void A_call_for_an_object_not_spawned_yet_waits_and_one_for_a_destroyed_object_is_dropped()
    {
        var app = new Application(new ApplicationOptions { Name = "client" });
        using var server = new RawPeer();
        try
        {
            var both = ConnectInScene(app, server, Probe.Template);
            // The call travels on the shot channel and overtakes the spawn of its object.
            server.Send(Call(Probe.RpcPingId, 5, 42), channel: 1);
            // A fixed number of frames rather than StepUntil: the call has no visible effect to
            // wait for, so it is just given time to arrive.
            for (int i = 0; i < 10; i++) both();
            var client = NetworkSystem.For(app).Client!;
            Assert.Equal(1, client.PendingCallCount);
            server.Send(Spawn(5));
            StepUntil(() => NetworkSystem.For(app).FindIdentity(5) != null, both);
            var probe = NetworkSystem.For(app).FindIdentity(5)!.GetComponent<Probe>()!;
            // Checked with no further step after the object appears, so the held call must have
            // run in the same step that spawned it.
            Assert.Equal([42], probe.Received);
            // An id that was never seen made the call wait, but the id of a destroyed object must
            // not: the pending count stays 0 and 43 is never recorded.
            server.Send([(byte)MessageKind.Destroy, 5]);
            server.Send(Call(Probe.RpcPingId, 5, 43), channel: 1);
            for (int i = 0; i < 10; i++) both();
            Assert.Null(NetworkSystem.For(app).FindIdentity(5));
            Assert.Equal(0, client.PendingCallCount);
            Assert.Equal([42], probe.Received);
        }
        finally { app.Dispose(); }
    }

    /// <summary>A behaviour whose calls register only when a copy of it is first met: its template lives elsewhere.</summary>
    private sealed class FirstMetProbe : NetworkBehaviour
    {
        public const uint RpcMarkId = 0x7e57_0101;
        public readonly List<int> Received = new();

        /// <summary>
        /// An explicit static constructor runs only when an instance is made or a static member is
        /// first used. RpcMarkId is a constant, which is compiled into its users, so naming it does
        /// not register the call. The handler reads one packed integer, matching what Call writes.
        /// </summary>
        static FirstMetProbe() => RemoteCalls.Register(RpcMarkId, "RpcMark", RemoteCallKind.ClientRpc, typeof(FirstMetProbe), NetworkChannels.Default,
            static (NetworkBehaviour b, ref NetworkReader r) => ((FirstMetProbe)b).Received.Add(r.ReadPackedInt32()));
    }

    /// <summary>
    /// Kept outside FirstMetProbe so that reading the template does not run that class's static
    /// constructor. The probe is only touched when the lambda builds an object.
    /// </summary>
    private static class FirstMetTemplate
    {
        public static readonly Template Template = new("FirstMetProbe", root =>
        {
            root.AddComponent<NetworkIdentity>();
            root.AddComponent<FirstMetProbe>();
        });
    }

    [Fact]
    public void A_call_of_a_kind_of_object_not_met_yet_waits_for_its_object_and_a_call_no_behaviour_has_is_malformed()
    {
        var app = new Application(new ApplicationOptions { Name = "client" });
        var log = new List<string>();
        app.Log.MessageLogged += (_, text) => log.Add(text);
        using var server = new RawPeer();
        try
        {
            var both = ConnectInScene(app, server, FirstMetTemplate.Template);
            // Nothing of this kind has been met yet, so its call is not registered when it overtakes the spawn.
            Assert.False(RemoteCalls.TryGet(FirstMetProbe.RpcMarkId, out _));
            server.Send(Call(FirstMetProbe.RpcMarkId, 7, 42), channel: 1);
            for (int i = 0; i < 10; i++) both();
            Assert.Equal(1, NetworkSystem.For(app).Client!.PendingCallCount);
            server.Send(Spawn(7, FirstMetTemplate.Template));
            // Until the object is there, the chain gives null, and null == 1 is false, so the wait
            // simply goes on.
            StepUntil(() => NetworkSystem.For(app).FindIdentity(7)?.GetComponent<FirstMetProbe>()?.Received.Count == 1, both);
            Assert.Equal([42], NetworkSystem.For(app).FindIdentity(7)!.GetComponent<FirstMetProbe>()!.Received);
            Assert.DoesNotContain(log, l => l.Contains("malformed", StringComparison.Ordinal));

            // Object 7 is spawned by now, so the call has no unmet object left to wait for, and
            // its id must be reported as unknown.
            server.Send(Call(0xdead_beef, 7, 1), channel: 1);
            StepUntil(() => log.Any(l => l.Contains("unknown client remote call id 0xdeadbeef", StringComparison.Ordinal)), both);
        }
        finally { app.Dispose(); }
    }

    /// <summary>
    /// A client of the application connected to a raw server that speaks for the host, its scene changed: the server
    /// then sends calls and spawns by hand. Returns one step of both.
    /// </summary>
    private static Action ConnectInScene(Application app, RawPeer server, Template spawnable)
    {
        // Listening comes first because the port is known only after that. The template is
        // registered before the client starts, so a later spawn can find it, and with
        // AutoCreatePlayer off the client does not ask for a player of its own.
        server.Listen();
        NetworkManager manager;
        using (app.Enter()) manager = app.CreateObject("NetworkManager").AddComponent<NetworkManager>();
        manager.SpawnableTemplates.Add(spawnable);
        manager.AutoCreatePlayer = false;
        manager.NetworkAddress = "127.0.0.1";
        manager.NetworkPort = server.Port;
        manager.StartClient();
        // The returned closure drives the same app and server that the caller made and still has
        // to dispose.
        void Both() { app.Step(1 / 60f); server.Step(); }
        StepUntil(() => server.Connected, Both);
        server.Send([(byte)MessageKind.SceneChange, 0]);
        Both();
        return Both;
    }

    /// <summary>
    /// The call id has a fixed four bytes, while the net id and the argument are packed. The
    /// argument must match what the registered handler reads.
    /// </summary>
    private static byte[] Call(uint callId, uint netId, int arg)
    {
        var w = new NetworkWriter();
        w.WriteByte((byte)MessageKind.ClientRpc);
        w.WriteUInt32(callId);
        w.WritePackedUInt32(netId);
        w.WritePackedInt32(arg);
        return w.Span.ToArray();
    }

    /// <summary>
    /// The asset id selects the template on the client, so it must belong to the one given to
    /// ConnectInScene. With no template passed, it is the Probe's.
    /// </summary>
    private static byte[] Spawn(uint netId, Template? template = null)
    {
        var w = new NetworkWriter();
        w.WriteByte((byte)MessageKind.Spawn);
        w.WritePackedUInt32(netId);
        w.WriteUInt32((template ?? Probe.Template).AssetId);
        w.WriteByte(0);
        w.WritePackedInt32(-1);
        w.WriteVector3(new Vector3(1, 2, 3));
        w.WriteQuaternion(Quaternion.Identity);
        return w.Span.ToArray();
    }
}
