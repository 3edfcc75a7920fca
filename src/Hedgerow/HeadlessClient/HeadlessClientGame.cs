using Hedgerow.Engine.Core;
using Hedgerow.Game.Frontend;

namespace Hedgerow.HeadlessClient;

/// <summary>
/// A player's game without a window or sound: the same assembly and quick join as "--join", the soldier played by
/// a script, frames at the desktop's rate in real time. It never calls raylib, like the dedicated server.
/// </summary>
public static class HeadlessClientGame
{
    public static int Run(Application app, LaunchOptions options, IReadOnlyList<PlayStep> steps)
    {
        // Nobody is there to dismiss an earlier removal's panel, and it would read as this session's.
        if (app.Preferences.HasKey(PreferenceKeys.ErrorTitle))
        {
            app.Log.Info(ScriptedPlayer.LogPrefix + "an earlier session was removed: " + app.Preferences.GetString(PreferenceKeys.ErrorTitle)
                         + ": " + app.Preferences.GetString(PreferenceKeys.ErrorReason));
            app.Preferences.DeleteKey(PreferenceKeys.ErrorTitle);
            app.Preferences.DeleteKey(PreferenceKeys.ErrorReason);
        }
        app.Log.Info(ScriptedPlayer.LogPrefix + $"joining {options.Join} with {(options.ScriptPath == null ? "the built-in script" : "the script " + options.ScriptPath)}");
        GameLaunch.Install(app, options);
        ScriptedPlayer.Install(app, steps);
        ClientSessionWatch.Install(app);
        var tally = MatchTally.Install(app);
        app.Scenes.LoadScene(0);
        int code = HeadlessLoop.Run(app, 1f, options.QuitAfterSeconds);
        tally.LogAtQuit();
        return code;
    }
}
