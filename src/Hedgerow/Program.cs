using Hedgerow;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;

// A simulated match repeats itself in another process only if the physics meets its contacts in the same order;
// the seed that order hangs on must be pinned before anything hashes with it.
if (args.Contains("--simulate"))
{
    try { StableHashSeed.Pin(); }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"Hedgerow: {e.Message}");
        return 1;
    }
}

// The engine demo scene has its own few options and no game behind it.
if (args.Length > 0 && args[0] == "--demo") return Hedgerow.Demo.DemoScene.Run(args);

var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Hedgerow: {error}");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
// Before anything else: the dedicated server's runtime settings take a fresh start of the runtime.
if (options.Server) ServerRuntimeSettings.ApplyByRestarting();

IReadOnlyList<Hedgerow.HeadlessClient.PlayStep> script = [];
if (options.HeadlessClient)
{
    string text;
    try { text = options.ScriptPath == null ? Hedgerow.HeadlessClient.PlayScript.BuiltIn : File.ReadAllText(options.ScriptPath); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Hedgerow: cannot read the script: {e.Message}");
        return 2;
    }
    if (!Hedgerow.HeadlessClient.PlayScript.TryParse(text, out script, out error))
    {
        Console.Error.WriteLine($"Hedgerow: {options.ScriptPath ?? "the built-in script"}: {error}");
        return 2;
    }
}

var paths = AppPaths.Resolve(options.DataDir);
try
{
    Directory.CreateDirectory(paths.ConfigDir);
    Directory.CreateDirectory(paths.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Hedgerow: cannot use the data folder: {e.Message}");
    return 1;
}

if (options.Simulate != null)
{
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.Cancel();
    };
    return Simulation.Run(options, paths, stop.Token);
}

if (options.ReplayFile != null && options.HeadlessClient) return ReplayRun.Run(options, paths);
if (!options.Server && !options.HeadlessClient) StartupJitProfile.Start(paths.DataDir);

var store = PreferenceStore.Open(paths.PreferencesFile);
if (!PreferenceSeeding.Apply(store, options.Settings, out error))
{
    Console.Error.WriteLine($"Hedgerow: {error}");
    return 2;
}
// Already made safe when read; stored like the menu's name field, so the soldier takes it at creation.
if (options.Name != null) store.SetString(Hedgerow.Game.Frontend.PreferenceKeys.Username, options.Name);

using var app = new Application(new ApplicationOptions
{
    Name = options.Server ? "server" : null,
    Seed = Environment.TickCount,
    Environment = new AppEnvironment { IsHeadless = options.Server || options.HeadlessClient, IsServer = options.Server, DataDirectory = paths.DataDir },
    Preferences = store,
    LogToConsole = true,
    LogFile = paths.LogFile,
    LogFileRotateAtBytes = 1024L * Math.Max(1, store.GetInt(Hedgerow.Game.Frontend.PreferenceKeys.LogFileSizeKB, AppPaths.DefaultLogFileSizeKB)),
});
app.Services.Set(options);
if (options.DirectoryUrl != null && Hedgerow.Game.Frontend.DirectorySettings.TryCreate(options.DirectoryUrl, out var directory, out _))
    app.Services.Set(directory);
app.Services.Set(new Hedgerow.Game.Frontend.LaunchSettings { MatchTimeScale = options.TimeScale, DedicatedServer = options.Server });
app.Log.Info($"Hedgerow {EngineInfo.GameVersion} starting{(options.Server ? " as dedicated server" : options.HeadlessClient ? " as headless client" : "")}; log: {paths.LogFile}");
app.Log.Info($"Preferences: {paths.PreferencesFile}; data folder: {paths.DataDir}");

using var stopSignals = new StopSignals(app);

// The start-up gate accepts the terms by itself and the menu hosts from ServerConfig.txt, again after every match.
if (options.Server) app.Log.Info($"Server configuration file: {paths.ServerConfigFile}");

int code;
try
{
    if (options.Server)
    {
        GameLaunch.Install(app, options);
        app.Scenes.LoadScene(0);
        var tally = MatchTally.Install(app);
        var report = options.FrameReportSeconds is float every ? new ServerFrameReport(app, every) : null;
        code = HeadlessLoop.Run(app, options.TimeScale, options.QuitAfterSeconds, report: report);
        tally.LogAtQuit();
    }
    else if (options.HeadlessClient) code = Hedgerow.HeadlessClient.HeadlessClientGame.Run(app, options, script);
    else code = DesktopGame.Run(app, options);
}
catch (Exception e)
{
    app.Log.Exception(e, "main loop");
    code = 1;
}
if (stopSignals.Received != null) app.Log.Info($"Stopping on {stopSignals.Received}: saying goodbye to every peer and saving.");
app.Log.Info("Hedgerow stopped.");
return code;
