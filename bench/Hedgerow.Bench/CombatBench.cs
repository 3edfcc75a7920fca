/*
 * Runs a hosted match in one process and times it: Run starts the host, steps the app until the
 * local soldier exists, fills a library of impact marks, and has Arm place and equip 32 soldiers.
 * The local function Frame then makes the soldiers shoot and steps the app once, adding to shot
 * and byte counters it shares with Run. A first stretch of frames is only a warm-up; the counters
 * are then zeroed and the same function is timed. Soldiers, bullets, cases and marks come from the
 * small templates further down.
 */
using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Bench;

/// <summary>
/// 32 soldiers shooting in one scene on a host: its own soldier fires its first-person weapon through the whole
/// cycle (ray, spread, recoil, kick, layered sound, shot text sent), the 31 others replay their shots on props as
/// every peer does for other soldiers. Bullets fly as swept projectiles into a wall and into each other's bodies,
/// with the near-miss, impact and ricochet rules running against the host's soldier: impact marks from the
/// catalogue, noises, and a spent case thrown out of the host's own weapon at each of its shots. The scene holds
/// nothing but combat, so the frame time is the subsystem's.
/// </summary>
public sealed class CombatBench : IBenchmark
{
    public string Name => "combat";

    private const int Soldiers = 32;
    /// <summary>
    /// Sets both the weapons' fireRate and the replay interval of 60 / FireRate, here 6 frames. The
    /// division is in whole numbers, so the value has to divide 60 to be exact, and above 60 the
    /// interval becomes 0 and the modulo in Frame throws.
    /// </summary>
    private const int FireRate = 10;

    /// <summary>
    /// An iterator: nothing runs until the caller enumerates, and the app is disposed when the
    /// enumeration ends. At 60 steps per second, 300 frames are 5 s of game time and 1800 are 30 s.
    /// </summary>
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
        // The local soldier turns up only while the app is being stepped, so it gets up to 300
        // steps, 5 s of game time, before the run gives up.
        for (int i = 0; i < 300 && local == null; i++)
        {
            app.Step(1 / 60f);
            local = PlayersManager.For(app).Values.FirstOrDefault(p => p.IsLocalPlayer);
        }
        if (local == null) throw new InvalidOperationException("the host's soldier was not created");

        // One template instance serves all the weapons, and ParkedCount is asked about this same
        // instance at the end.
        var bullet = BulletTemplate();
        using (app.Enter())
        {
            var library = app.CreateObject("GameLibrary").AddComponent<GameLibrary>();
            library.bulletImpact_Default = Impact("BulletImpact_Default");
            library.bulletImpact_Blood = Impact("BulletImpact_Blood");
            library.bulletRicochet = [Click()];
            library.bulletImpactDirt = [Click()];
        }
        var shooters = new List<(PlayerControl Soldier, Weapon Weapon)>();
        using (app.Enter())
        {
            Arm(local, 0, bullet, firstPerson: true);
            // The host's soldier has to stay at index 0, because Frame takes that entry as the one
            // pulling its own trigger.
            shooters.Add((local, local.playerWeapon!));
            for (int i = 1; i < Soldiers; i++)
            {
                // The others are instantiated directly, from a template without PlayerSetup and on
                // the RemotePlayer layer. Their names run from Player1001 to Player1031.
                var go = app.Instantiate(SoldierTemplate(register: false), Vector3.Zero, Quaternion.Identity);
                go.Name = "Player" + (1000 + i);
                var soldier = go.GetComponent<PlayerControl>()!;
                Arm(soldier, i, bullet, firstPerson: false);
                shooters.Add((soldier, soldier.playerWeapon!));
            }
        }

        long ownShots = 0, replayShots = 0, ownBytes = 0, replayBytes = 0;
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
                        // The trigger is pulled in every frame, and a drop in ammo is the sign
                        // that a shot left. Bytes are added for pulls that fire nothing as well,
                        // so the cost per own shot includes them.
                        int before = weapon.ammo;
                        long at = GC.GetAllocatedBytesForCurrentThread();
                        weapon.WeaponShoot();
                        ownBytes += GC.GetAllocatedBytesForCurrentThread() - at;
                        if (weapon.ammo < before) ownShots++;
                        // Refilled at zero so the host keeps shooting for the whole run. What the
                        // refill allocates stays out of ownBytes but is part of the total.
                        if (weapon.ammo == 0) weapon.RefillWeapon();
                        continue;
                    }
                    // Replays arrive at each soldier's fire rate, as relayed shot texts would.
                    if ((f + i) % (60 / FireRate) != 0) continue;
                    // Adding i to the frame number staggers the replays: soldier 1 fires at frames
                    // 5, 11 and 17, soldier 2 at 4, 10 and 16, so 5 or 6 of the 31 fire in a frame
                    // instead of all at once. The random offset lies across the line of fire,
                    // since the two lines face each other along z.
                    var d = soldier.playerCam!.Forward + new Vector3(random.Range(-0.02f, 0.02f), random.Range(-0.02f, 0.02f), 0f);
                    long from = GC.GetAllocatedBytesForCurrentThread();
                    weapon.FireBullet(d);
                    replayBytes += GC.GetAllocatedBytesForCurrentThread() - from;
                    replayShots++;
                }
            }
            app.Step(1 / 60f);
        }

        // Long enough for everything a shot leaves behind (marks live 5 s, cases up to 8 s) to be reused.
        const int warmUp = 540;
        // 540 frames are 9 s of game time, just past the longest of those lives.
        for (int f = 0; f < warmUp; f++) Frame(f);
        // Collects what setup and warm-up left behind, so that its cost does not fall into the
        // timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Frame captures these variables and has been adding to them during the warm-up, so they
        // must restart from zero before the clock does.
        ownShots = replayShots = ownBytes = replayBytes = 0;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = warmUp; f < warmUp + frames; f++) Frame(f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        long fired = ownShots + replayShots;

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        yield return new BenchResult("frame: 32 soldiers shooting (cpu)", ms, "ms", "part of 4 ms", ms < 2.0);
        // Divided by game time, not wall time: over 1800 frames each of the 31 replaying soldiers
        // fires 300 times, 9300 shots in 30 s, which gives 310 a second before the host's own
        // shots are added.
        yield return new BenchResult("shots per second of game time", fired / (frames / 60.0), "shots/s");
        // The byte counts cover this thread only. The floor of 1 avoids a division by zero when
        // nothing was fired.
        yield return new BenchResult("allocated per shot (everything, frames included)", (double)allocated / Math.Max(1, fired), "B/shot");
        // The host's own trigger pulls: aim ray, spread, recoil, kick, the case thrown out, the shot text sent.
        yield return new BenchResult("  of which in an own trigger pull", (double)ownBytes / Math.Max(1, ownShots), "B/shot");
        yield return new BenchResult("  of which in a replayed shot", (double)replayBytes / Math.Max(1, replayShots), "B/shot");
        yield return new BenchResult("bullets in flight (end)", app.FindObjectsOfType<Bullet>().Count, "bullets");
        using (app.Enter())
            yield return new BenchResult("bullets parked for reuse (end)", CombatPool.For(app).ParkedCount(bullet), "bullets");
        manager.StopHost();
    }

    /// <summary>Soldiers in two facing lines 40 m apart, a wall behind each line.</summary>
    private static void Arm(PlayerControl soldier, int index, Template bullet, bool firstPerson)
    {
        var app = soldier.App;
        bool red = index % 2 == 0;
        // Whole-number division gives each pair of indices one x, so they face each other: 0 and 1
        // stand at -16, 30 and 31 at 14.
        float x = (index / 2) * 2f - 16f;
        soldier.Transform.Position = new Vector3(x, 1f, red ? -20f : 20f);
        soldier.Transform.Rotation = Rotations.Euler(0f, red ? 0f : 180f, 0f);
        // Child 0 is the head only because SoldierTemplate creates it before the weapon camera.
        soldier.playerCam = soldier.Transform.GetChild(0);
        // RemotePlayer stays in the mask, so the 31 others remain targets while the host's own
        // layer does not.
        soldier.gunMask = LayerMask.AllBut(Layers.Player, Layers.Bullet);
        soldier.gunSoundSub = soldier.GameObject.AddComponent<AudioSource>();
        soldier.gunSoundClose = soldier.GameObject.AddComponent<AudioSource>();
        soldier.gunSoundTail = soldier.GameObject.AddComponent<AudioSource>();
        // Worked out from x rather than measured: 56 for the soldiers at x = -16, 40 for those at
        // x = 0.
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
        // Only the host's weapon gets a shell port, a case template and an animator; the props go
        // without.
        if (firstPerson)
        {
            var port = app.CreateObject("ShellPort", go.Transform);
            port.Transform.LocalPosition = new Vector3(0.05f, 0.05f, 0.1f);
            w.shellPos = port.Transform;
            w.bulletShell = ShellTemplate();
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
        // The link is needed both ways: Run reads playerWeapon straight after this method returns.
        w._player = soldier;
        soldier.playerWeapon = w;
    }

    private static AudioClip? _click;

    /// <summary>An impact mark as the catalogue has it: a short burst of particles.</summary>
    private static Template Impact(string name) => new(name, go =>
    {
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.1f;
        p.RateOverTime = 0;
        // With no steady rate and a cap equal to the burst, a mark is 10 particles at most.
        p.Bursts = [new ParticleBurst(0, 10)];
        p.StartLifetime = new MinMax(0.4f, 0.9f);
        p.MaxParticles = 10;
    });

    /// <summary>A spent case: a small tumbling body.</summary>
    private static Template ShellTemplate() => new("Shell", go =>
    {
        go.Layer = Layers.IgnoreRaycast;
        go.AddComponent<Rigidbody>().Mass = 0.02f;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.01f, 0.01f, 0.03f);
    });

    /// <summary>
    /// 2205 samples at 44100 Hz are 50 ms of silence, created on first use and shared by all
    /// weapons and library entries.
    /// </summary>
    private static AudioClip Click() => _click ??= new AudioClip("click", new float[2205], 1, 44100);

    private static void BuildScene(Application app)
    {
        // The walls stand 10 m behind the lines at z = -20 and 20, and their 60 m width reaches
        // past the outermost soldiers. The ground's top face lies at y = 0.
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
        // The script's references are filled in here, from the components just added to the same
        // object.
        b.bulletRigid = rb;
        b.bulletCollider = col;
    });

    /// <summary>A soldier as the network spine needs it: head as child 0, weapon camera as child 1, a body capsule and a head.</summary>
    private static Template SoldierTemplate(bool register = true) => new("Soldier", root =>
    {
        var app = root.App;
        // The flag separates the host's networked player from the directly created ones: it picks
        // layer and tag here and decides on PlayerSetup below.
        root.Layer = register ? Layers.Player : Layers.RemotePlayer;
        root.Tag = register ? "Player" : "RemotePlayer";
        root.AddComponent<NetworkIdentity>();
        var control = root.AddComponent<PlayerControl>();
        // Creation order sets the child index, so the head has to come first and the weapon camera
        // second.
        var head = app.CreateObject("Head", root.Transform);
        var weaponCam = app.CreateObject("WeaponCamera", root.Transform);
        var pivot = app.CreateObject("WeaponPivot", weaponCam.Transform);
        app.CreateObject("WeaponHolder", pivot.Transform);
        var body = app.CreateObject("Body", root.Transform);
        // Body and head box both take the root's layer, so a layer mask treats them alike.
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
