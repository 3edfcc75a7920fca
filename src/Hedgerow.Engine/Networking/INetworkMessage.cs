namespace Hedgerow.Engine.Networking;

/// <summary>A record the game sends through the layer (the extra message of an add-player request).</summary>
public interface INetworkMessage
{
    void Serialize(NetworkWriter writer);
    void Deserialize(ref NetworkReader reader);
}
