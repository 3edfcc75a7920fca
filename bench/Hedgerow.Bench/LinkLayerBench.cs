/*
 * Measures what LinkSecretLayer costs per datagram in time and in allocated bytes. For each
 * payload size, Run registers a secret for a loopback peer, frames one datagram, and gives Measure
 * one closure for each direction. No socket is opened; the layer is called directly.
 */
using System.Diagnostics;
using System.Net;
using Hedgerow.Engine.Networking;

namespace Hedgerow.Bench;

/// <summary>
/// What the link's check costs every datagram: tagging and checksumming one going out, and checking one coming in,
/// for a pose-sized and a full-sized datagram; time and bytes allocated per datagram.
/// </summary>
public sealed class LinkLayerBench : IBenchmark
{
    public string Name => "link-layer";

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int n = options.Quick ? 50_000 : 500_000;
        foreach (int size in new[] { 60, 1200 })
        {
            var layer = new LinkSecretLayer();
            var peer = new IPEndPoint(IPAddress.Loopback, 7777);
            layer.Keep(peer, LinkSecretLayer.NewSecret());
            // Room behind the payload for what the layer adds when the length grows from size to
            // framedLength.
            var body = new byte[size + layer.ExtraPacketSizeForLayer];
            new Random(1).NextBytes(body.AsSpan(0, size));
            body[0] = 1; // a channelled data packet
            var framed = (byte[])body.Clone();
            int offset = 0, length = size;
            layer.ProcessOutBoundPacket(ref peer, ref framed, ref offset, ref length);
            int framedLength = length;

            yield return Measure($"{size} B out (tag, checksum)", n, () =>
            {
                // These go in by ref, so each call needs fresh locals, or one call's grown length
                // would feed the next.
                int o = 0, l = size;
                var data = body;
                layer.ProcessOutBoundPacket(ref peer, ref data, ref o, ref l);
            });
            var scratch = new byte[framed.Length];
            yield return Measure($"{size} B in (checksum, tag)", n, () =>
            {
                // Restores the framed bytes before each check, whatever the last call did to
                // scratch; the inbound time includes this copy.
                framed.AsSpan(0, framedLength).CopyTo(scratch);
                int l = framedLength;
                var data = scratch;
                layer.ProcessInboundPacket(ref peer, ref data, ref l);
                if (l != size) throw new InvalidOperationException("a good datagram was refused");
            });
        }
    }

    private static BenchResult Measure(string figure, int n, Action call)
    {
        // Untimed calls first, to keep first-call compilation out of the figures.
        for (int i = 0; i < 2000; i++) call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) call();
        sw.Stop();
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / n;
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / n;
        // The time goes into the label, as only bytes have a goal: 50 ms over 500,000 calls reads
        // 100 ns. The 0.5 tolerates one-off allocations such as the stopwatch, which spread over n
        // calls come close to zero.
        return new BenchResult($"{figure}: {ns:0} ns/datagram", bytes, "B/datagram", "0 B", bytes < 0.5);
    }
}
