namespace Hedgerow.Engine.Networking;

/// <summary>Transport and safety limits; both ends of a link should use the same connection key.</summary>
public sealed class NetworkSettings
{
    /// <summary>A peer that presents another key is refused: it speaks another protocol version.</summary>
    public string ConnectionKey { get; set; } = "Hedgerow/2";

    /// <summary>
    /// A peer silent for this long (milliseconds of the application's unscaled clock) is dropped. Long enough to ride
    /// out the few seconds a phone's or a home router's network drops out for, short enough that a dead peer's
    /// soldier does not stand about for long.
    /// </summary>
    public int DisconnectTimeoutMs { get; set; } = 10000;

    /// <summary>A client that sends more messages than this in one second is disconnected for flooding.</summary>
    public int MaxMessagesPerSecond { get; set; } = 2000;

    /// <summary>
    /// Commands a connection may send per second, over a burst of <see cref="CommandBurst"/>; more are dropped. Far
    /// above what a player sends (a soldier firing its fastest weapon and hitting with every shot sends about 25).
    /// </summary>
    public float CommandsPerSecond { get; set; } = 100f;

    public int CommandBurst { get; set; } = 200;

    /// <summary>Connections the server holds at once from one address (a household or a café shares one).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 4;

    /// <summary>A connection that has no player this long after connecting (unscaled seconds) is closed, freeing its slot.</summary>
    public float PlayerDeadlineSeconds { get; set; } = 20f;

    /// <summary>A client whose malformed messages reach this count is disconnected.</summary>
    public int MaxMalformedMessages { get; set; } = 20;

    /// <summary>Longest message accepted from a peer, in bytes.</summary>
    public int MaxMessageBytes { get; set; } = 256 * 1024;

    /// <summary>How long a call for an object that has not been spawned yet waits for it (unscaled seconds).</summary>
    public float PendingCallTimeout { get; set; } = 2f;

    /// <summary>How many such calls may wait at once; the oldest gives way.</summary>
    public int MaxPendingCalls { get; set; } = 512;
}

/// <summary>How much the layer itself logs. Errors still pass at <see cref="Error"/>.</summary>
public enum NetworkLogFilter
{
    Developer = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Off = 5,
}
