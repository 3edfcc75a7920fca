using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Content.Animation;
using Hedgerow.Game.Content.Templates;
using Hedgerow.Game.Content.Terrain;

namespace Hedgerow.Game.Content.Scenes;

/// <summary>
/// The menu: the map as a backdrop, seen from the west farm's yard at golden hour, with a soldier standing at ease
/// holding the showcase weapon, the camera rig the menu moves between its screens, and the catalogue.
/// </summary>
public static class MenuScene
{
    /// <summary>The weapon the avatar shows: the scoped bolt-action rifle.</summary>
    public static int ShowcaseWeaponId(GameContent content)
    {
        for (int i = 0; i < content.Weapons.Count; i++)
            if (content.Weapons[i].Stats.HasScope) return i;
        return 0;
    }

    public static MenuSceneRig Build(Application app, GameContent content, ContentHooks hooks)
    {
        var templates = GameTemplates.For(app, content, hooks);
        var parts = MatchScene.BuildWorld(app, content, solid: false);
        var rs = RenderSettings.Of(app);
        parts.Sun.Transform.Rotation = Rotations.Euler(18, 60, 0);
        parts.Sun.Color = new Color(1f, 0.82f, 0.62f);
        rs.FogDensity = 0.0018f;

        var yard = TerrainShape.FarmWest + new Vector2(6f, -4f);
        var ground = new Vector3(yard.X, content.Map.Shape.Height(yard.X, yard.Y), yard.Y);
        var avatarGo = app.CreateObject("MenuAvatar");
        avatarGo.Transform.Position = ground;
        avatarGo.Transform.Rotation = Rotations.Euler(0, 200, 0);
        var avatar = SoldierTemplates.BuildBot(avatarGo, content, templates.Mixer);
        // Standing at ease in the Blue uniform and helmet, the rifle across the chest: the menu holds every prop in
        // its running pose, so the arms take the running grip.
        foreach (var r in avatar.BodyRenderers) r.SharedMaterial = ContentMaterials.Of(content).TeamBlue;
        foreach (var h in avatar.HelmetGer) h.SetActive(false);
        avatar.BodyAnimator.Controller = SoldierAnimations.ShowcaseController();
        avatar.Body.IsKinematic = true;
        int showcase = ShowcaseWeaponId(content);
        var prop = app.Instantiate(templates.Props[showcase], avatar.GunHolder.Position, avatar.GunHolder.Rotation, avatar.GunHolder);
        var pose = SoldierAnimations.PropPoseFor(content.Weapons[showcase].Model.GripPosition, content.Weapons[showcase].Stats.IsSideArm);
        prop.Transform.LocalPosition = pose.RunPosition;
        prop.Transform.LocalEulerAngles = pose.RunRotation;
        var scope = prop.Transform.FindDeep("Scope");
        scope?.GameObject.SetActive(true);

        var rigGo = app.CreateObject("CameraRig");
        rigGo.Transform.Position = ground + new Vector3(0, 1.45f, 0);
        var camGo = app.CreateObject("MenuCamera", rigGo.Transform);
        camGo.Tag = Camera.MainCameraTag;
        // Three metres in front of the soldier, slightly to its side, looking back at it.
        var forward = avatarGo.Transform.Forward;
        camGo.Transform.Position = ground + forward * 3.2f + avatarGo.Transform.Right * 1.1f + new Vector3(0, 1.5f, 0);
        camGo.Transform.LookAt(ground + new Vector3(0, 1.25f, 0) + avatarGo.Transform.Right * 0.3f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 2000f;
        camGo.AddComponent<Hedgerow.Engine.Audio.AudioListener>();

        var libGo = app.CreateObject("GameLibrary");
        var lib = libGo.AddComponent<GameLibrary>();
        templates.Fill(lib);
        // Over the farm beyond the soldier, high enough to show above its shoulders from the menu's camera.
        var birds = MenuBirds.Build(app, ground - forward * 45f - avatarGo.Transform.Right * 18f + new Vector3(0, 11f, 0), content.Seed + 41);
        var rig = new MenuSceneRig(app, templates, lib, cam, rigGo, avatarGo, showcase, content.Sounds.MusicBackground, birds);
        hooks.MenuScene?.Invoke(rig);
        return rig;
    }
}
