using System.Globalization;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Combat;

namespace Hedgerow.Game.Frontend;

// Loadouts and weapon modifications: the rifle and sidearm lists, the showcase prop in the avatar's hands, and the
// sight and magnification lists of the primary weapon, all kept in the store (ids and per-weapon records).
public sealed partial class MenuControl
{
    /// <summary>After a magnification's figure, in the current language.</summary>
    private string MagnificationSuffix => Texts.MenuTexts.MagnificationSuffix.In(Texts.GameLanguage.Of(App).Current);
    private static readonly float[] PlainMagnifications = { 1f, 1.25f, 1.5f, 2f };
    private static readonly float[] ScopeMagnifications = { 5f, 6f, 8f, 10f };

    public int primaryWeapon = 1;
    public int sidearmWeapon;

    /// <summary>One list entry: a picture as its first child, a label as its second, a button on itself.</summary>
    public Template? loadoutPrefab;

    public RawImage?[] loadOutImage = new RawImage?[2];
    public GameObject?[] loadOutList = new GameObject?[2];
    public Button? modifyLoadout;

    /// <summary>Entry 1: the magnification picture (its parent's second child is the label); entry 2: the sight picture.</summary>
    public RawImage?[] modifyImage = new RawImage?[3];

    public GameObject?[] modifyList = new GameObject?[3];
    private List<GameObject> weaponMagnificationCache = new();
    private List<GameObject> weaponScopeCache = new();

    /// <summary>The avatar's copy of each catalogue weapon, by id; null where the weapon has no prop.</summary>
    public GameObject?[] weaponProps = Array.Empty<GameObject?>();

    /// <summary>The avatar's weapon holder, parent of the props.</summary>
    public GameObject? gunHolder;

    private void SetUpLoadout()
    {
        var lib = gamelib;
        if (lib == null) return;
        CreateWeaponData();
        var store = App.Preferences;
        if (store.HasKey(PreferenceKeys.PrimaryWeapon)) primaryWeapon = store.GetInt(PreferenceKeys.PrimaryWeapon);
        if (store.HasKey(PreferenceKeys.SidearmWeapon)) sidearmWeapon = store.GetInt(PreferenceKeys.SidearmWeapon);
        ShowIcon(loadOutImage.ElementAtOrDefault(0), lib.IconOf(primaryWeapon));
        ShowIcon(loadOutImage.ElementAtOrDefault(1), lib.IconOf(sidearmWeapon));
        // The optics and magnification picks show the catalogue's own pictures; an empty picture draws as a blank tile.
        if (lib.Optics.Count > 0) ShowIcon(modifyImage.ElementAtOrDefault(0), lib.Optics[0]);
        ShowIcon(modifyImage.ElementAtOrDefault(1), lib.Magnification);

        foreach (var weapon in lib.Weapons)
        {
            var list = loadOutList.ElementAtOrDefault(weapon.IsRifle ? 0 : 1);
            if (list == null) continue;
            var w = weapon;
            AddEntry(list, lib.IconOf(w.Id), w.Model, w.IsRifle ? () => ChoosePrimary(w) : () => ChooseSidearm(w));
        }
        foreach (var optic in lib.Optics)
            if (modifyList.ElementAtOrDefault(0) is { } optics) AddEntry(optics, optic, optic.Name, null);

        weaponProps = new GameObject?[lib.IdCount];
        if (gunHolder != null)
        {
            foreach (var w in lib.Weapons)
            {
                if (w.Prop == null) continue;
                var prop = App.Instantiate(w.Prop, Transform.Position, System.Numerics.Quaternion.Identity, gunHolder.Transform);
                prop.SetActive(false);
                SetLayerDeep(prop, Layers.RemotePlayer);
                prop.Transform.LocalPosition = w.RunPosition;
                prop.Transform.LocalEulerAngles = w.RunRotation;
                weaponProps[w.Id] = prop;
            }
        }
        UpdateAvatarWeapon();
        weaponMagnificationCache = new List<GameObject>();
        weaponScopeCache = new List<GameObject>();
        UpdateModify();
    }

    private static void SetLayerDeep(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayerDeep(go.Transform.GetChild(i).GameObject, layer);
    }

    /// <summary>Gives every catalogue weapon its default record if it has none; existing records are kept.</summary>
    public void CreateWeaponData()
    {
        if (gamelib == null) return;
        foreach (var weapon in gamelib.Weapons)
        {
            if (App.Preferences.HasKey(weapon.Model)) continue;
            App.Log.Info("Created weapon data: " + weapon.Model);
            App.Preferences.SetString(weapon.Model, WeaponRecord.Default);
        }
    }

    /// <summary>Erases the chosen ids and every weapon's record; the screen keeps its choices until the next menu.</summary>
    public void DeleteWeaponData()
    {
        var store = App.Preferences;
        store.DeleteKey(PreferenceKeys.PrimaryWeapon);
        store.DeleteKey(PreferenceKeys.SidearmWeapon);
        if (gamelib != null)
            foreach (var weapon in gamelib.Weapons) store.DeleteKey(weapon.Model);
        App.Log.Warning("[Menu] Deleted weapon data.");
    }

    private void ChoosePrimary(MenuWeapon weapon)
    {
        primaryWeapon = weapon.Id;
        ShowIcon(loadOutImage.ElementAtOrDefault(0), gamelib?.IconOf(weapon.Id));
        App.Preferences.SetInt(PreferenceKeys.PrimaryWeapon, primaryWeapon);
        App.Log.Info("[Menu] primary:" + weapon.Model + ":" + WeaponRecord.WeaponGet(App.Preferences, weapon.Model, null));
        UpdateAvatarWeapon();
        UpdateModify();
    }

    private void ChooseSidearm(MenuWeapon weapon)
    {
        sidearmWeapon = weapon.Id;
        ShowIcon(loadOutImage.ElementAtOrDefault(1), gamelib?.IconOf(weapon.Id));
        App.Preferences.SetInt(PreferenceKeys.SidearmWeapon, sidearmWeapon);
        App.Log.Info("[menu] sidearm:" + weapon.Model);
    }

    /// <summary>Opens loadout list <paramref name="i"/> (closing the others) or closes it; the modify button shows only while it is closed.</summary>
    public void SelectLoadOut(int i)
    {
        bool nowShown = ToggleOne(loadOutList, i);
        modifyLoadout?.GameObject.SetActive(!nowShown);
    }

    public void SelectModify(int _mod) => ToggleOne(modifyList, _mod);

    private static bool ToggleOne(GameObject?[] lists, int i)
    {
        if (i < 0 || i >= lists.Length || lists[i] is not { } chosen) return false;
        foreach (var list in lists)
            if (list != null && list.Name != chosen.Name) list.SetActive(false);
        chosen.SetActive(!chosen.ActiveSelf);
        return chosen.ActiveSelf;
    }

    /// <summary>Shows the primary weapon's prop only.</summary>
    public void UpdateAvatarWeapon()
    {
        foreach (var prop in weaponProps) prop?.SetActive(false);
        if (primaryWeapon >= 0 && primaryWeapon < weaponProps.Length) weaponProps[primaryWeapon]?.SetActive(true);
    }

    /// <summary>Rebuilds the sight and magnification lists for the primary weapon, pulling its magnification into the sight's range.</summary>
    public void UpdateModify()
    {
        var lib = gamelib;
        if (lib == null) return;
        string? key = lib.RecordKeyOf(primaryWeapon);
        if (key == null) return;
        var store = App.Preferences;
        bool hasScope = lib.WeaponById(primaryWeapon)?.HasScope ?? false;

        DestroyAll(weaponScopeCache);
        foreach (var sight in lib.Sights)
        {
            if (sight.Name.Contains(WeaponRecord.ScopeSight, StringComparison.Ordinal) && !hasScope) continue;
            if (modifyList.ElementAtOrDefault(2) is not { } sights) break;
            string sightName = sight.Name;
            weaponScopeCache.Add(AddEntry(sights, sight, sightName, () =>
            {
                WeaponRecord.WeaponSet(App.Preferences, key, WeaponRecord.Sight, sightName, App.Log);
                UpdateModify();
            }));
        }
        string chosenSight = WeaponRecord.WeaponGet(store, key, WeaponRecord.Sight);
        Texture2D? sightPicture = lib.Sights.FirstOrDefault(s => s.Name == chosenSight) ?? lib.Sights.FirstOrDefault();
        ShowIcon(modifyImage.ElementAtOrDefault(2), sightPicture);

        DestroyAll(weaponMagnificationCache);
        float[] options = MagnificationOptions(chosenSight);
        if (float.TryParse(WeaponRecord.WeaponGet(store, key, WeaponRecord.Magnification), NumberStyles.Float,
                CultureInfo.InvariantCulture, out float magnification) && float.IsFinite(magnification))
        {
            float clamped = Math.Clamp(magnification, options[0], options[^1]);
            WeaponRecord.WeaponSet(store, key, WeaponRecord.Magnification, WeaponRecord.FormatMagnification(clamped), App.Log);
        }
        foreach (float m in options)
        {
            if (modifyList.ElementAtOrDefault(1) is not { } magnifications) break;
            float value = m;
            weaponMagnificationCache.Add(AddEntry(magnifications, lib.Magnification,
                m.ToString("0.00", CultureInfo.InvariantCulture) + MagnificationSuffix, () =>
                {
                    WeaponRecord.WeaponSet(App.Preferences, key, WeaponRecord.Magnification, WeaponRecord.FormatMagnification(value), App.Log);
                    UpdateModify();
                }));
        }
        if (modifyImage.ElementAtOrDefault(1)?.Transform.Parent is { ChildCount: > 1 } holder &&
            holder.GetChild(1).GameObject.GetComponent<Text>() is { } label)
            label.Content = WeaponRecord.WeaponGet(store, key, WeaponRecord.Magnification) + MagnificationSuffix;
    }

    /// <summary>The magnification buttons offered for a sight: 5, 6, 8, 10 with the scope, else 1, 1.25, 1.5, 2.</summary>
    public static float[] MagnificationOptions(string sight) =>
        sight == WeaponRecord.ScopeSight ? ScopeMagnifications : PlainMagnifications;

    private void DestroyAll(List<GameObject> entries)
    {
        foreach (var e in entries)
        {
            // Deferred: the entry being pressed is still delivering its click.
            e.SetActive(false);
            App.Destroy(e);
        }
        entries.Clear();
    }

    private static void ShowIcon(RawImage? image, Texture2D? texture)
    {
        if (image != null) image.Texture = texture;
    }

    /// <summary>An entry under a list's content holder (the first child of the list's first child).</summary>
    private GameObject AddEntry(GameObject list, Texture2D? picture, string label, Action? onPress)
    {
        var holder = list.Transform.ChildCount > 0 && list.Transform.GetChild(0).ChildCount > 0
            ? list.Transform.GetChild(0).GetChild(0)
            : list.Transform;
        var entry = loadoutPrefab != null ? App.Instantiate(loadoutPrefab, holder.Position, System.Numerics.Quaternion.Identity, holder)
            : App.CreateObject("Entry", holder);
        if (entry.Transform.ChildCount > 0 && entry.Transform.GetChild(0).GameObject.GetComponent<RawImage>() is { } image)
            image.Texture = picture;
        if (entry.Transform.ChildCount > 1 && entry.Transform.GetChild(1).GameObject.GetComponent<Text>() is { } text)
            text.Content = label;
        if (onPress != null) entry.GetComponent<Button>()?.OnClick.AddListener(onPress);
        holder.GameObject.GetComponent<VerticalLayoutGroup>()?.Arrange();
        return entry;
    }
}
