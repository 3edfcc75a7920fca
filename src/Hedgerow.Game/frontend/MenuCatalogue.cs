using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Frontend;

/// <summary>One catalogue weapon as the loadout screen needs it.</summary>
public sealed class MenuWeapon
{
    /// <summary>The weapon id: its index in the catalogue's weapon arrays.</summary>
    public required int Id { get; init; }

    /// <summary>The weapon's model name, also the key of its modification record and the name of its icon.</summary>
    public required string Model { get; init; }

    /// <summary>A rifle (a primary weapon) rather than a sidearm.</summary>
    public required bool IsRifle { get; init; }

    /// <summary>The third-person prop the avatar holds; null shows no prop.</summary>
    public Template? Prop { get; init; }

    /// <summary>The prop's pose in the holder (the weapon's run pose).</summary>
    public Vector3 RunPosition { get; init; }
    public Vector3 RunRotation { get; init; }

    /// <summary>The weapon carries a scope object, so scope sights are offered for it.</summary>
    public bool HasScope { get; init; }
}

/// <summary>
/// The parts of the scene's catalogue the menu uses: the weapons in catalogue order with their icons, the optic,
/// sight and magnification pictures, and the mixer the volume sliders drive. The menu scene registers one in the
/// application's services; the menu reads it at creation.
/// </summary>
public sealed partial class MenuCatalogue
{
    public IReadOnlyList<MenuWeapon> Weapons { get; init; } = Array.Empty<MenuWeapon>();

    /// <summary>Icon of each weapon by id; each icon is named after its weapon's model.</summary>
    public IReadOnlyList<Texture2D> WeaponIcons { get; init; } = Array.Empty<Texture2D>();

    public IReadOnlyList<Texture2D> Optics { get; init; } = Array.Empty<Texture2D>();

    /// <summary>The sight pictures; entry 0 is shown when a record names no known sight. A sight named "Scope" needs a scoped weapon.</summary>
    public IReadOnlyList<Texture2D> Sights { get; init; } = Array.Empty<Texture2D>();

    public Texture2D? Magnification { get; init; }

    public AudioMixer? Mixer { get; init; }

    public static MenuCatalogue? Of(Application app) => app.Services.Get<MenuCatalogue>();

    /// <summary>The icon of a weapon id, or null when out of range.</summary>
    public Texture2D? IconOf(int id) => id >= 0 && id < WeaponIcons.Count ? WeaponIcons[id] : null;

    /// <summary>The record key of a weapon id: the name of its icon, else its model; null when out of range.</summary>
    public string? RecordKeyOf(int id)
    {
        if (IconOf(id) is { } icon) return icon.Name;
        return WeaponById(id)?.Model;
    }

    /// <summary>The weapon with a given id, or null.</summary>
    public MenuWeapon? WeaponById(int id)
    {
        if (id >= 0 && id < Weapons.Count && Weapons[id].Id == id) return Weapons[id];
        foreach (var w in Weapons)
            if (w.Id == id) return w;
        return null;
    }

    /// <summary>One more than the largest weapon id (the length of arrays indexed by id).</summary>
    public int IdCount
    {
        get
        {
            int n = WeaponIcons.Count;
            foreach (var w in Weapons) n = Math.Max(n, w.Id + 1);
            return n;
        }
    }
}
