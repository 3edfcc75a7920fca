using Hedgerow.Engine.Core;
using Hedgerow.Game.Content;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Recording;

namespace Hedgerow.Game.Tests.Recording;

/// <summary>
/// A conquest of 32 bots as the simulation plays it (the assembled game, hosted with the host's own soldier that
/// never deploys), recorded to a file once for the tests of this collection, with the live match's result.
/// </summary>
public sealed class RecordedMatch : IDisposable
{
    public const int Seed = 11;
    public const int Minutes = 3;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "hedgerow-rec-" + Guid.NewGuid().ToString("N"));
    public string File => Path.Combine(Folder, "match" + RecordingStore.Extension);
    public SimulatedMatchResult Live { get; }

    public RecordedMatch()
    {
        System.IO.Directory.CreateDirectory(Folder);
        GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
        using var app = NewApp("recorded match", Seed);
        app.Preferences.SetInt(PreferenceKeys.TimeLimit, Minutes);
        app.Services.Set(new RecordingRequest(File));
        Live = SimulatedMatch.Play(app, GameManager.MatchType.conquest)!;
        MatchRecorder.Of(app)!.Finish();
    }

    /// <summary>A fresh headless application of the game with no window, as the replay runs in.</summary>
    public Application NewApp(string name, int seed = 1)
    {
        var app = new Application(new ApplicationOptions
        {
            Name = name,
            Seed = seed,
            Environment = new AppEnvironment { IsHeadless = true, DataDirectory = Folder },
        });
        return app;
    }

    /// <summary>A replay of <paramref name="recording"/>, started and standing at the match's beginning.</summary>
    public (Application App, ReplayPlayer Player) StartReplay(Hedgerow.Game.Recording.Recording recording, string name)
    {
        var app = NewApp(name);
        GameAssembly.Install(app);
        var player = ReplayPlayer.Start(app, recording);
        while (!player.Started)
        {
            Assert.True(app.Time.GameTime < HeadlessReplay.SceneLoadLimitSeconds, "the replay's match scene came up");
            player.Step(HeadlessReplay.FrameTime);
        }
        return (app, player);
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class RecordedMatchCollection : ICollectionFixture<RecordedMatch>
{
    public const string Name = "recorded match";
}
