using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// Points a server list's search of this machine at one port nothing listens on: a game someone runs here on the
/// usual ports must not turn up in lists the tests count. Tests of the search set its range themselves.
/// </summary>
public static class QuietNearby
{
    public static DirectoryServerList AskNowhere(DirectoryServerList list)
    {
        list.Nearby.FirstPort = Support.FreePort.Udp();
        list.Nearby.PortCount = 1;
        return list;
    }
}
