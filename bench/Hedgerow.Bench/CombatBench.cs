using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Bench;

/// <summary>
/// 32 soldiers shooting in one scene on a host: its own soldier fires its first-person weapon through the whole
/// cycle (ray, spread, recoil, kick, layered sound, shot text sent), the 31 others replay their shots on props as
/// every peer does for other soldiers. Bullets fly as swept projectiles into a wall and into each other's bodies,
/// with the near-miss, impact and ricochet rules running against the host's soldier. The scene holds nothing but
/// combat, so the frame time is the subsystem's.
/// </summary>
public sealed class CombatBench : IBenchmark
{
    public string Name => "combat";

    private const int Soldiers = 32;
    private const int FireRate = 10;

    public IEnumerable<BenchResult> Run(BenchOptions options)
    {
        int frames = options.Quick ? 300 : 1800;
        using var app = new Application(new ApplicationOptions { Name = "combat-bench", Seed = 5 });
        app.Scenes.AddToBuild(new SceneDefinition("Match", BuildScene));
        CustomNetworkManager manager;
        using (app.Enter())
        {
            manager = app.CreateObject("NetworkManager").AddComponent<CustomNetworkManager>();
            manager.UsePlayerTemplates([SoldierTemplate()]);
            manager.OnlineScene = "Match";
            manager.NetworkPort = 0;
        }
        if (!manager.StartHost()) throw new InvalidOperationException("the host did not start");
        PlayerControl? local = null;
        for (int i = 0; i < 300 && local == null; i++)
        {
            app.Step(1 / 60f);
            local = PlayersManager.For(app).Values.FirstOrDefault(p => p.IsLocalPlayer);
        }
        if (local == null) throw new InvalidOperationException("the host's soldier was not created");

        var bullet = BulletTemplate();
        var shooters = new List<(PlayerControl Soldier, Weapon Weapon)>();
        using (app.Enter())
        {
            Arm(local, 0, bullet, firstPerson: true);
            shooters.Add((local, local.playerWeapon!));
            for (int i = 1; i < Soldiers; i++)
            {
                var go = app.Instantiate(SoldierTemplate(register: false), Vector3.Zero, Quaternion.Identity);
                go.Name = "Player" + (1000 + i);
                var soldier = go.GetComponent<PlayerControl>()!;
                Arm(soldier, i, bullet, firstPerson: false);
                shooters.Add((soldier, soldier.playerWeapon!));
            }
        }

        long shots = 0;
        var random = new GameRandom(11);
        void Frame(int f)
        {
            using (app.Enter())
            {
                for (int i = 0; i < shooters.Count; i++)
                {
                    var (soldier, weapon) = shooters[i];
                    if (i == 0)
                    {
                        int before = weapon.ammo;
                        weapon.WeaponShoot();
                        if (weapon.ammo < before) shots++;
                        if (weapon.ammo == 0) weapon.RefillWeapon();
                        continue;
                    }
                    // Replays arrive at each soldier's fire rate, as relayed shot texts would.
                    if ((f + i) % (60 / FireRate) != 0) continue;
                    var d = soldier.playerCam!.Forward + new Vector3(random.Range(-0.02f, 0.02f), random.Range(-0.02f, 0.02f), 0f);
                    weapon.FireBullet(d);
                    shots++;
                }
            }
            app.Step(1 / 60f);
        }

        for (int f = 0; f < 240; f++) Frame(f);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long shotsBefore = shots;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 240; f < 240 + frames; f++) Frame(f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        long fired = shots - shotsBefore;

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        yield return new BenchResult("frame: 32 soldiers shooting (cpu)", ms, "ms", "part of 4 ms", ms < 2.0);
        yield return new BenchResult("shots per second of game time", fired / (frames / 60.0), "shots/s");
        yield return new BenchResult("allocated per shot", (double)allocated / Math.Max(1, fired), "B/shot");
        yield return new BenchResult("bullets in flight (end)", PhysicsWorld.For(app).ProjectileCount, "bullets");
        manager.StopHost();
    }

    /// <summary>Soldiers in two facing lines 40 m apart, a wall behind each line.</summary>
    private static void Arm(PlayerControl soldier, int index, Template bullet, bool firstPerson)
    {
        var app = soldier.App;
        bool red = index % 2 == 0;
        float x = (index / 2) * 2f - 16f;
        soldier.Transform.Position = new Vector3(x, 1f, red ? -20f : 20f);
        soldier.Transform.Rotation = Rotations.Euler(0f, red ? 0f : 180f, 0f);
        soldier.playerCam = soldier.Transform.GetChild(0);
        soldier.gunMask = LayerMask.AllBut(Layers.Player, Layers.Bullet);
        soldier.gunSoundSub = soldier.GameObject.AddComponent<AudioSource>();
        soldier.gunSoundClose = soldier.GameObject.AddComponent<AudioSource>();
        soldier.gunSoundTail = soldier.GameObject.AddComponent<AudioSource>();
        soldier.localCamDist = MathF.Abs(x) + 40f;

        var go = app.CreateObject(firstPerson ? "Rifle" : "RifleProp", soldier.Transform);
        go.Transform.LocalPosition = new Vector3(0.25f, 0f, 0.5f);
        var w = go.AddComponent<Weapon>();
        w.model = "Brisket";
        w.fireRate = FireRate;
        w.ammo = 32;
        w.mag = 160;
        w.damage = 22;
        w.bulletSpeed = 380;
        w.range = 400;
        w.forces = new Vector3(0.25f, 0.45f, 0.7f);
        w.bullet = bullet;
        w.weaponSoundSub = w.weaponSoundClose = w.weaponSoundTail = w.weaponSoundDistant = Click();
        if (firstPerson)
        {
            var anim = go.AddComponent<Animator>();
            var c = new AnimatorController("Brisket");
            c.BaseLayer.AddState("Brisket_Idle", new AnimationClip("Brisket_Idle", 1f, true));
            c.BaseLayer.AddState("Brisket_Shoot", new AnimationClip("Brisket_Shoot", 0.1f));
            c.BaseLayer.AddState("Brisket_Reload", new AnimationClip("Brisket_Reload", 2.1f));
            c.AddBool("Running");
            c.AddBool("Aiming");
            anim.Controller = c;
            w._anim = anim;
            w.GetAmmoRef();
        }
        w._player = soldier;
        soldier.playerWeapon = w;
    }

    private static AudioClip? _click;

    private static AudioClip Click() => _click ??= new AudioClip("click", new float[2205], 1, 44100);

    private static void BuildScene(Application app)
    {
        foreach (float z in new[] { -30f, 30f })
        {
            var wall = app.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 2f, z);
            wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 6f, 1f);
        }
        var ground = app.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
    }

    private static Template BulletTemplate() => new("Bullet", go =>
    {
        go.Layer = Layers.Bullet;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        var col = go.AddComponent<CapsuleCollider>();
        col.Radius = 0.02f;
        col.Height = 0.1f;
        col.Direction = 2;
        var b = go.AddComponent<Bullet>();
        b.bulletRigid = rb;
        b.bulletCollider = col;
    });

    /// <summary>A soldier as the network spine needs it: head as child 0, weapon camera as child 1, a body capsule and a head.</summary>
    private static Template SoldierTemplate(bool register = true) => new("Soldier", root =>
    {
        var app = root.App;
        root.Layer = register ? Layers.Player : Layers.RemotePlayer;
        root.Tag = register ? "Player" : "RemotePlayer";
        root.AddComponent<NetworkIdentity>();
        var control = root.AddComponent<PlayerControl>();
        var head = app.CreateObject("Head", root.Transform);
        var weaponCam = app.CreateObject("WeaponCamera", root.Transform);
        var pivot = app.CreateObject("WeaponPivot", weaponCam.Transform);
        app.CreateObject("WeaponHolder", pivot.Transform);
        var body = app.CreateObject("Body", root.Transform);
        body.Layer = root.Layer;
        body.AddComponent<CapsuleCollider>();
        var headBox = app.CreateObject("HeadBox", head.Transform);
        headBox.Layer = root.Layer;
        headBox.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        headBox.AddComponent<SphereCollider>().Radius = 0.15f;
        if (register)
        {
            var setup = root.AddComponent<PlayerSetup>();
            setup.player = control;
        }
    });
}
