using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Bots;

/// <summary>
/// One weapon prop in a bot's hand as the bot uses it: the prop object with its catalogue id and class, the
/// reach and muzzle speed of its bullets, its three sound layers and its hand poses. The catalogue creates one
/// per weapon for every bot.
/// </summary>
public sealed class NpcProp
{
    public NpcProp(GameObject gameObject, int id) { GameObject = gameObject; Id = id; }

    public GameObject GameObject { get; }

    /// <summary>Index in the catalogue's weapon arrays.</summary>
    public int Id { get; }

    public bool IsRifle { get; init; }

    /// <summary>Reach of the prop's bullets.</summary>
    public float Range { get; init; } = 300f;

    /// <summary>Launch impulse of a bullet is the direction times half of this (whole-number division).</summary>
    public int BulletSpeed { get; init; } = 600;

    public AudioClip? SoundClose { get; init; }
    public AudioClip? SoundTail { get; init; }
    public AudioClip? SoundDistant { get; init; }

    /// <summary>Local pose in the hand while holding and while sprinting (Euler angles in degrees).</summary>
    public Vector3 PropPosition { get; init; }
    public Vector3 PropEuler { get; init; }
    public Vector3 RunPosition { get; init; }
    public Vector3 RunEuler { get; init; }

    /// <summary>The prop's bullet template.</summary>
    public Template? Bullet { get; init; }

    /// <summary>Plays the prop's muzzle flash, where it has one.</summary>
    public Action? MuzzleFlash { get; init; }
}
