/*
 * Drives one weapon through shots, bolt cycles, cool-downs and reloads on a host without clients.
 * Tests build the weapon with Rifle, pull the trigger with Pull and let time pass with Seconds;
 * nothing advances between steps. Progress is read from ammo, mag, doneBoltAction and isReloading,
 * which is true during a bolt cycle as well as a reload. The waits are built around the clip
 * lengths in WeaponKit, so changing those lengths moves the moments checked here.
 */
using Hedgerow.Engine.Core;
using Hedgerow.Game.Combat;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Support;

namespace Hedgerow.Game.Tests.Weapons;

/// <summary>The firing cycle of a first-person weapon on a host's own soldier, stepped frame by frame.</summary>
public sealed class WeaponCycleTests : IDisposable
{
    private readonly LoopbackMatch _match = LoopbackMatch.Start(0);
    private readonly PlayerControl _soldier;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with its own match and a
    /// freshly placed soldier.
    /// </summary>
    public WeaponCycleTests()
    {
        _soldier = _match.Host.LocalSoldier!;
        WeaponKit.Equip(_soldier);
        WeaponKit.Place(_soldier, new System.Numerics.Vector3(0, 1, 0));
    }

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Converts seconds to frames at 60 per second, rounding up so that at least the asked time
    /// passes: 0.12 becomes 8 frames, not 7.
    /// </summary>
    private void Seconds(float s) => _match.Step((int)MathF.Ceiling(s * 60f));

    private int BulletsInScene() =>
        _match.Host.App.FindObjectsOfType<Bullet>().Count;

    /// <summary>
    /// The ammo given here also sets the magazine size that a reload fills to. Tests that need a
    /// partly used magazine therefore build it full and lower ammo afterwards.
    /// </summary>
    private Weapon Rifle(bool boltAction = true, int ammo = 5, int mag = 10)
    {
        using var _ = _match.Host.App.Enter();
        return WeaponKit.FirstPerson(_soldier, boltAction: boltAction, ammo: ammo, mag: mag);
    }

    private void Pull(Weapon w)
    {
        using var _ = _match.Host.App.Enter();
        w.WeaponShoot();
    }

    [Fact]
    public void AimedManualBoltWaitsForTheNextPullWhichOnlyCyclesItAndTheOneAfterFires()
    {
        var rifle = Rifle();
        _soldier.aiming = true;
        _soldier.manualBoltAction = true;

        Pull(rifle);
        Assert.Equal(4, rifle.ammo);
        Assert.False(rifle.doneBoltAction);
        // Long enough for both the one-second cool-down and a 1.1-second bolt cycle, so a bolt
        // that closed by itself would show.
        Seconds(1.5f);
        Assert.False(rifle.doneBoltAction); // nothing cycles it by itself
        Assert.False(rifle.isReloading);

        Pull(rifle); // works the bolt, fires nothing
        Assert.Equal(4, rifle.ammo);
        Assert.True(rifle.isReloading);
        // The cycle lasts 0.2 seconds plus the bolt clip; the last 0.1 is margin.
        Seconds(0.2f + WeaponKit.BoltLength + 0.1f);
        Assert.True(rifle.doneBoltAction);
        Assert.False(rifle.isReloading);

        Pull(rifle);
        Assert.Equal(3, rifle.ammo);
        Seconds(0.1f);
        // Two bullets after three pulls: the middle one only worked the bolt.
        Assert.Equal(2, BulletsInScene());
    }

    [Fact]
    public void FromTheHipTheBoltCyclesByItselfAndBlocksTheTriggerMeanwhile()
    {
        var rifle = Rifle();
        _soldier.aiming = false;
        Pull(rifle);
        Assert.True(rifle.isReloading);
        Seconds(1.03f); // past the cool-down but not past the bolt (0.2 + 0.9)
        Pull(rifle);
        Assert.Equal(4, rifle.ammo);
        // Now 1.23 seconds after the shot, past the 1.1 of the bolt cycle. The blocked pull was
        // not stored, so only the next one takes a round.
        Seconds(0.2f);
        Assert.True(rifle.doneBoltAction);
        Pull(rifle);
        Assert.Equal(3, rifle.ammo);
    }

    [Fact]
    public void ReloadMovesTheCartridgesAtTheClipsMidpointAndEndsWithIt()
    {
        var pistol = Rifle(boltAction: false, ammo: 8, mag: 10);
        pistol.ammo = 3;
        using (_match.Host.App.Enter()) pistol.WeaponReload();
        Assert.True(pistol.isReloading);
        // The checks fall at 1.1, 1.3 and 2.5 seconds, around the midpoint at 1.2 and the end at
        // 2.4. Five rounds move at once, and the weapon stays busy for the second half.
        Seconds(WeaponKit.ReloadLength / 2f - 0.1f);
        Assert.Equal((3, 10), (pistol.ammo, pistol.mag));
        Seconds(0.2f);
        Assert.Equal((8, 5), (pistol.ammo, pistol.mag));
        Assert.True(pistol.isReloading);
        Seconds(WeaponKit.ReloadLength / 2f);
        Assert.False(pistol.isReloading);
    }

    [Fact]
    public void AReloadCutShortBeforeItsMidpointMovesNothing()
    {
        var pistol = Rifle(boltAction: false, ammo: 8, mag: 10);
        pistol.ammo = 3;
        using (_match.Host.App.Enter()) pistol.WeaponReload();
        Seconds(0.5f);
        // Switching the object off at 0.5 seconds ends the reload and clears its flag. Waiting a
        // full clip length afterwards proves that no transfer was left pending.
        pistol.GameObject.SetActive(false);
        Assert.False(pistol.isReloading);
        Seconds(WeaponKit.ReloadLength);
        Assert.Equal((3, 10), (pistol.ammo, pistol.mag));
    }

    [Fact]
    public void ReloadingAnOpenBoltRunsTheWholeBoltCycleFirst()
    {
        var rifle = Rifle();
        _soldier.aiming = true;
        _soldier.manualBoltAction = true;
        Pull(rifle);
        Seconds(1.1f);
        using (_match.Host.App.Enter()) rifle.WeaponReload();
        // Counted from the reload call, this is 1.0 second, just short of the 1.1-second bolt
        // cycle. The next check at 2.4 is just past the reload's midpoint at 2.3, and the last at
        // 3.6 is past its end at 3.5.
        Seconds(0.2f + WeaponKit.BoltLength - 0.1f);
        Assert.Equal((4, 10), (rifle.ammo, rifle.mag)); // still in the bolt cycle
        Seconds(0.2f + WeaponKit.ReloadLength / 2f);
        Assert.Equal((5, 9), (rifle.ammo, rifle.mag));
        Seconds(WeaponKit.ReloadLength / 2f);
        Assert.True(rifle.doneBoltAction);
        Assert.False(rifle.isReloading);
    }

    [Fact]
    public void AnEmptyWeaponWithNoReserveDoesNothing()
    {
        var rifle = Rifle(boltAction: false, ammo: 8, mag: 0);
        // With no reserve, the pull must not start a reload either, or the weapon would be busy
        // for nothing.
        rifle.ammo = 0;
        Pull(rifle);
        Assert.False(rifle.isReloading);
        Seconds(0.1f);
        Assert.Equal(0, BulletsInScene());
    }

    [Fact]
    public void TheCoolDownFollowsTheFireRate()
    {
        var smg = Rifle(boltAction: false, ammo: 30, mag: 0);
        // Rate 10 means a cool-down of 0.1 seconds, which the 0.12 below just clears.
        smg.fireRate = 10;
        Pull(smg);
        Pull(smg); // same frame: still cooling
        Assert.Equal(29, smg.ammo);
        Seconds(0.12f);
        Pull(smg);
        Assert.Equal(28, smg.ammo);
    }

    [Fact]
    public void AWeaponWithoutOwnerDoesNothingAndWarnsWhenMadeToFire()
    {
        var rifle = Rifle();
        rifle._player = null;
        Pull(rifle);
        Assert.Equal(5, rifle.ammo);
        // Pull gives up quietly without an owner; only the direct FireBullet call logs the
        // warning.
        using (_match.Host.App.Enter()) rifle.FireBullet(System.Numerics.Vector3.UnitZ);
        Assert.True(_match.Host.Logged("No player assigned on the weapon."));
    }

    [Fact]
    public void TheAmmunitionTextShowsTheMagazineInASizeTag()
    {
        var rifle = Rifle();
        using (_match.Host.App.Enter())
        {
            var hud = _match.Host.App.CreateObject("Ammo").AddComponent<Engine.UI.Text>();
            _soldier.ammoStats = hud;
        }
        Pull(rifle);
        _match.Step();
        Assert.Equal("Karsk  <size=26>4</size>/10", _soldier.ammoStats!.Content);
    }

    [Fact]
    public void TheStoredRecordSetsMagnificationAndScope()
    {
        Weapon rifle;
        using (_match.Host.App.Enter())
        {
            // The record is stored under the model name and must exist before GetAmmoRef, which
            // reads it. The scope starts inactive so that switching it on is visible.
            _match.Host.App.Preferences.SetString("Halloran", "magnification(8)sight(Scope)");
            var go = _match.Host.App.CreateObject("Halloran", _soldier.Transform);
            rifle = go.AddComponent<Weapon>();
            rifle.model = "Halloran";
            rifle.scopeObject = _match.Host.App.CreateObject("Scope", go.Transform);
            rifle.scopeObject.SetActive(false);
            rifle.GetAmmoRef();
        }
        Assert.Equal(8f, rifle.magnification);
        Assert.True(rifle.scopeObject.ActiveSelf);
        Assert.Equal("Scope", rifle.WeaponGet("Halloran", "sight"));
        // A null key returns the whole record instead of one value.
        Assert.Equal("magnification(8)sight(Scope)", rifle.WeaponGet("Halloran", null));
    }
}
