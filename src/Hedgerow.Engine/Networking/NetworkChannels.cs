using LiteNetLib;

namespace Hedgerow.Engine.Networking;

/// <summary>
/// The numbered channels every peer configures alike: 0 and 1 reliable and ordered, 2 sequenced (a later pose
/// supersedes an earlier one; late ones are dropped). Each maps to its own transport channel, so the sequenced
/// channel keeps its number on arrival.
/// </summary>
public static class NetworkChannels
{
    public const int Default = 0;
    public const int Shots = 1;
    public const int Poses = 2;
    public const int Count = 3;

    public static bool IsValid(int channel) => channel is >= 0 and < Count;

    internal static DeliveryMethod Delivery(int channel) => channel == Poses ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
}
