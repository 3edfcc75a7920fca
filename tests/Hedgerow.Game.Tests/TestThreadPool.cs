using System.Runtime.CompilerServices;

namespace Hedgerow.Game.Tests;

/// <summary>
/// Many of these tests step whole games synchronously on worker threads, side by side. The pool adds threads only
/// slowly beyond one per core, so on a fresh machine the work they queue (a content build, a web request's reply)
/// waited seconds for a thread while frames ran out. Starting with enough threads keeps the tests about the game.
/// </summary>
internal static class TestThreadPool
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
