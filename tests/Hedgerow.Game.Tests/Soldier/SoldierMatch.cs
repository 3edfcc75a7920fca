/*
 * Starts loopback matches whose soldiers have rigid bodies and stand on flat ground. Start hands
 * LoopbackMatch the soldier template and a scene builder that runs on every peer, so each
 * application gets its own ground, damage limits and, if asked for, score keeper. The score keeper
 * registers itself as the scoring service of its application and records what it is told, and
 * Scores reads it back peer by peer. The remaining helpers reach into the peers' copies of a
 * soldier directly, so they need a match whose soldiers have already been created.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Soldier;

/// <summary>
/// A soldier with a body: the test soldier's shape plus a rigid body with a capsule, pose replication, and its
/// head, weapon camera and body wired into the soldier's fields.
/// </summary>
public static class PhysicalSoldier
{
    public const float Mass = 80f;

    public static Template Create(string name = "Soldier") => new(name, root =>
    {
        var app = root.App;
        root.Layer = Layers.Player;
        root.Tag = "Player";
        root.AddComponent<NetworkIdentity>();
        var control = root.AddComponent<PlayerControl>();
        var setup = root.AddComponent<PlayerSetup>();
        // Creation order fixes the child order: the head becomes child 0 and the weapon camera
        // child 1, as in the test soldier.
        var head = app.CreateObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var weaponCam = app.CreateObject("WeaponCamera", root.Transform);
        var pivot = app.CreateObject("WeaponPivot", weaponCam.Transform);
        app.CreateObject("WeaponHolder", pivot.Transform);
        var firstPerson = app.CreateObject(TestSoldier.FirstPersonName, head.Transform);
        foreach (var go in new[] { head, weaponCam, pivot, firstPerson })
        {
            go.Layer = Layers.Player;
            go.Tag = "Player";
        }
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // The centre is half the height, so the capsule's lowest point is 0.9 - 1.8 / 2 = 0. A
        // soldier placed at y = 0 therefore stands exactly on the ground that Start builds.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // Only turning about the vertical axis stays free, so contacts cannot tip the capsule
        // over.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var pose = root.AddComponent<PlayerNetTransform>();
        pose._player = control;
        setup.gameObjectsToDisable = [firstPerson];
        setup.allColliders = [capsule];
        setup.player = control;
        // Deploy reaches the body through this field to stop it; without it only the transform
        // would be moved.
        control.myRigid = body;
        control.playerCam = head.Transform;
        control.weaponCam = weaponCam.Transform;
    });
}

/// <summary>A match controller as far as damage reports reach it, recording what it is told.</summary>
public sealed class TestScoreKeeper : Component, IMatchScoring
{
    /// <summary>
    /// The interface exposes this value read-only, so a test sets the field, and has to do so on
    /// each peer whose answer matters.
    /// </summary>
    public bool friendlyFire;
    public readonly List<(string Target, string Id, int Points)> ScoreEvents = new();
    public readonly List<(string Murderer, string Target, int WeaponId, string Words, bool Headshot)> Feed = new();

    public bool FriendlyFire => friendlyFire;

    /// <summary>
    /// Searched afresh on each read: null until this peer's own soldier exists, and null again once
    /// it is no longer alive.
    /// </summary>
    public PlayerControl? LocalPlayer => PlayersManager.For(App).Values.FirstOrDefault(p => p.IsAlive() && p.IsLocalPlayer);

    public int RedScore { get; set; }
    public int BlueScore { get; set; }

    public void AddScoreFeedHistory(string _targetName, string _id, int _score) => ScoreEvents.Add((_targetName, _id, _score));

    /// <summary>
    /// The fourth argument is stored under the name Words in the feed tuple.
    /// </summary>
    public void CreateFeed(string _murderer, string _target, int _weaponId, string _team, bool _headshot) =>
        Feed.Add((_murderer, _target, _weaponId, _team, _headshot));

    /// <summary>
    /// Registered in the service container of its own application, so several peers in one process
    /// each keep separate scores.
    /// </summary>
    protected override void Awake() => App.Services.Set<IMatchScoring>(this);

    protected override void OnDestroy() => App.Services.Clear<IMatchScoring>(this);
}

/// <summary>Starting and reading loopback matches of physical soldiers on flat ground.</summary>
public static class SoldierMatch
{
    public const string GroundName = "Ground";

    /// <summary>
    /// Readonly protects the reference but not the elements, and the array is shared by all matches
    /// in the process, so tests must only read it.
    /// </summary>
    public static readonly int[] WeaponBaseDamages = [27, 82, 44, 88, 54, 22, 30];

    public static LoopbackMatch Start(int clients, bool withScoreKeeper = true)
    {
        var options = new LoopbackMatchOptions
        {
            Soldiers = [PhysicalSoldier.Create()],
            BuildScene = app =>
            {
                var ground = app.CreateObject(GroundName);
                var box = ground.AddComponent<BoxCollider>();
                // The box is 1 thick and centred at y = -0.5, which puts its top face at y = 0. It
                // reaches 200 units from the origin along x and z.
                box.Size = new Vector3(400f, 1f, 400f);
                box.Center = new Vector3(0f, -0.5f, 0f);
                if (withScoreKeeper) app.CreateObject("GameManager").AddComponent<TestScoreKeeper>();
                app.Services.Set(new DamageLimits(WeaponBaseDamages));
            },
        };
        var match = LoopbackMatch.Start(clients, options);
        // This covers the peers that exist now, after their soldiers have appeared. A client added
        // later with AddClient is not reached by this loop.
        foreach (var peer in match.AllPeers) InputSystem.Install(peer.App);
        return match;
    }

    /// <summary>
    /// Needs a match started with withScoreKeeper left true, since the scene builder otherwise adds
    /// no TestScoreKeeper to cast to.
    /// </summary>
    public static TestScoreKeeper Scores(this LoopbackMatch.Peer peer) =>
        (TestScoreKeeper)peer.App.Services.Get<IMatchScoring>()!;

    /// <summary>
    /// The type is written with its namespace because a bare Input in this expression would mean
    /// this method.
    /// </summary>
    public static Input Input(this LoopbackMatch.Peer peer) => Engine.Input.Input.Of(peer.App)!;

    /// <summary>Every peer's copy of the soldier with this instance id.</summary>
    public static IEnumerable<PlayerControl> Copies(this LoopbackMatch match, uint netId) =>
        match.AllPeers.Select(p => p.Soldier(netId)!);

    /// <summary>Sets a soldier's team and deploys it at a place on every peer, as team choice and respawn would.</summary>
    public static void Deploy(this LoopbackMatch match, PlayerControl soldier, string team, Vector3 position)
    {
        // Each peer must already hold a copy: Copies yields null where one is missing, and the
        // first assignment would then throw.
        foreach (var copy in match.Copies(soldier.NetId))
        {
            copy.team = team;
            copy.ready = true;
            copy.health = 100;
            copy.dead = false;
            copy.Transform.Position = position;
            // Clears the speed left from before the move, so the soldier does not go on falling or
            // sliding from its new place.
            if (copy.myRigid != null) copy.myRigid.Velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Paused peers are included, unlike in Step; the host comes first, then the clients in order.
    /// </summary>
    public static void ForEachPeer(this LoopbackMatch match, Action<LoopbackMatch.Peer> action)
    {
        foreach (var p in match.AllPeers) action(p);
    }
}
