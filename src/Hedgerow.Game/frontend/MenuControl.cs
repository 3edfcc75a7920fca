using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Networking;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The main menu's single controller. It shows one panel at a time with a fade (panels matched by name), applies
/// and saves each player setting the moment its control changes, drives the camera rig between its two poses,
/// shows the loading panel while networking is active, and on the dedicated server hosts by itself. Its duties are
/// split by topic: settings (<c>MenuControl.Settings.cs</c>), loadouts (<c>.Loadout.cs</c>), hosting and the
/// server start (<c>.Hosting.cs</c>), the reconnect after a lost link (<c>.Reconnect.cs</c>), the HUD layout editor
/// (<c>.HudEditor.cs</c>).
/// </summary>
public sealed partial class MenuControl : Component
{
    public const int MainPage = 0, LoadoutPage = 3, HudEditorPage = 7, ServerListPage = 8, KeyBindingsPage = 9, RecordingsPage = 10;
    public const float FadeSpeed = 5f;

    /// <summary>The camera rig's poses (local to its parent): close to the avatar on the loadout screen, further off elsewhere.</summary>
    public static readonly Vector3 LoadoutRigPosition = new(4.5f, 1f, 4f);
    public static readonly Vector3 LoadoutRigEuler = new(-3f, -130f, 0f);
    public static readonly Vector3 DefaultRigPosition = new(10f, 0.4f, 7f);
    public static readonly Vector3 DefaultRigEuler = new(-3f, -118f, 0f);

    public int currentMenu;
    public CanvasGroup[] menus = Array.Empty<CanvasGroup>();

    /// <summary>The menu camera; its parent is the rig that glides between poses.</summary>
    public Transform? cam;

    public InputField? userNameInput;
    public InputField? ipInput;
    public GameObject? loadingPanel;
    public Text? loadingText;
    private float loadingLoopTimer;
    private string chosenLoadingSymb = "|";
    private string[] _marqueeFrames = Array.Empty<string>();
    private string? _marqueeSymbol;

    private MenuCatalogue? gamelib;
    private CustomNetworkManager? _netManager;

    /// <summary>The server list panel's directory client; refreshed while panel 8 is shown.</summary>
    public DirectoryServerList? serverList;

    /// <summary>The key-binding screen: while it waits for a key, the menu's own keys leave that key to it.</summary>
    public KeyBindingScreen? keyBindingScreen;
    /// <summary>Opens the social buttons' links.</summary>
    public SocialLinks? socialLinks;

    /// <summary>True once creation-time set-up has run (tests wait for it).</summary>
    public bool IsSetUp { get; private set; }

    protected override void Start()
    {
        App.Time.TimeScale = 1f;
        _netManager = FindNetworkManager();
        gamelib = MenuCatalogue.Of(App);
        // Assets nothing uses any more go with the previous scene's objects; there is nothing to unload by hand.
        SetUpAddressField();
        SetUpUserName();
        CheckQualitySettings();
        LoadMatchSettings();
        ApplyMatchSettings();
        SetUpSettings();
        // The store may have changed since the last scene (a match's end, the data deleted): read the keys again.
        ControlBindings.Load(App);
        keyBindingScreen?.Refresh();
        SetUpVersionLines();
        RecordHudDefaults();
        SetUpHudOpacity();
        SetUpLoadout();
        SetUpErrorPanel();
        WatchLanguage();
        IsSetUp = true;
        if (!App.Environment.IsServer)
        {
            SetUpFrameRate();
            return;
        }
        AutoRunServer();
    }

    private CustomNetworkManager? FindNetworkManager() =>
        NetworkManagerOf(App) ?? App.FindObjectOfType<CustomNetworkManager>(includeInactive: true);

    private static CustomNetworkManager? NetworkManagerOf(Application app) =>
        Engine.Networking.NetworkManager.Of(app) as CustomNetworkManager;

    /// <summary>
    /// The texts the menu composes itself (the host page's values, the magnification entries, the marquee) are
    /// written again when the language changes; the labels bound to the text table follow by themselves.
    /// </summary>
    private void WatchLanguage()
    {
        var language = Texts.GameLanguage.Load(App);
        _shownLanguage = language.Version;
        Texts.LanguageWatch.On(GameObject, _ =>
        {
            if (_shownLanguage == language.Version) return;
            _shownLanguage = language.Version;
            ApplyMatchSettings();
            UpdateModify();
            _marqueeSymbol = null;
        });
    }

    private int _shownLanguage;

    /// <summary>Shows another panel; the per-frame fade does the rest.</summary>
    public void SwitchMenu(int _menu) => currentMenu = _menu;

    protected override void Update()
    {
        UpdateLoadingPanel();
        GuardShowcase();
        var input = Engine.Input.Input.Of(App);
        if (input != null && keyBindingScreen?.HoldsKeys != true)
        {
            if (input.GetKeyDown(KeyCode.X)) DeleteWeaponData();
            if (input.GetKeyDown(KeyCode.Escape)) currentMenu = MainPage;
        }
        FadePanels(App.Time.DeltaTime);
        MoveCameraRig(App.Time.DeltaTime);
        UpdateMarquee(App.Time.DeltaTime);
        if (currentMenu == ServerListPage) serverList?.RefreshWhileShown();
        UpdateReconnectCountdown();
        if (frameCounterToggle != null && frameCounterToggle.IsOn != FrameCounter.IsOn(App)) frameCounterToggle.SetIsOnWithoutNotify(FrameCounter.IsOn(App));
        HUDCustomUpdate();
    }

    private void UpdateLoadingPanel()
    {
        if (_netManager == null || _netManager.IsDestroyed)
        {
            _netManager = FindNetworkManager();
            return;
        }
        if (loadingPanel == null) return;
        if (!_netManager.IsNetworkActive)
        {
            if (loadingPanel.ActiveSelf) loadingPanel.SetActive(false);
        }
        else if (!loadingPanel.ActiveSelf)
        {
            loadingPanel.SetActive(true);
            chosenLoadingSymb = "|";
        }
    }

    // A prop knocked off the map by physics would leave the avatar empty-handed: put it back.
    private void GuardShowcase()
    {
        if (gunHolder == null || gunHolder.IsDestroyed) return;
        var top = gunHolder.Transform;
        while (top.Parent != null) top = top.Parent;
        if (top.Position.Z < -54f) top.Position = new Vector3(0f, 0.7f, 1f);
    }

    /// <summary>Fades panels toward shown or hidden; panels sharing the current panel's name fade in together.</summary>
    public void FadePanels(float deltaTime)
    {
        if (menus.Length == 0) return;
        int current = Math.Clamp(currentMenu, 0, menus.Length - 1);
        string shown = menus[current] is { } c ? c.GameObject.Name : "";
        foreach (var group in menus)
        {
            if (group == null || group.IsDestroyed) continue;
            if (group.GameObject.Name == shown)
            {
                group.Alpha = Mathf.MoveTowards(group.Alpha, 1f, FadeSpeed * deltaTime);
                group.Interactable = true;
                group.BlocksRaycasts = true;
                if (!group.GameObject.ActiveSelf) group.GameObject.SetActive(true);
            }
            else
            {
                group.Alpha = Mathf.MoveTowards(group.Alpha, 0f, FadeSpeed * deltaTime);
                if (group.Alpha <= 0f)
                {
                    if (group.GameObject.ActiveSelf) group.GameObject.SetActive(false);
                    group.Interactable = false;
                    group.BlocksRaycasts = false;
                }
            }
        }
    }

    private void MoveCameraRig(float deltaTime)
    {
        var rig = cam?.Parent;
        if (rig == null) return;
        bool closeUp = currentMenu == LoadoutPage;
        float t = closeUp ? deltaTime : deltaTime * 0.5f;
        var position = closeUp ? LoadoutRigPosition : DefaultRigPosition;
        var euler = closeUp ? LoadoutRigEuler : DefaultRigEuler;
        rig.LocalPosition = Vector3.Lerp(rig.LocalPosition, position, Math.Clamp(t, 0f, 1f));
        rig.LocalRotation = Quaternion.Slerp(rig.LocalRotation, Rotations.Euler(euler.X, euler.Y, euler.Z), Math.Clamp(t, 0f, 1f));
    }

    private void UpdateMarquee(float deltaTime)
    {
        loadingLoopTimer = LoadingMarquee.Advance(loadingLoopTimer, deltaTime);
        if (loadingText == null) return;
        if (!ReferenceEquals(_marqueeSymbol, chosenLoadingSymb))
        {
            _marqueeSymbol = chosenLoadingSymb;
            _marqueeFrames = new string[LoadingMarquee.FrameCount];
            var language = Texts.GameLanguage.Of(App).Current;
            for (int i = 0; i < _marqueeFrames.Length; i++) _marqueeFrames[i] = LoadingMarquee.Frame(i, chosenLoadingSymb, language);
        }
        loadingText.Content = _marqueeFrames[Math.Clamp((int)loadingLoopTimer, 0, LoadingMarquee.FrameCount - 1)];
    }

    /// <summary>Clears the whole preference store; the next menu creation behaves as on a fresh device.</summary>
    public void DeleteAllData()
    {
        App.Preferences.DeleteAll();
        App.Log.Warning("[Menu] All save data deleted.");
    }

    public void QuitGame() => App.Quit();

    /// <summary>A social button: opens the links of the social-links file that hold <paramref name="_id"/>.</summary>
    public void OpenSocial(string _id)
    {
        if (socialLinks.IsAlive()) socialLinks.OpenSocial(_id);
        else App.Log.Error("[Menu] the menu has no SocialLinks; the social button \"" + _id + "\" opens nothing.");
    }
}
