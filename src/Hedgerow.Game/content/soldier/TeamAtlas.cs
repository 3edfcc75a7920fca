using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Content.Soldier;

/// <summary>
/// The soldier's texture atlas: a 4 × 4 grid of flat-coloured cells (jacket, trousers, skin, boots, webbing,
/// helmet, team band). Bodies, helmets and first-person hands point their UVs into cells, so swapping the team
/// material swaps the whole uniform while skin stays skin.
/// </summary>
public static class TeamAtlas
{
    public const int Size = 64;

    public readonly record struct Cell(int Column, int Row)
    {
        /// <summary>Maps a 0..1 UV into the middle of this cell (a margin keeps filtering inside it).</summary>
        public Vector2 Map(Vector2 uv)
        {
            float u = Math.Clamp(uv.X - MathF.Floor(uv.X), 0f, 1f), v = Math.Clamp(uv.Y - MathF.Floor(uv.Y), 0f, 1f);
            // Texture rows run top to bottom while V runs bottom to top: row r sits at V = 1 - r / 4.
            return new Vector2((Column + 0.2f + 0.6f * u) / 4f, 1f - (Row + 0.2f + 0.6f * v) / 4f);
        }
    }

    public static readonly Cell Jacket = new(0, 0);
    public static readonly Cell Sleeve = new(1, 0);
    public static readonly Cell Trousers = new(2, 0);
    public static readonly Cell Skin = new(3, 0);
    public static readonly Cell Boots = new(0, 1);
    public static readonly Cell Webbing = new(1, 1);
    public static readonly Cell Helmet = new(2, 1);
    public static readonly Cell Band = new(3, 1);
    public static readonly Cell Hair = new(0, 2);

    /// <summary>Uniform colours of one side.</summary>
    public sealed record Uniform(string Name, Color Jacket, Color Trousers, Color Helmet, Color Band);

    /// <summary>Red: dark field grey with red bands. Blue: sandy khaki with blue bands. Told apart at a glance and at range.</summary>
    public static readonly Uniform Red = new("Red", new Color(0.36f, 0.38f, 0.34f), new Color(0.30f, 0.31f, 0.28f), new Color(0.32f, 0.34f, 0.31f), new Color(0.75f, 0.12f, 0.10f));
    public static readonly Uniform Blue = new("Blue", new Color(0.60f, 0.52f, 0.36f), new Color(0.52f, 0.45f, 0.31f), new Color(0.42f, 0.40f, 0.28f), new Color(0.15f, 0.25f, 0.75f));

    /// <summary>The atlas picture for one side, with light cloth noise so the uniform is not flat.</summary>
    public static Texture2D Texture(Uniform u, int seed)
    {
        var tex = new Texture2D(Size, Size, "Team_" + u.Name) { Repeat = false };
        var noise = new Geometry.Noise2D(seed);
        var skin = new Color(0.82f, 0.63f, 0.50f);
        var boots = new Color(0.16f, 0.12f, 0.09f);
        var webbing = new Color(0.40f, 0.34f, 0.22f);
        var hair = new Color(0.25f, 0.18f, 0.12f);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int col = x * 4 / Size, row = y * 4 / Size;
            var cell = new Cell(col, row);
            Color c = cell switch
            {
                _ when cell == Jacket || cell == Sleeve => u.Jacket,
                _ when cell == Trousers => u.Trousers,
                _ when cell == Skin => skin,
                _ when cell == Boots => boots,
                _ when cell == Webbing => webbing,
                _ when cell == Helmet => u.Helmet,
                _ when cell == Band => u.Band,
                _ when cell == Hair => hair,
                _ => u.Jacket,
            };
            float n = 0.94f + 0.06f * noise.Sample(x * 0.7f, y * 0.7f);
            tex.SetPixel(x, y, new Color(c.R * n, c.G * n, c.B * n));
        }
        return tex;
    }
}
