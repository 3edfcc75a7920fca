/*
 * Checks that the templates, animator controllers, weapon catalogue and match scene built from the
 * game content have the child order, names, tags, layers and sizes asserted here. A test that
 * needs objects creates its own Application and disposes it, while the content is loaded once and
 * shared. The usual path is to instantiate a template, catch the rig its build callback returns,
 * and compare the rig's references with a walk through the transform tree. The animation tests
 * need no application: they build controllers directly and look states up by name, first from
 * lists written here, then from constants read by reflection. The catalogue is filled once with
 * marker hooks and once through GameAssembly, so both its index order and its Weapon components
 * are covered.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Animation;
using Hedgerow.Game.Content.Scenes;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Tests.Content;

/// <summary>
/// Child positions are part of what is checked here, not only names: several tests use GetChild
/// with a fixed index, so inserting a child ahead of an existing one fails them.
/// </summary>
public class TemplateTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; an instance field
    /// would ask for the content again every time.
    /// </summary>
    private static readonly GameContent Content = GameContent.Get();

    /// <summary>
    /// The caller owns the returned application. The tests bind it to a using variable right after
    /// taking the tuple apart, so it is disposed even when an assertion throws.
    /// </summary>
    private static (Application App, GameTemplates T) NewApp()
    {
        var app = new Application(new ApplicationOptions { Name = "templates" });
        return (app, GameTemplates.For(app, Content));
    }

    [Fact]
    public void Soldier_template_is_laid_out_as_the_soldier_code_finds_its_parts()
    {
        var (app, t) = NewApp();
        using var _ = app;
        SoldierRig? rig = null;
        // The rig is reachable only through this callback, so the local stays null until the
        // template has been built; the NotNull check after Instantiate guards the dereferences
        // below.
        var template = new Template("Player", root => rig = SoldierTemplates.BuildSoldier(root, Content, t.Mixer));
        var go = app.Instantiate(template, new Vector3(0, 10, 0), Quaternion.Identity);
        Assert.NotNull(rig);
        var root = go.Transform;
        // Compares references, not names: child 0 is the view and child 1 the weapon camera, under
        // which pivot and holder are nested as first children. An object with the right name at
        // another depth would fail.
        Assert.Same(rig!.View, root.GetChild(0));
        Assert.Same(rig.WeaponCamera, root.GetChild(1));
        Assert.Same(rig.WeaponPivot, root.GetChild(1).GetChild(0));
        Assert.Same(rig.WeaponHolder, root.GetChild(1).GetChild(0).GetChild(0));
        Assert.NotNull(root.GetChild(1).GetChild(0).GetChild(0).GameObject.GetComponent<Animator>());
        // Humanoid look-up finds the spine and the right hand, whose first child holds the props.
        var body = rig.BodyAnimator;
        Assert.Same(rig.ChestBone, body.GetBoneTransform(HumanBone.Spine));
        Assert.Same(rig.GunHolder, body.GetBoneTransform(HumanBone.RightHand)!.GetChild(0));
        Assert.Equal(3, rig.Lods.Length);
        Assert.Single(rig.HelmetGer);
        Assert.Single(rig.HelmetBrit);
        Assert.Equal("helmetGer", rig.HelmetGer[0].Name);
        Assert.Equal("helmetBrit", rig.HelmetBrit[0].Name);
        Assert.Equal("Thrower_Hand_Left", rig.ThrowerHand!.GameObject.Name);
        // The head collider is recognised by a part of its object's name, so renaming that bone
        // breaks this check even if the collider stays.
        Assert.Contains(rig.Colliders, c => c.GameObject.Name.Contains("Head"));
        Assert.True(rig.Colliders.Length >= 12);
        Assert.All(rig.Colliders, c => Assert.Equal(Layers.Player, c.GameObject.Layer));
        Assert.Equal("Player", go.Tag);
        // Jumping with an impulse of 500 lifts the soldier about a metre.
        float v = 500f / rig.Body.Mass;
        // An impulse J gives a speed of J / mass, and a body thrown up at v rises v² / 2g. The
        // accepted 0.9 to 1.1 m means a take-off speed of about 4.2 to 4.65 m/s, and so a mass
        // between roughly 108 and 119; changing the mass changes the jump.
        Assert.InRange(v * v / (2 * 9.81f), 0.9f, 1.1f);
    }

    /// <summary>
    /// The bot's tree starts with the weapon camera, where the soldier has its view first, so the
    /// same part sits at index 0 here and at index 1 on the soldier. Code that walks children by
    /// number has to know which of the two it holds.
    /// </summary>
    [Fact]
    public void Bot_template_is_named_NPC_and_carries_the_same_body()
    {
        var (app, t) = NewApp();
        using var _ = app;
        // Both checks look for a part of the name, so the bot's template may carry more text
        // around "NPC", but the soldier's must not contain it anywhere.
        Assert.Contains("NPC", t.Bot.Name);
        Assert.DoesNotContain("NPC", t.Soldier.Name);
        var go = app.Instantiate(t.Bot, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("NPC", go.Tag);
        Assert.Equal("WeaponCamera", go.Transform.GetChild(0).Name);
        Assert.NotNull(go.Transform.GetChild(1).GameObject.GetComponent<Animator>());
    }

    [Fact]
    public void Every_animation_state_the_code_names_exists_on_its_animator()
    {
        var body = SoldierAnimations.BodyController();
        string[] bodyStates = SoldierAnimations.BaseStates.Concat(new[] { "Reaction", "Throw", "Pistol_Kick" }).ToArray();
        // A state may sit on any layer to pass here. The two kick-layer lookups further down are
        // stricter, since they ask one particular layer for "Reaction" and "Pistol_Kick".
        foreach (var s in bodyStates) Assert.Contains(body.Layers, l => l.FindState(s) != null);
        foreach (var p in new[] { "InputX", "InputY", "Speed", "AimUp", "Mirror" }) Assert.Contains(body.Parameters, x => x.Name == p);
        Assert.True(body.Layers.Count >= 5);
        Assert.NotNull(body.Layers[SoldierAnimations.LayerKick].FindState("Reaction"));
        Assert.NotNull(body.Layers[SoldierAnimations.LayerKick].FindState("Pistol_Kick"));

        var holder = FirstPersonAnimations.Holder();
        Assert.NotNull(holder.BaseLayer.FindState("WeaponPullout"));
        Assert.NotNull(holder.BaseLayer.FindState("WeaponRun"));
        foreach (var p in new[] { "Running", "RunReload", "Speed" }) Assert.Contains(holder.Parameters, x => x.Name == p);

        var cam = FirstPersonAnimations.Camera(Content.Weapons.Select(w => w.Model));
        Assert.NotNull(cam.BaseLayer.FindState("Idle"));
        foreach (var p in new[] { "IdleSpeed", "Running" }) Assert.Contains(cam.Parameters, x => x.Name == p);
        Assert.True(cam.Layers.Count >= 2, "layer 1 is the camera shake");

        // State names are put together from the weapon's model name: for a model M the weapon's
        // controller needs M_Reload and the shared camera controller Cam_M_Reload. Renaming a
        // model therefore means renaming states on both controllers.
        foreach (var w in Content.Weapons)
        {
            string m = w.Stats.Model;
            var c = FirstPersonAnimations.Weapon(w.Model);
            foreach (var s in new[] { "_Idle", "_Shoot", "_Empty", "_Reload" }) Assert.NotNull(c.BaseLayer.FindState(m + s));
            Assert.Contains(c.AnimationClips, clip => clip.Name.Contains("Reload"));
            Assert.NotNull(cam.BaseLayer.FindState("Cam_" + m + "_Reload"));
            // Bolt states are required only of weapons whose stats set BoltAction; for the others
            // nothing is said about them.
            if (w.Stats.BoltAction)
            {
                Assert.NotNull(c.BaseLayer.FindState(m + "_Bolt_Action"));
                // The stats and the clip each hold a length, and they must agree to three
                // decimals. Last picks the final clip whose name contains the text, so with
                // several matches the order of the clips decides which one is measured.
                Assert.Equal(w.Stats.BoltLength, c.AnimationClips.Last(clip => clip.Name.Contains("Bolt_Action")).Length, 3);
                Assert.NotNull(cam.BaseLayer.FindState("Cam_" + m + "_Bolt_Action"));
            }
            Assert.Equal(w.Stats.ReloadLength, c.AnimationClips.Last(clip => clip.Name.Contains("Reload")).Length, 3);
        }
    }

    [Fact]
    public void Catalogue_follows_the_weapon_id_and_icon_name_rules()
    {
        var (app, t) = NewApp();
        using var _ = app;
        var lib = app.CreateObject("GameLibrary").AddComponent<GameLibrary>();
        var ids = new List<(int Index, string Array, int Id)>();
        // Each hook writes the stats id into the root's name, so an instantiated object tells
        // which weapon it was built from: index 3 must give "fp:3" and "prop:3". That shows the
        // order of the arrays without needing a Weapon component.
        var hooks = new ContentHooks
        {
            FirstPersonWeapon = r => r.Root.Name = "fp:" + r.Stats.Id,
            WeaponProp = r => r.Root.Name = "prop:" + r.Stats.Id,
        };
        // A second set of templates is made because the hooks are passed in at construction; the
        // first set only lends its mixer.
        var templates = new GameTemplates(Content, t.Mixer, hooks);
        templates.Fill(lib);
        int n = Content.Weapons.Count;
        Assert.Equal(n, lib.weapons.Length);
        Assert.Equal(n, lib.weaponsProp.Length);
        Assert.Equal(n, lib.weaponVector.Length);
        Assert.True(n < 69);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal("fp:" + i, app.Instantiate(lib.weapons[i]).Name);
            Assert.Equal("prop:" + i, app.Instantiate(lib.weaponsProp[i]).Name);
            Assert.Equal(Content.Weapons[i].Stats.Model, lib.weaponVector[i].Name);
            // The icon shows the weapon: a good share of its pixels are covered.
            int covered = 0;
            // Pixels holds four bytes a pixel, so starting at 3 and stepping by 4 reads the fourth
            // byte of each one, and values above 128 count as covered.
            for (int p = 3; p < lib.weaponVector[i].Pixels.Length; p += 4) if (lib.weaponVector[i].Pixels[p] > 128) covered++;
            // Between a twentieth and three quarters of the icon must be covered, which rules out
            // both a blank picture and a filled block. For an icon of 100 by 40 pixels that is 200
            // to 3000.
            Assert.InRange(covered, lib.weaponVector[i].Width * lib.weaponVector[i].Height / 20, lib.weaponVector[i].Width * lib.weaponVector[i].Height * 3 / 4);
        }
        Assert.Equal(2, lib.grenades.Length);
        // The order matters here: the M24 has to be at index 1 and must not be at index 0. The
        // sights below follow a similar rule, with the scope anywhere but first.
        Assert.Contains("M24", lib.grenades[1].Name);
        Assert.DoesNotContain("M24", lib.grenades[0].Name);
        Assert.Equal(2, lib.crosshairTextures.Length);
        Assert.Equal(2, lib.teamsMaterial.Length);
        Assert.Contains(lib.weaponVectorSight, s => s.Name.Contains("Scope"));
        Assert.DoesNotContain("Scope", lib.weaponVectorSight[0].Name);
        Assert.NotNull(lib.mixer!.FindGroup("Explosives"));
        foreach (var p in new[] { "SimpleLowpass", "GameVol", "MusicVol" }) Assert.Contains(p, lib.mixer.ExposedParameters);
        Assert.All(new[] { lib.deathScream, lib.footstepStone, lib.footstepConcrete, lib.weaponRattle, lib.weaponSwitch, lib.bulletRicochet, lib.bulletImpactDirt },
            set => Assert.NotEmpty(set));
    }

    [Fact]
    public void Scoped_rifle_props_carry_a_scope_whose_last_child_is_the_lens()
    {
        var (app, t) = NewApp();
        using var _ = app;
        for (int i = 0; i < Content.Weapons.Count; i++)
        {
            // The first-person weapon and the prop are held to the same rule, so a scope added to
            // one has to be added to the other.
            foreach (var template in new[] { t.Weapons[i], t.Props[i] })
            {
                var go = app.Instantiate(template);
                var scope = go.Transform.FindDeep("Scope");
                // Comparing the two booleans checks both directions: a weapon with HasScope must
                // have the part, and one without it must not.
                Assert.Equal(Content.Weapons[i].Stats.HasScope, scope != null);
                // The lens is found by position, as the last child, so anything appended to the
                // scope after it would take its place.
                if (scope != null) Assert.Equal("ScopeLens", scope.GetChild(scope.ChildCount - 1).Name);
            }
            var fp = app.Instantiate(t.Weapons[i]);
            Assert.Contains(fp.GetComponentsInChildren<Renderer>(true), r => r.GameObject.Name.Contains("KorvathSoldier"));
        }
    }

    [Fact]
    public void Bullet_has_mass_one_a_capsule_and_a_tracer()
    {
        var (app, t) = NewApp();
        using var _ = app;
        var b = app.Instantiate(t.Bullet);
        // With a mass of one, an impulse and the change of speed it causes are the same number;
        // another mass would make any impulse given to the bullet act differently.
        Assert.Equal(1f, b.GetComponent<Rigidbody>()!.Mass);
        Assert.NotNull(b.GetComponent<CapsuleCollider>());
        Assert.Equal("Tracer", b.Transform.GetChild(0).Name);
        Assert.Equal(Layers.Bullet, b.Layer);
    }

    [Fact]
    public void Match_scene_has_its_named_objects_and_hands_them_to_the_hook()
    {
        using var app = new Application(new ApplicationOptions { Name = "match" });
        MatchSceneRig? seen = null;
        // The hook stores the rig it is handed, and the check below wants the very object Build
        // returns, so the hook has to have run by the time Build is done.
        var rig = MatchScene.Build(app, Content, new ContentHooks { MatchScene = r => seen = r });
        Assert.Same(rig, seen);
        Assert.NotNull(app.Find("_SceneCam"));
        Assert.Same(rig.SceneCamera, Camera.GetMain(app));
        Assert.Equal("Red", rig.RedStarts.Name);
        Assert.Equal("Blue", rig.BlueStarts.Name);
        Assert.True(rig.RedStarts.ChildCount >= 6);
        // Compares the whole sequence, so the order of the flags counts as well as their names.
        Assert.Equal(new[] { "A", "B", "C", "D", "E" }, rig.Flags.Select(f => f.Name));
        Assert.Equal("Vehicle", rig.Vehicle.Tag);
        Assert.Equal(10, rig.Vehicle.GetComponentsInChildren<WheelCollider>().Length);
        Assert.Equal("EarRing", rig.EarRing.GameObject.Name);
        Assert.Same(rig.Library, GameLibrary.InstanceOf(app));
        Assert.NotEmpty(app.FindGameObjectsWithTag("Concrete"));
        // One frame is run before the last check, because the library's scene camera only has to
        // be set once the application has stepped.
        app.Step(1 / 60f);
        Assert.Same(rig.SceneCamera, rig.Library.sceneCamera);
    }
}

/// <summary>
/// Covers two things about figures built from the same template: what they share and what they keep
/// apart, and whether the simpler bodies drawn at a distance match a soldier in size.
/// </summary>
public class DistanceProxyTests
{
    private static readonly GameContent Content = GameContent.Get();

    /// <summary>World-space extent of a mesh drawn by a transform.</summary>
    private static (Vector3 Min, Vector3 Max) Extent(Mesh mesh, Transform t)
    {
        // Every vertex is taken to world space, which keeps the box tight when the transform is
        // rotated; turning the corners of a local box would make it too large. The limits start
        // inverted so that the first vertex sets both, and a mesh without vertices would return
        // them still inverted.
        var m = t.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var w = Vector3.Transform(v, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    [Fact]
    public void Soldiers_share_their_controllers_but_each_animator_keeps_its_own_values()
    {
        using var app = new Application(new ApplicationOptions { Name = "shared controllers" });
        var t = GameTemplates.For(app, Content);
        var rigs = new List<SoldierRig>();
        // The callback runs for each instance, so the list gains one rig per Instantiate, in call
        // order.
        var template = new Template("Player", root => rigs.Add(SoldierTemplates.BuildSoldier(root, Content, t.Mixer)));
        app.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        app.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var (a, b) = (rigs[0], rigs[1]);
        // A copy per respawn was half a megabyte of keys turned into garbage.
        Assert.Same(a.BodyAnimator.Controller, b.BodyAnimator.Controller);
        Assert.Same(a.WeaponHolderAnimator!.Controller, b.WeaponHolderAnimator!.Controller);
        Assert.Same(a.CameraAnimator!.Controller, b.CameraAnimator!.Controller);
        // Only the first figure is changed. The second must still read 0 and false, which would
        // fail if the parameters lived in the shared controller.
        a.BodyAnimator.SetFloat("InputY", 1f);
        a.BodyAnimator.SetBool("Mirror", true);
        Assert.Equal(0f, b.BodyAnimator.GetFloat("InputY"));
        Assert.False(b.BodyAnimator.GetBool("Mirror"));
        // Playback time is the animator's too: one figure advancing leaves the other where it stood.
        a.BodyAnimator.Evaluate(0.5f);
        // Evaluated with zero time, so both animators have been through Evaluate and differ just
        // by the half second given to the first.
        b.BodyAnimator.Evaluate(0f);
        Assert.NotEqual(a.BodyAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime, b.BodyAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    /// <summary>
    /// The level is an index into Lods, which has three entries; level 0 is left out of this test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_distance_proxy_stands_on_the_feet_as_tall_and_as_narrow_as_a_soldier(int level)
    {
        using var app = new Application(new ApplicationOptions { Name = "proxy" });
        var t = GameTemplates.For(app, Content);
        SoldierRig? rig = null;
        app.Instantiate(new Template("Body", root => rig = SoldierTemplates.BuildBot(root, Content, t.Mixer)), Vector3.Zero, Quaternion.Identity);
        var lod = rig!.Lods[level].Transform;
        // The stance pose the presentation code gives a standing figure.
        var (position, euler, scale) = Hedgerow.Game.Bots.NpcRules.ProxyPose(0);
        // The pose has to be set before measuring, since the extent is taken in world space. The
        // body stands at the origin, so the Y limits read directly as heights above the ground.
        lod.LocalPosition = position;
        lod.LocalEulerAngles = euler;
        lod.LocalScale = scale;
        var mesh = lod.GetComponentInChildren<MeshFilter>(true)!.Mesh!;
        var (min, max) = Extent(mesh, lod.GetComponentInChildren<MeshFilter>(true)!.Transform);
        // The lowest vertex may lie from 2 cm below the ground to 5 cm above it, so the figure
        // neither sinks in nor floats.
        Assert.InRange(min.Y, -0.02f, 0.05f);
        Assert.InRange(max.Y, 1.65f, 1.9f);
        // Shoulder-wide, not a post: a soldier is about half a metre across and a third of a metre deep.
        Assert.InRange(max.X - min.X, 0.4f, 0.7f);
        Assert.InRange(max.Z - min.Z, 0.15f, 0.35f);
    }
}

public class NamedAnimatorStateTests
{
    private static readonly GameContent Content = GameContent.Get();

    /// <summary>
    /// The state names the soldier, bot, weapon and bullet code plays, read from their constants, so a state renamed
    /// on either side shows up here rather than as a silent no-op in a match.
    /// </summary>
    public static TheoryData<string, string> StatesNamedByCode()
    {
        var data = new TheoryData<string, string>();
        var assembly = typeof(GameLibrary).Assembly;
        string[] areas = { "Hedgerow.Game.Player", "Hedgerow.Game.Bots", "Hedgerow.Game.Combat" };
        // The namespace must match exactly, so types in a namespace nested below one of the three
        // are not scanned.
        foreach (var type in assembly.GetTypes().Where(t => areas.Contains(t.Namespace)))
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("State", StringComparison.Ordinal))
                    data.Add(type.Name + "." + f.Name, (string)f.GetRawConstantValue()!);
        // Each row pairs "Type.Field" with the constant's text; the first part only serves the
        // failure message. The filter takes string constants whose name ends in "State", private
        // ones too, so a state played from a plain literal or a static readonly field does not
        // appear here.
        return data;
    }

    [Fact]
    public void The_code_names_the_states_it_plays_in_constants()
    {
        // Guards the theory below against finding nothing (a namespace renamed, the constants moved).
        var names = StatesNamedByCode().Select(row => (string)row[1]).ToHashSet();
        // These are samples, not the full list: each must be the value of at least one constant
        // found, and further constants do not fail the test.
        foreach (var s in new[] { "Falling", "Death_Back", "Reaction", "Throw", "Pistol_Kick", "WeaponPullout", "Idle" })
            Assert.Contains(s, names);
    }

    /// <summary>
    /// Each constant becomes its own test case, so a failure names the one state that is missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(StatesNamedByCode))]
    public void Every_state_the_code_plays_exists_on_an_animator_the_content_builds(string constant, string state)
    {
        var controllers = new List<AnimatorController>
        {
            SoldierAnimations.BodyController(),
            FirstPersonAnimations.Holder(),
            FirstPersonAnimations.Camera(Content.Weapons.Select(w => w.Model)),
        };
        controllers.AddRange(Content.Weapons.Select(w => FirstPersonAnimations.Weapon(w.Model)));
        // One match on any layer of any controller is enough; the check does not say which
        // animator the state belongs to.
        Assert.True(controllers.Any(c => c.Layers.Any(l => l.FindState(state) != null)), $"{constant} plays \"{state}\", which no animator has");
    }
}

/// <summary>
/// Unlike the catalogue test with marker hooks, this one takes its templates from GameAssembly, so
/// the objects carry real Weapon components whose ids and models can be read.
/// </summary>
public class GameCatalogueTests
{
    /// <summary>The catalogue as the game fills it (the game's own hooks add the weapon components).</summary>
    [Fact]
    public void Every_weapon_id_is_its_index_in_the_three_arrays_and_the_icon_is_named_after_the_model()
    {
        using var app = new Application(new ApplicationOptions { Name = "catalogue" });
        var lib = app.CreateObject("GameLibrary").AddComponent<GameLibrary>();
        GameAssembly.TemplatesOf(app).Fill(lib);
        Assert.Equal(lib.weapons.Length, lib.weaponsProp.Length);
        Assert.Equal(lib.weapons.Length, lib.weaponVector.Length);
        // Both ends are allowed. The highest weapon id is the length minus one, so even at the
        // upper end it stays below ExplosionWeaponId.
        Assert.InRange(lib.weapons.Length, 6, GameLibrary.ExplosionWeaponId);
        var models = new HashSet<string>();
        for (int i = 0; i < lib.weapons.Length; i++)
        {
            var fp = app.Instantiate(lib.weapons[i]).GetComponent<Weapon>()!;
            var prop = app.Instantiate(lib.weaponsProp[i]).GetComponent<Weapon>()!;
            Assert.Equal(i, fp.id);
            Assert.Equal(i, prop.id);
            Assert.Equal(fp.model, prop.model);
            Assert.Equal(fp.model, lib.weaponVector[i].Name);
            // Add returns false when the name is already in the set, so the second weapon with the
            // same model fails here.
            Assert.True(models.Add(fp.model), $"two weapons share the model name {fp.model}: their stored records would collide");
        }
        // The class is read from an instantiated weapon, as it sits on the component. At least two
        // sidearms and four others add up to the minimum of six checked above.
        var sideArms = Enumerable.Range(0, lib.weapons.Length).Count(i => app.Instantiate(lib.weapons[i]).GetComponent<Weapon>()!.weaponClass == WeaponClass.sideArm);
        Assert.True(sideArms >= 2, "at least two sidearms");
        Assert.True(lib.weapons.Length - sideArms >= 4, "at least four rifles");
    }

    [Fact]
    public void The_match_scene_groups_its_start_points_by_team_at_opposite_ends_inside_the_ground()
    {
        using var app = new Application(new ApplicationOptions { Name = "starts" });
        var rig = MatchScene.Build(app, GameContent.Get(), new ContentHooks());
        var red = Enumerable.Range(0, rig.RedStarts.ChildCount).Select(i => rig.RedStarts.GetChild(i).Position).ToList();
        var blue = Enumerable.Range(0, rig.BlueStarts.ChildCount).Select(i => rig.BlueStarts.GetChild(i).Position).ToList();
        Assert.Equal(red.Count, blue.Count);
        Assert.True(red.Count >= 6);
        // Red holds the low-Z end and Blue the high-Z end: no start point crosses the middle line.
        Assert.All(red, p => Assert.True(p.Z < Hedgerow.Game.Content.Terrain.TerrainShape.CenterZ - 200f, $"Red start at {p}"));
        Assert.All(blue, p => Assert.True(p.Z > Hedgerow.Game.Content.Terrain.TerrainShape.CenterZ + 200f, $"Blue start at {p}"));
        Assert.All(red.Concat(blue), p => Assert.True(Hedgerow.Game.Content.Terrain.TerrainShape.InCombatArea(p.X, p.Z), $"start {p} outside the combat area"));
    }
}
