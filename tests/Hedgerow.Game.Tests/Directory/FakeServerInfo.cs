/*
 * Holds settable listing values in memory, so a registration test can change the player count
 * between two updates.
 */
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

public sealed class FakeServerInfo : IDirectoryServerInfo
{
    public string ListingName { get; set; } = "HARBOR - CONQUEST";
    public int NetworkPort { get; set; } = 7777;
    public int ConnectedPlayers { get; set; }
    public int MaxConnections { get; set; } = 16;
}
