using System.Diagnostics;
using System.Globalization;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Content.Scenes;

namespace Hedgerow;

/// <summary>
/// Logs once how long the player waited for the menu: from the process's start to the first frame whose input the
/// menu reads (the frame after the one that built and drew it). The start-up benchmark reads this line.
/// </summary>
public sealed class MenuReadyReport : IEngineSystem
{
    public const string LinePrefix = "[Startup] menu interactive after ";

    private readonly Application _app;
    private bool _menuBuilt;
    private bool _reported;

    public MenuReadyReport(Application app)
    {
        _app = app;
        app.Scenes.SceneLoaded += scene => _menuBuilt |= scene.Name == GameScenes.Menu;
    }

    public void EarlyUpdate()
    {
        if (_reported || !_menuBuilt) return;
        _reported = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _app.Log.Info(LinePrefix + ms.ToString("0", CultureInfo.InvariantCulture) + " ms");
    }
}
