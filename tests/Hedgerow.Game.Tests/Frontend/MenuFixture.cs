/*
 * Gives the frontend tests a running headless application with a real menu, a network manager and
 * a recorded display, and lets them advance time by hand. The constructor installs the UI,
 * registers the services and then calls Rebuild, which may be called again to imitate a return to
 * the menu scene. Nothing moves between calls: input set on Input is seen by the menu when Step
 * runs a frame.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Preferences;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Frontend;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>A headless application with the menu built over a small catalogue: a sidearm, a scoped rifle and a plain rifle.</summary>
public sealed class MenuFixture : IDisposable
{
    /// <summary>
    /// These names also serve as preference keys for the weapons' stored records, so tests use them
    /// to seed and check the store.
    /// </summary>
    public const string Sidearm = "P38", ScopedRifle = "K98", PlainRifle = "MP40";

    public Application App { get; }
    public MenuControl Menu { get; private set; } = null!;
    public CustomNetworkManager Net { get; }
    public Engine.Input.Input Input { get; }
    public RecordedMenuDisplay Display { get; } = new() { Width = 1920, Height = 1080 };

    public MenuFixture(PreferenceStore? store = null, bool mobile = false, bool server = false, bool build = true, string? dataDir = null)
    {
        App = new Application(new ApplicationOptions
        {
            Preferences = store ?? PreferenceStore.InMemory(),
            Environment = new AppEnvironment { IsMobile = mobile, IsServer = server, IsHeadless = true, DataDirectory = dataDir, SystemMemorySize = 4096 },
        });
        // The UI goes in before the event system is created and before Input is fetched, which is
        // taken to be present from here on.
        UiSystem.Install(App);
        UiFactory.CreateEventSystem(App);
        Input = Engine.Input.Input.Of(App)!;
        // Both services are registered before Rebuild, since Build receives nothing but the
        // application.
        App.Services.Set<IMenuDisplay>(Display);
        App.Services.Set(Catalogue());
        Net = App.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
        Net.NetworkAddress = "localhost";
        Net.NetworkPort = 7777;
        // With build false, Menu stays null despite its type; such a fixture suits tests that need
        // only the preferences and the network manager.
        if (build) Rebuild();
    }

    public static MenuCatalogue Catalogue() => new()
    {
        Weapons = new[]
        {
            new MenuWeapon { Id = 0, Model = Sidearm, IsRifle = false },
            new MenuWeapon { Id = 1, Model = ScopedRifle, IsRifle = true, HasScope = true },
            new MenuWeapon { Id = 2, Model = PlainRifle, IsRifle = true },
        },
        WeaponIcons = new[] { new Texture2D(4, 4, Sidearm), new Texture2D(4, 4, ScopedRifle), new Texture2D(4, 4, PlainRifle) },
        Sights = new[] { new Texture2D(4, 4, "Iron"), new Texture2D(4, 4, "Red"), new Texture2D(4, 4, "Scope") },
        Optics = new[] { new Texture2D(4, 4, "Optic") },
        Magnification = new Texture2D(4, 4, "Magnification"),
    };

    /// <summary>Destroys the menu's objects (not the persistent ones) and builds a fresh menu, as a return to the menu scene does.</summary>
    public void Rebuild()
    {
        // The roots are copied first because destroying them changes the collection being walked.
        foreach (var root in App.RootObjects.ToArray())
            if (root.Name is "MenuCanvas" or "MenuControl" or FrameCounter.ObjectName) App.DestroyImmediate(root);
        Menu = MainMenuScreen.Build(App);
        if (Menu.serverList is { } list) Directory.QuietNearby.AskNowhere(list);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) App.Step(1f / 60f);
    }

    /// <summary>
    /// The key is down for exactly one frame and up in the next, so GetKeyDown and GetKeyUp style
    /// checks each get a frame of their own.
    /// </summary>
    public void PressKey(Engine.Input.KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Dispose() => App.Dispose();
}
