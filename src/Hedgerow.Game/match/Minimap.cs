using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The radar around the local player: a marker for every other player and bot in its label's colour (enemies only
/// as far as their label shows) and, in a conquest, one per flag. Markers are placed relative to the player,
/// kept within the map's edge, and refreshed five times per second of real time; the map turns with the player.
/// "M" cycles the zoom, which is remembered.
/// </summary>
public sealed class Minimap : Component
{
    public bool northern = true;
    public float mapScale = 1f;
    public float refreshTimer;
    public GameManager? gameManager;
    public RectTransform? rectPlayer;
    public RectTransform? rectMap;
    public Transform? enemiesParent;
    public Transform? flagsParent;
    public Template? uiPrefab;
    public Template? uiFlagPrefab;
    public List<MinimapObject> mapFlags = new();
    public List<MinimapObject> uiEnemies = new();
    public Dictionary<string, PlayerControl> players = new();

    public const string ZoomButton = "M";

    public static Minimap? Of(Application app) => app.Services.Get<Minimap>();

    protected override void Awake()
    {
        App.Services.Set(this);
        players = PlayersManager.For(App);
        if (App.Preferences.HasKey(Frontend.PreferenceKeys.MapScale))
            mapScale = App.Preferences.GetFloat(Frontend.PreferenceKeys.MapScale, mapScale);
    }

    protected override void OnDestroy() => App.Services.Clear(this);

    /// <summary>A soldier or bot shows on the map: players by their registry entry, bots by their label.</summary>
    public void RegisterOnMap(Transform _transform)
    {
        PlayerControl? player = null;
        foreach (PlayerControl p in players.Values)
            if (p.IsAlive() && p.GameObject.Name == _transform.GameObject.Name)
            {
                player = p;
                break;
            }
        MinimapObject? marker = CreateMapObject(uiPrefab, _transform, player);
        if (marker == null || player != null) return;
        marker.botLabel = _transform.GameObject.GetComponentInChildren<CanvasGroup>(includeInactive: true);
        marker.botLabelImg = marker.botLabel?.GameObject.GetComponentInChildren<Image>(includeInactive: true);
    }

    /// <summary>A bot shows on the map with its label and team, as the bot manager knows them.</summary>
    public void RegisterBot(Transform bot, CanvasGroup? label, Image? labelImage, string team)
    {
        MinimapObject? marker = CreateMapObject(uiPrefab, bot, null);
        if (marker == null) return;
        marker.botLabel = label;
        marker.botLabelImg = labelImage;
        marker.botTeam = team;
    }

    /// <summary>A flag's marker, mirroring the world marker of flag <paramref name="flagIndex"/>.</summary>
    public void RegisterFlag(Transform flag, int flagIndex)
    {
        MinimapObject? marker = CreateMapObject(uiFlagPrefab, flag, null);
        if (marker == null) return;
        marker.myFlag = flagIndex;
        if (flagsParent != null) marker.Transform.SetParent(flagsParent, worldPositionStays: false);
        mapFlags.Add(marker);
    }

    public MinimapObject? CreateMapObject(Template? _prefab, Transform? _tr, PlayerControl? _player)
    {
        if (_tr == null || _prefab == null || enemiesParent == null) return null;
        GameObject go = App.Instantiate(_prefab, Vector3.Zero, Quaternion.Identity, enemiesParent);
        go.Name = _tr.GameObject.Name;
        MinimapObject? marker = go.GetComponent<MinimapObject>() ?? go.AddComponent<MinimapObject>();
        marker.targetTransform = _tr;
        marker.thePlayer = _player;
        uiEnemies.Add(marker);
        return marker;
    }

    public void UnregisterOnMap(Transform _transform)
    {
        string name = _transform.GameObject.Name;
        for (int i = uiEnemies.Count - 1; i >= 0; i--)
        {
            MinimapObject marker = uiEnemies[i];
            if (marker.IsAlive() && marker.GameObject.Name != name) continue;
            if (marker.IsAlive()) Destroy(marker.GameObject);
            uiEnemies.RemoveAt(i);
            mapFlags.Remove(marker);
        }
    }

    public Vector2 WorldToCanvasPosition(Transform? playerOrigin, Transform? target) =>
        playerOrigin == null || target == null ? Vector2.Zero : MinimapRules.WorldToCanvasPosition(playerOrigin.Position, target.Position, mapScale);

    protected override void Update()
    {
        Input? input = Input.Of(App);
        if (input != null && input.GetButtonDown(ZoomButton)) CycleZoom();

        refreshTimer -= Time.UnscaledDeltaTime;
        gameManager ??= GameManager.Of(App);
        RegisterFlagsOnce();
        PlayerControl? local = gameManager?.localPlayer;
        if (!local.IsAlive()) return;

        if (refreshTimer < 0f)
        {
            refreshTimer = MinimapRules.RefreshSeconds;
            foreach (MinimapObject marker in uiEnemies)
                if (marker.IsAlive() && marker.targetTransform.IsAlive()) Refresh(marker, local);
        }

        float yaw = local.Transform.EulerAngles.Y;
        if (northern)
        {
            if (rectMap != null) rectMap.Transform.LocalEulerAngles = new Vector3(0f, 0f, yaw);
            if (rectPlayer != null) rectPlayer.Transform.LocalEulerAngles = Vector3.Zero;
        }
        else
        {
            if (rectMap != null) rectMap.Transform.LocalEulerAngles = Vector3.Zero;
            if (rectPlayer != null) rectPlayer.Transform.LocalEulerAngles = new Vector3(0f, 0f, -yaw);
        }
    }

    private bool _flagsRegistered;

    /// <summary>A conquest's flags join the map once the match is set up on this peer.</summary>
    private void RegisterFlagsOnce()
    {
        GameManager? match = gameManager;
        if (_flagsRegistered || match == null || !match.doneSettingUp) return;
        _flagsRegistered = true;
        if (match.matchType != GameManager.MatchType.conquest) return;
        for (int i = 0; i < match.flags.Length; i++)
            if (match.flags[i].IsAlive()) RegisterFlag(match.flags[i], i);
    }

    /// <summary>The zoom button: 1, 4, 7, 10 and round again, stored at once.</summary>
    public void CycleZoom()
    {
        mapScale = MinimapRules.NextZoom(mapScale);
        App.Preferences.SetFloat(Frontend.PreferenceKeys.MapScale, mapScale);
    }

    private void Refresh(MinimapObject marker, PlayerControl local)
    {
        if (marker.myRect != null) marker.myRect.AnchoredPosition = -WorldToCanvasPosition(local.Transform, marker.targetTransform);
        if (marker.IsFlag)
        {
            marker.Transform.EulerAngles = Vector3.Zero;
            FollowFlag(marker);
            return;
        }
        marker.Transform.LocalEulerAngles = new Vector3(0f, 0f, -marker.targetTransform!.LocalEulerAngles.Y);
        if (marker.myImage == null) return;
        if (marker.thePlayer.IsAlive())
        {
            PlayerControl p = marker.thePlayer;
            Color image = p.playerLabelImg?.Color ?? MinimapRules.Unknown;
            marker.myImage.Color = MinimapRules.MarkerColor(image, p.team == local.team, p.playerLabel?.Alpha ?? 0f);
        }
        else if (marker.botLabelImg.IsAlive())
        {
            bool mate = marker.botTeam != null && marker.botTeam == local.team;
            marker.myImage.Color = MinimapRules.MarkerColor(marker.botLabelImg.Color, mate, marker.botLabel?.Alpha ?? 0f);
        }
        else marker.myImage.Color = MinimapRules.Unknown;
    }

    /// <summary>A flag marker shows its capture: fill and the holder's colour, as in the world.</summary>
    private void FollowFlag(MinimapObject marker)
    {
        GameManager? match = gameManager;
        if (match == null || marker.myImage == null || marker.myFlag >= match.flagsFill.Length) return;
        float fill = match.flagsFill[marker.myFlag];
        marker.myImage.Color = FlagRules.BaseColor(fill, match.blueColor, match.redColor).WithAlpha(0.9f);
    }
}
