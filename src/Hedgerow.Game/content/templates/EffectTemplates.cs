using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Content.Templates;

/// <summary>Grenades and their markers, the explosion, the two bullet impacts and the crosshair.</summary>
public static class EffectTemplates
{
    public const string ExplosionName = "Explosion", ImpactDefaultName = "BulletImpact_Default", ImpactBloodName = "BulletImpact_Blood";
    public const string CrosshairName = "Crosshair", GrenadeMarkerName = "GrenadeMarker";
    /// <summary>Reach of a grenade's damage and push: 150 at the centre falling to nothing at 15 m.</summary>
    public const float GrenadeRadius = 15f;

    private static ParticleSystem Burst(GameObject go, int count, MinMax life, MinMax speed, MinMax size, Color start, Color end, float gravity,
        ParticleShape shape, BlendMode blend, float cone = 25f, float drag = 0f)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = true;
        p.Looping = false;
        p.Duration = 0.1f;
        p.RateOverTime = 0;
        p.Bursts = new[] { new ParticleBurst(0, count) };
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartColor = start;
        p.ColorOverLifetimeStart = start;
        p.ColorOverLifetimeEnd = end;
        p.GravityModifier = gravity;
        p.Shape = shape;
        p.ConeAngle = cone;
        p.Drag = drag;
        p.Blend = blend;
        p.MaxParticles = Math.Max(count, 8);
        return p;
    }

    /// <summary>
    /// The grenade explosion: flash and fire, a rising smoke column, thrown earth; its first child carries the
    /// explosion's audio source (heard far across the valley, routed to the "Explosives" group).
    /// </summary>
    public static Template Explosion(AudioMixer? mixer, ContentHooks hooks) => new(ExplosionName, root =>
    {
        var audio = Parts.Child(root, "ExplosionAudio");
        Parts.Audio(audio, 1500f, 8f, mixer?.FindGroup("Explosives"));
        var fire = Parts.Child(root, "Fire");
        Burst(fire, 40, new(0.25f, 0.6f), new(6f, 16f), new(1.2f, 2.8f), new Color(1f, 0.75f, 0.35f), new Color(0.8f, 0.25f, 0.05f, 0f), 0, ParticleShape.Hemisphere, BlendMode.Additive, drag: 3f);
        var smoke = Parts.Child(root, "Smoke");
        var s = Burst(smoke, 30, new(2.5f, 5f), new(1f, 5f), new(2.5f, 5f), new Color(0.35f, 0.33f, 0.3f, 0.8f), new Color(0.5f, 0.48f, 0.45f, 0f), -0.05f, ParticleShape.Hemisphere, BlendMode.Transparent, drag: 1.2f);
        s.SizeOverLifetimeEnd = 2.5f;
        var dirt = Parts.Child(root, "Earth");
        Burst(dirt, 50, new(0.8f, 1.6f), new(8f, 18f), new(0.15f, 0.4f), new Color(0.3f, 0.24f, 0.17f), new Color(0.3f, 0.24f, 0.17f, 0f), 1.4f, ParticleShape.Cone, BlendMode.Transparent, cone: 35f);
        hooks.Effect?.Invoke(ExplosionName, root);
    });

    /// <summary>A bullet striking a surface: dust, grit and a few sparks.</summary>
    public static Template ImpactDefault(ContentHooks hooks) => new(ImpactDefaultName, root =>
    {
        Burst(root, 10, new(0.4f, 0.9f), new(1f, 3f), new(0.15f, 0.35f), new Color(0.55f, 0.5f, 0.42f, 0.8f), new Color(0.6f, 0.56f, 0.5f, 0f), 0.2f, ParticleShape.Cone, BlendMode.Transparent, 30f, 2f);
        var sparks = Parts.Child(root, "Sparks");
        Burst(sparks, 6, new(0.1f, 0.25f), new(4f, 9f), new(0.03f, 0.05f), new Color(1f, 0.85f, 0.5f), new Color(1f, 0.5f, 0.2f, 0f), 1f, ParticleShape.Cone, BlendMode.Additive, 40f);
        hooks.Effect?.Invoke(ImpactDefaultName, root);
    });

    /// <summary>A bullet striking a soldier or a bot: a small dark-red puff.</summary>
    public static Template ImpactBlood(ContentHooks hooks) => new(ImpactBloodName, root =>
    {
        Burst(root, 12, new(0.3f, 0.6f), new(0.8f, 2.5f), new(0.1f, 0.25f), new Color(0.45f, 0.04f, 0.03f, 0.9f), new Color(0.35f, 0.03f, 0.02f, 0f), 0.6f, ParticleShape.Cone, BlendMode.Transparent, 35f, 2f);
        hooks.Effect?.Invoke(ImpactBloodName, root);
    });

    /// <summary>Grenade templates: entry 0 the egg grenade, entry 1 the stick grenade ("M24", thrown by Red).</summary>
    public static Template[] Grenades(GameContent content, Template explosion, Template? marker, ContentHooks hooks, AudioMixer? mixer = null)
    {
        Template One(string name, Mesh mesh, bool stick) => new(name, root =>
        {
            root.Layer = Layers.Default;
            var body = root.AddComponent<Rigidbody>();
            body.Mass = stick ? 0.6f : 0.5f;
            body.Drag = 0.1f;
            body.AngularDrag = 0.4f;
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            Collider col;
            if (stick)
            {
                var c = root.AddComponent<CapsuleCollider>();
                c.Radius = 0.035f;
                c.Height = 0.38f;
                c.Direction = 2;
                col = c;
            }
            else
            {
                var c = root.AddComponent<SphereCollider>();
                c.Radius = 0.04f;
                col = c;
            }
            var graphics = Parts.MeshChild(root, "Graphics", mesh, ContentMaterials.Of(content).Weapon).GameObject;
            // A landing is a small sound: heard across a yard, not across the valley.
            var bounce = Parts.Audio(root, 30f, 1f, mixer?.FindGroup("Foley"), AudioRolloffMode.Linear);
            var bounceClips = stick ? content.Sounds.GrenadeBounceStick : content.Sounds.GrenadeBounceEgg;
            hooks.Grenade?.Invoke(new GrenadeRig(root, body, col, graphics, explosion, content.Sounds.Explosions, marker, content.Textures.GrenadeMarkers, GrenadeRadius,
                bounce, bounceClips));
        });
        return new[] { One(GrenadeGenerator.EggGrenadeName, content.Effects.EggGrenade, false), One(GrenadeGenerator.StickGrenadeName, content.Effects.StickGrenade, true) };
    }

    /// <summary>
    /// The on-screen grenade marker: child 0 the arrow's pivot at the centre, which the grenade turns (its tip points
    /// along the pivot's x axis, just outside the ring), child 1 a dark ring, child 2 the grenade's picture, which the
    /// grenade chooses; a canvas group on the root sets its opacity.
    /// </summary>
    public static Template GrenadeMarker(GameContent content, ContentHooks hooks) => new(GrenadeMarkerName, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(48, 48);
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var arrow = UiFactory.CreateRect("Arrow", root.Transform, UiFactory.Center, Vector2.Zero, new Vector2(48, 48));
        var tip = UiFactory.CreateImage("Tip", arrow.Transform, UiFactory.Center, new Vector2(31, 0), new Vector2(11, 11), new Color(1f, 0.85f, 0.3f, 0.95f));
        tip.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tip.RaycastTarget = false;
        UiFactory.CreateImage("Ring", root.Transform, UiFactory.Center, Vector2.Zero, new Vector2(44, 44), new Color(0, 0, 0, 0.45f)).RaycastTarget = false;
        var pic = UiFactory.CreateRect("Picture", root.Transform, UiFactory.Center, Vector2.Zero, new Vector2(32, 32)).GameObject.AddComponent<RawImage>();
        pic.Texture = content.Textures.GrenadeMarkers[0];
        pic.RaycastTarget = false;
        hooks.Effect?.Invoke(GrenadeMarkerName, root);
    });

    /// <summary>
    /// The crosshair the local soldier puts 0.35 m in front of its head: a quad facing the camera whose material
    /// shows crosshair texture 1 (ready) or 0 (relaxed); the soldier scales it by its field of view.
    /// </summary>
    public static Template Crosshair(GameContent content, ContentHooks hooks) => new(CrosshairName, root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        var quad = Parts.MeshChild(root, "CrosshairQuad", content.Effects.Billboard, ContentMaterials.Of(content).Crosshair, shadows: ShadowCastingMode.Off);
        // The billboard faces −Z; turn it to face the camera behind it.
        quad.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The soldier's scale (field of view × 0.0005) makes this about 70 pixels of a 720-line screen at 0.35 m,
        // a little over one pixel per texel of the 64-texel pictures.
        quad.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        hooks.Effect?.Invoke(CrosshairName, root);
    });
}
