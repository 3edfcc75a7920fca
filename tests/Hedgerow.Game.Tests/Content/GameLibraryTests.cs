/*
 * Checks GameLibrary, a component that serves as the catalogue of one application: icons, team
 * assets and the starting pose of the scene camera. NewScene gives each test its own application
 * and catalogue, and the tests then fill the public fields by hand. Registration and camera
 * recording are observed by stepping the application between changes, so the Step calls are part
 * of what is tested.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Tests.Content;

public class GameLibraryTests
{
    /// <summary>
    /// The caller owns the returned application and must dispose it. One frame has already run with
    /// the catalogue in place.
    /// </summary>
    private static (Application App, GameLibrary Lib) NewScene()
    {
        var app = new Application(new ApplicationOptions { Name = "catalogue" });
        var lib = app.CreateObject("GameLibrary").AddComponent<GameLibrary>();
        app.Step(1 / 60f);
        return (app, lib);
    }

    [Fact]
    public void A_second_catalogue_does_not_replace_the_first_until_the_first_is_destroyed()
    {
        var (app, first) = NewScene();
        // The application arrives in a tuple, so this second variable is what disposes it when the
        // test ends.
        using var _ = app;
        var second = app.CreateObject("Another").AddComponent<GameLibrary>();
        app.Step(1 / 60f);
        Assert.Same(first, GameLibrary.InstanceOf(app));
        app.Destroy(first.GameObject);
        app.Step(1 / 60f);
        // The second catalogue still exists but is not promoted: having lost to the first one, it
        // stays out, and the lookup gives null until a new one is created.
        Assert.Null(GameLibrary.InstanceOf(app));
        // A catalogue created after the first one is gone takes its place.
        var third = app.CreateObject("Third").AddComponent<GameLibrary>();
        app.Step(1 / 60f);
        Assert.Same(third, GameLibrary.InstanceOf(app));
        Assert.NotSame(second, GameLibrary.InstanceOf(app));
    }

    [Fact]
    public void Weapon_id_69_selects_the_explosion_icon_and_other_ids_their_icon()
    {
        var (app, lib) = NewScene();
        using var _ = app;
        // With three icons, 3 is the first index past the end. Id 69 is far outside the array, so
        // it has to be handled before the range check.
        lib.weaponVector = Enumerable.Range(0, 3).Select(i => new Texture2D(1, 1, "W" + i)).ToArray();
        lib.explosionVector = new Texture2D(1, 1, "Explosion");
        Assert.Same(lib.explosionVector, lib.KillIcon(69));
        Assert.Same(lib.weaponVector[2], lib.KillIcon(2));
        Assert.Null(lib.KillIcon(3));
        Assert.Null(lib.KillIcon(-1));
    }

    /// <summary>
    /// The two arrays are ordered oppositely: Red takes grenade 1 but material 0. Null, empty and
    /// unknown teams fall to the same side as Blue.
    /// </summary>
    [Theory]
    [InlineData("Red", 1, 0)]
    [InlineData("Blue", 0, 1)]
    [InlineData("Lobby", 0, 1)]
    [InlineData("", 0, 1)]
    [InlineData(null, 0, 1)]
    public void Team_lookups_give_Red_its_own_entries_and_everyone_else_the_others(string? team, int grenade, int material)
    {
        var (app, lib) = NewScene();
        using var _ = app;
        lib.grenades = new[] { new Template("G0", _ => { }), new Template("G1", _ => { }) };
        lib.teamsMaterial = new[] { new Material(name: "M0"), new Material(name: "M1") };
        Assert.Same(lib.grenades[grenade], lib.GrenadeFor(team));
        Assert.Same(lib.teamsMaterial[material], lib.TeamMaterial(team));
    }

    [Fact]
    public void Scene_camera_is_recorded_once_when_it_appears_and_again_after_it_is_destroyed()
    {
        var (app, lib) = NewScene();
        using var _ = app;
        // No main camera: the fields stay zero and the catalogue keeps looking.
        app.Step(1 / 60f);
        Assert.Null(lib.sceneCamera);
        Assert.Equal(Vector3.Zero, lib.sceneCamPos);
        Assert.Equal(0f, lib.sceneCamFov);

        var camGo = app.CreateObject("_SceneCam");
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.Position = new Vector3(10, 50, -20);
        camGo.Transform.EulerAngles = new Vector3(30, 90, 0);
        var cam = camGo.AddComponent<Camera>();
        // The field of view is set before the next step, so the recorded value is 45 and not the
        // camera's default.
        cam.FieldOfView = 45f;
        app.Step(1 / 60f);
        Assert.Same(cam, lib.sceneCamera);
        Assert.Equal(new Vector3(10, 50, -20), lib.sceneCamPos);
        Assert.Equal(30f, lib.sceneCamRot.X, 3);
        Assert.Equal(90f, lib.sceneCamRot.Y, 3);
        Assert.Equal(45f, lib.sceneCamFov);

        // Moving the live camera does not rewrite the starting pose.
        camGo.Transform.Position = new Vector3(0, 5, 0);
        cam.FieldOfView = 60f;
        app.Step(1 / 60f);
        Assert.Equal(new Vector3(10, 50, -20), lib.sceneCamPos);

        // A new main camera after the old one is gone is recorded afresh.
        app.Destroy(camGo);
        // This step lets the destroyed camera go before another takes the main camera tag.
        app.Step(1 / 60f);
        var next = app.CreateObject("Other");
        next.Tag = Camera.MainCameraTag;
        next.Transform.Position = new Vector3(1, 2, 3);
        next.AddComponent<Camera>().FieldOfView = 70f;
        app.Step(1 / 60f);
        Assert.Equal(new Vector3(1, 2, 3), lib.sceneCamPos);
        Assert.Equal(70f, lib.sceneCamFov);
    }
}
