using Hedgerow.Game.Tests.Support;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// One game application pointed at a directory, stepped at 10 frames a second. Web requests are let finish between
/// frames without moving the clock, so the waits between requests are exact whatever the machine's speed.
/// </summary>
public sealed class DirectoryGameHarness : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public DirectoryGameHarness(string serverLink, string version = "1.0.0")
    {
        App = new Application(new ApplicationOptions
        {
            Name = "directory-test",
            Environment = new AppEnvironment { IsHeadless = true, IsServer = true, Version = version, Locale = TestLocale.Chinese },
        });
        Assert.True(DirectorySettings.TryCreate(serverLink, out var settings, out var error), error);
        App.Services.Set(settings);
        App.Log.MessageLogged += (level, text) =>
        {
            lock (_log) _log.Add((level, text));
        };
    }

    public Application App { get; }

    public T Add<T>(string name = "directory") where T : Component, new() => App.CreateObject(name).AddComponent<T>()!;

    /// <summary>A server list of its own, asking nothing nearby that the tests did not start.</summary>
    public DirectoryServerList AddServerList() => QuietNearby.AskNowhere(Add<DirectoryServerList>("menu"));

    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public IReadOnlyList<string> AllLines()
    {
        lock (_log) return _log.Select(l => l.Text).ToList();
    }

    /// <summary>Runs frames for this many seconds of time, calling <paramref name="eachFrame"/> before each.</summary>
    public void Run(double seconds, Action? eachFrame = null)
    {
        int frames = (int)Math.Round(seconds * 10);
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            App.Step(0.1f);
            Settle();
        }
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="limitSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 20, Action? eachFrame = null)
    {
        for (int i = 0; i < limitSeconds * 10; i++)
        {
            if (condition()) return;
            eachFrame?.Invoke();
            App.Step(0.1f);
            Settle();
        }
        Assert.True(condition(), $"not reached within {limitSeconds} s; log:\n{string.Join("\n", AllLines())}");
    }

    /// <summary>Waits (in real time) for the requests in flight and hands their results over in frames of zero length.</summary>
    private void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (App.Web.InFlight > 0)
        {
            if (App.MainThread.Pending > 0) App.Step(0f);
            else if (DateTime.UtcNow > deadline) throw new TimeoutException("a web request did not finish within 60 s");
            else Thread.Sleep(1);
        }
    }

    public void Dispose() => App.Dispose();
}
