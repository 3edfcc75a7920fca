namespace Hedgerow.Game.Frontend;

/// <summary>What the dedicated server's registration reads from the match and the network manager at each request.</summary>
public interface IDirectoryServerInfo
{
    /// <summary>The listing name, fixed when the entry is created (<see cref="DirectoryForms.ListingName"/>).</summary>
    string ListingName { get; }

    /// <summary>The port players connect to.</summary>
    int NetworkPort { get; }

    /// <summary>Players connected now.</summary>
    int ConnectedPlayers { get; }

    /// <summary>The most connections the server takes.</summary>
    int MaxConnections { get; }
}
