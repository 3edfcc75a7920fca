using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Frontend;

// The menu's view of the scene's real catalogue. A prop template is only a recipe, so each one is built once,
// under an inactive holder where no component wakes, to read its weapon's fields; the copies go again at once.
public sealed partial class MenuCatalogue
{
    /// <summary>
    /// The menu's view of a scene's catalogue: every prop template with a <see cref="Weapon"/> in catalogue order
    /// (id, model, class, run pose, scope), the icons and the optic, sight and magnification pictures, the mixer.
    /// Props without a weapon component give no list entry but keep their place, so ids stay indices.
    /// </summary>
    public static MenuCatalogue FromLibrary(GameLibrary library)
    {
        var app = library.App;
        var weapons = new List<MenuWeapon>(library.weaponsProp.Length);
        var probe = app.CreateObject("MenuCatalogueProbe");
        probe.SetActive(false);
        try
        {
            for (int k = 0; k < library.weaponsProp.Length; k++)
            {
                var template = library.weaponsProp[k];
                var copy = app.Instantiate(template, Vector3.Zero, Quaternion.Identity, probe.Transform);
                var w = copy.GetComponent<Weapon>();
                if (w != null)
                {
                    weapons.Add(new MenuWeapon
                    {
                        // The catalogue index is the id the store and the match use; a prop that disagrees is a content fault.
                        Id = k,
                        Model = w.model,
                        IsRifle = w.weaponClass == WeaponClass.rifle,
                        Prop = template,
                        RunPosition = w.myRunPos,
                        RunRotation = w.myRunRot,
                        HasScope = w.scopeObject != null,
                    });
                    if (w.id != k) app.Log.Warning("[Menu] weapon prop " + k + " (" + w.model + ") carries id " + w.id + "; using " + k + ".");
                }
                app.DestroyImmediate(copy);
            }
        }
        finally
        {
            app.DestroyImmediate(probe);
        }
        return new MenuCatalogue
        {
            Weapons = weapons,
            WeaponIcons = library.weaponVector,
            Optics = library.weaponVectorOptic,
            Sights = library.weaponVectorSight,
            Magnification = library.weaponVectorMagnification,
            Mixer = library.mixer,
        };
    }
}
