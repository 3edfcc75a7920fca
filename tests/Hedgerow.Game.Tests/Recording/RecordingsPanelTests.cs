/*
 * Drives the recordings panel of the assembled menu over a folder of four prepared files: two
 * whole copies of the fixture's recording, one cut in half and one that is plain text. A single
 * test goes through listing, deleting and playing in that order, and each stage relies on the list
 * the one before it left. Playing swaps the menu scene for the match scene, and stopping the
 * player brings the menu back.
 */
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Recording;
using Hedgerow.Game.Tests.Directory;
using Hedgerow.Game.Tests.Frontend;

namespace Hedgerow.Game.Tests.Recording;

/// <summary>The menu's recordings panel over a folder of kept recordings: what it lists, deleting one, and playing one and leaving it back to the menu.</summary>
[Collection(RecordedMatchCollection.Name)]
public sealed class RecordingsPanelTests(RecordedMatch match) : IDisposable
{
    /// <summary>
    /// A new name per test instance keeps the deletion below away from the fixture's shared
    /// recording, which is only read.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "hedgerow-panel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_panel_lists_the_kept_recordings_newest_first_deletes_one_and_plays_one_back_to_the_menu()
    {
        string folder = Path.Combine(_data, RecordingSettings.FolderName);
        System.IO.Directory.CreateDirectory(folder);
        byte[] whole = File.ReadAllBytes(match.File);
        string older = Path.Combine(folder, "2026-12-01_10-00-00_Thornfield_conquest.hrec");
        string cut = Path.Combine(folder, "2026-12-02_10-00-00_Thornfield_conquest.hrec");
        string newest = Path.Combine(folder, "2026-12-03_10-00-00_Thornfield_conquest.hrec");
        File.WriteAllBytes(older, whole);
        // Half the file loses the footer with the result, so this row must say it was cut short
        // instead of showing a score.
        File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
        File.WriteAllBytes(newest, whole);
        // It has the right extension and the latest date, so it would head the list if it were
        // shown; instead it appears only in the status line's counts.
        File.WriteAllText(Path.Combine(folder, "2026-12-04_10-00-00_Thornfield_conquest.hrec"), "not a recording");

        using var menu = new AssembledMenu(LoopbackDirectory.Unreachable(), locale: Support.TestLocale.English, dataDirectory: _data);
        menu.Menu.SwitchMenu(MenuControl.RecordingsPage);
        menu.Step(30);
        var screen = menu.App.FindObjectOfType<RecordingsScreen>()!;
        Assert.Equal([newest, cut, older], screen.Shown.Select(s => s.Path));
        string final = $"Red {match.Live.RedScore} – Blue {match.Live.BlueScore}";
        Assert.EndsWith($"Thornfield  Conquest  {final}  {ReplayControlRules.Clock(match.Live.LengthMilliseconds / 1000.0)}", screen.rows[0].Line.Content);
        Assert.Contains($"Conquest  {RecordingTexts.CutShort.English}  ", screen.rows[1].Line.Content);
        // Three recordings are readable, so the fourth row stays hidden.
        Assert.False(screen.rows[3].Root.ActiveSelf);
        Assert.Contains("4 in ", screen.status!.Content);
        Assert.EndsWith("1 unreadable", screen.status.Content);

        // The index refers to the shown order, newest first, so 2 is the oldest file.
        screen.Delete(2);
        Assert.False(File.Exists(older));
        Assert.Equal([newest, cut], screen.Shown.Select(s => s.Path));

        screen.Play(0);
        var player = ReplayPlayer.Of(menu.App);
        Assert.NotNull(player);
        // The launch happens between frames, so it is driven here before each menu step. The limit
        // of 600 rounds ends a hung start, which the assertion after the loop then reports.
        for (int i = 0; i < 600 && menu.App.FindObjectOfType<ReplayView>() == null; i++)
        {
            ReplayLaunch.BetweenFrames(menu.App);
            menu.Step();
        }
        Assert.NotNull(menu.App.FindObjectOfType<ReplayView>());
        Assert.Equal(GameScenes.Match, menu.App.Scenes.ActiveScene.Name);

        player!.Stop();
        for (int i = 0; i < 600 && menu.App.Scenes.ActiveScene.Name != GameScenes.Menu; i++) menu.Step();
        Assert.Equal(GameScenes.Menu, menu.App.Scenes.ActiveScene.Name);
        Assert.Null(ReplayPlayer.Of(menu.App));
    }
}
