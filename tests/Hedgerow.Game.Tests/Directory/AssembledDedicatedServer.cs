using Hedgerow.Engine.Core;
using Hedgerow.Engine.Diagnostics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Content;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Directory;

/// <summary>
/// The dedicated server as the executable assembles it (gate, menu hosting from its file, the real match scene), in
/// this process, with its configuration file in a folder of its own and its log kept.
/// </summary>
public sealed class AssembledDedicatedServer : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hedgerow-server-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public AssembledDedicatedServer(string directory, string config, string version = "1.0.0", int? port = null)
    {
        System.IO.Directory.CreateDirectory(_dir);
        GameContent.Get(GameContent.DefaultSeed).WaitForBackground();
        Port = port ?? Support.FreePort.Udp();
        File.WriteAllText(Path.Combine(_dir, ServerConfigFile.FileName), $"starting port={Port}\nmax bots=0\n" + config);
        App = new Application(new ApplicationOptions
        {
            Name = "server",
            Preferences = PreferenceStore.InMemory(),
            Environment = new AppEnvironment { IsServer = true, IsHeadless = true, DataDirectory = _dir, Version = version },
        });
        App.Log.MessageLogged += (level, text) => { lock (_log) _log.Add((level, text)); };
        Assert.True(DirectorySettings.TryCreate(directory, out var settings, out var error), error);
        App.Services.Set(settings);
        UiSystem.Install(App);
        GameAssembly.Install(App);
        App.Scenes.LoadScene(0);
    }

    public Application App { get; }

    /// <summary>The port its file names.</summary>
    public int Port { get; }

    public IEnumerable<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Dispose()
    {
        App.Dispose();
        System.IO.Directory.Delete(_dir, recursive: true);
    }
}
