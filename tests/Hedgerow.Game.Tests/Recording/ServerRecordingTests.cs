/*
 * Runs real matches on a dedicated server and on a host, then looks at the files they leave in
 * their recordings folders. The server test reads its file while the match is still being played,
 * and checks that old recordings were cleared when the new one began. The host test plays a whole
 * match and looks only after the application is disposed, since that is when the file is finished.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Match;
using Hedgerow.Game.Recording;
using Hedgerow.Game.Tests.Directory;
using RecordingFile = Hedgerow.Game.Recording.Recording;

namespace Hedgerow.Game.Tests.Recording;

/// <summary>Which matches are recorded where, written as they go, and how many recordings are kept.</summary>
public sealed class ServerRecordingTests
{
    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The limit
    /// counts game time, not wall time: 120 s at 30 steps a second is at most about 3600 steps
    /// before the assertion fails with the scene and quit state.
    /// </summary>
    private static void StepUntil(Application app, Func<bool> condition, float gameSeconds, string what)
    {
        double until = app.Time.GameTimeAsDouble + gameSeconds;
        while (!condition())
        {
            Assert.True(app.Time.GameTimeAsDouble < until, $"{what} within {gameSeconds} s of game time (at {app.Time.GameTimeAsDouble:0.0} s, scene {app.Scenes.ActiveScene.Name}, quit {app.QuitRequested})");
            app.Step(1f / 30f);
        }
    }

    [Fact]
    public void The_dedicated_server_records_its_match_as_it_goes_into_its_recordings_folder_and_keeps_the_newest()
    {
        // The server's own content, made before its clock starts, as the executable does while it starts up.
        Hedgerow.Game.Content.GameContent.Get(Hedgerow.Game.Content.GameContent.DefaultSeed, Hedgerow.Game.Content.ContentProfile.Simulation).WaitForBackground();
        using var server = new AssembledDedicatedServer(LoopbackDirectory.Unreachable(), "max bots=6\n");
        var app = server.App;
        // The limit and the old files must be in place before the match starts, as the clearing is
        // expected to be done by the time recording is seen.
        app.Preferences.SetInt(RecordingSettings.RecordingsKept, 3);
        string folder = RecordingSettings.FolderOf(app)!;
        System.IO.Directory.CreateDirectory(folder);
        string[] old = ["2026-12-01_10-00-00_Thornfield_conquest.hrec", "2026-12-02_10-00-00_Thornfield_conquest.hrec",
            "2026-12-03_10-00-00_Thornfield_teamMatch.hrec", "2026-12-04_10-00-00_Thornfield_conquest.hrec"];
        // The contents do not matter here: these files are listed and cleared without being
        // readable recordings.
        foreach (string name in old) File.WriteAllBytes(Path.Combine(folder, name), new byte[100]);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a recording");

        StepUntil(app, () => MatchRecorder.Of(app) is { IsRecording: true }, 120f, "the match being recorded");
        string path = MatchRecorder.Of(app)!.FilePath!;
        Assert.Equal(folder, Path.GetDirectoryName(path));
        Assert.Matches(@"^\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_Thornfield_(conquest|teamMatch)\.hrec$", Path.GetFileName(path));
        // The oldest two made room: three kept with the one being written, and what is no recording stays.
        Assert.Equal([old[2], old[3], Path.GetFileName(path)], RecordingStore.List(folder).Select(f => f.Name));
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));

        // What is written so far reads as a recording cut short: nothing waits for the match's end.
        double start = app.Time.GameTimeAsDouble;
        StepUntil(app, () => app.Time.GameTimeAsDouble - start > 10, 20f, "ten seconds of the match");
        var sofar = RecordingFile.Load(path);
        Assert.False(sofar.Complete);
        // The lower bound leaves room for up to two seconds not yet written; the upper one for
        // what was recorded before the start time was taken.
        Assert.InRange(sofar.LengthMilliseconds, 8000, 11000);
        Assert.True(sofar.KeyframeIndexes.Count >= 4);
        Assert.Equal(0, app.Log.ErrorCount);
    }

    /// <summary>
    /// The null row leaves the preference unset and so checks the default, which is not to record.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    public void A_host_records_its_matches_only_when_its_setting_says_so(int? setting, bool recorded)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hedgerow-host-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var app = new Application(new ApplicationOptions
            {
                Name = "host",
                Environment = new AppEnvironment { IsHeadless = true, DataDirectory = folder },
            });
            var lines = new List<string>();
            // Collected only to explain a failure of the last assertion.
            app.Log.MessageLogged += (_, text) => lines.Add(text);
            if (setting != null) app.Preferences.SetInt(RecordingSettings.RecordHostedMatches, setting.Value);
            app.Preferences.SetInt(PreferenceKeys.TimeLimit, 1);
            app.Preferences.SetInt(Hedgerow.Game.Bots.NpcRules.MaxNpcKey, 4);
            var result = SimulatedMatch.Play(app, GameManager.MatchType.teamMatch);
            Assert.NotNull(result);
            // Disposing takes the match scene down, which finishes the file, so it must come
            // before the folder is read. The using disposes the application a second time when the
            // block ends.
            app.Dispose();
            var files = RecordingStore.List(RecordingSettings.FolderOf(app)!);
            Assert.Equal(recorded ? 1 : 0, files.Count);
            if (recorded) Assert.True(RecordingFile.Load(files[0].FullName).Complete, "the recording is finished when its match scene goes: " + string.Join(" / ", lines));
        }
        finally
        {
            // Deleting a missing folder throws, which would hide the failure that led here.
            if (System.IO.Directory.Exists(folder)) System.IO.Directory.Delete(folder, recursive: true);
        }
    }
}
