/*
 * Runs a headless server application inside the test process and presents its live state as the
 * listing that a directory registration publishes. The constructor works in a fixed order:
 * application, log capture, directory settings and region, network manager, then the registration,
 * which receives this object as its server info. Port and player count are read from the running
 * network server on each access, so the registration sees current values. Disposing the instance
 * disposes the application.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// A headless dedicated server of its own application: a network manager listening on a free loopback port and the
/// directory registration reading that port and its connections, as the match controller does for the real server.
/// </summary>
public sealed class ListedServer : IDisposable, IDirectoryServerInfo
{
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public ListedServer(string directoryLink, string listingName, Template soldier, string region)
    {
        ListingName = listingName;
        App = new Application(new ApplicationOptions
        {
            Name = listingName,
            Preferences = PreferenceStore.InMemory(),
            Environment = new AppEnvironment { IsHeadless = true, IsServer = true },
        });
        // Subscribed before the settings and components are set up, so Logged can also find
        // messages written while the server starts.
        App.Log.MessageLogged += (level, text) =>
        {
            // Logged takes the same lock, so a message arriving on another thread cannot change
            // the list while it is being searched.
            lock (_log) _log.Add((level, text));
        };
        Assert.True(DirectorySettings.TryCreate(directoryLink, out var settings, out var error), error);
        App.Services.Set(settings);
        App.Preferences.SetString(PreferenceKeys.Region, region);
        using (App.Enter())
        {
            Manager = App.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>()!;
            Manager.UsePlayerTemplates([soldier]);
            // Port 0 lets the system pick a free port. The number actually bound is read through
            // this class's NetworkPort, not from the manager.
            Manager.NetworkPort = 0;
            Manager.MaxConnections = 16;
            // Listening has to succeed before Begin, because the port and player count handed to
            // the registration both come from Server.
            if (!Manager.StartServer()) throw new InvalidOperationException($"{listingName} did not start listening");
            Registration = App.CreateObject("GameManager").AddComponent<DirectoryRegistration>()!;
            Registration.Begin(this);
        }
    }

    public Application App { get; }
    public CustomNetworkManager Manager { get; }
    public DirectoryRegistration Registration { get; }

    public NetworkServer Server => NetworkSystem.For(App).Server!;

    /// <summary>The address a player joins, as the directory lists it.</summary>
    public string Address => "127.0.0.1:" + NetworkPort;

    public IEnumerable<NetworkConnection> Players => Server.Connections.Where(c => c.IsConnected && !c.IsLocal);

    public bool Logged(string text)
    {
        lock (_log) return _log.Any(l => l.Text == text);
    }

    public string ListingName { get; }
    public int NetworkPort => Server.Port;
    public int ConnectedPlayers => Players.Count();
    public int MaxConnections => Manager.MaxConnections;

    public override string ToString() => ListingName;

    public void Dispose() => App.Dispose();
}
