using System.Collections.Concurrent;

namespace Hedgerow.Engine.Networking;

/// <summary>Runs a received call on a behaviour: reads the arguments in order and calls the body.</summary>
public delegate void RemoteCallHandler(NetworkBehaviour target, ref NetworkReader arguments);

public enum RemoteCallKind : byte
{
    Command = MessageKind.Command,
    ClientRpc = MessageKind.ClientRpc,
}

public sealed record RemoteCallInfo(uint CallId, string Name, RemoteCallKind Kind, Type ComponentType, int Channel, RemoteCallHandler Handler)
{
    /// <summary>How often one connection may send this command; beyond the connection's overall limit when set.</summary>
    public CallRate Rate { get; init; }
}

/// <summary>A command's own limit: so many a second over a burst; <see cref="None"/> leaves only the connection's.</summary>
public readonly record struct CallRate(float PerSecond, int Burst)
{
    public static CallRate None => default;
    public bool IsLimited => PerSecond > 0;
}

/// <summary>
/// Every command and client remote call, by its 32-bit call id. A behaviour type registers its calls from its
/// static constructor; ids are fixed numbers, the same in every build, so peers agree on them.
/// </summary>
public static class RemoteCalls
{
    private static readonly ConcurrentDictionary<uint, RemoteCallInfo> ById = new();

    public static void Register(uint callId, string name, RemoteCallKind kind, Type componentType, int channel, RemoteCallHandler handler,
        CallRate rate = default)
    {
        if (!NetworkChannels.IsValid(channel)) throw new ArgumentOutOfRangeException(nameof(channel));
        if (!typeof(NetworkBehaviour).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType} is not a network behaviour", nameof(componentType));
        var info = new RemoteCallInfo(callId, name, kind, componentType, channel, handler) { Rate = rate };
        var stored = ById.GetOrAdd(callId, info);
        if (stored.Name != name || stored.ComponentType != componentType)
            throw new InvalidOperationException($"call id 0x{callId:x8} of {name} is already taken by {stored.ComponentType.Name}.{stored.Name}");
    }

    public static bool TryGet(uint callId, out RemoteCallInfo info) => ById.TryGetValue(callId, out info!);

    /// <summary>Makes sure a behaviour type's calls are registered (its static constructor has run).</summary>
    internal static void EnsureRegistered(Type behaviourType)
    {
        for (var t = behaviourType; t != null && t != typeof(NetworkBehaviour); t = t.BaseType)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
    }
}

/// <summary>Sees every call message a peer receives, before it runs: for tests and traffic tools.</summary>
public delegate void RemoteCallObserver(NetworkConnection? from, RemoteCallKind kind, uint callId, uint netId, int channel, ReadOnlySpan<byte> arguments);
