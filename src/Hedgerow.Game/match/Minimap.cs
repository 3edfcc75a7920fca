/*
 * Draws a radar from a list of markers, each tied to one world transform. Awake publishes the
 * component as a service under its own type and as INpcMinimap, through which bots are added and
 * removed. Soldiers, bots and flags all enter through CreateMapObject, which adds them to
 * uiEnemies and, for flags, also to mapFlags. Update moves the level picture and applies the
 * rotation each frame, but places and colours markers only when refreshTimer runs out, and only
 * while a local player is alive. Flag colours arrive separately, pushed in through CopyFlag.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// The radar around the local player: a marker for every other player and bot in its label's colour (enemies only
/// as far as their label shows) and, in a conquest, one per flag. Markers are placed relative to the player,
/// kept within the map's edge, and refreshed five times per second of real time; the map turns with the player.
/// "M" cycles the zoom, which is remembered.
/// </summary>
public sealed class Minimap : Component, INpcMinimap
{
    /// <summary>
    /// When true, the map takes the player's yaw and the player's arrow stays upright; when false,
    /// the map stays still and the arrow turns.
    /// </summary>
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
    /// <summary>
    /// CopyFlag uses the position in this list as the flag index, so flags must be registered in
    /// order 0, 1, 2 for the two to agree.
    /// </summary>
    public List<FlagUI> mapFlags = new();
    /// <summary>
    /// Holds flag markers as well as soldiers and bots, so one loop in Update refreshes them all.
    /// </summary>
    public List<MinimapObject> uiEnemies = new();
    public Dictionary<string, PlayerControl> players = new();

    /// <summary>The picture of the level under the markers, and the ground rectangle (x, z) it covers.</summary>
    public RawImage? mapPicture;
    public Vector2 mapWorldMin, mapWorldMax;

    public const string ZoomButton = "M";

    public static Minimap? Of(Application app) => app.Services.Get<Minimap>();

    protected override void Awake()
    {
        App.Services.Set(this);
        App.Services.Set<INpcMinimap>(this);
        // Replaces the empty dictionary with the one PlayersManager hands out, which RegisterOnMap
        // searches.
        players = PlayersManager.For(App);
        if (App.Preferences.HasKey(Frontend.PreferenceKeys.MapScale))
            mapScale = App.Preferences.GetFloat(Frontend.PreferenceKeys.MapScale, mapScale);
    }

    protected override void OnDestroy()
    {
        App.Services.Clear(this);
        App.Services.Clear<INpcMinimap>(this);
    }

    /// <summary>A soldier or bot shows on the map, found in the registries by its object's name.</summary>
    public void RegisterOnMap(Transform _transform)
    {
        string name = _transform.GameObject.Name;
        PlayerControl? player = null;
        foreach (PlayerControl p in players.Values)
            if (p.IsAlive() && p.GameObject.Name == name)
            {
                player = p;
                break;
            }
        NpcControl? bot = NpcManager.GetNpc(App, name);
        // A name found in neither registry still gets a marker, which Refresh then paints in the
        // Unknown colour.
        CreateMapObject(uiPrefab, _transform, player, bot.IsAlive() ? bot : null);
    }

    void INpcMinimap.Add(NpcControl bot) => RegisterOnMap(bot.Transform);

    void INpcMinimap.Remove(NpcControl bot) => UnregisterOnMap(bot.Transform);

    /// <summary>The marker of flag <paramref name="flagIndex"/>; it mirrors the flag's world marker.</summary>
    public void RegisterFlag(int flagIndex)
    {
        gameManager ??= GameManager.Of(App);
        // The cast turns -1 into 4294967295, so one comparison rejects both negative indexes and
        // those past the end.
        if (gameManager == null || (uint)flagIndex >= (uint)gameManager.flags.Length) return;
        CreateMapObject(uiFlagPrefab, gameManager.flags[flagIndex], null, null);
    }

    public MinimapObject? CreateMapObject(Template? _prefab, Transform? _tr, PlayerControl? _player, NpcControl? _npc)
    {
        if (_tr == null || _prefab == null || enemiesParent == null) return null;
        GameObject go = App.Instantiate(_prefab, Vector3.Zero, Quaternion.Identity, enemiesParent);
        // The target's name is the key UnregisterOnMap searches by, so renaming the target later
        // would leave its marker behind.
        go.Name = _tr.GameObject.Name;
        MinimapObject marker = go.GetComponent<MinimapObject>() ?? go.AddComponent<MinimapObject>();
        marker.targetTransform = _tr;
        if (_player != null) marker.thePlayer = _player;
        if (_npc != null) marker.theNpc = _npc;
        uiEnemies.Add(marker);
        if (marker.myFlag != null)
        {
            if (flagsParent != null) marker.Transform.SetParent(flagsParent, worldPositionStays: false);
            mapFlags.Add(marker.myFlag);
        }
        return marker;
    }

    /// <summary>The world marker of flag <paramref name="index"/> has changed: its ring, base colour and name are copied.</summary>
    public void CopyFlag(int index, FlagUI world)
    {
        if ((uint)index >= (uint)mapFlags.Count) return;
        FlagUI map = mapFlags[index];
        if (!map.IsAlive()) return;
        if (map.fill != null && world.fill != null)
        {
            map.fill.FillAmount = world.fill.FillAmount;
            map.fill.Color = world.fill.Color;
        }
        if (map.mainCol != null && world.mainCol != null) map.mainCol.Color = world.mainCol.Color;
        if (map._name != null && world._name != null && map._name.Content != world._name.Content) map._name.Content = world._name.Content;
    }

    /// <summary>
    /// Removes every marker carrying the object's name and, on the same pass, drops entries whose
    /// marker is already dead. It walks backwards because RemoveAt shifts later entries down, and a
    /// forward walk would skip one.
    /// </summary>
    public void UnregisterOnMap(Transform _transform)
    {
        string name = _transform.GameObject.Name;
        for (int i = uiEnemies.Count - 1; i >= 0; i--)
        {
            MinimapObject marker = uiEnemies[i];
            if (marker.IsAlive() && marker.GameObject.Name != name) continue;
            if (marker.IsAlive()) Destroy(marker.GameObject);
            uiEnemies.RemoveAt(i);
            if (marker.IsAlive() && marker.myFlag != null) mapFlags.Remove(marker.myFlag);
        }
    }

    public Vector2 WorldToCanvasPosition(Transform? playerOrigin, Transform? target) =>
        playerOrigin == null || target == null ? Vector2.Zero : MinimapRules.WorldToCanvasPosition(playerOrigin.Position, target.Position, mapScale);

    protected override void Update()
    {
        // Zoom is read before the check for a local player, so it also works while there is none.
        // The picture takes a new scale in the same frame if a player is alive; markers follow at
        // their next refresh.
        Input? input = Input.Of(App);
        if (input != null && input.GetButtonDown(ZoomButton)) CycleZoom();

        // The timer keeps falling while there is no local player, so markers are placed without a
        // further wait once one appears.
        refreshTimer -= Time.UnscaledDeltaTime;
        gameManager ??= GameManager.Of(App);
        PlayerControl? local = gameManager?.localPlayer;
        if (!local.IsAlive()) return;

        if (refreshTimer < 0f)
        {
            refreshTimer = MinimapRules.RefreshSeconds;
            foreach (MinimapObject marker in uiEnemies)
                if (marker.IsAlive() && marker.targetTransform.IsAlive()) Refresh(marker, local);
        }

        PlacePicture(local.Transform.Position);
        float yaw = local.Transform.EulerAngles.Y;
        if (northern)
        {
            // The map takes +yaw and the arrow below -yaw: at yaw 90 either the map's z angle is
            // 90 or the arrow's is -90.
            if (rectMap != null) rectMap.Transform.LocalEulerAngles = new Vector3(0f, 0f, yaw);
            if (rectPlayer != null) rectPlayer.Transform.LocalEulerAngles = Vector3.Zero;
        }
        else
        {
            if (rectMap != null) rectMap.Transform.LocalEulerAngles = Vector3.Zero;
            if (rectPlayer != null) rectPlayer.Transform.LocalEulerAngles = new Vector3(0f, 0f, -yaw);
        }
    }

    /// <summary>The level's picture, at the zoom's scale, with the player's spot under the centre.</summary>
    private void PlacePicture(Vector3 player)
    {
        if (mapPicture == null) return;
        // One canvas unit covers 2 * mapScale world units. For ground from (-100, -100) to (100,
        // 100) at scale 1, the picture is 100 by 100, and a player at x = 20 shifts it to -10; at
        // scale 4 these become 25 and -2.5.
        float unit = 2f * mapScale;
        Vector2 size = (mapWorldMax - mapWorldMin) / unit;
        Vector2 centre = (mapWorldMin + mapWorldMax) * 0.5f;
        mapPicture.RectTransform.SizeDelta = size;
        mapPicture.RectTransform.AnchoredPosition = (centre - new Vector2(player.X, player.Z)) / unit;
    }

    /// <summary>The zoom button: 1, 4, 7, 10 and round again, stored at once.</summary>
    public void CycleZoom()
    {
        mapScale = MinimapRules.NextZoom(mapScale);
        App.Preferences.SetFloat(Frontend.PreferenceKeys.MapScale, mapScale);
    }

    private void Refresh(MinimapObject marker, PlayerControl local)
    {
        // WorldToCanvasPosition's result is negated to get the marker's anchored position, so both
        // signs must change together.
        if (marker.myRect != null) marker.myRect.AnchoredPosition = -WorldToCanvasPosition(local.Transform, marker.targetTransform);
        if (marker.myFlag != null)
        {
            // Set in world space, this cancels rotation inherited from the parents. Flags stop
            // here because CopyFlag supplies their colours.
            marker.Transform.EulerAngles = Vector3.Zero;
            return;
        }
        marker.Transform.LocalEulerAngles = new Vector3(0f, 0f, -marker.targetTransform!.LocalEulerAngles.Y);
        if (marker.myImage == null) return;
        if (marker.thePlayer.IsAlive())
        {
            PlayerControl p = marker.thePlayer;
            Color image = p.playerLabelImg?.Color ?? MinimapRules.Unknown;
            // A player without a label counts as alpha 0, and one without a label image as
            // Unknown; bots below follow the same rule.
            marker.myImage.Color = MinimapRules.MarkerColor(image, p.team == local.team, p.playerLabel?.Alpha ?? 0f);
        }
        else if (marker.theNpc.IsAlive())
        {
            NpcControl bot = marker.theNpc;
            Color image = bot.labelImg?.Color ?? MinimapRules.Unknown;
            marker.myImage.Color = MinimapRules.MarkerColor(image, bot.team == local.team, bot.playerLabel?.Alpha ?? 0f);
        }
        else marker.myImage.Color = MinimapRules.Unknown;
    }
}
