using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Match;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Bots;

/// <summary>
/// Keeps both teams of a match filled with bots and keeps the registry of bots by bot id. The spawning runs on
/// the host only: it tops soldiers plus bots up to "MaxNpc", always on the smaller team, one bot per check, and
/// spawns each as a networked object so that every peer creates it. The registry exists on every peer; each bot
/// enters it when it is created there and leaves it when disabled. Each application has its own registry, so a
/// host and its clients in one process keep theirs apart.
/// </summary>
public sealed class NpcManager : Component, IBotTargets, IBulletBotHits, IGrenadeBotTargets
{
    /// <summary>Target total of soldiers plus bots, read on the host from "MaxNpc" at start.</summary>
    public int maxNpcs = NpcRules.DefaultMaxNpcs;

    /// <summary>The bot template: the last spawnable template whose name contains "NPC".</summary>
    public Template? NpcTrooper;

    /// <summary>Which team receives the next bot.</summary>
    public string choosenTeam = TeamNames.Red;

    /// <summary>The soldier registry's map, taken at creation.</summary>
    public Dictionary<string, PlayerControl> players = new();

    private sealed class Registry
    {
        public readonly Dictionary<string, NpcControl> Npcs = new();
    }

    private readonly List<Transform> _startPoints = new();
    private readonly List<(Vector3 Position, Quaternion Rotation)> _candidates = new();

    /// <summary>The bot registry of the application whose frame is running.</summary>
    public static Dictionary<string, NpcControl> npcs => For(Application.Current);

    public static Dictionary<string, NpcControl> For(Application app) => app.Services.GetOrCreate(() => new Registry()).Npcs;

    /// <summary>The match controller as bots meet it, when the match scene has one.</summary>
    public static INpcMatch? MatchOf(Application app) => app.Services.Get<INpcMatch>() ?? GameManager.Of(app);

    protected override void Awake()
    {
        players = PlayersManager.For(App);
        App.Services.Set(this);
        App.Services.Set<IBotTargets>(this);
        App.Services.Set<IBulletBotHits>(this);
        App.Services.Set<IGrenadeBotTargets>(this);
    }

    protected override void OnDestroy()
    {
        App.Services.Clear(this);
        App.Services.Clear<IBotTargets>(this);
        App.Services.Clear<IBulletBotHits>(this);
        App.Services.Clear<IGrenadeBotTargets>(this);
    }

    /// <summary>Soldiers' bullets and explosions find bots here.</summary>
    IBotTarget? IBotTargets.GetNpc(string botId) => GetNpc(App, botId);

    /// <summary>A soldier's bullet struck a bot on the shooter's own peer: the shooter reports it, the bot flinches.</summary>
    void IBulletBotHits.SoldierHitBot(PlayerControl shooter, GameObject botRoot, int damage, int weaponId, bool headshot)
    {
        var bot = GetNpc(App, botRoot.Name);
        if (bot == null) return;
        shooter.CmdTakeNPCDmg(damage, (int)bot.NetId, weaponId, headshot);
        bot.HitReaction(shooter.Transform.Position);
    }

    void IBulletBotHits.BotBulletHit(Bullet bullet, string shooterName, GameObject hitRoot, int bodyDamage, bool head) =>
        NpcControl.BotBulletHit(App, shooterName, hitRoot, bodyDamage, head);

    void IGrenadeBotTargets.CollectBots(List<GameObject> roots)
    {
        foreach (var bot in For(App).Values)
            if (bot.IsAlive()) roots.Add(bot.Transform.Root.GameObject);
    }

    bool IGrenadeBotTargets.IsDeadBot(string objectName) => GetNpc(App, objectName) is { health: <= 0 };

    protected override void Start()
    {
        if (NetworkSystem.Peek(App)?.ServerActive != true) return;
        maxNpcs = App.Preferences.HasKey(NpcRules.MaxNpcKey) ? App.Preferences.GetInt(NpcRules.MaxNpcKey) : NpcRules.DefaultMaxNpcs;
        NpcTrooper = FindBotTemplate(NetworkManager.Of(App));
        choosenTeam = App.Random.Range(0, 2) == 0 ? TeamNames.Red : TeamNames.Blue;
        InvokeRepeating(nameof(CheckNpcs), NpcRules.CheckFirstDelay, NpcRules.CheckPeriod);
    }

    /// <summary>The last registered template whose name contains "NPC"; none without one.</summary>
    public static Template? FindBotTemplate(NetworkManager? manager)
    {
        if (manager == null) return null;
        Template? found = null;
        foreach (var t in manager.SpawnableTemplates)
            if (t.Name.Contains(NpcRules.BotIdPrefix, StringComparison.Ordinal)) found = t;
        return found;
    }

    // ---- registry ----

    /// <summary>Registers a bot under "NPC" + its network id and names its object so; a second bot under a taken id is refused.</summary>
    public static void RegisterNpc(string _netID, NpcControl _npc)
    {
        string id = NpcRules.BotIdPrefix + _netID;
        if (!For(_npc.App).TryAdd(id, _npc))
        {
            _npc.App.Log.Warning($"[NpcManager] {id} is already registered; {_npc.GameObject.Name} keeps its name.");
            return;
        }
        _npc.Transform.Root.GameObject.Name = id;
    }

    public static void UnregisterNpc(Application app, string _npcID)
    {
        For(app).Remove(_npcID);
    }

    public static NpcControl? GetNpc(Application app, string _npcID) =>
        For(app).TryGetValue(_npcID, out var npc) && npc.IsAlive() ? npc : null;

    public static NpcControl? GetNpc(string _npcID) => GetNpc(Application.Current, _npcID);

    // ---- top-up on the host ----

    /// <summary>Balances and tops up: at most one bot per check, for the smaller team (a tie keeps the last team).</summary>
    public void CheckNpcs()
    {
        if (NetworkSystem.Peek(App)?.ServerActive != true) return;
        int red = 0, blue = 0, bots = 0, soldiers = 0;
        foreach (var npc in For(App).Values)
        {
            if (!npc.IsAlive()) continue;
            bots++;
            if (npc.team == TeamNames.Red) red++;
            else blue++;
        }
        foreach (var soldier in players.Values)
        {
            if (!soldier.IsAlive()) continue;
            soldiers++;
            if (soldier.team == TeamNames.Red) red++;
            else blue++;
        }
        choosenTeam = NpcRules.ChooseTeam(red, blue, choosenTeam);
        if (NpcRules.WantsAnotherBot(bots, soldiers, maxNpcs)) SpawnNpc(1, choosenTeam);
    }

    /// <summary>Spawns up to <paramref name="_count"/> bots for a team; an occupied point ends the call.</summary>
    public void SpawnNpc(int _count, string _team)
    {
        var server = NetworkSystem.Peek(App)?.Server;
        if (NpcTrooper == null || server == null) return;
        for (int n = 0; n < _count; n++)
        {
            CollectSpawnPoints(_team);
            if (_candidates.Count == 0) return;
            var (position, rotation) = _candidates[App.Random.Range(0, _candidates.Count)];
            if (IsOccupied(position)) return;
            var go = TakeParked(position, rotation, _team) ?? App.Instantiate(NpcTrooper, position, rotation);
            var npc = go.GetComponent<NpcControl>();
            if (npc != null) npc.team = _team;
            if (!server.Spawn(go)) App.Destroy(go);
        }
    }

    // ---- fallen bots kept for the next spawn ----

    private readonly Stack<NpcControl> _parked = new();

    /// <summary>Fallen bots waiting to be spawned again (for figures and tests).</summary>
    public int ParkedCount => _parked.Count;

    /// <summary>
    /// Host, when a fallen bot's time is up: every client destroys its copy, as for a removal, and the host keeps the
    /// bot switched off for the next spawn; a peer that is not the server removes it as before.
    /// </summary>
    public void Park(NpcControl bot)
    {
        var server = NetworkSystem.Peek(App)?.Server;
        if (server == null || !bot.IsAlive() || bot.GameObject.IsDestroyPending)
        {
            if (bot.IsAlive()) App.Destroy(bot.GameObject);
            return;
        }
        server.Unspawn(bot.GameObject);
        bot.StopForParking();
        bot.GameObject.SetActive(false);
        _parked.Push(bot);
    }

    /// <summary>A kept bot made fresh at the pose for the team, still to be spawned; none while none is kept.</summary>
    private GameObject? TakeParked(Vector3 position, Quaternion rotation, string team)
    {
        while (_parked.Count > 0)
        {
            var bot = _parked.Pop();
            // Kept bots go with their scene; the stack may still hold them.
            if (!bot.IsAlive() || bot.GameObject.IsDestroyPending) continue;
            bot.ResetForReuse(position, rotation, team);
            bot.GameObject.SetActive(true);
            return bot.GameObject;
        }
        return null;
    }

    /// <summary>The team's held conquest flags, then its start points.</summary>
    private void CollectSpawnPoints(string team)
    {
        _candidates.Clear();
        var match = MatchOf(App);
        if (match == null) return;
        if (match.IsConquest)
            for (int i = 0; i < match.FlagCount; i++)
                if (NpcRules.FlagHeldBy(match.FlagFill(i), team))
                {
                    var flag = match.FlagTransform(i);
                    if (flag.IsAlive()) _candidates.Add((flag.Position, flag.Rotation));
                }
        _startPoints.Clear();
        match.CollectStartPoints(_startPoints);
        foreach (var point in _startPoints)
            if (point.IsAlive() && point.Parent?.GameObject.Name == team)
                _candidates.Add((point.Position, point.Rotation));
    }

    /// <summary>A soldier or bot stands on the point: the ray from 10 above down onto it meets one first.</summary>
    private static bool IsOccupied(Vector3 point)
    {
        var from = point + new Vector3(0f, NpcRules.OccupiedRayHeight, 0f);
        if (!Physics.Raycast(from, new Vector3(0f, -1f, 0f), out RaycastHit hit)) return false;
        return NpcRules.OccupiesSpawnPoint(hit.Transform.Root.GameObject.Tag);
    }
}
