using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Combat;

// The weapon's timed sequences. They all end where they stand when the weapon is switched off.
public sealed partial class Weapon
{
    private const float LastRoundClipDelay = 0.1f;
    private const float BoltDelay = 0.2f;

    // Fixed waits are shared; nothing ever changes them.
    private static readonly WaitForSeconds WaitBolt = new(BoltDelay);
    private static readonly WaitForSeconds WaitLastRoundClip = new(LastRoundClipDelay);
    private WaitForSeconds? _waitShellDelay;

    /// <summary>Reload through the clip length of the reload animation; the cartridges move at its midpoint.</summary>
    private IEnumerator ReloadIt()
    {
        if (boltAction && !doneBoltAction)
        {
            // An open bolt is worked first, completely.
            DropShell(bulletShell, bulletShellDelay);
            yield return StartCoroutine(InvokeBoltAction());
            isReloading = true;
        }
        var owner = _player;
        var states = States;
        PlayOnSub(reloadSound);
        owner?._camAnim?.Play(states.CamReload);
        _anim?.Play(states.Reload, 0, 0f);
        float half = ClipLength("Reload") / 2f;
        yield return new WaitForSeconds(half);
        UpdateMag();
        yield return new WaitForSeconds(half);
        isReloading = false;
        doneBoltAction = true;
    }

    /// <summary>Works the bolt: a short pause, then the bolt animation's whole length.</summary>
    private IEnumerator InvokeBoltAction()
    {
        isReloading = true;
        yield return WaitBolt;
        var states = States;
        PlayOnSub(boltActionSound);
        _player?._camAnim?.Play(states.CamBoltAction);
        _anim?.Play(states.BoltAction, 0, 0f);
        yield return new WaitForSeconds(ClipLength("Bolt_Action"));
        isReloading = false;
        doneBoltAction = true;
    }

    private void PlayOnSub(AudioClip? clip)
    {
        var sub = _player?.gunSoundSub;
        if (sub == null) return;
        sub.Clip = clip;
        sub.Play();
    }

    /// <summary>Throws a spent case or a clip out of the ejection port after <paramref name="delay"/> seconds.</summary>
    private void DropShell(Template? shell, float delay)
    {
        if (shell == null || shellPos == null) return;
        // Thrown out at once it needs no sequence (every shot of a self-loading weapon).
        if (delay <= 0f && GameObject.ActiveInHierarchy) EjectShell(shell);
        else StartCoroutine(DropShellLater(shell, delay));
    }

    private IEnumerator DropShellLater(Template shell, float delay)
    {
        if (delay > 0f) yield return DelayWait(delay);
        EjectShell(shell);
    }

    private void EjectShell(Template shell)
    {
        if (shellPos == null) return;
        var random = App.Random;
        var go = CombatPool.For(App).Take(shell, shellPos.Position, Rotations.LookRotation(Transform.Forward));
        CombatPool.Release(go, random.Range(4, 8));
        var body = go.GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = Transform.TransformDirection(WeaponRules.ShellVelocity(random.Range(-2, 2), random.Range(-1, 2), random.Range(-1, 1)));
        var spin = new Vector3(random.Range(-1, 1), random.Range(-1, 1), random.Range(-1, 1)) * random.Range(5000, 10000);
        body.AddRelativeTorque(spin, ForceMode.Impulse);
    }

    private WaitForSeconds DelayWait(float delay)
    {
        if (delay == LastRoundClipDelay) return WaitLastRoundClip;
        if (_waitShellDelay == null || _waitShellDelay.Seconds != delay) _waitShellDelay = new WaitForSeconds(delay);
        return _waitShellDelay;
    }

    /// <summary>The echo: the near layer for someone else's shot close by, the distant clip from far away.</summary>
    public void GunTailSound()
    {
        var owner = _player;
        var tail = owner?.gunSoundTail;
        if (owner == null || tail == null) return;
        tail.Pitch = App.Random.Range(1f, 1.2f);
        var clip = WeaponRules.Tail(owner.IsLocalPlayer, owner.localCamDist) switch
        {
            TailLayer.Distant => weaponSoundDistant,
            TailLayer.Close => weaponSoundClose,
            _ => weaponSoundTail,
        };
        tail.PlayOneShot(clip, tail.Volume);
    }
}
