/*
 * Checks the two adapters that stand between the menu and the engine: the catalogue read from a
 * GameLibrary, and the display that passes resolution, quality and frame rate on to Screen and
 * QualitySettings. Each test makes its own bare Application instead of using MenuFixture, because
 * the fixture supplies a hand-made catalogue and a recording display. Sizes, qualities and frame
 * rates come from MenuSettingsRules, so the tests cover the path from a slider step to the engine
 * value.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Frontend;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>The menu's views of the real catalogue and of the engine's screen.</summary>
public class MenuAdapterTests
{
    private sealed class AwakeCounter : Component
    {
        /// <summary>
        /// Static, so it outlives each Application; the test sets it to 0 just before the call it
        /// measures.
        /// </summary>
        public static int Woken;
        protected override void Awake() => Woken++;
    }

    private static Template Prop(string model, int id, WeaponClass kind, bool scope)
    {
        return new Template("Prop_" + model, root =>
        {
            root.AddComponent<AwakeCounter>();
            var w = root.AddComponent<Weapon>();
            w.model = model;
            w.id = id;
            w.weaponClass = kind;
            // The id doubles as the X coordinate, so a position read from the wrong prop shows up:
            // id 2 must come back as 2f.
            w.myRunPos = new System.Numerics.Vector3(id, 0, 0);
            if (scope) w.scopeObject = root.App.CreateObject("Scope", root.Transform);
        });
    }

    [Fact]
    public void CatalogueViewReadsEveryPropsWeaponInOrderWithoutWakingThemOrLeavingObjects()
    {
        using var app = new Application(new ApplicationOptions());
        using var _ = app.Enter();
        var lib = app.CreateObject("GameLibrary").AddComponent<GameLibrary>();
        // The middle prop has no Weapon, which leaves a gap in the ids: WeaponById(1) is null, yet
        // IdCount is 3 because the ids run up to 2.
        lib.weaponsProp = new[]
        {
            Prop("Vesper", 0, WeaponClass.sideArm, false),
            new Template("NoWeapon", _ => { }),
            Prop("Halloran", 2, WeaponClass.rifle, true),
        };
        lib.weaponVector = new[] { new Texture2D(2, 2, "Vesper"), new Texture2D(2, 2, "NoWeapon"), new Texture2D(2, 2, "Halloran") };
        // Counted after the library's own object exists, so a prop instance left behind by
        // FromLibrary would be the only difference.
        int roots = app.RootObjects.Count();
        AwakeCounter.Woken = 0;

        var view = MenuCatalogue.FromLibrary(lib);

        Assert.Equal(new[] { 0, 2 }, view.Weapons.Select(w => w.Id));
        Assert.Equal(new[] { "Vesper", "Halloran" }, view.Weapons.Select(w => w.Model));
        Assert.Equal(new[] { false, true }, view.Weapons.Select(w => w.IsRifle));
        Assert.Equal(new[] { false, true }, view.Weapons.Select(w => w.HasScope));
        Assert.Equal(2f, view.WeaponById(2)!.RunPosition.X);
        Assert.Null(view.WeaponById(1));
        Assert.Equal(3, view.IdCount);
        Assert.Equal("Halloran", view.RecordKeyOf(2));
        Assert.Same(lib.weaponsProp[2], view.WeaponById(2)!.Prop);
        Assert.Equal(0, AwakeCounter.Woken);
        Assert.Equal(roots, app.RootObjects.Count());
    }

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(0, 0.5f)]
    [InlineData(3, 0.8f)]
    public void ResolutionStepsBecomeTheRenderScaleAndTheWindowKeepsItsSize(int step, float scale)
    {
        using var app = new Application(new ApplicationOptions());
        var screen = Screen.Of(app);
        screen.ReportWindow(1280, 720, false, 1920, 1080);
        var display = new ScreenMenuDisplay(app);
        var size = MenuSettingsRules.ResolutionForStep(step, display.Width, display.Height)!.Value;

        // The size computed for step 3 is 0.8 of what the display reports, and it must come out as
        // a render scale of 0.8 with the window still 1280x720 and no resolution change pending.
        display.SetResolution(size.Width, size.Height, display.FullScreen);

        Assert.Equal(scale, screen.RenderScale, 3);
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        Assert.Null(screen.PendingResolution);
    }

    [Fact]
    public void StoredNativeSizeLargerThanThisDisplayNeverRendersAboveTheWindow()
    {
        using var app = new Application(new ApplicationOptions());
        Screen.Of(app).ReportWindow(1280, 720, false, 1280, 720);
        // 2560 over 1280 would be a scale of 2; the expected 1 shows the cap.
        new ScreenMenuDisplay(app).SetResolution(2560, 1440, false);
        Assert.Equal(1f, Screen.Of(app).RenderScale);
    }

    /// <summary>
    /// The same amounts as in MenuRulesTests, here in the engine's terms: Disabled becomes Disable,
    /// PerTexture becomes Enable and Forced becomes ForceEnable. The two tables have to change
    /// together.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, AnisotropicFiltering.Disable, 0.5f)]
    [InlineData(1, 0.5f, AnisotropicFiltering.Enable, 1f)]
    [InlineData(2, 60f, AnisotropicFiltering.Enable, 1.5f)]
    [InlineData(3, 90f, AnisotropicFiltering.ForceEnable, 1.5f)]
    [InlineData(4, 100f, AnisotropicFiltering.Disable, 0.5f)]
    public void GraphicsAmountsReachTheEngineQualitySettings(int amount, float shadows, AnisotropicFiltering filtering, float lodBias)
    {
        using var app = new Application(new ApplicationOptions());
        new ScreenMenuDisplay(app).ApplyQuality(MenuSettingsRules.QualityFor(amount));
        var q = QualitySettings.Of(app);
        Assert.Equal(shadows, q.ShadowDistance);
        Assert.Equal(filtering, q.AnisotropicFiltering);
        Assert.Equal(lodBias, q.LodBias);
    }

    [Fact]
    public void FrameRateStepsReachTheScreen()
    {
        using var app = new Application(new ApplicationOptions());
        // No display has been registered on this application, so Of has to supply the
        // ScreenMenuDisplay itself.
        var display = IMenuDisplay.Of(app);
        Assert.IsType<ScreenMenuDisplay>(display);
        display.TargetFrameRate = MenuSettingsRules.FrameRateForStep(2);
        Assert.Equal(30, Screen.Of(app).TargetFrameRate);
    }
}
