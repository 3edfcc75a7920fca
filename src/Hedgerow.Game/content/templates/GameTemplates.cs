using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content.Audio;

namespace Hedgerow.Game.Content.Templates;

/// <summary>
/// Every template of the game, built once from the content and the game's hooks: soldier, bot, the weapons in
/// catalogue order (first person and prop), bullet, grenades and their marker, explosion, impacts, crosshair.
/// Templates are recipes, so one set serves every application in the process; the mixer is per application
/// (sources route into it), so each application builds its own set through <see cref="For"/>.
/// </summary>
public sealed class GameTemplates
{
    public GameTemplates(GameContent content, AudioMixer mixer, ContentHooks? hooks = null)
    {
        hooks ??= ContentHooks.None;
        Content = content;
        Mixer = mixer;
        Hooks = hooks;
        Soldier = SoldierTemplates.Soldier(content, mixer, hooks);
        Bot = SoldierTemplates.Bot(content, mixer, hooks);
        Bullet = WeaponTemplates.Bullet(content, hooks);
        var fp = new Template[content.Weapons.Count];
        var props = new Template[content.Weapons.Count];
        for (int i = 0; i < fp.Length; i++) (fp[i], props[i]) = WeaponTemplates.Build(content, content.Weapons[i], Bullet, hooks);
        Weapons = fp;
        Props = props;
        Explosion = EffectTemplates.Explosion(mixer, hooks);
        GrenadeMarker = EffectTemplates.GrenadeMarker(content, hooks);
        Grenades = EffectTemplates.Grenades(content, Explosion, GrenadeMarker, hooks, mixer);
        ImpactDefault = EffectTemplates.ImpactDefault(hooks);
        ImpactBlood = EffectTemplates.ImpactBlood(hooks);
        Crosshair = EffectTemplates.Crosshair(content, hooks);
    }

    /// <summary>The templates for an application: its own mixer, the shared content.</summary>
    public static GameTemplates For(Application app, GameContent content, ContentHooks? hooks = null) =>
        app.Services.GetOrCreate(() => new GameTemplates(content, GameMixer.Build(), hooks));

    public GameContent Content { get; }
    public AudioMixer Mixer { get; }
    public ContentHooks Hooks { get; }
    public Template Soldier { get; }
    public Template Bot { get; }
    public Template Bullet { get; }
    public IReadOnlyList<Template> Weapons { get; }
    public IReadOnlyList<Template> Props { get; }
    public Template Explosion { get; }
    public Template GrenadeMarker { get; }
    /// <summary>Entry 0 thrown by everyone but Red, entry 1 (the "M24") by Red.</summary>
    public IReadOnlyList<Template> Grenades { get; }
    public Template ImpactDefault { get; }
    public Template ImpactBlood { get; }
    public Template Crosshair { get; }

    /// <summary>Fills a catalogue component with everything it lists, in catalogue order (weapon id = index).</summary>
    public void Fill(GameLibrary lib)
    {
        var c = Content;
        var mats = ContentMaterials.Of(c);
        lib.weapons = Weapons.ToArray();
        lib.weaponsProp = Props.ToArray();
        lib.weaponVector = c.Weapons.Select(w => w.Icon).ToArray();
        lib.weaponVectorOptic = c.Textures.Optics;
        lib.weaponVectorMagnification = c.Textures.Magnification;
        lib.weaponVectorSight = c.Textures.Sights;
        lib.explosionVector = c.Textures.ExplosionIcon;
        lib.grenades = Grenades.ToArray();
        lib.crosshair = Crosshair;
        lib.crosshairTextures = c.Textures.Crosshairs;
        lib.mixer = Mixer;
        lib.deathScream = c.Sounds.DeathScreams;
        lib.footstepStone = c.Sounds.FootstepStone;
        lib.footstepConcrete = c.Sounds.FootstepConcrete;
        lib.weaponRattle = c.Sounds.WeaponRattle;
        lib.weaponSwitch = c.Sounds.WeaponSwitch;
        lib.bulletRicochet = c.Sounds.BulletRicochet;
        lib.bulletImpactDirt = c.Sounds.BulletImpactDirt;
        lib.bulletImpact_Default = ImpactDefault;
        lib.bulletImpact_Blood = ImpactBlood;
        lib.hitMarker = c.Sounds.HitMarker;
        lib.hitMarkerHeadshot = c.Sounds.HitMarkerHeadshot;
        lib.teamsMaterial = new[] { mats.TeamRed, mats.TeamBlue };
    }
}
