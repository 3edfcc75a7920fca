/*
 * Draws a recorded UI list in the order of its commands, turning both triangles and glyphs into
 * textured quads in raylib's batch. Draw first has the font prepare the glyphs the list uses, then
 * hands each command to DrawTriangles or DrawGlyphs, or changes the scissor region itself. The
 * batch holds geometry until it is flushed, so a flush has to come before each change of culling
 * or scissor state. Draw ends by telling the texture cache that a frame has passed, which lets the
 * cache age its entries.
 */
using Hedgerow.Engine.Raylib.Fonts;
using Hedgerow.Engine.UI;
using Raylib_cs;
using UiColor = Hedgerow.Engine.Mathematics.Color;

namespace Hedgerow.Engine.Raylib.UI;

/// <summary>
/// Plays a recorded <see cref="UiDrawList"/> back through raylib's batch: textured and plain triangles, glyphs from
/// the font atlas (bold as a doubled stroke, italic as a slant), and clip rectangles as scissor regions.
/// Window thread only; allocation-free per frame.
/// </summary>
public sealed class UiDrawListRenderer : IDisposable
{
    private readonly UiFontAtlas _font;
    private readonly UiTextureCache _textures = new();

    public UiDrawListRenderer(UiFontAtlas font) => _font = font;

    public UiFontAtlas Font => _font;

    public void Draw(UiDrawList list, int screenWidth, int screenHeight)
    {
        PrepareGlyphs(list);
        // Flushes what was queued earlier so it is drawn with the culling state it was queued
        // under. Culling is then off, so triangles of either winding show.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles:
                    DrawTriangles(list, c);
                    break;
                case DrawCommandKind.Glyphs:
                    DrawGlyphs(list, c);
                    break;
                case DrawCommandKind.PushClip:
                    // Queued quads belong to the previous clip, so they must be drawn before the
                    // scissor region changes.
                    Rlgl.DrawRenderBatchActive();
                    if (scissor) Raylib_cs.Raylib.EndScissorMode();
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(c.Clip.X), (int)MathF.Floor(c.Clip.Y),
                        (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
                    scissor = true;
                    break;
                case DrawCommandKind.PopClip:
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Raylib.EndScissorMode();
                    // A pop carries the clip to return to. An empty one, with zero width or
                    // height, means that scissoring stays off.
                    scissor = c.Clip.Width > 0 && c.Clip.Height > 0;
                    if (scissor)
                        Raylib_cs.Raylib.BeginScissorMode((int)c.Clip.X, (int)c.Clip.Y, (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
                    break;
            }
        }
        if (scissor) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    // Every glyph goes into the atlas before anything is drawn, so the texture is complete when it is bound.
    private void PrepareGlyphs(UiDrawList list)
    {
        // Prepare returning false restarts the pass from the first glyph. After four incomplete
        // passes, drawing goes ahead with what the atlas holds.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            bool complete = true;
            foreach (ref readonly var g in list.Glyphs)
            {
                float size = g.Size;
                if (!_font.Prepare(g.Codepoint, size)) { complete = false; break; }
            }
            if (complete) return;
        }
    }

    // Everything goes through raylib's quad mode, the mode its own textured drawing uses (switching modes resets
    // the batch's texture). A triangle is a quad with its last corner repeated; two triangles that share a
    // diagonal, as rectangles are recorded, become one quad.
    private void DrawTriangles(UiDrawList list, in DrawCommand c)
    {
        uint texture = c.Texture == null ? Rlgl.GetTextureIdDefault() : _textures.Get(c.Texture).Id;
        var v = list.Vertices;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        int end = c.First + c.Count;
        int i = c.First;
        // Triangles A B C and A C D arrive as six vertices and leave as the quad A B C D, with D
        // read from i + 5. One or two leftover vertices are not drawn.
        while (i + 2 < end)
        {
            // Makes room for four vertices before they are sent, so a full batch is flushed
            // between quads and not inside one.
            Rlgl.CheckRenderBatchLimit(4);
            if (i + 5 < end && v[i + 3] == v[i] && v[i + 4] == v[i + 2])
            {
                Vertex(v[i]);
                Vertex(v[i + 1]);
                Vertex(v[i + 2]);
                Vertex(v[i + 5]);
                i += 6;
            }
            else
            {
                Vertex(v[i]);
                Vertex(v[i + 1]);
                Vertex(v[i + 2]);
                Vertex(v[i + 2]);
                i += 3;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Colour and texture coordinate come first because rlgl attaches the current values to a
    /// vertex when its position is given.
    /// </summary>
    private static void Vertex(in UiVertex v)
    {
        Color4(v.Color);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void DrawGlyphs(UiDrawList list, in DrawCommand c)
    {
        uint texture = _font.Texture.Id;
        var glyphs = list.Glyphs;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = c.First; i < c.First + c.Count; i++)
        {
            ref readonly var g = ref glyphs[i];
            UiFontAtlas.Glyph glyph;
            if (_font.UsesFallbackFont) glyph = _font.FallbackGlyph(g.Codepoint);
            else if (!_font.TryGetGlyph(g.Codepoint, g.Size, out glyph)) continue;
            if (glyph.Empty) continue;
            float s = g.Size;
            // Glyph metrics are fractions of the text size: a Left of 0.1 at size 20 moves the
            // quad 2 pixels right.
            float x = g.Position.X + glyph.Left * s;
            float y = g.Position.Y + _font.Ascent(s) + glyph.Top * s;
            float w = glyph.Width * s, h = glyph.Height * s;
            // Only the top edge is shifted: an italic glyph 15 pixels high leans 3 pixels to the
            // right.
            float slant = g.Italic ? h * 0.2f : 0f;
            Quad(glyph, x, y, w, h, slant, g.Color);
            // The second stroke is 1 pixel to the right up to size 25 and grows from there,
            // reaching 2 pixels at size 50.
            if (g.Bold) Quad(glyph, x + MathF.Max(1f, s * 0.04f), y, w, h, slant, g.Color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(in UiFontAtlas.Glyph g, float x, float y, float w, float h, float slant, UiColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Color4(color);
        Rlgl.TexCoord2f(g.U0, g.V0);
        Rlgl.Vertex2f(x + slant, y);
        Rlgl.TexCoord2f(g.U0, g.V1);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(g.U1, g.V1);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(g.U1, g.V0);
        Rlgl.Vertex2f(x + w + slant, y);
    }

    private static void Color4(UiColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>
    /// Releases the cached textures but not the font, which was passed in and stays with its owner.
    /// </summary>
    public void Dispose() => _textures.Dispose();
}
