using System.Numerics;
using Raylib_cs;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// Lays text out in lines and emits one textured quad per glyph through raylib's batch, either on the screen
/// (pixels, y down) or in the world (on a plane given by an origin and two axes).
/// </summary>
internal static class TextDrawer
{
    /// <summary>Line advance relative to the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Where a text block goes: its pivot point, and the world (or screen) step of one pixel to the right and down.</summary>
    public readonly record struct Placement(Vector3 Origin, Vector3 Right, Vector3 Down, bool InWorld);

    /// <summary>Draws <paramref name="text"/> so that the point (<paramref name="pivotX"/>, <paramref name="pivotY"/>) of its block (0…1 each) sits at the origin.</summary>
    public static void Draw(FontFace face, string text, float size, Color color, TextAlign align, float pivotX, float pivotY, in Placement at)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0))
            return;
        var scale = size / face.BaseSize;
        var spacing = face.IsDefault ? scale : 0f;
        var lines = 1;
        var blockWidth = 0f;
        for (var start = 0; start < text.Length;)
        {
            var end = LineEnd(text, start);
            blockWidth = MathF.Max(blockWidth, MeasureLine(face, text, start, end, scale, spacing));
            if (end >= text.Length)
                break;
            lines++;
            start = end + 1;
        }
        var lineAdvance = size * LineSpacing;
        var blockHeight = size + (lines - 1) * lineAdvance;
        var left = -pivotX * blockWidth;
        var top = -pivotY * blockHeight;

        var tint = Space.ToRaylib(color);
        var texture = face.Font.Texture;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, -1);
        var lineTop = top;
        for (var start = 0; start < text.Length;)
        {
            var end = LineEnd(text, start);
            var width = MeasureLine(face, text, start, end, scale, spacing);
            var pen = left + align switch
            {
                TextAlign.Center => (blockWidth - width) * 0.5f,
                TextAlign.Right => blockWidth - width,
                _ => 0f,
            };
            for (var i = start; i < end; i++)
            {
                var codepoint = Codepoint(text, ref i);
                if (codepoint == '\r')
                    continue;
                if (codepoint == '\t')
                {
                    pen += Advance(face, face.GlyphIndex(' '), scale, spacing) * 4;
                    continue;
                }
                var index = face.GlyphIndex(codepoint);
                if (codepoint != ' ' && codepoint != 0xA0)
                    Glyph(face, index, pen, lineTop, scale, texture, at);
                pen += Advance(face, index, scale, spacing);
            }
            if (end >= text.Length)
                break;
            lineTop += lineAdvance;
            start = end + 1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Glyph(FontFace face, int index, float pen, float lineTop, float scale, Texture2D texture, in Placement at)
    {
        var glyph = face.Glyph(index);
        var rect = face.Rect(index);
        float pad = face.Font.GlyphPadding;
        var x = pen + (glyph.OffsetX - pad) * scale;
        var y = lineTop + (glyph.OffsetY - pad) * scale;
        var w = (rect.Width + 2 * pad) * scale;
        var h = (rect.Height + 2 * pad) * scale;
        var u0 = (rect.X - pad) / texture.Width;
        var v0 = (rect.Y - pad) / texture.Height;
        var u1 = (rect.X + rect.Width + pad) / texture.Width;
        var v1 = (rect.Y + rect.Height + pad) / texture.Height;

        Rlgl.CheckRenderBatchLimit(4);
        // Same corner order as raylib's own textured quads: top-left, bottom-left, bottom-right, top-right.
        Corner(at, x, y, u0, v0);
        Corner(at, x, y + h, u0, v1);
        Corner(at, x + w, y + h, u1, v1);
        Corner(at, x + w, y, u1, v0);
    }

    private static void Corner(in Placement at, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = at.Origin + at.Right * x + at.Down * y;
        if (at.InWorld)
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        else
            Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Width of <paramref name="text"/> as one line at <paramref name="size"/> pixels (line feeds are not expected).</summary>
    public static float MeasureLine(FontFace face, string text, float size)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0))
            return 0;
        var scale = size / face.BaseSize;
        return MeasureLine(face, text, 0, text.Length, scale, face.IsDefault ? scale : 0f);
    }

    private static int LineEnd(string text, int start)
    {
        var end = text.IndexOf('\n', start);
        return end < 0 ? text.Length : end;
    }

    private static float MeasureLine(FontFace face, string text, int start, int end, float scale, float spacing)
    {
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            var codepoint = Codepoint(text, ref i);
            if (codepoint == '\r')
                continue;
            width += codepoint == '\t'
                ? Advance(face, face.GlyphIndex(' '), scale, spacing) * 4
                : Advance(face, face.GlyphIndex(codepoint), scale, spacing);
        }
        return width;
    }

    private static float Advance(FontFace face, int index, float scale, float spacing)
    {
        var glyph = face.Glyph(index);
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : face.Rect(index).Width;
        return advance * scale + spacing;
    }

    private static int Codepoint(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }
}
