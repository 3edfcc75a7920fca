using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Match;

/// <summary>
/// Lines a scoreboard column's cells up under its header. The header is one fixed text whose runs of blanks
/// place "#", the team word, "K", "D" and the latency column's word ("战绩", or "Ping" in English); how wide a blank is depends on the font, so the rank, name,
/// kills, deaths and latency cells of every row are moved under those words as the header is actually laid out.
/// Runs again only when the header's text, width or type size changes.
/// </summary>
public sealed class ScoreColumnAligner : Component
{
    public Text? header;
    public Transform? rows;

    private string? _alignedText;
    private float _alignedWidth = -1f, _alignedSize = -1f;

    /// <summary>Where the header's words fall, as fractions of its width: centres of "#", "K", "D", the last word and the team word's left edge.</summary>
    public readonly record struct Columns(float Rank, float Name, float Kills, float Deaths, float Latency);

    protected override void LateUpdate()
    {
        if (header == null || rows == null) return;
        float width = header.RectTransform.Rect.Width;
        if (ReferenceEquals(header.Content, _alignedText) && width == _alignedWidth && header.FontSize == _alignedSize) return;
        _alignedText = header.Content;
        _alignedWidth = width;
        _alignedSize = header.FontSize;
        if (Measure(header) is not { } columns) return;
        for (int i = 0; i < rows.ChildCount; i++)
            if (rows.GetChild(i).GameObject.GetComponent<PlayerListObject>() is { } row) Apply(row, columns, width);
    }

    /// <summary>The header's word positions, or null when it has no laid-out "K", "D" and a word after them (an empty header).</summary>
    public static Columns? Measure(Text header)
    {
        float width = header.RectTransform.Rect.Width;
        if (width <= 0f) return null;
        TextLayout layout = header.Layout;
        IFontMetrics metrics = header.Metrics;
        float rank = -1f, name = -1f, kills = -1f, deaths = -1f, latencyFrom = -1f, latencyTo = -1f;
        bool latencyDone = false;
        ReadOnlySpan<LaidOutGlyph> glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            LaidOutGlyph g = glyphs[i];
            float centre = g.X + metrics.Advance(g.Codepoint, g.Size) * 0.5f;
            switch (g.Codepoint)
            {
                case '#' when rank < 0f: rank = centre; break;
                case 'K' when kills < 0f: kills = centre; break;
                case 'D' when deaths < 0f && kills >= 0f: deaths = centre; break;
                // The first word after "D" heads the latency cells, whatever its language: they sit under its middle.
                case not ' ' when deaths >= 0f && !latencyDone:
                    if (latencyFrom < 0f) latencyFrom = g.X;
                    latencyTo = g.X + metrics.Advance(g.Codepoint, g.Size);
                    break;
                case ' ' when latencyFrom >= 0f: latencyDone = true; break;
                default:
                    if (name < 0f && rank >= 0f && g.Codepoint != '#') name = g.X;
                    break;
            }
        }
        if (rank < 0f || name < 0f || kills < 0f || deaths < 0f || latencyFrom < 0f) return null;
        float latency = (latencyFrom + latencyTo) * 0.5f;
        return new Columns(rank / width, name / width, kills / width, deaths / width, latency / width);
    }

    /// <summary>Room for a rank of two digits in front of the name, in row units.</summary>
    private const float RankWidth = 16f;

    private static void Apply(PlayerListObject row, Columns c, float width)
    {
        // The rank ends a blank's width before the name, right-aligned, so "10" and "50" never run into it.
        float gap = row._count is { } count ? count.Metrics.Advance(' ', count.FontSize) / width : 0f;
        Span(row._count, c.Name - RankWidth / width, c.Name - gap);
        Span(row._name, c.Name, c.Kills - 0.06f);
        Centre(row._kills, c.Kills, 0.08f);
        Centre(row._deaths, c.Deaths, 0.08f);
        Centre(row._latency, c.Latency, 0.1f);
    }

    private static void Centre(Text? cell, float at, float width) => Span(cell, at - width * 0.5f, at + width * 0.5f);

    private static void Span(Text? cell, float from, float to)
    {
        if (cell == null || to <= from) return;
        cell.RectTransform.Set(new Vector2(from, 0), new Vector2(to, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }
}
