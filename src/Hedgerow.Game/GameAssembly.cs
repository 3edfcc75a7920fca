using Hedgerow.Engine.Core;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;

namespace Hedgerow.Game;

/// <summary>
/// Puts the game together: the three scenes of the build (gate, menu, match) and the hooks that attach the game's
/// components to the generated templates and scenes and fill their fields from the content's rigs. Each topic
/// wires its own part in its own file (GameAssembly.Soldier.cs, .Weapons.cs, .Match.cs, .Bots.cs, .World.cs,
/// .Frontend.cs), so the subsystems can be joined one by one without touching each other's wiring.
/// </summary>
public static partial class GameAssembly
{
    /// <summary>The game's hooks into the content. One instance: the templates it builds are shared by every peer in a process.</summary>
    public static ContentHooks Hooks { get; } = new()
    {
        Soldier = WireSoldier,
        Bot = WireBot,
        FirstPersonWeapon = WireFirstPersonWeapon,
        WeaponProp = WireWeaponProp,
        Bullet = WireBullet,
        Grenade = rig =>
        {
            WireGrenade(rig);
            WireGrenadeWorld(rig);
        },
        Effect = WireEffect,
        MatchScene = WireMatchScene,
        MenuScene = WireMenuScene,
        StartupScene = WireStartupScene,
    };

    /// <summary>
    /// Makes an application this game: the scenes of the build with the game's hooks, and the services every scene
    /// of it reads. Call once, before the first scene loads.
    /// </summary>
    public static void Install(Application app, int seed = GameContent.DefaultSeed)
    {
        if (app.Services.Get<Installed>() != null) throw new InvalidOperationException("the game is already installed in this application");
        var profile = app.Environment.IsServer ? ContentProfile.Simulation : ContentProfile.Full;
        app.Services.Set(new Installed(seed, profile));
        GameScenes.AddToBuild(app, Hooks, seed, profile);
        if (app.Environment.IsServer) app.Scenes.SceneUnloaded += _ => SettleHeapAfterLoad.CompactAll();
        InstallCombatServices(app);
        // The screens' language is chosen (from the store, or the locale on first start) before any scene is built.
        Frontend.Texts.GameLanguage.Of(app);
        // The match asks for its advert whether or not the start-up scene ran (a quick match skips it); the
        // start-up scene starts the service, and one the platform registered first is kept.
        if (app.Services.Get<Platform.IAdvertisingService>() == null) Frontend.HouseAdvertisingService.For(app);
    }

    /// <summary>The content seed the application was installed with.</summary>
    public static int SeedOf(Application app) => app.Services.Get<Installed>()?.Seed ?? GameContent.DefaultSeed;

    /// <summary>
    /// The content the application was installed with: all of it for a player's game, what the simulation reads
    /// for the dedicated server. Generates it first if no scene has yet (slow: do it off the frame loop).
    /// </summary>
    public static GameContent ContentOf(Application app)
    {
        var installed = app.Services.Get<Installed>();
        return GameContent.Get(installed?.Seed ?? GameContent.DefaultSeed, installed?.Profile ?? ContentProfile.Full);
    }

    /// <summary>The application's templates; generates the content first if no scene has yet (slow: do it off the frame loop).</summary>
    public static GameTemplates TemplatesOf(Application app) => GameTemplates.For(app, ContentOf(app), Hooks);

    private sealed record Installed(int Seed, ContentProfile Profile);
}
