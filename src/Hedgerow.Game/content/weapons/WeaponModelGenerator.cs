/*
 * Turns a weapon's stats into a set of separate meshes and the positions that fit them together.
 * Build picks a recipe by frame; the recipe fills the body and magazine builders and hands back
 * attachment points. It then adds a scope if wanted, arms placed from the grip and left-hand
 * points, a merged prop mesh, a cartridge case and, for some weapons, a clip. Body, right arm and
 * prop are modelled in weapon space, while magazine, bolt, scope and left arm are modelled about
 * their own origins and need their matching position to land correctly. No state outlives a call
 * except the shared colours.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Geometry;
using Hedgerow.Game.Content.Soldier;

namespace Hedgerow.Game.Content.Weapons;

/// <summary>
/// The meshes and attachment points of one weapon. Weapon space: +Z toward the muzzle, +Y up, origin on the line of
/// the iron sights, so a weapon placed at the eye looks straight down its sights. A scope sits higher; its
/// <see cref="ScopeAimOffset"/> lowers the weapon until the scope's axis meets the eye.
/// </summary>
public sealed record WeaponModel(
    WeaponStats Stats,
    Mesh Body,
    Mesh Magazine,
    Vector3 MagazinePosition,
    Mesh? Bolt,
    Vector3 BoltPosition,
    Mesh? Scope,
    Mesh? ScopeLens,
    Vector3 ScopePosition,
    Vector3 ScopeAimOffset,
    Mesh HandRight,
    Mesh HandLeft,
    Vector3 HandLeftPosition,
    Vector3 MuzzlePosition,
    Vector3 ShellPosition,
    Vector3 GripPosition,
    Mesh Prop,
    Mesh Shell,
    Mesh? Clip)
{
    /// <summary>
    /// Counts the pieces of the assembled weapon, with a missing bolt or scope as zero. Prop is
    /// left out because it repeats the body, magazine and scope triangles; the lens, shell and clip
    /// are not counted either.
    /// </summary>
    public int TriangleCount => Body.TriangleCount + Magazine.TriangleCount + (Bolt?.TriangleCount ?? 0) + (Scope?.TriangleCount ?? 0)
        + HandRight.TriangleCount + HandLeft.TriangleCount;
}

/// <summary>Builds each weapon from its recipe: receiver, barrel, stock, grip, magazine, sights and the hands that hold it.</summary>
public static class WeaponModelGenerator
{
    /// <summary>
    /// These colours are shared between recipes, so changing one recolours every weapon and small
    /// part that uses it.
    /// </summary>
    private static readonly Color Steel = new(0.22f, 0.23f, 0.25f);
    private static readonly Color DarkSteel = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Walnut = new(0.42f, 0.26f, 0.14f);
    private static readonly Color Beech = new(0.56f, 0.38f, 0.22f);
    private static readonly Color Brass = new(0.78f, 0.62f, 0.28f);
    private static readonly Color Glass = new(0.35f, 0.55f, 0.65f);

    /// <summary>
    /// The recipe must run first, because the arms and the prop are derived from the points and
    /// builders it fills.
    /// </summary>
    public static WeaponModel Build(WeaponStats s)
    {
        var body = new MeshBuilder();
        var mag = new MeshBuilder();
        MeshBuilder? bolt = null;
        // Only the bolt rifle sets boltPos, so it alone needs a starting value. The other points
        // come from the recipes' out parameters, and a new case has to set them all or the code
        // will not compile.
        Vector3 magPos, boltPos = Vector3.Zero, muzzle, shell, grip, handL;
        switch (s.Frame)
        {
            case WeaponFrame.Pistol:
                Pistol(body, mag, out magPos, out muzzle, out shell, out grip, out handL);
                break;
            case WeaponFrame.Revolver:
                Revolver(body, mag, out magPos, out muzzle, out shell, out grip, out handL);
                break;
            case WeaponFrame.BoltRifle:
                bolt = new MeshBuilder();
                BoltRifle(body, mag, bolt, out magPos, out boltPos, out muzzle, out shell, out grip, out handL);
                break;
            case WeaponFrame.SemiRifle:
                SemiRifle(body, mag, out magPos, out muzzle, out shell, out grip, out handL);
                break;
            case WeaponFrame.Smg:
                Smg(body, mag, out magPos, out muzzle, out shell, out grip, out handL);
                break;
            // Any frame without a case of its own, not just the machine gun, is built by this
            // recipe.
            default:
                Lmg(body, mag, out magPos, out muzzle, out shell, out grip, out handL);
                break;
        }
        Mesh? scope = null, lens = null;
        Vector3 scopePos = Vector3.Zero, scopeOffset = Vector3.Zero;
        if (s.HasScope)
        {
            // Height here and in the aim offset must cancel: 0.055 up and 0.055 down put the
            // scope's axis at eye height. Raise the scope without changing the offset and the aim
            // no longer runs through the tube. The offset's 0.04 in Z also moves the weapon
            // forward while aiming.
            scopePos = new Vector3(0, 0.055f, -0.02f);
            scopeOffset = new Vector3(0, -0.055f, 0.04f);
            var sc = new MeshBuilder { Color = DarkSteel };
            // The three tubes overlap along Z so that no gap shows: the front bell starts at 0.12
            // inside a main tube that ends at 0.16, and the eyepiece runs to -0.12 past the tube's
            // rear end at -0.14.
            sc.CylinderBetween(new Vector3(0, 0, -0.14f), new Vector3(0, 0, 0.16f), 0.017f, 0.017f, 12);
            sc.CylinderBetween(new Vector3(0, 0, 0.12f), new Vector3(0, 0, 0.2f), 0.024f, 0.026f, 12);
            sc.CylinderBetween(new Vector3(0, 0, -0.2f), new Vector3(0, 0, -0.12f), 0.023f, 0.02f, 12);
            sc.Box(new Vector3(0, -0.035f, -0.06f), new Vector3(0.02f, 0.04f, 0.03f));
            sc.Box(new Vector3(0, -0.035f, 0.09f), new Vector3(0.02f, 0.04f, 0.03f));
            scope = sc.Build(s.Model + "_Scope");
            // The lens view: a disc facing the eye that shows the magnified reticle picture while aiming.
            var l = new MeshBuilder { Color = Color.White };
            // A quarter turn of -90° about X carries the disc's +Y normal to -Z, back toward the
            // eye.
            l.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2));
            l.Disc(Vector3.Zero, 0.021f, 20, Vector3.UnitY);
            l.Pop();
            lens = l.Build(s.Model + "_ScopeLens");
        }
        var (handR, handLeft) = Hands(grip, handL);
        var prop = PropOf(body, mag, magPos, scope, scopePos, s.Model);
        // The body and magazine builders are built a second time here, after PropOf, so Build must
        // leave a builder's contents in place. The left arm is passed as both a mesh (handLeft)
        // and a position (handL), which are easy to swap by mistake when reading.
        return new WeaponModel(s, body.Build(s.Model + "_Body"), mag.Build(s.Model + "_Magazine"), magPos, bolt?.Build(s.Model + "_Bolt"), boltPos,
            scope, lens, scopePos, scopeOffset, handR, handLeft, handL, muzzle, shell, grip, prop, ShellCase(s), s.HasClip ? StripperClip() : null);
    }

    /// <summary>
    /// Merges body, magazine and scope into one mesh in weapon space, pushing each part's position
    /// while it is appended. Bolt, lens and arms are not included.
    /// </summary>
    private static Mesh PropOf(MeshBuilder body, MeshBuilder mag, Vector3 magPos, Mesh? scope, Vector3 scopePos, string model)
    {
        var p = new MeshBuilder();
        p.Append(body.Build("tmp"));
        p.Push(magPos);
        p.Append(mag.Build("tmp"));
        p.Pop();
        if (scope != null)
        {
            p.Push(scopePos);
            p.Append(scope);
            p.Pop();
        }
        return p.Build(model + "_Prop");
    }

    /// <summary>
    /// Stands both sights on a surface at height baseY, which is negative because the sight line is
    /// y = 0. With baseY = -0.013 the rear block is 0.009 high about -0.0085, so it spans -0.013 to
    /// -0.004; the front post reaches -0.002. Both tops stay just under the line of sight. baseY
    /// must lie below -0.004, or the rear block's height drops to zero or less.
    /// </summary>
    private static void Sights(MeshBuilder b, float rearZ, float frontZ, float baseY)
    {
        b.Color = DarkSteel;
        b.Box(new Vector3(0, (baseY - 0.004f) / 2, rearZ), new Vector3(0.022f, -baseY - 0.004f, 0.012f));
        b.Box(new Vector3(0, (baseY - 0.002f) / 2, frontZ), new Vector3(0.004f, -baseY - 0.002f, 0.01f));
    }

    private static void Pistol(MeshBuilder b, MeshBuilder mag, out Vector3 magPos, out Vector3 muzzle, out Vector3 shell, out Vector3 grip, out Vector3 handL)
    {
        b.Color = Steel;
        b.Box(new Vector3(0, -0.03f, 0.02f), new Vector3(0.028f, 0.034f, 0.2f));
        b.Color = DarkSteel;
        b.CylinderBetween(new Vector3(0, -0.035f, 0.1f), new Vector3(0, -0.035f, 0.125f), 0.008f, 0.008f, 8);
        b.Box(new Vector3(0, -0.055f, 0.03f), new Vector3(0.024f, 0.018f, 0.14f));
        b.Color = Walnut;
        // The push centre is the same point as grip below, so the right hand closes on the middle
        // of the handle; move the two together. The Pop must come before the next part, or that
        // part would be tilted as well.
        b.Push(new Vector3(0, -0.11f, -0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
        b.Box(Vector3.Zero, new Vector3(0.03f, 0.11f, 0.045f));
        b.Pop();
        b.Color = DarkSteel;
        b.Box(new Vector3(0, -0.072f, -0.005f), new Vector3(0.006f, 0.02f, 0.04f));
        // -0.013 is the top of the slide box: centre -0.03 plus half its height of 0.034.
        Sights(b, -0.07f, 0.11f, -0.013f);
        mag.Color = DarkSteel;
        // The box hangs from its own origin, 0 down to -0.1, so magPos marks the magazine's top.
        // In weapon space it runs from -0.07 to -0.17, which leaves its foot just below the grip.
        mag.Box(new Vector3(0, -0.05f, 0), new Vector3(0.024f, 0.1f, 0.036f));
        magPos = new Vector3(0, -0.07f, -0.055f);
        // Lies on the barrel's axis, 5 mm past its end, so effects placed here start clear of the
        // metal. The other recipes use a gap of 1 cm.
        muzzle = new Vector3(0, -0.035f, 0.13f);
        shell = new Vector3(0.02f, -0.02f, 0.03f);
        grip = new Vector3(0, -0.11f, -0.05f);
        handL = new Vector3(-0.02f, -0.12f, -0.035f);
    }

    private static void Revolver(MeshBuilder b, MeshBuilder mag, out Vector3 magPos, out Vector3 muzzle, out Vector3 shell, out Vector3 grip, out Vector3 handL)
    {
        b.Color = Steel;
        b.CylinderBetween(new Vector3(0, -0.03f, 0.02f), new Vector3(0, -0.03f, 0.19f), 0.011f, 0.011f, 10);
        b.Box(new Vector3(0, -0.04f, -0.02f), new Vector3(0.026f, 0.045f, 0.09f));
        b.Box(new Vector3(0, -0.02f, 0.09f), new Vector3(0.01f, 0.012f, 0.2f));
        b.Color = Walnut;
        b.Push(new Vector3(0, -0.1f, -0.065f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f));
        b.Box(Vector3.Zero, new Vector3(0.03f, 0.1f, 0.04f));
        b.Pop();
        b.Color = DarkSteel;
        b.Box(new Vector3(0, -0.068f, -0.02f), new Vector3(0.006f, 0.025f, 0.035f));
        Sights(b, -0.06f, 0.18f, -0.014f);
        // The drum is the part that swings out to reload.
        mag.Color = Steel;
        mag.CylinderBetween(new Vector3(0, 0, -0.025f), new Vector3(0, 0, 0.025f), 0.02f, 0.02f, 8);
        // The drum is modelled round its own centre, so this is the centre of the drum and not its
        // top, as with a box magazine.
        magPos = new Vector3(0, -0.042f, 0.015f);
        muzzle = new Vector3(0, -0.03f, 0.2f);
        // Lies inside the drum on the centre line, where most other recipes put this point out to
        // the right.
        shell = new Vector3(0, -0.04f, 0.015f);
        grip = new Vector3(0, -0.1f, -0.065f);
        handL = new Vector3(-0.02f, -0.11f, -0.05f);
    }

    private static void BoltRifle(MeshBuilder b, MeshBuilder mag, MeshBuilder bolt, out Vector3 magPos, out Vector3 boltPos, out Vector3 muzzle, out Vector3 shell,
        out Vector3 grip, out Vector3 handL)
    {
        b.Color = Walnut;
        // Stock: butt, wrist and a long fore-end under the barrel.
        b.Box(new Vector3(0, -0.075f, -0.42f), new Vector3(0.04f, 0.11f, 0.26f));
        b.Box(new Vector3(0, -0.06f, -0.22f), new Vector3(0.035f, 0.05f, 0.18f));
        b.Box(new Vector3(0, -0.05f, 0.2f), new Vector3(0.038f, 0.04f, 0.62f));
        b.Color = DarkSteel;
        b.Box(new Vector3(0, -0.065f, -0.555f), new Vector3(0.042f, 0.12f, 0.012f));
        b.Color = Steel;
        b.Box(new Vector3(0, -0.03f, -0.06f), new Vector3(0.03f, 0.03f, 0.22f));
        b.CylinderBetween(new Vector3(0, -0.03f, 0.05f), new Vector3(0, -0.03f, 0.62f), 0.011f, 0.009f, 10);
        b.Color = Walnut;
        b.Box(new Vector3(0, -0.018f, 0.22f), new Vector3(0.03f, 0.02f, 0.3f));
        b.Color = DarkSteel;
        b.Box(new Vector3(0, -0.085f, -0.1f), new Vector3(0.006f, 0.03f, 0.05f));
        b.Box(new Vector3(0, -0.075f, -0.02f), new Vector3(0.03f, 0.02f, 0.08f));
        b.Box(new Vector3(0, -0.05f, 0.4f), new Vector3(0.042f, 0.045f, 0.015f));
        Sights(b, 0.03f, 0.6f, -0.016f);
        // The bolt: a knob on an arm out to the right.
        bolt.Color = Steel;
        bolt.CylinderBetween(new Vector3(0, 0, -0.05f), new Vector3(0, 0, 0.05f), 0.009f, 0.009f, 8);
        // The arm starts inside the bolt's cylinder and ends within the knob, so the three shapes
        // read as one piece. They share an origin at the bolt's middle, which lets boltPos place
        // or move them together.
        bolt.CylinderBetween(new Vector3(0, 0, -0.04f), new Vector3(0.05f, -0.02f, -0.05f), 0.004f, 0.004f, 5);
        bolt.Sphere(new Vector3(0.052f, -0.021f, -0.05f), new Vector3(0.009f, 0.009f, 0.009f), 6, 4);
        boltPos = new Vector3(0, -0.015f, -0.1f);
        mag.Color = DarkSteel;
        // Only a shallow floor plate, 2 cm deep.
        mag.Box(new Vector3(0, -0.01f, 0), new Vector3(0.032f, 0.02f, 0.08f));
        magPos = new Vector3(0, -0.07f, -0.02f);
        muzzle = new Vector3(0, -0.03f, 0.63f);
        shell = new Vector3(0.02f, -0.015f, -0.05f);
        grip = new Vector3(0, -0.08f, -0.2f);
        handL = new Vector3(-0.01f, -0.085f, 0.16f);
    }

    private static void SemiRifle(MeshBuilder b, MeshBuilder mag, out Vector3 magPos, out Vector3 muzzle, out Vector3 shell, out Vector3 grip, out Vector3 handL)
    {
        b.Color = Beech;
        b.Box(new Vector3(0, -0.08f, -0.4f), new Vector3(0.042f, 0.12f, 0.26f));
        b.Box(new Vector3(0, -0.06f, -0.2f), new Vector3(0.036f, 0.055f, 0.16f));
        b.Box(new Vector3(0, -0.05f, 0.16f), new Vector3(0.04f, 0.045f, 0.44f));
        b.Color = Steel;
        b.Box(new Vector3(0, -0.03f, -0.05f), new Vector3(0.032f, 0.035f, 0.26f));
        b.CylinderBetween(new Vector3(0, -0.03f, 0.08f), new Vector3(0, -0.03f, 0.55f), 0.011f, 0.01f, 10);
        // Gas tube over the barrel.
        b.CylinderBetween(new Vector3(0, -0.012f, 0.1f), new Vector3(0, -0.012f, 0.42f), 0.006f, 0.006f, 6);
        b.Color = DarkSteel;
        b.Box(new Vector3(0, -0.085f, -0.1f), new Vector3(0.006f, 0.03f, 0.05f));
        // A small block on the right: it reaches x = 0.027 while the receiver's side is at 0.016,
        // so 11 mm stands out.
        b.Box(new Vector3(0.02f, -0.022f, -0.06f), new Vector3(0.014f, 0.012f, 0.03f));
        Sights(b, -0.02f, 0.53f, -0.014f);
        mag.Color = DarkSteel;
        mag.Box(new Vector3(0, -0.05f, 0), new Vector3(0.026f, 0.1f, 0.06f));
        // Puts the magazine's top at -0.06, inside the fore-end whose underside is at -0.0725, so
        // the joint is hidden.
        magPos = new Vector3(0, -0.06f, 0.02f);
        muzzle = new Vector3(0, -0.03f, 0.56f);
        shell = new Vector3(0.02f, -0.02f, -0.02f);
        grip = new Vector3(0, -0.085f, -0.19f);
        handL = new Vector3(-0.01f, -0.085f, 0.2f);
    }

    private static void Smg(MeshBuilder b, MeshBuilder mag, out Vector3 magPos, out Vector3 muzzle, out Vector3 shell, out Vector3 grip, out Vector3 handL)
    {
        b.Color = DarkSteel;
        b.CylinderBetween(new Vector3(0, -0.035f, -0.15f), new Vector3(0, -0.035f, 0.16f), 0.022f, 0.022f, 12);
        b.Color = Steel;
        b.CylinderBetween(new Vector3(0, -0.035f, 0.16f), new Vector3(0, -0.035f, 0.3f), 0.01f, 0.01f, 8);
        // Barrel shroud with cooling holes suggested by rings.
        for (int i = 0; i < 4; i++) b.CylinderBetween(new Vector3(0, -0.035f, 0.17f + i * 0.03f), new Vector3(0, -0.035f, 0.18f + i * 0.03f), 0.016f, 0.016f, 8);
        b.Color = DarkSteel;
        b.Push(new Vector3(0, -0.1f, -0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        b.Box(Vector3.Zero, new Vector3(0.028f, 0.09f, 0.035f));
        b.Pop();
        // Wire stock.
        b.CylinderBetween(new Vector3(0.012f, -0.04f, -0.15f), new Vector3(0.012f, -0.07f, -0.42f), 0.005f, 0.005f, 5);
        b.CylinderBetween(new Vector3(-0.012f, -0.04f, -0.15f), new Vector3(-0.012f, -0.07f, -0.42f), 0.005f, 0.005f, 5);
        b.Box(new Vector3(0, -0.07f, -0.43f), new Vector3(0.04f, 0.08f, 0.012f));
        Sights(b, -0.1f, 0.28f, -0.013f);
        mag.Color = DarkSteel;
        mag.Box(new Vector3(0, -0.08f, 0), new Vector3(0.022f, 0.16f, 0.034f));
        magPos = new Vector3(0, -0.05f, 0.06f);
        muzzle = new Vector3(0, -0.035f, 0.31f);
        shell = new Vector3(0.022f, -0.02f, 0.0f);
        grip = new Vector3(0, -0.1f, -0.08f);
        // This point falls within the magazine, so the left hand holds the gun by it; move it
        // along with magPos.
        handL = new Vector3(-0.005f, -0.1f, 0.07f);
    }

    private static void Lmg(MeshBuilder b, MeshBuilder mag, out Vector3 magPos, out Vector3 muzzle, out Vector3 shell, out Vector3 grip, out Vector3 handL)
    {
        b.Color = Walnut;
        b.Box(new Vector3(0, -0.085f, -0.42f), new Vector3(0.042f, 0.1f, 0.22f));
        b.Color = Steel;
        b.Box(new Vector3(0, -0.055f, -0.16f), new Vector3(0.05f, 0.07f, 0.34f));
        b.CylinderBetween(new Vector3(0, -0.05f, 0.01f), new Vector3(0, -0.05f, 0.62f), 0.014f, 0.012f, 10);
        b.CylinderBetween(new Vector3(0, -0.05f, 0.5f), new Vector3(0, -0.05f, 0.64f), 0.02f, 0.018f, 10);
        b.Color = DarkSteel;
        b.Push(new Vector3(0, -0.13f, -0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
        b.Box(Vector3.Zero, new Vector3(0.03f, 0.09f, 0.04f));
        b.Pop();
        // Folded bipod under the barrel and a carrying handle.
        b.CylinderBetween(new Vector3(0.015f, -0.06f, 0.45f), new Vector3(0.02f, -0.07f, 0.22f), 0.005f, 0.005f, 5);
        b.CylinderBetween(new Vector3(-0.015f, -0.06f, 0.45f), new Vector3(-0.02f, -0.07f, 0.22f), 0.005f, 0.005f, 5);
        b.Box(new Vector3(0, -0.02f, 0.12f), new Vector3(0.012f, 0.012f, 0.12f));
        // Offset sights: the top magazine sits on the centre line, so the sights are to its left.
        b.Box(new Vector3(0, -0.018f, -0.28f), new Vector3(0.022f, 0.008f, 0.02f));
        b.Box(new Vector3(0, -0.008f, 0.5f), new Vector3(0.004f, 0.016f, 0.01f));
        mag.Color = DarkSteel;
        // The curved top magazine as thin overlapping slices: close to the eye, thick ones showed as steps.
        for (int i = 0; i < 12; i++)
        {
            // The angle grows from 0 to 0.55 radians, so the slices drift forward by about 3 cm in
            // a gentle curve. Each is 0.0095 high but only 0.0083 above the last, and that 1.2 mm
            // overlap keeps the stack closed.
            float a = i * 0.05f;
            mag.Box(new Vector3(0, 0.01f + i * 0.0083f, -0.03f + MathF.Sin(a) * 0.06f), new Vector3(0.024f, 0.0095f, 0.07f));
        }
        // The shift in X clears the line of sight: the magazine spans x = 0.033 to 0.057, while
        // the rear sight reaches only 0.011 either side of centre.
        magPos = new Vector3(0.045f, -0.02f, -0.1f);
        muzzle = new Vector3(0, -0.05f, 0.65f);
        // At the height of the receiver's underside, so cases leave downward.
        shell = new Vector3(0, -0.09f, -0.12f);
        grip = new Vector3(0, -0.13f, -0.2f);
        // Fired from the hip on the move, the support hand takes the gun under its gas tube, where the first-person
        // view shows it (a hand on the butt would sit behind the camera).
        handL = new Vector3(-0.01f, -0.075f, 0.1f);
    }

    /// <summary>
    /// The first-person hands ("KorvathSoldier" renderers): sleeve and hand on each side, reaching back toward the
    /// camera. UVs point into the team atlas, so the team material paints sleeves and keeps skin skin-coloured.
    /// </summary>
    private static (Mesh Right, Mesh Left) Hands(Vector3 grip, Vector3 handL)
    {
        Mesh Arm(Vector3 hand, Vector3 elbow, string name)
        {
            var b = new MeshBuilder { Color = Color.White };
            // The sleeve stops 18% of the way from hand to elbow and the skin starts at 20%, so
            // they overlap. The cuff's radius of 0.036 is wider than the wrist's 0.03, which hides
            // the skin's open end inside it.
            AtlasTube(b, elbow, hand + (elbow - hand) * 0.18f, 0.042f, 0.036f, TeamAtlas.Sleeve);
            AtlasTube(b, hand + (elbow - hand) * 0.2f, hand, 0.03f, 0.03f, TeamAtlas.Skin);
            b.Box(hand + new Vector3(0, 0.005f, 0), new Vector3(0.045f, 0.04f, 0.075f));
            // Must directly follow the Box call, since it remaps just the last vertices added.
            SetUv(b, TeamAtlas.Skin);
            return b.Build(name, keepColors: false);
        }
        var right = Arm(grip, grip + new Vector3(0.16f, -0.12f, -0.35f), "KorvathSoldier_HandRight");
        // Built with the hand at the origin, so HandLeftPosition has to place it, unlike the right
        // arm. The elbow takes 30% of the offset from left hand to grip: on the bolt rifle, with
        // the hand 0.36 ahead of the grip, it moves about 0.108 further back.
        var left = Arm(Vector3.Zero, new Vector3(-0.18f, -0.1f, -0.32f) + (grip - handL) * 0.3f, "KorvathSoldier_HandLeft");
        return (right, left);
    }

    /// <summary>A tube whose UVs all fall inside one atlas cell.</summary>
    private static void AtlasTube(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, TeamAtlas.Cell cell)
    {
        // Taking the count before adding the tube limits the remap to the new vertices; those
        // already moved into a cell would otherwise be mapped twice.
        int before = b.VertexCount;
        b.CylinderBetween(from, to, r0, r1, 8);
        b.RemapUv(before, cell.Map);
    }

    /// <summary>
    /// Counts on a box having 24 vertices, four for each of its six faces. Max keeps the start
    /// index from going negative in a smaller builder.
    /// </summary>
    private static void SetUv(MeshBuilder b, TeamAtlas.Cell cell) => b.RemapUv(Math.Max(0, b.VertexCount - 24), cell.Map);

    private static Mesh ShellCase(WeaponStats s)
    {
        // The side-arm test comes first, so a side arm gets 0.02 whatever its frame. Everything
        // that is neither a side arm nor an Smg gets the long 0.055 case.
        float len = s.IsSideArm ? 0.02f : s.Frame == WeaponFrame.Smg ? 0.022f : 0.055f;
        var b = new MeshBuilder { Color = Brass };
        b.CylinderBetween(new Vector3(0, 0, -len / 2), new Vector3(0, 0, len / 2), 0.005f, 0.004f, 6);
        return b.Build(s.Model + "_Shell");
    }

    private static Mesh StripperClip()
    {
        var b = new MeshBuilder { Color = Steel };
        b.Box(Vector3.Zero, new Vector3(0.012f, 0.004f, 0.06f));
        b.Color = Brass;
        // Five rounds stand on the strip at z = -0.024 to 0.024, centred on it. The 0.012 spacing
        // against a base 0.01 across leaves 2 mm between neighbours.
        for (int i = 0; i < 5; i++) b.CylinderBetween(new Vector3(0, 0, -0.024f + i * 0.012f), new Vector3(0, 0.05f, -0.024f + i * 0.012f), 0.005f, 0.004f, 5);
        return b.Build("StripperClip");
    }
}
