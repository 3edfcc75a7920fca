using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Content.Templates;

/// <summary>
/// The shared materials of the generated content, one set per <see cref="GameContent"/>. Meshes carry their colours
/// as vertex colours; the textures add surface detail. Renderers share these; code that tints one renderer
/// (a flag's cloth, a track's scroll) takes its own copy through <see cref="Renderer.Material"/>.
/// </summary>
public sealed class ContentMaterials
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameContent, ContentMaterials> Cache = new();

    public static ContentMaterials Of(GameContent content) => Cache.GetValue(content, c => new ContentMaterials(c));

    private ContentMaterials(GameContent c)
    {
        var t = c.Textures;
        Terrain = Lit("Terrain", t.GroundDetail);
        Building = Lit("Building", t.Plaster);
        Foliage = Lit("Foliage", t.Foliage);
        Wood = Lit("Wood", t.Wood);
        Stone = Lit("Stone", t.Stone);
        Water = new Material(ShaderKind.Lit, "Water") { MainTexture = t.Water, Blend = BlendMode.Transparent, Color = new Color(1, 1, 1, 0.8f) };
        Weapon = Lit("Weapon", null);
        Plain = Lit("Plain", null);
        TeamRed = Lit("Team_Red", t.TeamRed);
        TeamBlue = Lit("Team_Blue", t.TeamBlue);
        Tracer = new Material(ShaderKind.Unlit, "Tracer") { Blend = BlendMode.Additive, Color = new Color(1f, 0.8f, 0.45f) };
        MuzzleFlash = new Material(ShaderKind.Unlit, "MuzzleFlash") { Blend = BlendMode.Additive, Color = new Color(1f, 0.8f, 0.5f) };
        ScopeLens = new Material(ShaderKind.Unlit, "ScopeLens") { MainTexture = t.ScopeReticle, Blend = BlendMode.Transparent };
        Crosshair = new Material(ShaderKind.Unlit, "Crosshair") { MainTexture = t.Crosshairs[1], Blend = BlendMode.Transparent, DoubleSided = true };
        FlagCloth = Lit("FlagCloth", null);
        Track = Lit("Track", t.TrackLinks);
        Tank = Lit("Tank", null);
    }

    private static Material Lit(string name, Texture2D? texture) => new(ShaderKind.Lit, name) { MainTexture = texture };

    public Material Terrain { get; }
    public Material Building { get; }
    public Material Foliage { get; }
    public Material Wood { get; }
    public Material Stone { get; }
    public Material Water { get; }
    public Material Weapon { get; }
    public Material Plain { get; }
    /// <summary>Team materials: the catalogue's entry 0 (Red) and entry 1 (everyone else).</summary>
    public Material TeamRed { get; }
    public Material TeamBlue { get; }
    public Material Tracer { get; }
    public Material MuzzleFlash { get; }
    public Material ScopeLens { get; }
    public Material Crosshair { get; }
    public Material FlagCloth { get; }
    public Material Track { get; }
    public Material Tank { get; }
}
