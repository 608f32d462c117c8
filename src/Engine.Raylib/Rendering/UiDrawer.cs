using System.Numerics;
using Raylib_cs;
using Vellowick.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// Draws the interface's draw list over the picture, in window pixels: rounded rectangles with borders
/// (their outer edge feathered over one pixel, so corners are smooth without multisampling), text runs in the
/// window's font at their pixel size, registered pictures, and clip rectangles through the scissor; and then the
/// immediate-mode GUI's draw list, on top.
/// </summary>
internal sealed class UiDrawer
{
    private static readonly Color PlaceholderColor = new(0.55f, 0.55f, 0.57f);

    private readonly List<UiDrawCommand> _commands = [];
    private readonly List<UiDrawCommand> _guiCommands = [];
    private readonly GuiInputReader _guiInput = new();
    private readonly List<ScreenRect> _clips = [];
    private readonly List<Vector2> _outer = [];
    private readonly List<Vector2> _inner = [];

    public int LastCommandCount => _commands.Count;

    public void Draw(Fonts fonts)
    {
        try
        {
            UiRenderer.BuildDrawList(_commands);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Building the interface's draw list failed");
            _commands.Clear();
        }
        Paint(_commands, fonts);
    }

    /// <summary>Runs the immediate-mode GUI for this frame (its input read from the devices) and draws it on top.</summary>
    public void DrawImmediateGui(Fonts fonts)
    {
        try
        {
            ImmediateGui.RunFrame(_guiInput.Read(Input.InputMapping.Current?.Devices), _guiCommands);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The immediate-mode GUI failed");
            _guiCommands.Clear();
        }
        Paint(_guiCommands, fonts);
    }

    private void Paint(List<UiDrawCommand> commands, Fonts fonts)
    {
        if (commands.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            foreach (var command in commands)
                DrawCommand(command, fonts);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            if (_clips.Count > 0)
            {
                _clips.Clear();
                Rl.EndScissorMode();
            }
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawCommand(in UiDrawCommand c, Fonts fonts)
    {
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
                DrawBox(c.Rect, c.Color, c.CornerRadius, c.BorderWidth, c.BorderColor, c.FillBottom);
                break;
            case UiDrawKind.Text:
                DrawText(c, fonts);
                break;
            case UiDrawKind.Image:
                DrawImage(c);
                break;
            case UiDrawKind.PushClip:
                PushClip(c.Clip);
                break;
            case UiDrawKind.PopClip:
                PopClip();
                break;
            case UiDrawKind.Line:
                DrawLine(c);
                break;
        }
    }

    // ------------------------------------------------------------------ clips

    private void PushClip(ScreenRect clip)
    {
        if (_clips.Count > 0)
            clip = clip.Intersect(_clips[^1]);
        _clips.Add(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
        {
            ApplyClip(_clips[^1]);
        }
        else
        {
            Rl.EndScissorMode();
        }
    }

    private static void ApplyClip(ScreenRect clip)
    {
        // Whole pixels that the rectangle touches; an empty clip draws nothing.
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var y1 = (int)MathF.Ceiling(clip.YMax);
        if (clip.IsEmpty)
        {
            x1 = x0;
            y1 = y0;
        }
        Rl.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ------------------------------------------------------------------ text

    private static void DrawText(in UiDrawCommand c, Fonts fonts)
    {
        if (string.IsNullOrEmpty(c.Text) || !(c.FontSize > 0) || c.Color.A <= 0)
            return;
        var face = fonts.ForScreen(c.FontSize, out var size);
        // The run's rectangle is its line box: centre the glyphs' em box in it, on whole pixels.
        var x = MathF.Round(c.Rect.X);
        var y = MathF.Round(c.Rect.Y + (c.Rect.Height - size) * 0.5f);
        TextDrawer.Draw(face, c.Text, size, c.Color, TextAlign.Left, 0f, 0f,
            new TextDrawer.Placement(new Vector3(x, y, 0), Vector3.UnitX, Vector3.UnitY, InWorld: false));
    }

    // ------------------------------------------------------------------ pictures

    private void DrawImage(in UiDrawCommand c)
    {
        if (c.Rect.IsEmpty || c.Color.A <= 0 || string.IsNullOrEmpty(c.Sprite))
            return;
        if (UiSprites.Resolve(c.Sprite) is not { } texture)
        {
            DrawBox(c.Rect, PlaceholderColor with { A = PlaceholderColor.A * c.Color.A }, 0, 0, default);
            return;
        }
        Rl.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, 0, texture.Width, texture.Height),
            new Raylib_cs.Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, Space.ToRaylib(c.Color));
    }

    // ------------------------------------------------------------------ lines

    private static void DrawLine(in UiDrawCommand c)
    {
        if (c.Points is not { Count: >= 2 } points || c.Color.A <= 0 || !(c.BorderWidth > 0))
            return;
        var colour = Space.ToRaylib(c.Color);
        var half = c.BorderWidth * 0.5f;
        for (var i = 0; i + 1 < points.Count; i++)
            Rl.DrawLineEx(points[i], points[i + 1], c.BorderWidth, colour);
        // Round joints and ends, so bends do not show notches.
        for (var i = 0; i < points.Count; i++)
            Rl.DrawCircleV(points[i], half, colour);
    }

    // ------------------------------------------------------------------ rectangles

    /// <summary>
    /// A rectangle with rounded corners: a fill inside the border, the border as a ring, and a one-pixel fringe
    /// that fades the outer edge (and blends border into fill), so the shape is smooth without multisampling.
    /// A fill with a bottom colour is shaded per vertex by height, which a triangle carries exactly: a smooth
    /// gradient in one shape.
    /// </summary>
    private void DrawBox(ScreenRect r, Color fill, float radius, float border, Color borderColor, Color? fillBottom = null)
    {
        if (!(r.Width > 0) || !(r.Height > 0))
            return;
        radius = Math.Clamp(float.IsFinite(radius) ? radius : 0, 0, MathF.Min(r.Width, r.Height) * 0.5f);
        border = Math.Clamp(float.IsFinite(border) ? border : 0, 0, MathF.Min(r.Width, r.Height) * 0.5f);
        var hasBorder = border > 0 && borderColor.A > 0;
        var fillPaint = new Shade(fill, fillBottom ?? fill, r.Y, r.Height);
        var hasFill = fill.A > 0 || fillPaint.Bottom.A > 0;
        if (!hasBorder && !hasFill)
            return;
        var segments = radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(radius / 2.5f) + 1, 2, 16);
        var edge = hasBorder ? Shade.Solid(borderColor) : fillPaint;
        const float Half = 0.5f;

        Ring(r, radius, segments, -Half, edge.Clear, Half, edge);
        if (!hasBorder)
        {
            Fan(r, radius, segments, Half, fillPaint);
            return;
        }
        // The border from its outer fringe to a fringe shared with the fill.
        var solidBorder = Shade.Solid(borderColor);
        var innerEdge = MathF.Max(border - Half, Half);
        if (innerEdge > Half)
            Ring(r, radius, segments, Half, solidBorder, innerEdge, solidBorder);
        var inside = hasFill ? fillPaint : solidBorder.Clear;
        Ring(r, radius, segments, innerEdge, solidBorder, border + Half, inside);
        if (hasFill)
            Fan(r, radius, segments, border + Half, fillPaint);
    }

    /// <summary>A colour that may fade from top to bottom over a rectangle's height.</summary>
    private readonly record struct Shade(Color Top, Color Bottom, float Y0, float Height)
    {
        public static Shade Solid(Color c) => new(c, c, 0f, 1f);

        public Shade Clear => this with { Top = Top with { A = 0 }, Bottom = Bottom with { A = 0 } };

        public Raylib_cs.Color At(float y) =>
            Space.ToRaylib(Top == Bottom ? Top : Color.Lerp(Top, Bottom, Height > 0 ? (y - Y0) / Height : 0f));
    }

    /// <summary>The outline of the rectangle inset by <paramref name="inset"/> (negative grows it), clockwise on screen.</summary>
    private static void Contour(ScreenRect r, float radius, int segments, float inset, List<Vector2> into)
    {
        into.Clear();
        var x0 = r.X + inset;
        var y0 = r.Y + inset;
        var x1 = r.XMax - inset;
        var y1 = r.YMax - inset;
        if (x1 < x0)
            x0 = x1 = (r.X + r.XMax) * 0.5f;
        if (y1 < y0)
            y0 = y1 = (r.Y + r.YMax) * 0.5f;
        var rr = Math.Clamp(radius - inset, 0, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        Corner(x0 + rr, y0 + rr, rr, MathF.PI, segments, into);
        Corner(x1 - rr, y0 + rr, rr, MathF.PI * 1.5f, segments, into);
        Corner(x1 - rr, y1 - rr, rr, 0f, segments, into);
        Corner(x0 + rr, y1 - rr, rr, MathF.PI * 0.5f, segments, into);
    }

    private static void Corner(float cx, float cy, float radius, float from, int segments, List<Vector2> into)
    {
        if (segments == 0)
        {
            into.Add(new Vector2(cx, cy));
            return;
        }
        for (var i = 0; i <= segments; i++)
        {
            var a = from + MathF.PI * 0.5f * i / segments;
            into.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
        }
    }

    private void Ring(ScreenRect r, float radius, int segments, float outerInset, Shade outer, float innerInset, Shade inner)
    {
        Contour(r, radius, segments, outerInset, _outer);
        Contour(r, radius, segments, innerInset, _inner);
        var n = _outer.Count;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Rlgl.CheckRenderBatchLimit(6);
            Vertex(_outer[i], outer.At(_outer[i].Y));
            Vertex(_inner[i], inner.At(_inner[i].Y));
            Vertex(_outer[j], outer.At(_outer[j].Y));
            Vertex(_outer[j], outer.At(_outer[j].Y));
            Vertex(_inner[i], inner.At(_inner[i].Y));
            Vertex(_inner[j], inner.At(_inner[j].Y));
        }
        Rlgl.End();
    }

    private void Fan(ScreenRect r, float radius, int segments, float inset, Shade paint)
    {
        Contour(r, radius, segments, inset, _inner);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var c = paint.At(centre.Y);
        var n = _inner.Count;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(centre, c);
            Vertex(_inner[i], paint.At(_inner[i].Y));
            Vertex(_inner[(i + 1) % n], paint.At(_inner[(i + 1) % n].Y));
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
