using System.Net;
using System.Net.Sockets;

namespace Hedgerow.Game.Tests.Faults;

/// <summary>What a link does to the datagrams it carries, the same in both directions.</summary>
public readonly record struct LinkFaults(double Loss, double LatencySeconds, double JitterSeconds = 0)
{
    public static LinkFaults None => new(0, 0);

    /// <summary>A poor mobile link: one datagram in ten lost, 150 ms each way.</summary>
    public static LinkFaults Poor => new(0.10, 0.150);
}

/// <summary>
/// A bad wire between one client and the host, made of two loopback UDP sockets: the client connects to
/// <see cref="Port"/>, the link forwards to the host from a port of its own (so the host sees it as the client).
/// Every datagram is lost or held back as <see cref="Faults"/> says, decided by a random sequence from the seed in
/// the order the datagrams arrive. Time is the caller's: <see cref="Pump"/> with the match's clock moves everything
/// that is due, so a stepped match sees the same latency however fast it runs. The transport's own loss
/// simulation is compiled out of its package, which is why this exists.
/// </summary>
public sealed class FaultyLink : IDisposable
{
    private const int MaxDatagram = 2048;
    private const int MaxCaptured = 4096;

    private readonly Socket _clientSide;
    private readonly Socket _hostSide;
    private readonly IPEndPoint _host;
    private readonly Random _random;
    private readonly byte[] _buffer = new byte[MaxDatagram];
    private readonly PriorityQueue<Datagram, (double Due, long Order)> _inFlight = new();
    private readonly List<byte[]> _captured = new();
    private readonly List<Datagram> _held = new();
    private EndPoint? _client;
    private long _order;
    private bool _cut;
    private bool _holding;

    private readonly record struct Datagram(byte[] Data, bool ToHost);

    public FaultyLink(int hostPort, LinkFaults faults, int seed)
    {
        Faults = faults;
        _random = new Random(seed);
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _clientSide = Open();
        _hostSide = Open();
    }

    public LinkFaults Faults { get; set; }

    /// <summary>Where the client should connect.</summary>
    public int Port => ((IPEndPoint)_clientSide.LocalEndPoint!).Port;

    /// <summary>The address the host sees for this client.</summary>
    public IPEndPoint HostFacingEndPoint => (IPEndPoint)_hostSide.LocalEndPoint!;

    public long Forwarded { get; private set; }
    public long Dropped { get; private set; }

    /// <summary>The client's datagrams to the host seen so far (the first few thousand), for replaying them.</summary>
    public IReadOnlyList<byte[]> CapturedToHost => _captured;

    /// <summary>Takes what arrived on both sides and delivers everything due by <paramref name="now"/> (seconds).</summary>
    public void Pump(double now)
    {
        Receive(_clientSide, toHost: true, now);
        Receive(_hostSide, toHost: false, now);
        while (_inFlight.TryPeek(out var datagram, out var key) && key.Due <= now)
        {
            _inFlight.Dequeue();
            Deliver(datagram);
        }
    }

    /// <summary>
    /// Everything that reaches the link from now on waits, both ways, until <see cref="Release"/>: a stall on the
    /// wire that ends with all of it arriving at once, in the order it was sent, with no resend needed.
    /// </summary>
    public void Hold() => _holding = true;

    /// <summary>Delivers what <see cref="Hold"/> kept back, in order, and lets traffic through again.</summary>
    public void Release()
    {
        _holding = false;
        foreach (var datagram in _held) Deliver(datagram);
        _held.Clear();
    }

    /// <summary>The wire is cut: nothing more passes either way, as when a machine loses its network or dies.</summary>
    public void Cut()
    {
        _cut = true;
        _inFlight.Clear();
        _held.Clear();
    }

    /// <summary>Sends raw bytes to the host from this client's address, as if the client had sent them.</summary>
    public void InjectToHost(ReadOnlySpan<byte> datagram)
    {
        if (!_cut) _hostSide.SendTo(datagram, SocketFlags.None, _host);
    }

    private void Receive(Socket socket, bool toHost, double now)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try { length = socket.ReceiveFrom(_buffer, ref from); }
            catch (SocketException) { continue; } // a port-unreachable report from an earlier send
            if (_cut) continue;
            if (toHost)
            {
                _client ??= from;
                if (!from.Equals(_client)) continue;
            }
            else if (!from.Equals(_host)) continue;

            var data = _buffer.AsSpan(0, length).ToArray();
            if (toHost && _captured.Count < MaxCaptured) _captured.Add(data);
            if (_holding)
            {
                _held.Add(new Datagram(data, toHost));
                continue;
            }
            var faults = Faults;
            if (faults.Loss > 0 && _random.NextDouble() < faults.Loss)
            {
                Dropped++;
                continue;
            }
            double delay = faults.LatencySeconds + (faults.JitterSeconds > 0 ? _random.NextDouble() * faults.JitterSeconds : 0);
            if (delay <= 0) Deliver(new Datagram(data, toHost));
            else _inFlight.Enqueue(new Datagram(data, toHost), (now + delay, _order++));
        }
    }

    private void Deliver(Datagram datagram)
    {
        Forwarded++;
        try
        {
            if (datagram.ToHost) _hostSide.SendTo(datagram.Data, _host);
            else if (_client != null) _clientSide.SendTo(datagram.Data, _client);
        }
        catch (SocketException)
        {
            // The other end has gone; a real wire would lose the datagram too.
        }
    }

    private static Socket Open()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    public void Dispose()
    {
        _clientSide.Dispose();
        _hostSide.Dispose();
    }
}
