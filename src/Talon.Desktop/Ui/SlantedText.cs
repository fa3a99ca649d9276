/*
 * Walks a zero-terminated UTF-8 string once and sends one textured quad per visible glyph straight
 * to Rlgl, sliding its top and bottom edges sideways by different amounts.
 */
using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Talon.Desktop.Ui;

/// <summary>Draws text slanted for italics: the font has no italic face, so each glyph's quad leans right by a fixed
/// shear about the line's baseline. Glyph placement follows Raylib's own text drawing.</summary>
internal static class SlantedText
{
    /// <summary>Horizontal shift per unit of height above the baseline (about 11°).</summary>
    private const float Shear = 0.2f;

    /// <summary>
    /// The position is the line's top-left corner, and a newline gets no special handling, so
    /// callers pass one line at a time.
    /// </summary>
    public static unsafe void Draw(Font font, byte* utf8, Vector2 position, float size, RayColor color)
    {
        var scale = size / font.BaseSize;
        // The baseline is taken at 80% of the size: size 20 at Y 100 puts it at 116.
        var baseline = position.Y + size * 0.8f;
        var x = position.X;
        var pad = font.GlyphPadding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var text = (sbyte*)utf8;
        var i = 0;
        while (text[i] != 0)
        {
            int bytes;
            var codepoint = Raylib.GetCodepointNext(text + i, &bytes);
            // Advancing at least one byte keeps the loop from hanging on a zero length.
            i += Math.Max(1, bytes);
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                // The quad and its texture rectangle both grow by the padding, so the glyph keeps
                // its scale.
                var left = x + (glyph.OffsetX - pad) * scale;
                var top = position.Y + (glyph.OffsetY - pad) * scale;
                var w = (rec.Width + 2f * pad) * scale;
                var h = (rec.Height + 2f * pad) * scale;
                var u0 = (rec.X - pad) / texW;
                var v0 = (rec.Y - pad) / texH;
                var u1 = (rec.X + rec.Width + pad) / texW;
                var v1 = (rec.Y + rec.Height + pad) / texH;
                // An edge 16 above the baseline moves right 3.2; one 4 below moves left 0.8.
                var topShift = (baseline - top) * Shear;
                var bottomShift = (baseline - (top + h)) * Shear;

                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                // Corners run counter-clockwise on screen from the top left; reversed, backface
                // culling could drop the quad.
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(left + topShift, top);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(left + bottomShift, top + h);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(left + w + bottomShift, top + h);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(left + w + topShift, top);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            // The slant is left out of the advance, so spacing matches upright text.
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
        }
    }
}
