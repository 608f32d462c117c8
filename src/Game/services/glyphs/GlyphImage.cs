/*
 * Turns a GlyphSprite into a small tree of Image and Label objects below the component's own
 * element. The property setters all go through Change, which marks the picture stale and calls
 * Rebuild at once while the component is active; otherwise OnEnabled does it later. Rebuild drops
 * the old tree, makes a new root and hands it to Painter, which picks one layout by the sprite's
 * shape. Every layout places its parts through Area, Box and Caption, in fractions with y running
 * downwards, and later parts lie over earlier ones. Corner radii, borders and font sizes are
 * worked out from the root's size at the moment of painting.
 */
using System.Numerics;
using Kestrove.ControllerGlyphSystem.Descriptors;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Kestrove.ControllerGlyphSystem;

/// <summary>
/// Draws a glyph sprite inside its element out of rounded boxes and text, so it is crisp at any window size.
/// Dark parts take <see cref="Ink"/>, light ones <see cref="Face"/>, and the pressed element of an active
/// frame <see cref="Accent"/>. With no sprite it draws nothing. Its parts are rebuilt whenever the sprite or
/// a colour changes.
/// </summary>
public sealed class GlyphImage : Component
{
    private GlyphSprite? _sprite;
    private SceneObject? _drawn;
    /// <summary>
    /// Starts true so the first OnEnabled runs Rebuild even when no setter has been called.
    /// </summary>
    private bool _dirty = true;
    private Color _ink = Colours.Ink;
    private Color _face = Colours.Cream;
    private Color _accent = Colours.Amber;

    public GlyphSprite? Sprite
    {
        get => _sprite;
        set => Change(ref _sprite, value);
    }

    public Color Ink
    {
        get => _ink;
        set => Change(ref _ink, value);
    }

    public Color Face
    {
        get => _face;
        set => Change(ref _face, value);
    }

    public Color Accent
    {
        get => _accent;
        set => Change(ref _accent, value);
    }

    /// <summary>The parts drawn for the current sprite (none until the element is first enabled).</summary>
    internal SceneObject? Drawn => _drawn.OrNull();

    /// <summary>
    /// Takes the backing field by reference so one method serves all four properties. GlyphSprite
    /// is a record and compares by value, so assigning a different instance with the same contents
    /// causes no rebuild.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        // While the component is inactive only this flag is kept, so several changes in a row cost
        // a single rebuild at the next enable.
        _dirty = true;
        if (IsActiveAndEnabled)
            Rebuild();
    }

    protected override void OnEnabled()
    {
        if (_dirty)
            Rebuild();
    }

    private void Rebuild()
    {
        // Cleared before the early return below, so having no sprite also counts as up to date.
        _dirty = false;
        if (_drawn.IsAlive())
        {
            // Switched off before Destroy, so the old parts are out of sight even if destruction
            // does not take effect at once.
            _drawn.SetActive(false);
            Objects.Destroy(_drawn);
        }
        // Forgotten before the sprite is checked, so Drawn gives null when there is nothing to
        // show.
        _drawn = null;
        if (_sprite is null)
            return;
        // Every part hangs below this one root, which leaves the next Rebuild a single object to
        // remove.
        var root = LayoutRect.Create("Glyph " + _sprite.Name, LayoutRect.Of(SceneObject)).FillParent();
        _drawn = root.SceneObject;
        new Painter(root, this).Paint(_sprite);
    }

    /// <summary>Lays out one sprite's parts in fractions of the element (of its centred square for round shapes).</summary>
    private sealed class Painter(LayoutRect root, GlyphImage glyph)
    {
        private Vector2 Size => root.Size;
        /// <summary>
        /// The shorter edge, used as the unit for centred squares and for most borders and radii,
        /// so they keep their proportions in a wide element.
        /// </summary>
        private float Side => MathF.Min(Size.X, Size.Y);

        public void Paint(GlyphSprite s)
        {
            // The highlight colour for the part that is meant. Key picks its own colours from
            // Pressed, and the two device icons look the same pressed or not.
            var on = s.Pressed ? glyph.Accent : glyph.Ink;
            switch (s.Shape)
            {
                case GlyphShape.Key:
                    Key(s);
                    break;
                case GlyphShape.FaceButton:
                    FaceButtons(s, on);
                    break;
                case GlyphShape.DPad:
                    DPad(s, on);
                    break;
                case GlyphShape.Stick:
                    Stick(s, on);
                    break;
                case GlyphShape.Shoulder:
                    Pill(s, 0.06f, 0.2f, 0.94f, 0.8f, 0.25f, on, square: false);
                    break;
                case GlyphShape.Trigger:
                    Pill(s, 0.2f, 0.04f, 0.8f, 0.96f, 0.3f, on, square: true);
                    break;
                case GlyphShape.CenterButton:
                    Pill(s, 0.04f, 0.22f, 0.96f, 0.78f, 0.28f, on, square: false);
                    break;
                case GlyphShape.Mouse:
                    Mouse(s, on);
                    break;
                case GlyphShape.Keyboard:
                    KeyboardIcon();
                    break;
                case GlyphShape.Gamepad:
                    GamepadIcon();
                    break;
            }
        }

        private void Key(GlyphSprite s)
        {
            var h = Size.Y;
            var radius = h * 0.18f;
            // The ink box is the key's body and the cap lies over it. At rest the cap ends at 0.86
            // and a strip of ink shows below it down to 0.98; pressed, the cap keeps its height of
            // 0.84 but sits 0.12 lower, so the ink shows above it instead.
            Box(0.02f, 0.04f, 0.98f, 0.98f, glyph.Ink, radius, square: false);
            var top = s.Pressed ? Box(0.02f, 0.14f, 0.98f, 0.98f, glyph.Accent, radius, square: false)
                : Box(0.02f, 0.02f, 0.98f, 0.86f, glyph.Face, radius, square: false);
            top.BorderColor = glyph.Ink;
            // The lower limit applies to keys less than 30 high, where 5% would give a border
            // thinner than 1.5.
            top.BorderWidth = MathF.Max(1.5f, h * 0.05f);
            Caption(top.Layout, s.Caption, glyph.Ink, 0.5f);
        }

        private void FaceButtons(GlyphSprite s, Color on)
        {
            (GlyphPart Part, float X, float Y)[] places =
                [(GlyphPart.Top2, 0.5f, 0.19f), (GlyphPart.Top1, 0.19f, 0.5f), (GlyphPart.Bottom2, 0.81f, 0.5f), (GlyphPart.Bottom1, 0.5f, 0.81f)];
            // Half a button's width, as a fraction of the square. Multiplied by Side it is also
            // the corner radius, which makes each box a circle: with Side 100, 34 wide with radius
            // 17.
            const float r = 0.17f;
            foreach (var (part, x, y) in places)
            {
                // If the sprite's part is none of the four places, all four buttons are drawn
                // plain and without a caption.
                var meant = part == s.Part;
                var dot = Box(x - r, y - r, x + r, y + r, meant ? on : glyph.Face, Side * r, square: true);
                dot.BorderColor = glyph.Ink;
                dot.BorderWidth = meant ? 0f : Side * 0.04f;
                if (meant)
                    Caption(dot.Layout, s.Caption, glyph.Face, 0.75f);
            }
        }

        private void DPad(GlyphSprite s, Color on)
        {
            const float a = 0.33f;
            const float b = 0.67f;
            var border = Side * 0.045f;
            foreach (var arm in new[] { Box(a, 0.03f, b, 0.97f, glyph.Face, Side * 0.06f, true), Box(0.03f, a, 0.97f, b, glyph.Face, Side * 0.06f, true) })
            {
                arm.BorderColor = glyph.Ink;
                arm.BorderWidth = border;
            }
            // Hides the bars' inner borders where they cross.
            Box(a + 0.04f, a + 0.04f, b - 0.04f, b - 0.04f, glyph.Face, 0f, true);
            var inset = 0.06f;
            // Separate tests rather than a switch, because Vertical lights both the up and down
            // arms and Horizontal both the left and right ones. Any other part leaves the cross
            // unlit.
            if (s.Part is GlyphPart.Up or GlyphPart.Vertical)
                Box(a + inset, 0.03f + inset, b - inset, a, on, Side * 0.04f, true);
            if (s.Part is GlyphPart.Down or GlyphPart.Vertical)
                Box(a + inset, b, b - inset, 0.97f - inset, on, Side * 0.04f, true);
            if (s.Part is GlyphPart.Left or GlyphPart.Horizontal)
                Box(0.03f + inset, a + inset, a, b - inset, on, Side * 0.04f, true);
            if (s.Part is GlyphPart.Right or GlyphPart.Horizontal)
                Box(b, a + inset, 0.97f - inset, b - inset, on, Side * 0.04f, true);
        }

        private void Stick(GlyphSprite s, Color on)
        {
            var ring = Box(0.04f, 0.04f, 0.96f, 0.96f, glyph.Face, Side * 0.46f, true);
            ring.BorderColor = glyph.Ink;
            ring.BorderWidth = Side * 0.045f;
            // Centres an arrow on a point by captioning an invisible area 0.22 wide and high
            // around it.
            void Arrow(string text, float x, float y) => Caption(Area(x - 0.11f, y - 0.11f, x + 0.11f, y + 0.11f, true), text, glyph.Ink, 1f);
            if (s.Part is GlyphPart.Up or GlyphPart.Vertical)
                Arrow("\u2191", 0.5f, 0.13f);
            if (s.Part is GlyphPart.Down or GlyphPart.Vertical)
                Arrow("\u2193", 0.5f, 0.87f);
            if (s.Part is GlyphPart.Left or GlyphPart.Horizontal)
                Arrow("\u2190", 0.13f, 0.5f);
            if (s.Part is GlyphPart.Right or GlyphPart.Horizontal)
                Arrow("\u2192", 0.87f, 0.5f);
            // A pressed stick leans the way it is pushed; a click sinks it.
            var lean = !s.Pressed ? Vector2.Zero : s.Part switch
            {
                GlyphPart.Up => new Vector2(0, -0.07f),
                GlyphPart.Down => new Vector2(0, 0.07f),
                GlyphPart.Left => new Vector2(-0.07f, 0),
                GlyphPart.Right => new Vector2(0.07f, 0),
                _ => Vector2.Zero,
            };
            const float r = 0.21f;
            var lit = s.Pressed || s.Part == GlyphPart.Click;
            // Both edges move by the same lean, so the cap keeps its size: pushed up, it spans
            // 0.22 to 0.64 in height instead of 0.29 to 0.71.
            var cap = Box(0.5f - r + lean.X, 0.5f - r + lean.Y, 0.5f + r + lean.X, 0.5f + r + lean.Y, lit ? on : glyph.Ink, Side * r, true);
            Caption(cap.Layout, s.Caption, lit ? glyph.Ink : glyph.Face, 0.6f);
        }

        private void Pill(GlyphSprite s, float x0, float y0, float x1, float y1, float radius, Color on, bool square)
        {
            var filled = s.Pressed;
            // The radius is a fraction of whatever the box is measured against: the square's side,
            // or the element's full height for wide pills. A shoulder in a 200 by 100 element gets
            // 0.25 × 100 = 25.
            var body = Box(x0, y0, x1, y1, filled ? on : glyph.Face, (square ? Side : Size.Y) * radius, square);
            body.BorderColor = glyph.Ink;
            body.BorderWidth = filled ? 0f : Side * 0.045f;
            Caption(body.Layout, s.Caption, filled ? glyph.Face : glyph.Ink, 0.68f);
        }

        private void Mouse(GlyphSprite s, Color on)
        {
            var body = Box(0.24f, 0.04f, 0.76f, 0.96f, glyph.Face, Side * 0.26f, true);
            body.BorderColor = glyph.Ink;
            body.BorderWidth = Side * 0.045f;
            if (s.Part == GlyphPart.Left)
                Box(0.28f, 0.08f, 0.49f, 0.42f, on, Side * 0.12f, true);
            if (s.Part == GlyphPart.Right)
                Box(0.51f, 0.08f, 0.72f, 0.42f, on, Side * 0.12f, true);
            // The dividing lines come after the button fill and the wheel after the lines, so the
            // fill's edge is covered and the wheel stays whole.
            Box(0.485f, 0.04f, 0.515f, 0.44f, glyph.Ink, 0f, true);
            Box(0.24f, 0.425f, 0.76f, 0.455f, glyph.Ink, 0f, true);
            Box(0.45f, 0.13f, 0.55f, 0.32f, s.Part == GlyphPart.Middle ? on : glyph.Ink, Side * 0.05f, true);
            if (s.Part == GlyphPart.Move)
            {
                // The body spans 0.24 to 0.76, so the arrows stand in the free margins on either
                // side of it.
                Caption(Area(0f, 0.55f, 0.22f, 0.8f, true), "\u2190", glyph.Ink, 1f);
                Caption(Area(0.78f, 0.55f, 1f, 0.8f, true), "\u2192", glyph.Ink, 1f);
            }
        }

        private void KeyboardIcon()
        {
            var body = Box(0.02f, 0.22f, 0.98f, 0.78f, glyph.Face, Side * 0.08f, true);
            body.BorderColor = glyph.Ink;
            body.BorderWidth = Side * 0.04f;
            for (var row = 0; row < 2; row++)
            {
                for (var i = 0; i < 6; i++)
                {
                    // Keys are 0.09 wide at steps of 0.13, leaving gaps of 0.04. The sixth ends at
                    // 0.86 and the second row at 0.55, clear of the long bar that starts at 0.61.
                    var x = 0.12f + i * 0.13f;
                    var y = 0.32f + row * 0.14f;
                    Box(x, y, x + 0.09f, y + 0.09f, glyph.Ink, Side * 0.02f, true);
                }
            }
            Box(0.25f, 0.61f, 0.75f, 0.69f, glyph.Ink, Side * 0.02f, true);
        }

        private void GamepadIcon()
        {
            var body = Box(0.04f, 0.26f, 0.96f, 0.74f, glyph.Face, Side * 0.24f, true);
            body.BorderColor = glyph.Ink;
            body.BorderWidth = Side * 0.04f;
            // Two bars sharing the centre (0.26, 0.5) form a cross; the two boxes after them have
            // a radius of half their width and so become dots.
            Box(0.18f, 0.44f, 0.34f, 0.56f, glyph.Ink, Side * 0.02f, true);
            Box(0.22f, 0.4f, 0.3f, 0.6f, glyph.Ink, Side * 0.02f, true);
            Box(0.64f, 0.38f, 0.74f, 0.48f, glyph.Ink, Side * 0.05f, true);
            Box(0.72f, 0.52f, 0.82f, 0.62f, glyph.Ink, Side * 0.05f, true);
        }

        // ---- parts

        /// <summary>An area in fractions of the element, or of its centred square.</summary>
        private LayoutRect Area(float x0, float y0, float x1, float y1, bool square)
        {
            var rect = LayoutRect.Create("Part", root);
            if (square)
            {
                // Fractions of the centred square, turned into fractions of the whole element.
                var s = Side;
                var size = Size;
                // In a 200 by 100 element the square's side is 100, so ox is 0.25 and fx 0.5, and
                // an x of 0.04 becomes 0.27; y is unchanged. The 1e-3 floor avoids dividing by
                // zero when the element has no size, and all the fractions then come out as 0.
                var ox = (size.X - s) / 2f / MathF.Max(size.X, 1e-3f);
                var oy = (size.Y - s) / 2f / MathF.Max(size.Y, 1e-3f);
                var fx = s / MathF.Max(size.X, 1e-3f);
                var fy = s / MathF.Max(size.Y, 1e-3f);
                (x0, x1) = (ox + x0 * fx, ox + x1 * fx);
                (y0, y1) = (oy + y0 * fy, oy + y1 * fy);
            }
            rect.AnchorMin = new Vector2(x0, y0);
            rect.AnchorMax = new Vector2(x1, y1);
            // With no extra size or offset, the anchors alone set the rectangle.
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            return rect;
        }

        private Image Box(float x0, float y0, float x1, float y1, Color colour, float radius, bool square)
        {
            var image = Area(x0, y0, x1, y1, square).SceneObject.AddComponent<Image>();
            image.Color = colour;
            image.CornerRadius = radius;
            // Parts are left out of pointer hits, as are the captions, so the drawing does not
            // catch clicks meant for the element.
            image.RaycastTarget = false;
            return image;
        }

        /// <summary>Text centred in an area, as large as fits: <paramref name="fill"/> of its height, narrowed for long captions.</summary>
        private static void Caption(LayoutRect area, string text, Color colour, float fill)
        {
            if (string.IsNullOrEmpty(text))
                return;
            var size = area.Size;
            var fontSize = size.Y * fill;
            // Measured at the wanted size, then scaled down in proportion. In an area 100 by 50
            // with fill 0.5 the font starts at 25; a text 90 wide exceeds the room of 72, so it
            // shrinks to 25 × 72 / 90 = 20.
            var width = UiText.Measurer.MeasureWidth(text, fontSize);
            var room = size.X * 0.72f;
            if (width > room && width > 0)
                fontSize *= room / width;
            var label = LayoutRect.Create("Caption", area).FillParent().SceneObject.AddComponent<Label>();
            label.Text = text;
            label.RichText = false;
            label.Wrap = false;
            // The floor of 6 is applied after the narrowing, so in a very small area the text can
            // be larger than the computed fit.
            label.FontSize = MathF.Max(6f, fontSize);
            label.Color = colour;
            label.Align = TextAlign.Center;
            label.VerticalAlign = VerticalAlign.Middle;
            label.RaycastTarget = false;
        }
    }
}
