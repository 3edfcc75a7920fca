using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Weapons;

/// <summary>Small weapons, bullets and grenades built in code for the combat tests.</summary>
internal static class WeaponKit
{
    public const float ReloadLength = 2.4f;
    public const float BoltLength = 0.9f;

    /// <summary>A bullet as weapons fire it: a thin swept capsule, no gravity, unit mass.</summary>
    public static Template Bullet() => new("Bullet", go =>
    {
        go.Layer = Layers.Bullet;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var col = go.AddComponent<CapsuleCollider>();
        col.Radius = 0.02f;
        col.Height = 0.1f;
        col.Direction = 2;
        var b = go.AddComponent<Bullet>();
        b.bulletRigid = rb;
        b.bulletCollider = col;
    });

    /// <summary>The weapon animator: shoot, empty, idle, reload and bolt states with the clip lengths the cycle waits for.</summary>
    public static AnimatorController Controller(string model)
    {
        var c = new AnimatorController(model);
        var layer = c.BaseLayer;
        layer.DefaultState = layer.AddState(model + "_Idle", new AnimationClip(model + "_Idle", 1f, loop: true));
        layer.AddState(model + "_Shoot", new AnimationClip(model + "_Shoot", 0.2f));
        layer.AddState(model + "_Empty", new AnimationClip(model + "_Empty", 0.2f));
        layer.AddState(model + "_Reload", new AnimationClip(model + "_Reload", ReloadLength));
        layer.AddState(model + "_Bolt_Action", new AnimationClip(model + "_Bolt_Action", BoltLength));
        c.AddBool("Running");
        c.AddBool("Aiming");
        return c;
    }

    /// <summary>A first-person weapon in the hand of <paramref name="owner"/>, set up as the soldier sets up its own.</summary>
    public static Weapon FirstPerson(PlayerControl owner, string model = "Karsk", bool boltAction = true, int ammo = 5, int mag = 10,
        int fireRate = 1, Template? bullet = null)
    {
        var app = owner.App;
        var go = app.CreateObject(model, owner.Transform);
        var w = go.AddComponent<Weapon>();
        w.model = model;
        w.boltAction = boltAction;
        w.ammo = ammo;
        w.mag = mag;
        w.fireRate = fireRate;
        w.bulletSpeed = 300;
        w.bullet = bullet ?? Bullet();
        var anim = go.AddComponent<Animator>();
        anim.Controller = Controller(model);
        w._anim = anim;
        w.GetAmmoRef();
        w._player = owner;
        return w;
    }

    /// <summary>A prop of the same weapon, as every copy of a soldier holds (no animator: it only replays shots).</summary>
    public static Weapon Prop(PlayerControl owner, int id, Template bullet)
    {
        var go = owner.App.CreateObject("Prop" + id, owner.Transform);
        var w = go.AddComponent<Weapon>();
        w.id = id;
        w.model = "Prop";
        w.bullet = bullet;
        w.bulletSpeed = 300;
        return w;
    }

    /// <summary>Gives a soldier copy the head and body parts the weapons read.</summary>
    public static void Equip(PlayerControl soldier)
    {
        soldier.playerCam ??= soldier.Transform.GetChild(0);
        soldier.gunMask = LayerMask.AllBut(Layers.Player, Layers.Bullet);
    }

    /// <summary>Puts a soldier copy somewhere as a deployed soldier, so the life cycle does not park it.</summary>
    public static void Place(PlayerControl soldier, Vector3 position, float yaw = 0f)
    {
        soldier.ready = true;
        if (soldier.myRigid != null) soldier.myRigid.IsKinematic = true;
        soldier.Transform.Position = position;
        soldier.Transform.Rotation = Engine.Mathematics.Rotations.Euler(0f, yaw, 0f);
    }
}
