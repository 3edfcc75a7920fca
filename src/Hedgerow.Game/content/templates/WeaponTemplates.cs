using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Animation;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Content.Templates;

/// <summary>First-person weapons, third-person props, bullets, cases and clips.</summary>
public static class WeaponTemplates
{
    public const string BulletName = "Bullet";

    public static string FirstPersonName(WeaponStats s) => "FP_" + s.Model;
    public static string PropName(WeaponStats s) => "Prop_" + s.Model;

    /// <summary>
    /// The bullet: a projectile body of mass 1 (an impulse of the weapon's bullet speed gives that many metres per
    /// second), a thin capsule along its flight and a tracer behind it. Gravity pulls it; a little drag slows it.
    /// </summary>
    public static Template Bullet(GameContent content, ContentHooks hooks) => new(BulletName, root =>
    {
        root.Layer = Layers.Bullet;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.IsProjectile = true;
        body.Drag = 0.05f;
        body.UseGravity = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.4f;
        capsule.Direction = 2;
        var tracer = Parts.MeshChild(root, "Tracer", content.Effects.Tracer, ContentMaterials.Of(content).Tracer, shadows: ShadowCastingMode.Off).GameObject;
        hooks.Bullet?.Invoke(new BulletRig(root, body, capsule, tracer));
    });

    /// <summary>A spent case (or a stripper clip): a small tumbling body with a collider, destroyed by the weapon after a few seconds.</summary>
    public static Template Casing(GameContent content, string name, Mesh mesh, float mass, ContentHooks hooks) => new(name, root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.MaxAngularVelocity = 50f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.01f));
        Parts.Renderer(root, mesh, ContentMaterials.Of(content).Weapon, ShadowCastingMode.Off);
        hooks.Effect?.Invoke(name, root);
    });

    /// <summary>One weapon's templates: first-person model (with hands and animator) and the prop soldiers hold.</summary>
    public static (Template FirstPerson, Template Prop) Build(GameContent content, WeaponAssets w, Template bullet, ContentHooks hooks)
    {
        var s = w.Stats;
        var m = w.Model;
        var shell = Casing(content, "Shell_" + s.Model, m.Shell, 0.02f, hooks);
        var clip = m.Clip != null ? Casing(content, "Clip_" + s.Model, m.Clip, 0.05f, hooks) : null;
        var pose = SoldierAnimations.PropPoseFor(m.GripPosition, s.IsSideArm);
        var controller = FirstPersonAnimations.Weapon(m);
        var mats = ContentMaterials.Of(content);

        var fp = new Template(FirstPersonName(s), root =>
        {
            root.Layer = Layers.Default;
            var anim = root.AddComponent<Animator>();
            anim.Controller = controller;
            var (model, scope, shellPos, flash) = Model(root, content, w, firstPerson: true);
            var hands = Parts.MeshChild(root, "KorvathSoldier_HandRight", m.HandRight, mats.TeamBlue, shadows: ShadowCastingMode.Off);
            var left = Parts.MeshChild(root, FirstPersonAnimations.LeftHandPart, m.HandLeft, mats.TeamBlue, m.HandLeftPosition, ShadowCastingMode.Off);
            var renderers = root.GetComponentsInChildren<Renderer>(includeInactive: true);
            hooks.FirstPersonWeapon?.Invoke(new WeaponRig(root, s, w.Sounds, pose, m.ScopeAimOffset, anim, renderers, scope, shellPos, flash, bullet, shell, clip));
        });
        var prop = new Template(PropName(s), root =>
        {
            var (model, scope, shellPos, flash) = Model(root, content, w, firstPerson: false);
            var renderers = root.GetComponentsInChildren<Renderer>(includeInactive: true);
            hooks.WeaponProp?.Invoke(new WeaponRig(root, s, w.Sounds, pose, m.ScopeAimOffset, null, renderers, scope, shellPos, flash, bullet, shell, clip));
        });
        return (fp, prop);
    }

    /// <summary>
    /// The weapon's visible parts under a child "Model": body, magazine and bolt (moved by the first-person clips),
    /// the scope whose last child is the lens view, the muzzle flash and the ejection port.
    /// </summary>
    private static (GameObject Model, GameObject? Scope, Transform ShellPos, ParticleSystem Flash) Model(GameObject root, GameContent content, WeaponAssets w, bool firstPerson)
    {
        var m = w.Model;
        var mats = ContentMaterials.Of(content);
        var shadows = firstPerson ? ShadowCastingMode.Off : ShadowCastingMode.On;
        var model = Parts.Child(root, FirstPersonAnimations.ModelPart);
        if (firstPerson)
        {
            Parts.Renderer(model, m.Body, mats.Weapon, shadows);
            Parts.MeshChild(model, FirstPersonAnimations.MagazinePart, m.Magazine, mats.Weapon, m.MagazinePosition, shadows);
            if (m.Bolt != null) Parts.MeshChild(model, FirstPersonAnimations.BoltPart, m.Bolt, mats.Weapon, m.BoltPosition, shadows);
        }
        else
        {
            // One merged mesh for the prop (a bolt rifle's bolt included), cheap at a distance.
            Parts.Renderer(model, m.Prop, mats.Weapon, shadows);
            if (m.Bolt != null) Parts.MeshChild(model, FirstPersonAnimations.BoltPart, m.Bolt, mats.Weapon, m.BoltPosition, shadows);
        }
        GameObject? scope = null;
        if (m.Scope != null && m.ScopeLens != null)
        {
            scope = Parts.Child(model, "Scope", m.ScopePosition);
            Parts.MeshChild(scope, "ScopeBody", m.Scope, mats.Weapon, default, shadows);
            // The lens view comes last among the scope's children: the weapon finds it that way.
            var lens = Parts.MeshChild(scope, "ScopeLens", m.ScopeLens, mats.ScopeLens, new Vector3(0, 0, -0.21f), ShadowCastingMode.Off);
            lens.GameObject.SetActive(false);
            // Hidden until the stored sight choice is "Scope" (the weapon shows it then).
            scope.SetActive(false);
        }
        var muzzle = Parts.Child(model, "Muzzle", m.MuzzlePosition);
        var flash = muzzle.AddComponent<ParticleSystem>();
        flash.PlayOnAwake = false;
        flash.Looping = false;
        flash.Duration = 0.05f;
        flash.StartLifetime = new MinMax(0.03f, 0.06f);
        flash.StartSpeed = new MinMax(0.5f, 2f);
        flash.StartSize = new MinMax(0.08f, w.Stats.IsSideArm ? 0.14f : 0.22f);
        flash.StartColor = new Color(1f, 0.8f, 0.45f);
        flash.ColorOverLifetimeEnd = new Color(1f, 0.5f, 0.2f, 0f);
        flash.RateOverTime = 0;
        flash.Bursts = new[] { new ParticleBurst(0, 6) };
        flash.ConeAngle = 12f;
        flash.SimulationSpace = ParticleSimulationSpace.Local;
        var shellPos = Parts.Child(model, "ShellPos", m.ShellPosition);
        return (model, scope, shellPos.Transform, flash);
    }
}
