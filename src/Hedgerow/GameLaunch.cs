using Hedgerow.Engine.Core;
using Hedgerow.Game;

namespace Hedgerow;

/// <summary>What the command line asks of the game itself: the game installed, and the quick match to go into.</summary>
public static class GameLaunch
{
    public static void Install(Application app, LaunchOptions options)
    {
        GameAssembly.Install(app);
        if (QuickMatchOf(options) is { } quick) app.Services.Set(quick);
    }

    /// <summary>"--host" hosts on the default port or the one "--port" gives; "--join" connects to the given address.</summary>
    public static GameAssembly.QuickMatch? QuickMatchOf(LaunchOptions options) =>
        options.Host ? GameAssembly.QuickMatch.Host(options.Port ?? GameAssembly.QuickMatch.DefaultPort)
        : options.Join is { } join ? GameAssembly.QuickMatch.Join(join.Address, join.Port)
        : null;
}
