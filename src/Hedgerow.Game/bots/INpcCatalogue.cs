using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Bots;

/// <summary>
/// The scene's catalogue as bots use it: weapon props for the hand, bullets, grenades, team paint and the body
/// sounds. The catalogue offers it through the application's services.
/// </summary>
public interface INpcCatalogue
{
    /// <summary>How many weapon props there are (one per catalogue weapon).</summary>
    int PropCount { get; }

    /// <summary>Creates prop <paramref name="index"/> under <paramref name="gunHolder"/> at its hand pose, hidden.</summary>
    NpcProp? CreateProp(int index, Transform gunHolder);

    /// <summary>
    /// Fires one bullet of the prop from <paramref name="origin"/> along <paramref name="direction"/>, named
    /// "Bullet:" + the bot's object name, with the prop's range, the template's damage, this peer's own soldier
    /// and a launch impulse of direction × (bullet speed / 2).
    /// </summary>
    void FireBullet(NpcControl bot, NpcProp prop, Vector3 origin, Vector3 direction);

    /// <summary>
    /// Creates the grenade of the bot's team at a pose: the real one (fuse 3 s, thrown by the bot) or, with
    /// <paramref name="replica"/>, the flight-only copy other peers show (fuse 999, destroyed after 2.5 s).
    /// </summary>
    GameObject? CreateGrenade(NpcControl bot, Vector3 position, Quaternion rotation, bool replica);

    /// <summary>The material a member of <paramref name="team"/> is painted with.</summary>
    Material? TeamMaterial(string team);

    AudioClip[] DeathScream { get; }
    AudioClip[] FootstepStone { get; }
    AudioClip[] FootstepConcrete { get; }
    AudioClip[] WeaponRattle { get; }
}
