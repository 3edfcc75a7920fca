using System.Runtime;

namespace Hedgerow;

/// <summary>
/// The runtime's multicore JIT: each start records which methods it compiled, and the next start compiles them on
/// a spare core ahead of their first call, so the window, the start-up gate and the menu wait for less compiling
/// on the main thread. The record sits in the data folder beside the preferences, as a returning player's does.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataDir)
    {
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(FileName);
    }
}
