namespace Hedgerow.Engine.Networking;

/// <summary>What the server tells its owner (the network manager) about its connections.</summary>
internal interface IServerCallbacks
{
    void ServerConnect(NetworkConnection conn);
    void ServerDisconnect(NetworkConnection conn);
    void ServerReady(NetworkConnection conn);
    void ServerAddPlayer(NetworkConnection conn, short playerControllerId, ReadOnlySpan<byte> extraMessage);
    void ServerError(NetworkConnection? conn, NetworkError error);
    void ServerSceneChanged(string sceneName);
}

/// <summary>What the client tells its owner about its link to the server.</summary>
internal interface IClientCallbacks
{
    void ClientConnect(NetworkConnection conn);
    void ClientSceneChanged(NetworkConnection conn);
    void ClientDisconnect(NetworkConnection conn);
    void ClientError(NetworkConnection conn, NetworkError error);
}
