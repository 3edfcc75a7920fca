using System.Collections;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The start-up gate: asks once per device for acceptance of the terms (the dedicated server accepts by itself),
/// then loads the menu in the background with its activation held, and lets it take over once the progress has
/// crept from 89 to 100 a step a frame. Its caption pulses between full white and half strength twice a second.
/// </summary>
public sealed class BeforeMenu : Component
{
    /// <summary>The menu's place in the build list; the gate is scene 0.</summary>
    public const int MenuSceneIndex = 1;

    public GameObject? acceptTerm;
    public Text? loadingText;
    private int loadProgress;

    /// <summary>Shows the loading progress (fill amount 0..1); optional.</summary>
    public Image? progressBar;

    /// <summary>The game's policy page, opened by <see cref="ShowPolicy"/>.</summary>
    public string policyUrl = LaunchSettings.DefaultPolicyUrl;

    private float _startedAt;

    public int LoadProgress => loadProgress;

    protected override void Start()
    {
        _startedAt = App.Time.UnscaledTime;
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        if (App.Environment.IsServer)
        {
            App.Preferences.SetString(PreferenceKeys.AcceptTerms, "true");
            App.Log.Info("[BeforeMenu] accepted terms automatically.");
        }
        if (!App.Preferences.HasKey(PreferenceKeys.AcceptTerms) && acceptTerm != null)
        {
            acceptTerm.SetActive(true);
            while (acceptTerm != null && !acceptTerm.IsDestroyed && acceptTerm.ActiveSelf) yield return null;
        }
        yield return new WaitForSeconds(1f);

        var load = App.Scenes.LoadSceneAsync(MenuSceneIndex);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (load.Progress < 0.89f)
            {
                loadProgress = (int)(load.Progress * 100f);
            }
            else if (loadProgress < 100)
            {
                // A load that jumps past 89 in one go (the content made while the window opened) still takes the
                // last stretch from 89, so the menu takes over about eleven frames after its data is ready instead
                // of creeping up from wherever the count stood.
                loadProgress = Math.Max(loadProgress, 89) + 1;
                if (loadProgress == 100)
                {
                    load.AllowSceneActivation = true;
                    App.Log.Info("[BeforeMenu] loading to main menu.");
                }
            }
            yield return null;
        }
    }

    protected override void Update()
    {
        if (loadingText != null)
        {
            float p = Mathf.PingPong(2f * (App.Time.UnscaledTime - _startedAt), 0.5f);
            float k = 1f - p;
            loadingText.Color = new Color(k, k, k, k);
        }
        if (progressBar != null) progressBar.FillAmount = loadProgress / 100f;
    }

    public void ShowPolicy() => App.OpenUrl(policyUrl);

    public void AcceptTerms()
    {
        App.Preferences.SetString(PreferenceKeys.AcceptTerms, "true");
        acceptTerm?.SetActive(false);
    }

    public void QuitGame() => App.Quit();
}
