using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Bots;
using Hedgerow.Game.Match;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Bots;

/// <summary>
/// The smallest bot: identity, bot component, a capsule body, a head collider, the aiming pivot with the gun
/// holder, three detail levels and a helmet of each kind, on the "NPC" layer and tag.
/// </summary>
public static class TestBot
{
    public const string TemplateName = "TestNPCTrooper";

    public static Template Create() => new(TemplateName, root =>
    {
        var app = root.App;
        root.Layer = Layers.NPC;
        root.Tag = "NPC";
        root.AddComponent<NetworkIdentity>();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 80f;
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.45f;
        // Half the height, so the capsule's lower end sits at the root's origin and a bot's
        // position is the point under its feet.
        capsule.Center = new Vector3(0f, 0.725f, 0f);
        var npc = root.AddComponent<NpcControl>();
        // The name matters: FireBullet reports a headshot when the struck collider's object has
        // "Head" in its name. The sphere spans 1.5 to 1.8, just above the capsule's top at 1.45.
        var head = app.CreateObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.15f;
        var cam = app.CreateObject("WeaponCamera", root.Transform);
        cam.Transform.LocalPosition = new Vector3(0f, 1.65f, 0.2f);
        var holder = app.CreateObject("GunHolder", cam.Transform);
        var lods = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            lods[i] = app.CreateObject("LOD" + i, root.Transform);
            // Only the first level starts active. Both helmets hang under it, so they are hidden
            // whenever it is.
            lods[i].SetActive(i == 0);
        }
        var ger = app.CreateObject("helmetGer", lods[0].Transform);
        var brit = app.CreateObject("helmetBrit", lods[0].Transform);
        // Layer and tag are set object by object, to match the root. The detail levels are left
        // out; they carry no collider.
        foreach (var go in new[] { head, cam, holder, ger, brit })
        {
            go.Layer = Layers.NPC;
            go.Tag = "NPC";
        }
        // The component was added before its child objects existed, so these references can only
        // be filled in here, at the end.
        npc.myRigid = body;
        npc.weaponCam = cam.Transform;
        npc.gunHolder = holder.Transform;
        npc.lods = lods;
        npc.helmetGer = [ger];
        npc.helmetBrit = [brit];
    });
}

/// <summary>The match as bots meet it in tests: flags, start points, scores, a camera and a kill-feed log.</summary>
public sealed class TestNpcMatch : Component, INpcMatch
{
    public bool Conquest;
    public Transform[] Flags = [];
    public float[] Fills = [];
    public readonly List<Transform> StartPoints = new();
    public readonly List<string> Feed = new();
    public NpcCameraView? Camera;
    public int Graphics = 1;

    protected override void Awake() => App.Services.Set<INpcMatch>(this);

    protected override void OnDestroy() => App.Services.Clear<INpcMatch>(this);

    public bool IsConquest => Conquest;
    /// <summary>
    /// The shorter array decides, so an index below the count is valid in both: three flags with
    /// two fills count as two.
    /// </summary>
    public int FlagCount => Math.Min(Flags.Length, Fills.Length);
    public Transform FlagTransform(int index) => Flags[index];
    public float FlagFill(int index) => Fills[index];
    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public void CollectStartPoints(List<Transform> points) => points.AddRange(StartPoints);

    public PlayerControl? LocalPlayer
    {
        get
        {
            // Takes the first living player marked local among this application's own players; a
            // host without a soldier gets null.
            foreach (var p in Hedgerow.Game.Networking.PlayersManager.For(App).Values)
                if (p.IsAlive() && p.IsLocalPlayer) return p;
            return null;
        }
    }

    public int RedScore { get; set; }
    public int BlueScore { get; set; }
    public int GraphicsAmount => Graphics;
    public Color BlueColor => new(0.2f, 0.3f, 1f, 1f);
    public Color RedColor => new(1f, 0.2f, 0.2f, 1f);

    public bool TryGetActiveCamera(out NpcCameraView view)
    {
        // Without a camera the view is only the default value, so callers must check the result
        // before using it.
        view = Camera ?? default;
        return Camera != null;
    }

    /// <summary>
    /// A headshot by A on B with weapon 3 for Red is logged as "A&gt;B:3:Red:True", so tests can
    /// compare whole lines.
    /// </summary>
    public void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot) =>
        Feed.Add($"{_murderer}>{_target}:{_weaponId}:{_team}:{_headshot}");

    public readonly HashSet<NpcControl> Minimap = new();
    public void AddToMinimap(NpcControl bot) => Minimap.Add(bot);
    public void RemoveFromMinimap(NpcControl bot) => Minimap.Remove(bot);
}

/// <summary>
/// The catalogue as bots meet it in tests: two props (a rifle and a sidearm), bullets that strike at once along
/// their line (the first collider hit, as a real bullet's first contact) and grenades that are counted.
/// </summary>
public sealed class TestNpcCatalogue : Component, INpcCatalogue
{
    /// <summary>Base damage of a bot's bullet; the body roll adds 0 to 19.</summary>
    public int BulletDamage = 25;
    public int Shots, RealGrenades, Replicas, Paints;

    protected override void Awake() => App.Services.Set<INpcCatalogue>(this);

    protected override void OnDestroy() => App.Services.Clear<INpcCatalogue>(this);

    public int PropCount => 2;

    public NpcProp? CreateProp(int index, Transform gunHolder)
    {
        var go = App.CreateObject(index == 0 ? "Rifle" : "Pistol", gunHolder);
        // Index 0 is the rifle and any other index the pistol. Range limits the ray in FireBullet;
        // BulletSpeed plays no part there, as the hit is immediate.
        return new NpcProp(go, index) { IsRifle = index == 0, Range = index == 0 ? 600f : 200f, BulletSpeed = 600 };
    }

    public void FireBullet(NpcControl bot, NpcProp prop, Vector3 origin, Vector3 direction)
    {
        // Counted before the ray is cast, so misses count as shots too.
        Shots++;
        if (!Physics.Raycast(origin, direction.NormalizedOrZero(), out RaycastHit hit, prop.Range)) return;
        // The ray may strike a child such as the head, so the hit is passed on to the topmost
        // object, which carries the bot component.
        var root = hit.Transform.Root.GameObject;
        // The upper bound is exclusive: a base of 25 gives 25 to 44. The roll is drawn only after
        // a hit, so a miss takes nothing from the application's random sequence.
        int body = App.Random.Range(BulletDamage, BulletDamage + 20);
        NpcControl.BotBulletHit(App, bot.GameObject.Name, root, body, hit.Collider.GameObject.Name.Contains("Head"));
    }

    public GameObject? CreateGrenade(NpcControl bot, Vector3 position, Quaternion rotation, bool replica)
    {
        if (replica) Replicas++;
        else RealGrenades++;
        // A bare object with no body, collider or blast, so it harms nobody; the delayed Destroy
        // removes it, a replica sooner than a real one.
        var go = App.CreateObject(replica ? "GrenadeReplica" : "Grenade");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        App.Destroy(go, replica ? 2.5f : 3f);
        return go;
    }

    public Hedgerow.Engine.Rendering.Material? TeamMaterial(string team)
    {
        // Counts the requests for a team material; null means there is none to apply.
        Paints++;
        return null;
    }

    public AudioClip[] DeathScream => [];
    public AudioClip[] FootstepStone => [];
    public AudioClip[] FootstepConcrete => [];
    public AudioClip[] WeaponRattle => [];
}

/// <summary>The arena scene: a ground slab, start points under "Red" and "Blue", the match, catalogue and bot manager.</summary>
public static class BotArena
{
    public static TestNpcMatch Build(Application app, Vector3 redStart, Vector3 blueStart, float groundSize = 400f)
    {
        var ground = app.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        // The slab is 1 thick and centred half a unit down, so its top lies at height 0 and start
        // points can use 0 as ground level.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(groundSize, 1f, groundSize);
        var match = app.CreateObject("Match").AddComponent<TestNpcMatch>();
        app.CreateObject("Catalogue").AddComponent<TestNpcCatalogue>();
        var red = app.CreateObject(TeamNames.Red);
        var blue = app.CreateObject(TeamNames.Blue);
        var r = app.CreateObject("RedStart", red.Transform);
        r.Transform.Position = redStart;
        var b = app.CreateObject("BlueStart", blue.Transform);
        b.Transform.Position = blueStart;
        // Red keeps yaw 0 and Blue is turned round, so the sides face each other when blueStart
        // lies further along z than redStart.
        b.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        match.StartPoints.Add(r.Transform);
        match.StartPoints.Add(b.Transform);
        // Added last, when the match with its start points and the catalogue are already in place.
        app.CreateObject("NpcManager").AddComponent<NpcManager>();
        return match;
    }

    /// <summary>
    /// Needs a scene made by Build; the ! only quiets the compiler, and without a TestNpcMatch the
    /// result is null.
    /// </summary>
    public static TestNpcMatch Match(Application app) => app.FindObjectOfType<TestNpcMatch>()!;

    public static TestNpcCatalogue Catalogue(Application app) => app.FindObjectOfType<TestNpcCatalogue>()!;

    public static Dictionary<string, NpcControl> Bots(Application app) => NpcManager.For(app);

    /// <summary>The host spawns one bot of a team at a point, as the manager does.</summary>
    public static NpcControl SpawnBot(Application host, Template template, string team, Vector3 position, float yaw = 0f)
    {
        using (host.Enter())
        {
            var go = host.Instantiate(template, position, Rotations.Euler(0f, yaw, 0f));
            var npc = go.GetComponent<NpcControl>()!;
            // Set before Spawn, so the bot already has its side when the server takes it over.
            npc.team = team;
            // A refused spawn throws, which stops the test here instead of letting it go on with a
            // bot the network does not know.
            if (!NetworkSystem.For(host).Server!.Spawn(go)) throw new InvalidOperationException("spawn refused");
            return npc;
        }
    }
}
