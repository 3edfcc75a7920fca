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
    private const float SubToCloseDelay = 0.02f;
    private const float CloseToTailDelay = 0.1f;

    // Fixed waits are shared; nothing ever changes them.
    private static readonly WaitForSeconds WaitBolt = new(BoltDelay);
    private static readonly WaitForSeconds WaitSubToClose = new(SubToCloseDelay);
    private static readonly WaitForSeconds WaitCloseToTail = new(CloseToTailDelay);
    private static readonly WaitForSeconds WaitLastRoundClip = new(LastRoundClipDelay);
    private WaitForSeconds? _waitShellDelay;

    /// <summary>Reload through the clip length of the reload animation; the cartridges move at its midpoint.</summary>
    private IEnumerator ReloadIt()
    {
        if (boltAction && !doneBoltAction)
        {
            // An open bolt is worked first, completely.
            StartCoroutine(DropShell(bulletShell, bulletShellDelay));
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
    private IEnumerator DropShell(Template? shell, float delay)
    {
        if (shell == null || shellPos == null) yield break;
        if (delay > 0f) yield return DelayWait(delay);
        var random = App.Random;
        var go = Instantiate(shell, shellPos.Position, Rotations.LookRotation(Transform.Forward));
        Destroy(go, random.Range(4, 8));
        var body = go.GetComponent<Rigidbody>();
        if (body == null) yield break;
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

    /// <summary>The shot in layers: the shooter's low thump, then the near crack, then the echo.</summary>
    private IEnumerator GunSoundOrder()
    {
        var owner = _player;
        if (owner == null) yield break;
        float pitch = App.Random.Range(1f, 1.2f);
        if (owner.IsLocalPlayer)
        {
            var sub = owner.gunSoundSub;
            if (sub != null)
            {
                sub.Clip = weaponSoundSub;
                sub.Pitch = pitch;
                sub.PlayOneShot(weaponSoundSub, sub.Volume);
            }
            yield return WaitSubToClose;
            var close = owner.gunSoundClose;
            if (close != null)
            {
                close.Clip = weaponSoundClose;
                close.Pitch = pitch;
                close.PlayOneShot(weaponSoundClose, close.Volume + 0.5f);
            }
            yield return WaitCloseToTail;
        }
        GunTailSound();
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
