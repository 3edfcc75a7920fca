/*
 * Builds eight empty rows once and then only fills or hides them, so no row is created or
 * destroyed while the panel is in use. Build wires the buttons to a RecordingsScreen on the panel,
 * and that component's Refresh rereads the folder into _shown and writes the rows and the status
 * line. A row's index is also its index in _shown, which is how Play and Delete find their file
 * from a button press. Refresh runs when the panel is enabled, when the language changes, after a
 * deletion attempt and after a recording is refused.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend.Texts;
using Hedgerow.Game.Recording;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The recordings panel: the newest kept recordings of this game's data folder, one a row (date, map, match type,
/// final score, length), each with its play and delete buttons, and how many there are in all.
/// </summary>
public static class MenuRecordingsPanel
{
    public const int Rows = 8;
    public const string RowPrefix = "Recording";

    public static CanvasGroup Build(Transform root, MenuControl menu)
    {
        var size = new Vector2(820, 540);
        var group = MainMenuScreen.Panel(root, MainMenuScreen.PanelNames[MenuControl.RecordingsPage], RecordingTexts.Recordings, size);
        var t = group.Transform;
        var screen = group.GameObject.AddComponent<RecordingsScreen>();
        screen.status = MenuStyle.Label("Status", t, "", new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(size.X - 48, 24),
            MenuStyle.SmallSize, TextAnchor.MiddleLeft, MenuStyle.DimText);
        screen.rows = new RecordingsScreen.Row[Rows];
        for (int i = 0; i < Rows; i++)
        {
            // The button handlers need their own copy: a captured i would have reached 8 by the
            // time anyone presses.
            int index = i;
            var line = UiFactory.CreateRect(RowPrefix + i, t, new Vector2(0.5f, 1f), new Vector2(0, -108 - i * 46), new Vector2(size.X - 48, 40));
            var text = MenuStyle.Label("Line", line.Transform, "", new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(540, 40),
                MenuStyle.BodySize - 1);
            var play = MenuStyle.Button("Play", line.Transform, new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(100, 36),
                RecordingTexts.Play, () => screen.Play(index), MenuStyle.PrimaryButton);
            var delete = MenuStyle.Button("Delete", line.Transform, new Vector2(1, 0.5f), new Vector2(-52, 0), new Vector2(100, 36),
                RecordingTexts.Delete, () => screen.Delete(index), MenuStyle.DangerButton);
            screen.rows[i] = new RecordingsScreen.Row(line.GameObject, text, play, delete);
        }
        MainMenuScreen.BackButton(t, menu, size);
        // The rows and the status are written in the player's language; a change of it writes them again.
        LanguageWatch.On(group.GameObject, _ => screen.Refresh());
        return group;
    }
}

/// <summary>The recordings panel's behaviour: it reads the folder each time it is shown and after a deletion.</summary>
public sealed class RecordingsScreen : Component
{
    public sealed record Row(GameObject Root, Text Line, Button Play, Button Delete);

    /// <summary>
    /// Starts empty, and status null, so a Refresh that runs before Build has assigned them lists
    /// nothing and writes nothing.
    /// </summary>
    public Row[] rows = [];
    public Text? status;

    private readonly List<RecordingSummary> _shown = new();

    /// <summary>The recordings listed now, newest first.</summary>
    public IReadOnlyList<RecordingSummary> Shown => _shown;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var language = GameLanguage.Of(App).Current;
        _shown.Clear();
        string? folder = RecordingSettings.FolderOf(App);
        var files = folder == null ? [] : RecordingStore.List(folder);
        // The loop below takes files from the front, so the newest must come first for the older
        // ones to be left out.
        files.Reverse();
        int unreadable = 0;
        foreach (var f in files)
        {
            // Stops once the rows are full, so older files are not opened. With 12 files and the
            // newest two unreadable, ten are read, eight are shown and unreadable is 2.
            if (_shown.Count == rows.Length) break;
            if (RecordingSummary.TryRead(f.FullName, out _) is { } summary) _shown.Add(summary);
            else unreadable++;
        }
        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < _shown.Count;
            rows[i].Root.SetActive(used);
            if (used) rows[i].Line.Content = _shown[i].Row(language);
        }
        // The count covers the files found, unreadable ones included; the other two sentences are
        // added only when files outnumber rows or a read failed.
        if (status != null)
            status.Content = files.Count == 0 ? RecordingTexts.NoRecordings.In(language)
                : RecordingTexts.FoundIn.Format(files.Count, folder ?? "").In(language)
                  + (files.Count > rows.Length ? RecordingTexts.NewestShown.Format(rows.Length).In(language) : "")
                  + (unreadable > 0 ? RecordingTexts.Unreadable.Format(unreadable).In(language) : "");
    }

    public void Play(int row)
    {
        // A row beyond the list has no recording behind it, so the press does nothing.
        if (row >= _shown.Count) return;
        Recording.Recording recording;
        try { recording = Recording.Recording.Load(_shown[row].Path); }
        catch (RecordingRefusedException e)
        {
            App.Log.Warning("[Replay] " + e.Message);
            // Reading the folder again brings the rows up to date with what can still be read.
            Refresh();
            return;
        }
        ReplayLaunch.Play(App, recording, quitOnLeave: false);
    }

    public void Delete(int row)
    {
        if (row >= _shown.Count) return;
        try
        {
            // File.Delete does not throw for a file that is already gone, so that case is logged
            // as a deletion too.
            File.Delete(_shown[row].Path);
            App.Log.Info($"[Recording] deleted {Path.GetFileName(_shown[row].Path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Warning($"[Recording] could not delete {Path.GetFileName(_shown[row].Path)}: {e.Message}");
        }
        // Must come last: Refresh clears _shown, which the lines above still index, and it runs
        // after a failure as well.
        Refresh();
    }
}
