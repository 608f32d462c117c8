/*
 * Builds a controls menu page and an in-play help strip entirely from code, with the pictures
 * measured in card units from the top left. Build makes the hidden panel, draws nine pad pictures
 * from the Pads table and one keyboard picture from the Rows table, and hands all ten to a
 * Controls component by scheme. A pad picture takes its coordinates from Places, and both kinds of
 * picture join their parts to text through SchemeLabel. Component fields are filled in callbacks
 * given to AddComponent, so the parts have to be made before the component that refers to them.
 * BuildStrip needs nothing from Build.
 */
using System.Numerics;
using Kestrove.ControllerGlyphSystem;
using Kestrove.ControllerGlyphSystem.Descriptors;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;
using Scheme = Controls.ControllerScheme;

/// <summary>
/// The controls page (a labelled picture of the keyboard or of one of nine kinds of pad, on a light card) and
/// the in-play glyph strip. The pictures are our own drawings: rounded shapes in the card's units, with the
/// family's button captions from the glyph table.
/// </summary>
public static class ControlsPage
{
    /// <summary>
    /// Panel units. The card is centred across the panel, (1500 - 1400) / 2 = 50 from either side,
    /// and runs from y 140 to 760, which leaves 160 units below it.
    /// </summary>
    public const float Width = 1500f;
    public const float Height = 920f;
    /// <summary>
    /// The keyboard is centred from this value, but the pad coordinates in Places are plain numbers
    /// set around x = 700, half of it. A new card width therefore moves the keyboard and leaves the
    /// pads where they are.
    /// </summary>
    public const float CardWidth = 1400f;
    public const float CardHeight = 620f;

    private static readonly Color Card = Colours.MenuFace;
    private static readonly Color Ink = Colours.MenuFaceText;
    /// <summary>
    /// Fill of the pad bodies and the mouse, and also the text colour of the captions on the
    /// Ink-coloured face buttons, so it has to contrast with Ink.
    /// </summary>
    private static readonly Color Body = new(1f, 0.99f, 0.95f);
    private static readonly Color Grip = new(0.82f, 0.78f, 0.68f);
    /// <summary>
    /// Also works as a marker: PadPicture leaves out the border of a body that has this colour.
    /// </summary>
    private static readonly Color Screen = new(0.2f, 0.24f, 0.26f);
    private const float LabelFont = 28f;

    /// <summary>The page: title, the ten pictures (one shown) and the back button.</summary>
    public static (SceneObject Panel, Button Back) Build(LayoutRect canvas, ControllerGlyphDesc? glyphs = null)
    {
        // The caller's table wins, then the game's own, then an empty description, so glyphs is
        // not null from here on. A single family's set may still be null: its face buttons then
        // stay blank and its shoulder and centre images get a null sprite.
        glyphs ??= ControllerGlyphTable.Game ?? new ControllerGlyphDesc();
        var panel = MenuKit.Panel(canvas, "Controls", Width, Height);
        MenuKit.Title(panel, "Menu/Controls", Width);
        var card = LayoutRect.Create("Card", panel).Place((Width - CardWidth) / 2f, 140f, CardWidth, CardHeight);
        var face = card.SceneObject.AddComponent<Image>();
        face.Color = Card;
        face.CornerRadius = 28f;
        face.RaycastTarget = false;

        // One template is handed to every label on the page: nine on each of the nine pads and
        // eight on the keyboard, 89 in all.
        var line = LineTemplate();
        var pictures = new Dictionary<Scheme, SceneObject>();
        // Pads leaves out the keyboard, which has its own drawing method and is added after the
        // loop. A scheme missing from the dictionary makes the lookups in the Controls callback
        // below throw, so a row removed from Pads needs its lookup removed too.
        foreach (var (scheme, layout, set) in Pads(glyphs))
            pictures[scheme] = PadPicture(card, scheme, layout, set, line);
        pictures[Scheme.KeyboardMouse] = KeyboardPicture(card, line);

        var back = MenuPanels.BackButton(panel, Width, Height);
        // The controller is looked up at the click, not now, so the page can be built before a
        // MenuController exists.
        back.OnClick.AddListener(static () => Ui.MenuController.Instance.Back());
        panel.SceneObject.AddComponent<Controls>(c =>
        {
            c._genericGamepad = pictures[Scheme.GenericGamepad];
            c._switchConsoleHandheld = pictures[Scheme.SwitchConsoleHandheld];
            c._joyconDualSeparate = pictures[Scheme.JoyconDualSeparate];
            c._joyconDualGrip = pictures[Scheme.JoyconDualGrip];
            c._switchProController = pictures[Scheme.SwitchPro];
            c._dualShock4 = pictures[Scheme.DualShock4];
            c._dualSense = pictures[Scheme.DualSense];
            c._xbox360 = pictures[Scheme.Xbox360];
            c._xboxOneAndSeries = pictures[Scheme.XboxOneAndSeries];
            c._keyboardMouse = pictures[Scheme.KeyboardMouse];
        });
        // The page is returned inactive and the caller has to activate it, as ControlsGalleryScene
        // does with SetActive(true).
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, back);
    }

    private static SceneObject LineTemplate()
    {
        var template = SceneObject.CreateTemplate("Label line");
        template.AddComponent<LayoutRect>();
        var line = template.AddComponent<UiLine>();
        // The with expression makes a changed copy, so the shared Ink keeps its own alpha.
        line.Color = Ink with { A = 0.75f };
        line.Width = 3f;
        return template;
    }

    // ------------------------------------------------------------------ pads

    private enum PadShape
    {
        /// <summary>Both sticks low, the pad and the face buttons high.</summary>
        Level,

        /// <summary>The left stick high beside the face buttons, the pad and the right stick low.</summary>
        Offset,

        /// <summary>A wide console with a screen between its two halves.</summary>
        Handheld,

        /// <summary>Two halves held in a grip.</summary>
        Grip,

        /// <summary>Two halves, one in each hand.</summary>
        Separate,
    }

    /// <summary>
    /// Shape and captions are chosen separately: three schemes draw the same SwitchJoyconGlyph set
    /// in three shapes, while families with different captions share Level or Offset. Build stores
    /// the pictures by scheme, so the order of the rows only decides the order in which they are
    /// made.
    /// </summary>
    private static IEnumerable<(Scheme, PadShape, JoystickGlyphDesc?)> Pads(ControllerGlyphDesc glyphs) =>
    [
        (Scheme.GenericGamepad, PadShape.Level, glyphs.GenericJoystickGlyphDesc),
        (Scheme.SwitchConsoleHandheld, PadShape.Handheld, glyphs.SwitchJoyconGlyph),
        (Scheme.JoyconDualSeparate, PadShape.Separate, glyphs.SwitchJoyconGlyph),
        (Scheme.JoyconDualGrip, PadShape.Grip, glyphs.SwitchJoyconGlyph),
        (Scheme.SwitchPro, PadShape.Offset, glyphs.SwitchProGlyphDesc),
        (Scheme.DualShock4, PadShape.Level, glyphs.DualShock4GlyphDesc),
        (Scheme.DualSense, PadShape.Level, glyphs.DualSenseGlyphDesc),
        (Scheme.Xbox360, PadShape.Offset, glyphs.Xbox360GlyphDesc),
        (Scheme.XboxOneAndSeries, PadShape.Offset, glyphs.XboxOneGlyphDesc),
    ];

    /// <summary>Where a pad's parts sit on the card: centres and sizes in card units.</summary>
    private sealed record PadPlaces(
        (Vector2 Min, Vector2 Max, float Radius, Color Colour)[] Bodies,
        Vector2 LeftStick, Vector2 RightStick, Vector2 DPad, Vector2 Face,
        Vector2 Center1, Vector2 Center2, Vector2 LeftShoulder, Vector2 RightShoulder,
        float StickSize, float PadSize, float FaceSize, float LeftEdge, float RightEdge);

    /// <summary>
    /// Each shape is balanced around x = 700, so LeftEdge + RightEdge comes to 1400 (420 + 980 for
    /// Level), and each edge lies 10 units outside the outermost body. Bodies are made in array
    /// order and a later one covers an earlier one, which puts the wide middle over the two grips
    /// of a pad and the screen over the console.
    /// </summary>
    private static PadPlaces Places(PadShape shape)
    {
        (Vector2, Vector2, float, Color) Shape(float x0, float y0, float x1, float y1, float r, Color c) => (new(x0, y0), new(x1, y1), r, c);
        switch (shape)
        {
            case PadShape.Level:
            case PadShape.Offset:
                // Level and Offset share bodies and right-hand side; only the left stick and the
                // D-pad trade places. Offset puts the stick at the high outer spot (545, 285) and
                // the D-pad at the low inner one (625, 380), and Level does the reverse.
                var offset = shape == PadShape.Offset;
                return new PadPlaces(
                    [Shape(430, 300, 590, 540, 80, Body), Shape(810, 300, 970, 540, 80, Body), Shape(450, 200, 950, 430, 110, Body)],
                    LeftStick: offset ? new(545, 285) : new(625, 380), RightStick: new(775, 380),
                    DPad: offset ? new(625, 380) : new(545, 285), Face: new(855, 285),
                    Center1: new(650, 255), Center2: new(750, 255), LeftShoulder: new(530, 175), RightShoulder: new(870, 175),
                    StickSize: 100, PadSize: 110, FaceSize: 140, LeftEdge: 420, RightEdge: 980);
            case PadShape.Handheld:
                return new PadPlaces(
                    [Shape(300, 190, 1100, 470, 70, Body), Shape(440, 210, 960, 450, 14, Screen)],
                    LeftStick: new(370, 270), RightStick: new(1030, 390), DPad: new(370, 390), Face: new(1030, 275),
                    Center1: new(405, 215), Center2: new(995, 215), LeftShoulder: new(360, 165), RightShoulder: new(1040, 165),
                    StickSize: 90, PadSize: 100, FaceSize: 120, LeftEdge: 290, RightEdge: 1110);
            case PadShape.Grip:
                return new PadPlaces(
                    [Shape(560, 250, 840, 470, 60, Grip), Shape(470, 150, 630, 510, 70, Body), Shape(770, 150, 930, 510, 70, Body)],
                    LeftStick: new(550, 240), RightStick: new(850, 390), DPad: new(550, 385), Face: new(850, 250),
                    Center1: new(600, 185), Center2: new(800, 185), LeftShoulder: new(540, 125), RightShoulder: new(860, 125),
                    StickSize: 90, PadSize: 100, FaceSize: 120, LeftEdge: 460, RightEdge: 940);
            // Separate is handled here, and a shape added to the enum without a case of its own
            // would be drawn this way too.
            default:
                return new PadPlaces(
                    [Shape(400, 150, 560, 510, 70, Body), Shape(840, 150, 1000, 510, 70, Body)],
                    LeftStick: new(480, 240), RightStick: new(920, 390), DPad: new(480, 385), Face: new(920, 250),
                    Center1: new(530, 185), Center2: new(870, 185), LeftShoulder: new(470, 125), RightShoulder: new(930, 125),
                    StickSize: 90, PadSize: 100, FaceSize: 120, LeftEdge: 390, RightEdge: 1010);
        }
    }

    /// <summary>
    /// Works in layers, since later children appear in front of earlier ones: bodies, then
    /// shoulders, sticks and buttons, then the labels. The leader lines therefore run over the pad,
    /// while on the keyboard they pass behind the keys.
    /// </summary>
    private static SceneObject PadPicture(LayoutRect card, Scheme scheme, PadShape shape, JoystickGlyphDesc? set, SceneObject line)
    {
        var root = LayoutRect.Create(scheme + " picture", card).FillParent();
        var p = Places(shape);
        foreach (var (min, max, radius, colour) in p.Bodies)
        {
            var body = Rect(root, "Body", min, max).SceneObject.AddComponent<Image>();
            body.Color = colour;
            body.CornerRadius = radius;
            body.BorderColor = Ink;
            body.BorderWidth = colour == Screen ? 0f : 4f;
            body.RaycastTarget = false;
        }

        // The second shoulder spans 72 to 12 units above the shoulder point and the first spans 28
        // above to 28 below, so they overlap by 16. Making the second ones first tucks them
        // behind.
        Glyph(root, "Left shoulder 2", p.LeftShoulder + new Vector2(-10, -42), new Vector2(64, 60), set?.LeftShoulder2);
        Glyph(root, "Right shoulder 2", p.RightShoulder + new Vector2(10, -42), new Vector2(64, 60), set?.RightShoulder2);
        Glyph(root, "Left shoulder 1", p.LeftShoulder, new Vector2(120, 56), set?.LeftShoulder1);
        Glyph(root, "Right shoulder 1", p.RightShoulder, new Vector2(120, 56), set?.RightShoulder1);
        // Sticks and D-pad use fixed sprites instead of the family's set, so they get a sprite
        // even when the set is null.
        Glyph(root, "Left stick", p.LeftStick, new Vector2(p.StickSize), new GlyphSprite("Picture/LeftStick", GlyphShape.Stick, GlyphPart.None, "L", false));
        Glyph(root, "Right stick", p.RightStick, new Vector2(p.StickSize), new GlyphSprite("Picture/RightStick", GlyphShape.Stick, GlyphPart.None, "R", false));
        Glyph(root, "D-pad", p.DPad, new Vector2(p.PadSize), new GlyphSprite("Picture/DPad", GlyphShape.DPad, GlyphPart.None, "", false));
        Glyph(root, "Center 1", p.Center1, new Vector2(104, 56), set?.CenterButton1);
        Glyph(root, "Center 2", p.Center2, new Vector2(104, 56), set?.CenterButton2);
        // The button centres come back from the drawing step so that the label lines end exactly
        // on the buttons.
        var (bottom1, bottom2, top1, top2) = FaceDiamond(root, p.Face, p.FaceSize, set);

        // Left labels end at the left column, right ones start at the right column; rows run down the card.
        var labels = LayoutRect.Create("Labels", root).FillParent();
        // The text columns stand 30 units outside the pad's edges. For Level that is 420 - 30 =
        // 390 on the left and 980 + 30 = 1010 on the right.
        var left = p.LeftEdge - 30f;
        var right = p.RightEdge + 30f;
        ControlSchemeLabel Label(string name, Vector2 at, float labelY, bool onLeft) =>
            SchemeLabel(labels, name, at, new Vector2(onLeft ? left : right, labelY), onLeft, line);

        // The higher of stick and D-pad gets the row at 250 and the lower one the row at 400, so
        // their lines do not cross over. Level has the stick at y 380 and the D-pad at 285, which
        // gives the stick 400 and the D-pad 250. The two tests are exact opposites, so both labels
        // can't land on one row; at equal heights the stick takes 250.
        var leftStick = Label("Left stick label", p.LeftStick, MathF.Min(p.LeftStick.Y, p.DPad.Y) == p.LeftStick.Y ? 250f : 400f, true);
        var dPad = Label("D-pad label", p.DPad, p.DPad.Y < p.LeftStick.Y ? 250f : 400f, true);
        var center1 = Label("Center 1 label", p.Center1, 100f, true);
        var center2 = Label("Center 2 label", p.Center2, 100f, false);
        // The right column uses rows 100, 200, 310, 430 and 540. A label is 80 high, so rows need
        // to stay more than 80 apart to keep the texts from overlapping. Top row 1 is the left
        // button of the diamond, and its label goes to the foot of the left column.
        var topRow2 = Label("Top row 2 label", top2, 200f, false);
        var bottomRow2 = Label("Bottom row 2 label", bottom2, 310f, false);
        var bottomRow1 = Label("Bottom row 1 label", bottom1, 430f, false);
        var rightStick = Label("Right stick label", p.RightStick, 540f, false);
        var topRow1 = Label("Top row 1 label", top1, 540f, true);

        root.SceneObject.AddComponent<ControlSchemeVisual>(v =>
        {
            v._controllerSchemeType = scheme;
            v._leftStick = leftStick;
            v._dPad = dPad;
            v._rightStick = rightStick;
            v._topRowAction1 = topRow1;
            v._topRowAction2 = topRow2;
            v._bottomRowAction1 = bottomRow1;
            v._bottomRowAction2 = bottomRow2;
            v._center1 = center1;
            v._center2 = center2;
        });
        // All ten pictures are left inactive, so the card stays empty until one of them is
        // activated through the references that Controls holds.
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>The four face buttons with the family's captions; returns the centres of bottom 1, bottom 2, top 1 and top 2.</summary>
    private static (Vector2, Vector2, Vector2, Vector2) FaceDiamond(LayoutRect root, Vector2 centre, float size, JoystickGlyphDesc? set)
    {
        // Offset of a button from the middle, and its radius. For size 140 they are 43.4 and 25.2:
        // neighbours are then about 61 apart and 50.4 wide, so they do not touch, and 43.4 + 25.2
        // = 68.6 keeps the diamond inside its 140-unit square.
        var d = size * 0.31f;
        var r = size * 0.18f;
        (string Name, Vector2 At, ActionGlyphDesc? Glyph)[] buttons =
        [
            ("Bottom row 1", centre + new Vector2(0, d), set?.BottomRowButton1),
            ("Bottom row 2", centre + new Vector2(d, 0), set?.BottomRowButton2),
            ("Top row 1", centre + new Vector2(-d, 0), set?.TopRowButton1),
            ("Top row 2", centre + new Vector2(0, -d), set?.TopRowButton2),
        ];
        foreach (var (name, at, glyph) in buttons)
        {
            var rect = Rect(root, name, at - new Vector2(r), at + new Vector2(r));
            var dot = rect.SceneObject.AddComponent<Image>();
            dot.Color = Ink;
            // A corner radius of half the side turns the square of 2r into a circle.
            dot.CornerRadius = r;
            dot.RaycastTarget = false;
            // A missing set, glyph, frame or caption ends up as an empty string, and the button is
            // then drawn as a plain dot with no Label.
            var caption = glyph?.DefaultStateFrame?.Caption ?? "";
            if (caption.Length > 0)
            {
                var label = LayoutRect.Create("Caption", rect).FillParent().SceneObject.AddComponent<Label>();
                label.Text = caption;
                label.RichText = false;
                label.FontSize = r * 1.2f;
                label.Color = Body;
                label.Align = TextAlign.Center;
                label.VerticalAlign = VerticalAlign.Middle;
                label.RaycastTarget = false;
            }
        }
        // Follows the order of the array above, and PadPicture takes the tuple apart by position,
        // so reordering the buttons would attach labels to the wrong ones.
        return (buttons[0].At, buttons[1].At, buttons[2].At, buttons[3].At);
    }

    /// <summary>
    /// Takes the default frame of a family's glyph, and passes null on when there is no glyph.
    /// </summary>
    private static void Glyph(LayoutRect root, string name, Vector2 centre, Vector2 size, ActionGlyphDesc? glyph) =>
        Glyph(root, name, centre, size, glyph?.DefaultStateFrame);

    /// <summary>
    /// The image object is made even for a null sprite, so a picture has the same children whatever
    /// the family's set contains.
    /// </summary>
    private static void Glyph(LayoutRect root, string name, Vector2 centre, Vector2 size, GlyphSprite? sprite)
    {
        var image = Rect(root, name, centre - size / 2f, centre + size / 2f).SceneObject.AddComponent<GlyphImage>();
        image.Ink = Ink;
        image.Face = Body;
        image.Sprite = sprite;
    }

    // ------------------------------------------------------------------ keyboard

    // Key widths in units, row by row, as on a common desktop keyboard; Key.None is a gap.
    private static readonly (Key Key, float Width)[][] Rows =
    [
        [(Key.Escape, 1), (Key.None, 0.5f), (Key.F1, 1), (Key.F2, 1), (Key.F3, 1), (Key.F4, 1), (Key.None, 0.5f),
            (Key.F5, 1), (Key.F6, 1), (Key.F7, 1), (Key.F8, 1), (Key.None, 0.5f), (Key.F9, 1), (Key.F10, 1), (Key.F11, 1), (Key.F12, 1)],
        [(Key.BackQuote, 1), (Key.Alpha1, 1), (Key.Alpha2, 1), (Key.Alpha3, 1), (Key.Alpha4, 1), (Key.Alpha5, 1), (Key.Alpha6, 1),
            (Key.Alpha7, 1), (Key.Alpha8, 1), (Key.Alpha9, 1), (Key.Alpha0, 1), (Key.Minus, 1), (Key.Equals, 1), (Key.Backspace, 2)],
        [(Key.Tab, 1.5f), (Key.Q, 1), (Key.W, 1), (Key.E, 1), (Key.R, 1), (Key.T, 1), (Key.Y, 1), (Key.U, 1), (Key.I, 1), (Key.O, 1),
            (Key.P, 1), (Key.LeftBracket, 1), (Key.RightBracket, 1), (Key.Backslash, 1.5f)],
        [(Key.CapsLock, 1.75f), (Key.A, 1), (Key.S, 1), (Key.D, 1), (Key.F, 1), (Key.G, 1), (Key.H, 1), (Key.J, 1), (Key.K, 1), (Key.L, 1),
            (Key.Semicolon, 1), (Key.Apostrophe, 1), (Key.Enter, 2.25f)],
        [(Key.LeftShift, 2.25f), (Key.Z, 1), (Key.X, 1), (Key.C, 1), (Key.V, 1), (Key.B, 1), (Key.N, 1), (Key.M, 1), (Key.Comma, 1),
            (Key.Period, 1), (Key.Slash, 1), (Key.RightShift, 2.75f), (Key.None, 1.5f), (Key.UpArrow, 1)],
        [(Key.LeftControl, 1.5f), (Key.LeftAlt, 1.5f), (Key.Space, 9f), (Key.RightAlt, 1.5f), (Key.RightControl, 1.5f), (Key.None, 0.5f),
            (Key.LeftArrow, 1), (Key.DownArrow, 1), (Key.RightArrow, 1)],
    ];

    /// <summary>
    /// Distance from one key to the next. The cap is smaller by KeyGap on its right and bottom: a
    /// key of width 1 is 45 wide, and the space bar of width 9 is 9 * 50 - 5 = 445.
    /// </summary>
    private const float Unit = 50f;
    private const float KeyGap = 5f;
    /// <summary>
    /// 18.5 is the width of the longest row, the last one, so the keyboard is 925 wide and starts
    /// at x = 237.5. The same number places the mouse and the right label column below, and has to
    /// change there too if a longer row is added.
    /// </summary>
    private static readonly Vector2 KeyboardOrigin = new((CardWidth - 18.5f * Unit) / 2f, 150f);

    private static SceneObject KeyboardPicture(LayoutRect card, SceneObject line)
    {
        var root = LayoutRect.Create("KeyboardMouse picture", card).FillParent();
        // Made first, so that the leader lines pass behind the keys.
        var labels = LayoutRect.Create("Labels", root).FillParent();
        var keys = new List<KeyboardKeyVisual>();
        // Filled while the keys are laid out and read by the labels afterwards, so the labels can
        // only be made after the loop.
        var centres = new Dictionary<Key, Vector2>();
        var y = KeyboardOrigin.Y;
        for (var row = 0; row < Rows.Length; row++)
        {
            var x = KeyboardOrigin.X;
            foreach (var (key, width) in Rows[row])
            {
                if (key != Key.None)
                {
                    var min = new Vector2(x, y);
                    var max = new Vector2(x + width * Unit - KeyGap, y + Unit - KeyGap);
                    keys.Add(KeyCap(root, key, min, max));
                    centres[key] = (min + max) / 2f;
                }
                // Gaps move the position on as well. In the fifth row, 15 units of keys and a gap
                // of 1.5 put the up arrow at 16.5, right above the down arrow, which follows 15
                // units, a gap of 0.5 and the left arrow.
                x += width * Unit;
            }
            // The function row stands a little apart.
            y += row == 0 ? Unit + 14f : Unit;
        }
        root.SceneObject.AddComponent<KeyboardVisual>(v =>
        {
            v._keyVisuals.AddRange(keys);
            v._defaultColor = Ink;
            v._movementColor = new Color(0.45f, 0.68f, 0.98f);
            v._resetLevelColor = new Color(1f, 0.62f, 0.25f);
            v._undoColor = new Color(0.98f, 0.52f, 0.74f);
            v._escapeBackColor = new Color(0.96f, 0.38f, 0.33f);
            v._openSettingsColor = new Color(1f, 0.86f, 0.2f);
            v._submitColor = new Color(0.47f, 0.85f, 0.42f);
        });

        // The mouse beside the arrows: it works the menus and, by dragging, moves.
        var mouseAt = KeyboardOrigin + new Vector2(18.5f * Unit + 80f, 4.6f * Unit);
        var mouse = Rect(root, "Mouse", mouseAt - new Vector2(45, 70), mouseAt + new Vector2(45, 70)).SceneObject.AddComponent<GlyphImage>();
        mouse.Ink = Ink;
        mouse.Face = Body;
        mouse.Sprite = new GlyphSprite("Picture/Mouse", GlyphShape.Mouse, GlyphPart.None, "", false);

        var keyboardLeft = KeyboardOrigin.X - 30f;
        var keyboardRight = KeyboardOrigin.X + 18.5f * Unit + 30f;
        var top = 70f;
        // The six rows, the extra 14 added after the function row in the loop, and 45 units of
        // space: 150 + 300 + 14 + 45 = 509. The 14 has to match the one in the loop.
        var bottom = KeyboardOrigin.Y + 6 * Unit + 14f + 45f;
        // A key that is no longer in Rows makes this lookup throw. The same goes for F8, which is
        // used below only for its position.
        ControlSchemeLabel Label(string name, Key key, Vector2 at, bool onLeft) => SchemeLabel(labels, name, centres[key], at, onLeft, line);
        var escape = Label("Escape label", Key.Escape, new Vector2(centres[Key.Escape].X + 40f, top), false);
        var f1 = Label("F1 label", Key.F1, new Vector2(centres[Key.F1].X + 320f, top + 40f), false);
        // The line starts at R, but the text stands above the function row, 120 to the right of
        // F8, at x = 830.
        var r = Label("R label", Key.R, new Vector2(centres[Key.F8].X + 120f, top), false);
        // One label serves the whole movement group, with its line drawn to A, the group's
        // leftmost key.
        var wasd = Label("WASD label", Key.A, new Vector2(keyboardLeft, centres[Key.A].Y), true);
        // The mouse starts only 5 units right of this column and spans y 310 to 450. Raised by 110
        // to y = 226.5, this label passes above it, and the arrows label at 509 passes below.
        var enter = Label("Enter label", Key.Enter, new Vector2(keyboardRight, centres[Key.Enter].Y - 110f), false);
        var z = Label("Z label", Key.Z, new Vector2(keyboardLeft, bottom), true);
        var space = Label("Space label", Key.Space, new Vector2(centres[Key.Space].X + 60f, bottom), false);
        var arrows = Label("Arrows label", Key.DownArrow, new Vector2(keyboardRight, bottom), false);
        root.SceneObject.AddComponent<KeyboardSchemeVisual>(v =>
        {
            v._escapeLabel = escape;
            v._f1KeyKeyLabel = f1;
            v._rKeyLabel = r;
            v._wasdLabel = wasd;
            v._enterLabel = enter;
            v._zKeyLabel = z;
            v._spaceLabel = space;
            v._arrowsLabel = arrows;
        });
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>
    /// Makes the parts of one key and hands them to its KeyboardKeyVisual. The caption's text and
    /// the cap's fill are not set here.
    /// </summary>
    private static KeyboardKeyVisual KeyCap(LayoutRect root, Key key, Vector2 min, Vector2 max)
    {
        var rect = Rect(root, KeyNames.Name(key), min, max);
        var group = rect.SceneObject.AddComponent<PanelGroup>();
        group.BlocksPointer = false;
        var cap = rect.SceneObject.AddComponent<Image>();
        cap.CornerRadius = 9f;
        cap.BorderColor = Ink;
        cap.BorderWidth = 2.5f;
        cap.RaycastTarget = false;
        var text = LayoutRect.Create("Caption", rect).FillParent().SceneObject.AddComponent<Label>();
        text.RichText = false;
        text.Wrap = false;
        // Captions of four or more characters get the smaller font so that they fit on their cap.
        text.FontSize = KeyboardKeyVisual.Caption(key).Length > 3 ? 17f : 24f;
        text.Align = TextAlign.Center;
        text.VerticalAlign = VerticalAlign.Middle;
        text.RaycastTarget = false;
        return rect.SceneObject.AddComponent<KeyboardKeyVisual>(k =>
        {
            k._keyCode = key;
            k._text = text;
            k._buttonImage = cap;
            k._canvasGroup = group;
        });
    }

    // ------------------------------------------------------------------ shared

    /// <summary>
    /// A label for the element at <paramref name="element"/> whose text starts at (right of the column) or ends
    /// at (left of it) <paramref name="labelAt"/>, joined to the element by a bent line.
    /// </summary>
    private static ControlSchemeLabel SchemeLabel(LayoutRect parent, string name, Vector2 element, Vector2 labelAt, bool onLeft, SceneObject line)
    {
        var holder = LayoutRect.Create(name, parent).FillParent();
        // A 2 by 2 rectangle centred on the element, which gives the line a target of its own that
        // does not depend on the size of the button or key.
        var target = Rect(holder, "Element", element - new Vector2(1), element + new Vector2(1));
        var labelRect = LayoutRect.Create("Label", target);
        labelRect.AnchorMin = labelRect.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot lies on the side facing the picture, so text of any length grows away from it:
        // a left label ends at labelAt and a right one starts there.
        labelRect.Pivot = new Vector2(onLeft ? 1f : 0f, 0.5f);
        // The label is a child of the element's rectangle, so its place is given relative to it.
        // Level's left stick at (625, 380) with its label at (390, 400) gives (-235, 20).
        labelRect.AnchoredPosition = labelAt - element;
        labelRect.SizeDelta = new Vector2(340f, 80f);
        var text = LayoutRect.Create("Text", labelRect).FillParent();
        // Keeps 12 units free between the text and the end of the line, on the side that faces the
        // picture.
        text.OffsetMin = new Vector2(onLeft ? 0f : 12f, 0f);
        text.OffsetMax = new Vector2(onLeft ? -12f : 0f, 0f);
        var label = text.SceneObject.AddComponent<Label>();
        label.FontSize = LabelFont;
        label.Color = Ink;
        label.Align = onLeft ? TextAlign.Right : TextAlign.Left;
        label.VerticalAlign = VerticalAlign.Middle;
        label.RaycastTarget = false;
        return holder.SceneObject.AddComponent<ControlSchemeLabel>(l =>
        {
            l._buttonTarget = target;
            l._labelTarget = labelRect;
            l._labelText = label;
            l._pointBOffset = 0.3f;
            l._lineRendererPrefab = line;
        });
    }

    /// <summary>A rectangle from <paramref name="min"/> to <paramref name="max"/> in its parent's units, from the top left.</summary>
    private static LayoutRect Rect(LayoutRect parent, string name, Vector2 min, Vector2 max) =>
        LayoutRect.Create(name, parent).Place(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    // ------------------------------------------------------------------ the strip

    /// <summary>The in-play strip in the bottom left: move, restart and undo with their glyphs.</summary>
    public static ControlHelpPanel BuildStrip(LayoutRect overlay)
    {
        const float height = 76f;
        const float glyph = 56f;
        // A light strip: the glyphs are drawn in black ink.
        var pill = SceneUi.Box(overlay, "Controls help", new Vector2(0, 1), new Vector2(40, -36), new Vector2(800, height), Card with { A = 0.94f }, 26f, new Vector2(0, 1)).Layout;
        var strip = LayoutRect.Create("Strip", pill);
        strip.AnchorMin = strip.AnchorMax = new Vector2(0, 0.5f);
        strip.Pivot = new Vector2(0, 0.5f);
        strip.AnchoredPosition = new Vector2(24, 0);
        strip.SizeDelta = new Vector2(700, glyph);
        // Slots and captions are all made at the same left position. This list records their order
        // from left to right, and ControlHelpPanel receives it as its layout order.
        var order = new List<LayoutRect>();
        GlyphImage Slot(string name)
        {
            var rect = LayoutRect.Create(name, strip);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
            rect.Pivot = new Vector2(0, 0.5f);
            rect.SizeDelta = new Vector2(glyph, glyph);
            order.Add(rect);
            return rect.SceneObject.AddComponent<GlyphImage>();
        }
        // The localization term doubles as the object's name.
        void Caption(string term)
        {
            var rect = LayoutRect.Create(term, strip);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
            rect.Pivot = new Vector2(0, 0.5f);
            rect.SizeDelta = new Vector2(420, glyph);
            var label = SceneUi.Term(rect, term, 32f, Ink, TextAlign.Left);
            label.Wrap = false;
            order.Add(rect);
        }
        // The order of these calls is the order in the strip: four movement glyphs and their
        // caption, then restart and undo, each followed by its own caption.
        var up = Slot("Up");
        var leftGlyph = Slot("Left");
        var down = Slot("Down");
        var rightGlyph = Slot("Right");
        Caption(ControlTerms.MoveLocKey);
        var restart = Slot("Restart");
        Caption(ControlTerms.ResetLocKey);
        var undo = Slot("Undo");
        Caption(ControlTerms.UndoLocKey);

        return pill.SceneObject.AddComponent<ControlHelpPanel>(c =>
        {
            c._moveUpSprite = up;
            c._moveLeftSprite = leftGlyph;
            c._moveDownSprite = down;
            c._moveRightSprite = rightGlyph;
            c._restartSprite = restart;
            c._undoSprite = undo;
            c._layoutOrder.AddRange(order);
            c._padding = 48f;
        });
    }
}
