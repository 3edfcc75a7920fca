using System.Collections.Concurrent;
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Content.Audio;
using Hedgerow.Game.Content.Map;
using Hedgerow.Game.Content.Soldier;
using Hedgerow.Game.Content.Terrain;
using Hedgerow.Game.Content.Textures;
using Hedgerow.Game.Content.Vehicle;
using Hedgerow.Game.Content.Weapons;

namespace Hedgerow.Game.Content;

/// <summary>The pictures, clips and meshes of one weapon.</summary>
public sealed record WeaponAssets(WeaponStats Stats, WeaponModel Model, Texture2D Icon, WeaponSounds Sounds);

/// <summary>The map's geometry: landform, where everything stands, and the meshes to build it from.</summary>
public sealed record MapAssets(
    TerrainShape Shape,
    MapLayout Layout,
    TerrainChunk[] Chunks,
    Mesh[] FarLand,
    BuildingModel[] Buildings,
    PropModel[] Trees,
    PropModel[] Hedges,
    PropModel[] Fences,
    PropModel[] StoneWalls,
    IReadOnlyDictionary<string, PropModel> CoverKinds,
    PropModel Bridge,
    PropModel Paving,
    Mesh Water,
    Mesh FlagPole,
    Mesh FlagCloth,
    Mesh GroundCoverSource,
    Mesh GrassTuft,
    Later<MinimapPicture> MinimapLater)
{
    /// <summary>The top-down picture for the match's minimap; painted in the background, as only the match shows it.</summary>
    public MinimapPicture Minimap => MinimapLater.Value;
}

/// <summary>Every texture that is not a weapon icon.</summary>
public sealed record TextureAssets(
    Texture2D TeamRed,
    Texture2D TeamBlue,
    Texture2D GroundDetail,
    Texture2D Plaster,
    Texture2D Wood,
    Texture2D RoofTiles,
    Texture2D Stone,
    Texture2D Foliage,
    Texture2D Bark,
    Texture2D Water,
    Texture2D TrackLinks,
    Texture2D[] Crosshairs,
    Texture2D[] Sights,
    Texture2D[] Optics,
    Texture2D Magnification,
    Texture2D ExplosionIcon,
    Texture2D[] GrenadeMarkers,
    Texture2D ScopeReticle);

/// <summary>Every sound that is not a weapon's own.</summary>
public sealed record SoundAssets(
    AudioClip[] DeathScreams,
    AudioClip[] FootstepStone,
    AudioClip[] FootstepConcrete,
    AudioClip[] WeaponRattle,
    AudioClip[] WeaponSwitch,
    AudioClip[] BulletRicochet,
    AudioClip[] BulletImpactDirt,
    AudioClip HitMarker,
    AudioClip HitMarkerHeadshot,
    AudioClip[] Explosions,
    AudioClip EarRing,
    IReadOnlyDictionary<string, AudioClip> Ambient,
    AudioClip MusicBackground,
    Later<AudioClip> MusicBattleLater,
    AudioClip[] GrenadeBounceEgg,
    AudioClip[] GrenadeBounceStick)
{
    /// <summary>The match's battle loop; synthesized in the background, as the menu plays only the background music.</summary>
    public AudioClip MusicBattle => MusicBattleLater.Value;
}

/// <summary>Small meshes used by effects and projectiles.</summary>
public sealed record EffectMeshes(Mesh StickGrenade, Mesh EggGrenade, Mesh Tracer, Mesh MuzzleFlash, Mesh Debris, Mesh Billboard);

/// <summary>
/// All generated content of the game, built once per seed and shared read-only by every application in the
/// process (a test's host and clients, the menu and the match). Independent parts are built in parallel; each
/// draws from its own seed, so the result does not depend on the order or the number of threads.
/// </summary>
public sealed class GameContent
{
    /// <summary>The seed the shipped game uses.</summary>
    public const int DefaultSeed = 1944;

    private static readonly ConcurrentDictionary<(int Seed, ContentProfile Profile), Lazy<GameContent>> Cache = new();

    /// <summary>The content for a seed, generated on first use and cached for the process.</summary>
    public static GameContent Get(int seed = DefaultSeed, ContentProfile profile = ContentProfile.Full) =>
        Cache.GetOrAdd((seed, profile), k => new Lazy<GameContent>(() => Build(k.Seed, k.Profile, null), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Whether the content for a seed has been made already, so that asking for it costs nothing.</summary>
    public static bool IsMade(int seed = DefaultSeed, ContentProfile profile = ContentProfile.Full) =>
        Cache.TryGetValue((seed, profile), out var made) && made.IsValueCreated;

    private GameContent(int seed, ContentProfile profile)
    {
        Seed = seed;
        Profile = profile;
    }

    public int Seed { get; }

    /// <summary>Whether this content can be drawn and heard, or holds only what the simulation reads.</summary>
    public ContentProfile Profile { get; }

    /// <summary>Whether scenes built from this content draw anything.</summary>
    public bool Drawn => Profile == ContentProfile.Full;
    public IReadOnlyList<WeaponAssets> Weapons { get; private set; } = Array.Empty<WeaponAssets>();
    public MapAssets Map { get; private set; } = null!;
    public SoldierMeshes Soldier { get; private set; } = null!;
    public TextureAssets Textures { get; private set; } = null!;
    public SoundAssets Sounds { get; private set; } = null!;
    public EffectMeshes Effects { get; private set; } = null!;
    public TankMeshes Tank { get; private set; } = null!;

    /// <summary>
    /// Builds everything for a seed without caching (the benchmark measures this). What only a match needs (the
    /// minimap picture, the battle music) is still being made in the background when this returns.
    /// </summary>
    public static GameContent Build(int seed) => Build(seed, ContentProfile.Full, null);

    /// <summary>Waits for the pieces still being made in the background.</summary>
    public void WaitForBackground()
    {
        Map.MinimapLater.Wait();
        Sounds.MusicBattleLater.Wait();
    }

    /// <summary>Builds everything, reporting how long each part took on its own thread to <paramref name="partTime"/> (name, milliseconds).</summary>
    public static GameContent Build(int seed, Action<string, double>? partTime) => Build(seed, ContentProfile.Full, partTime);

    /// <summary>Builds what <paramref name="profile"/> needs, reporting each part's time as above.</summary>
    public static GameContent Build(int seed, ContentProfile profile, Action<string, double>? partTime)
    {
        var c = new GameContent(seed, profile);
        bool full = profile == ContentProfile.Full;
        var stats = WeaponTable.LoadEmbedded();
        var weapons = new WeaponAssets[stats.Count];
        var jobs = new List<(string Name, Action Build)>
        {
            ("map", () => c.Map = BuildMap(seed, full, partTime)),
            ("soldier", () => c.Soldier = SoldierBodyGenerator.Build()),
            ("textures", () => c.Textures = BuildTextures(seed)),
            ("sounds", () => c.Sounds = full ? BuildSounds(seed, partTime) : SilentSounds.All()),
            ("effect meshes", () => c.Effects = new EffectMeshes(GrenadeGenerator.StickGrenade(), GrenadeGenerator.EggGrenade(), GrenadeGenerator.Tracer(),
                GrenadeGenerator.MuzzleFlash(), GrenadeGenerator.Debris(), GrenadeGenerator.Billboard())),
            ("tank", () => c.Tank = TankGenerator.Build()),
        };
        for (int i = 0; i < stats.Count; i++)
        {
            int id = i;
            jobs.Add(("weapon " + stats[id].Model, () => weapons[id] = BuildWeapon(stats[id], seed, full)));
        }
        Parallel.Invoke(jobs.Select(j => (Action)(() => Timed(j.Name, j.Build, partTime))).ToArray());
        c.Weapons = weapons;
        return c;
    }

    private static void Timed(string name, Action build, Action<string, double>? partTime)
    {
        if (partTime == null)
        {
            build();
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        build();
        partTime(name, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private static T Timed<T>(string name, Func<T> build, Action<string, double>? partTime)
    {
        T result = default!;
        Timed(name, () => { result = build(); }, partTime);
        return result;
    }

    private static WeaponAssets BuildWeapon(WeaponStats s, int seed, bool full)
    {
        var model = WeaponModelGenerator.Build(s);
        var parts = new List<(Mesh, Matrix4x4)> { (model.Prop, Matrix4x4.Identity) };
        if (model.Bolt != null) parts.Add((model.Bolt, Matrix4x4.CreateTranslation(model.BoltPosition)));
        var icon = SoftwareRaster.SideView(parts, 256, 96, Color.White, s.Model);
        var sounds = full ? SoundRecipes.Weapon(s, seed * 101 + s.Id) : SilentSounds.Weapon(s);
        return new WeaponAssets(s, model, icon, sounds);
    }

    private static MapAssets BuildMap(int seed, bool full, Action<string, double>? partTime)
    {
        var shape = new TerrainShape(seed);
        var layout = Timed("map layout", () => new MapLayout(shape, seed + 1), partTime);
        var chunks = new TerrainChunk[TerrainMeshes.Columns * TerrainMeshes.Rows];
        var minimap = full
            ? new Later<MinimapPicture>(() => Timed("minimap (background)", () => MinimapRenderer.Render(shape, layout), partTime))
            : Later.Done(MinimapRenderer.Blank());
        Mesh groundCover = new("GroundCoverSource");
        Mesh[] farLand = [];
        // The ground-cover source reads only the landform and the layout: build it beside the meshes.
        Parallel.Invoke(
            () => Timed("terrain chunks", () => Parallel.For(0, chunks.Length,
                i => chunks[i] = TerrainMeshes.BuildChunk(shape, i % TerrainMeshes.Columns, i / TerrainMeshes.Columns, drawn: full)), partTime),
            () =>
            {
                if (full) groundCover = Timed("ground cover source", () => GroundCoverGenerator.Source(shape, layout), partTime);
            },
            () =>
            {
                if (full) farLand = Timed("far land", () => FarLand.Build(shape), partTime);
            });
        var buildings = new BuildingModel[layout.Buildings.Count];
        Timed("buildings", () => Parallel.For(0, buildings.Length, i => buildings[i] = BuildingGenerator.Build(layout.Buildings[i])), partTime);
        var trees = Enumerable.Range(0, 3).Select(v => PropGenerator.Tree(v, seed * 17 + v)).ToArray();
        var hedges = Timed("hedges, fences, walls", () => layout.Hedges.Select((h, i) => PropGenerator.Hedge(h, seed * 19 + i)).ToArray(), partTime);
        var fences = layout.Fences.Select(PropGenerator.Fence).ToArray();
        var walls = layout.StoneWalls.Select((w, i) => PropGenerator.StoneWall(w, seed * 23 + i)).ToArray();
        var cover = new[] { "Sandbags", "Crates", "Logs", "Rocks", "Cart" }.ToDictionary(k => k, k => PropGenerator.Cover(k, seed * 29 + k.Length));
        var bridge = PropGenerator.Bridge(shape, out _, out _);
        var (pole, cloth) = PropGenerator.Flag();
        return new MapAssets(shape, layout, chunks, farLand, buildings, trees, hedges, fences, walls, cover, bridge, PropGenerator.VillagePaving(),
            PropGenerator.Water(), pole, cloth, groundCover, GroundCoverGenerator.Tuft(), minimap);
    }

    private static TextureAssets BuildTextures(int seed) => new(
        TeamAtlas.Texture(TeamAtlas.Red, seed * 3 + 1), TeamAtlas.Texture(TeamAtlas.Blue, seed * 3 + 2),
        TextureGenerator.GroundDetail(seed + 11), TextureGenerator.Plaster(seed + 12), TextureGenerator.Wood(seed + 13),
        TextureGenerator.RoofTiles(seed + 14), TextureGenerator.Stone(seed + 15), TextureGenerator.Foliage(seed + 16),
        TextureGenerator.Bark(seed + 17), TextureGenerator.Water(seed + 18), TextureGenerator.TrackLinks(seed + 19),
        TextureGenerator.Crosshairs(), TextureGenerator.Sights(), TextureGenerator.Optics(), TextureGenerator.Magnification(),
        TextureGenerator.ExplosionIcon(), TextureGenerator.GrenadeMarkers(), TextureGenerator.ScopeReticle());

    private static SoundAssets BuildSounds(int seed, Action<string, double>? partTime)
    {
        int s = seed * 1000;
        var battle = new Later<AudioClip>(() => Timed("battle music (background)", () => MusicRecipes.Battle(s + 101), partTime));
        var jobs = new List<Func<object>>
        {
            () => Enumerable.Range(0, 3).Select(i => SoundRecipes.DeathScream(i, s + 10 + i)).ToArray(),
            () => Enumerable.Range(0, 4).Select(i => SoundRecipes.FootstepStone(i, s + 20 + i)).ToArray(),
            () => Enumerable.Range(0, 4).Select(i => SoundRecipes.FootstepConcrete(i, s + 30 + i)).ToArray(),
            () => Enumerable.Range(0, 3).Select(i => SoundRecipes.WeaponRattle(i, s + 40 + i)).ToArray(),
            () => Enumerable.Range(0, 2).Select(i => SoundRecipes.WeaponSwitch(i, s + 50 + i)).ToArray(),
            () => Enumerable.Range(0, 3).Select(i => SoundRecipes.Ricochet(i, s + 60 + i)).ToArray(),
            () => Enumerable.Range(0, 3).Select(i => SoundRecipes.ImpactDirt(i, s + 70 + i)).ToArray(),
            () => Enumerable.Range(0, 3).Select(i => SoundRecipes.Explosion(i, s + 80 + i)).ToArray(),
            () => new[] { "River", "Birds", "Wind", "Village" }.ToDictionary(k => k, k => MusicRecipes.Ambient(k, s + 90 + k.Length)),
            () => Timed("background music", () => MusicRecipes.Background(s + 100), partTime),
            () => Enumerable.Range(0, 3).Select(i => SoundRecipes.GrenadeBounce(i, false, s + 110 + i)).ToArray(),
            () => Enumerable.Range(0, 3).Select(i => SoundRecipes.GrenadeBounce(i, true, s + 120 + i)).ToArray(),
        };
        var results = new object[jobs.Count];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());
        return new SoundAssets(
            (AudioClip[])results[0], (AudioClip[])results[1], (AudioClip[])results[2], (AudioClip[])results[3], (AudioClip[])results[4],
            (AudioClip[])results[5], (AudioClip[])results[6], SoundRecipes.HitMarker(), SoundRecipes.HitMarkerHeadshot(),
            (AudioClip[])results[7], SoundRecipes.EarRing(), (Dictionary<string, AudioClip>)results[8], (AudioClip)results[9],
            battle, (AudioClip[])results[10], (AudioClip[])results[11]);
    }
}
