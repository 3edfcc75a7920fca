using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Preferences;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Match;

/// <summary>
/// A target for scripted sessions and quick trials on the host: with the preference "PracticeBot" set to a
/// distance in metres, every deployment of the host's own soldier puts one enemy bot on the ground that far straight
/// ahead, facing the soldier, so a person (or a script) finds an enemy under the crosshair without searching the
/// map; the previous one leaves if it is still standing. Once it falls, another takes its place ahead of the soldier
/// a few seconds later, for as long as the soldier stays deployed. The bot holds its ground standing (it turns and
/// fights back, but does not walk off or drop prone) and counts toward the teams. Off (the default) this does nothing.
/// </summary>
public sealed class PracticeBot : Component
{
    public const string PreferenceKey = "PracticeBot";

    /// <summary>The closest and furthest a practice bot stands; a stored distance outside is brought within.</summary>
    public const float MinDistance = 5f;
    public const float MaxDistance = 200f;

    /// <summary>How far above and below the aimed spot the ground is looked for.</summary>
    private const float GroundSearch = 200f;

    private static readonly int GroundMask = LayerMask.Of(Layers.Default, Layers.Terrain);

    /// <summary>How far from the wanted distance the ground is searched for a spot level with the soldier's feet.</summary>
    private const float SearchSpread = 0.5f;

    /// <summary>Seconds of game time between a practice bot's fall and the next one's arrival.</summary>
    public const float ReplaceSeconds = 3f;

    private bool _wasDeployed;
    private float _replaceIn = -1f;
    private int _lastBotHealth;
    private int _killsAtPlacing;

    /// <summary>The bot placed at the last deployment, if any.</summary>
    public NpcControl? lastBot;

    protected override void Update()
    {
        if (NetworkSystem.Peek(App)?.ServerActive != true) return;
        PlayerControl? soldier = GameManager.Of(App)?.localPlayer;
        bool deployed = soldier.IsAlive() && soldier.ready && soldier.health > 0;
        if (!deployed && _wasDeployed && soldier.IsAlive() && soldier.health <= 0)
            App.Log.Info($"[PracticeBot] {soldier._playerID} was killed");
        bool replace = false;
        if (_replaceIn >= 0f)
        {
            _replaceIn -= Time.DeltaTime;
            replace = _replaceIn < 0f;
        }
        // Read at each placing, so the setting may change during a match.
        if (deployed && (!_wasDeployed || replace) && WantedDistance() is { } distance)
        {
            _replaceIn = -1f;
            lastBot = PlaceAhead(soldier!, distance);
            _lastBotHealth = lastBot?.health ?? 0;
            _killsAtPlacing = soldier!.killCount;
        }
        _wasDeployed = deployed;
        ReportBot();
    }

    /// <summary>The stored distance within its bounds, or none when the setting is absent, zero or not a number.</summary>
    private float? WantedDistance()
    {
        if (!App.Preferences.TryGet(PreferenceKey, out var value)) return null;
        // "--set PracticeBot=20" stores a whole number, a settings file may hold a decimal.
        float wanted = value.Kind == PreferenceKind.Int ? value.Int : value.Kind == PreferenceKind.Float ? value.Float : 0f;
        return float.IsFinite(wanted) && wanted > 0f ? Math.Clamp(wanted, MinDistance, MaxDistance) : null;
    }

    /// <summary>After the bot's own thinking of the frame: it keeps to its spot and stands.</summary>
    protected override void LateUpdate()
    {
        if (!lastBot.IsAlive() || lastBot.health <= 0) return;
        lastBot.targetToMove = Vector3.Zero;
        lastBot.crouch = NpcRules.Standing;
    }

    /// <summary>The log says when the bot is hit and when it falls, and by whom, so a scripted session can check its shots landed.</summary>
    private void ReportBot()
    {
        if (!lastBot.IsAlive() || lastBot.health == _lastBotHealth) return;
        int health = lastBot.health;
        if (health > 0 && health < _lastBotHealth) App.Log.Info($"[PracticeBot] {lastBot.BotId} hit, health {health}");
        else if (health <= 0)
        {
            PlayerControl? soldier = GameManager.Of(App)?.localPlayer;
            // The soldier's kill count grows on the same frame as the bot's health falls (one damage call does both).
            bool ours = soldier.IsAlive() && soldier.killCount > _killsAtPlacing;
            App.Log.Info($"[PracticeBot] {lastBot.BotId} killed by {(ours ? soldier!._playerID : "another")}");
        }
        _lastBotHealth = health;
        if (health > 0) return;
        lastBot = null;
        _replaceIn = ReplaceSeconds;
    }

    /// <summary>The spot <paramref name="distance"/> ahead of a soldier on the ground plane, whatever way its body tilts.</summary>
    public static Vector3 SpotAhead(Vector3 position, Quaternion rotation, float distance)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return position + flat * distance;
    }

    /// <summary>The other team of a playing soldier.</summary>
    public static string EnemyOf(string team) => team == TeamNames.Red ? TeamNames.Blue : TeamNames.Red;

    /// <summary>
    /// The spot ahead, within half the distance either way, whose ground lies closest to the height of the soldier's
    /// feet: on a slope the bot then stands where the soldier looks level, not below or above the crosshair.
    /// </summary>
    private static Vector3 LevelSpotAhead(Transform soldier, float distance)
    {
        Vector3 feet = soldier.Position;
        Vector3 best = SpotAhead(feet, soldier.Rotation, distance);
        float bestDrop = float.PositiveInfinity;
        int steps = (int)(distance * SearchSpread);
        // Nearest the wanted distance first, so a flat field keeps it.
        for (int k = 0; k <= steps; k++)
            for (int sign = 1; sign >= (k == 0 ? 1 : -1); sign -= 2)
            {
                Vector3 spot = SpotAhead(feet, soldier.Rotation, distance + sign * k);
                if (!Physics.Raycast(spot + new Vector3(0f, GroundSearch, 0f), -Vector3.UnitY, out RaycastHit ground, GroundSearch * 2f,
                        GroundMask) || ground.GameObject.Layer != Layers.Terrain) continue; // not on a roof or a hedge
                float drop = MathF.Abs(ground.Point.Y - feet.Y);
                if (drop < bestDrop - 0.05f)
                {
                    best = ground.Point;
                    bestDrop = drop;
                }
            }
        return best;
    }

    private NpcControl? PlaceAhead(PlayerControl soldier, float distance)
    {
        var server = NetworkSystem.Peek(App)?.Server;
        Template? template = NpcManager.FindBotTemplate(NetworkManager.Of(App));
        if (server == null || template == null || !TeamNames.IsPlaying(soldier.team)) return null;
        // One at a time: the last one, if it outlived the soldier, leaves before the next arrives.
        if (lastBot.IsAlive()) server.Destroy(lastBot.Transform.Root.GameObject);

        Vector3 spot = LevelSpotAhead(soldier.Transform, distance);
        Vector3 back = soldier.Transform.Position - spot;
        float yaw = MathF.Atan2(back.X, back.Z) * Mathf.Rad2Deg;

        GameObject go = App.Instantiate(template, spot, Rotations.Euler(0f, yaw, 0f));
        var bot = go.GetComponent<NpcControl>();
        if (bot != null) bot.team = EnemyOf(soldier.team);
        if (!server.Spawn(go))
        {
            App.Destroy(go);
            return null;
        }
        App.Log.Info($"[GameManager] practice bot placed {distance:0} m ahead of {soldier._playerID}");
        return bot;
    }
}
