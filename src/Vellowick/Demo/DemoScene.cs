/*
 * Builds a complete scene in code: ambient light, camera, sun, floor, props, texts and an
 * interface panel. Build is the entry point and reads Effects once, so that must be set
 * beforehand. The helpers share one layout in which floor cell (x, y) is centred on world (x, 0,
 * y) and tile tops lie at height 0. BuildPanel runs last because it reports the switches Build has
 * put on the camera. After that, the code here that runs per frame is Spinner, which turns the
 * coin.
 */
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Vellowick.Demo;

/// <summary>
/// A small diorama that shows what the renderer draws: a tiled floor under a warm sun, every primitive, a
/// built mesh, a glass block, a spinning coin, a label in the world, text on the screen and a small interface
/// panel.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The camera's picture switches (from the command line); null keeps the component's defaults.</summary>
    public static EffectChoice? Effects { get; set; }

    /// <summary>
    /// Cells are one unit apart, so x runs from 0 to 6 and Rows extends along world z from 0 to 4.
    /// The props use literal positions in this grid and do not move when these counts change.
    /// </summary>
    private const int Columns = 7;
    private const int Rows = 5;

    // A cell of water instead of a floor tile.
    private const int PondX = 2;
    private const int PondY = 3;

    // The first world's palette and the game's shared colours.
    private static readonly WorldPalette Palette = WorldPalette.Jungle;
    /// <summary>
    /// Static fields are initialised in the order they are written, so Palette must stay above the
    /// fields that read it.
    /// </summary>
    private static readonly Color Moss = Palette.Floor;
    private static readonly Color MossDark = Palette.FloorAlt;
    private static readonly Color Soil = Palette.Earth;
    private static readonly Color Bark = Colours.Bark;
    private static readonly Color Leaf = Colours.Leaf;
    private static readonly Color Stone = Colours.CoolStone;
    private static readonly Color Terracotta = Colours.Terracotta;
    private static readonly Color Gold = Colours.Gold;
    private static readonly Color Sky = Palette.SkyTop;
    private static readonly Color Valley = Palette.SkyBottom;

    public static void Build(Scene scene)
    {
        // Tiles are centred on whole numbers, so the middle of 7 by 5 cells is (3, 0, 2), not
        // (3.5, 0, 2.5).
        var centre = new Vector3((Columns - 1) * 0.5f, 0f, (Rows - 1) * 0.5f);

        var settings = World.Current.RenderSettings;
        settings.AmbientSky = Palette.AmbientSky;
        settings.AmbientEquator = Palette.AmbientEquator;
        settings.AmbientGround = Palette.AmbientGround;
        settings.AmbientIntensity = 0.85f;

        // Shared by the camera and the title label, which keeps the label parallel to the picture.
        var view = Turn(35f, 42f);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3.45f;
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        camera.Clear = CameraClear.Gradient;
        camera.BackgroundColor = Sky;
        camera.BackgroundBottom = Valley;
        cameraObject.Transform.Rotation = view;
        // Steps back 20 units from the aim point along the viewing direction, local +z turned by
        // view, which is about (0.43, -0.67, 0.61). The camera lands near (-5.5, 13.1, -10.2).
        // With an orthographic camera the distance does not change the size of things; it has to
        // keep the whole scene between the clip planes at 0.1 and 100.
        cameraObject.Transform.Position = centre + new Vector3(0, -0.25f, 0) - Vector3.Transform(Vector3.UnitZ, view) * 20f;
        var effects = cameraObject.AddComponent<CameraEffects>();
        // Without a choice the component keeps its own defaults, which BuildPanel then reads back
        // from it.
        if (Effects is { } choice)
        {
            effects.PostProcessing = choice.PostProcessing;
            effects.Bloom = choice.Bloom;
            effects.AntiAliasing = choice.AntiAliasing;
            effects.AmbientOcclusion = choice.AmbientOcclusion;
        }

        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = Palette.Sun;
        sun.Intensity = 1.05f;
        sun.Shadows = true;
        sunObject.Transform.Rotation = Turn(-35f, 52f);

        BuildFloor(centre);
        BuildProps();

        var label = new SceneObject("Title Label");
        // z is 4.7, just past the earth slab's edge at 4.65, so the text stands behind the board.
        label.Transform.Position = new Vector3(4.9f, 0.6f, Rows - 0.3f);
        label.Transform.Rotation = view;
        var text3D = label.AddComponent<TextLabel3D>();
        text3D.Text = "Vellowick";
        text3D.FontSize = 0.7f;
        text3D.Color = Colours.Cream;

        var title = new SceneObject("Screen Title").AddComponent<ScreenText>();
        title.Text = "Renderer demonstration";
        title.FontSize = 28f;
        title.Anchor = ScreenAnchor.TopLeft;
        title.Offset = new Vector2(24, 20);
        title.Color = new Color(1f, 1f, 0.96f);

        var hint = new SceneObject("Screen Hint").AddComponent<ScreenText>();
        hint.Text = "primitives · built mesh · glass · sun and shadow · text";
        hint.FontSize = 18f;
        hint.Anchor = ScreenAnchor.BottomRight;
        hint.Align = TextAlign.Right;
        // Negative offsets pull the text in from the right and bottom edges, mirroring the
        // positive ones of the title at the top left.
        hint.Offset = new Vector2(-24, -18);
        hint.Color = new Color(0.93f, 0.97f, 0.92f, 0.9f);

        BuildPanel(effects);
    }

    private static readonly Color PanelFill = new(0.09f, 0.15f, 0.15f, 0.8f);
    private static readonly Color PanelEdge = new(0.85f, 0.95f, 0.88f, 0.45f);
    private static readonly Color Ink = Colours.Ink;
    private static readonly Color Paper = Colours.Cream;

    /// <summary>A rounded panel in the top-right corner: a title, two buttons, a slider and the picture switches in use.</summary>
    private static void BuildPanel(CameraEffects effects)
    {
        var canvas = LayoutRect.Create("Demo Canvas");
        // Sizes and positions in the panel are in units of this 1920 by 1080 reference.
        canvas.SceneObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);

        var panel = LayoutRect.Create("Panel", canvas);
        // Anchors and pivot share the top-right corner, with y counted downwards. At the reference
        // size the panel covers x from 1412 to 1872 and y from 120 to 540.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(1, 0);
        panel.AnchoredPosition = new Vector2(-48, 120);
        panel.SizeDelta = new Vector2(460, 420);
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = PanelFill;
        back.CornerRadius = 26;
        back.BorderWidth = 3;
        back.BorderColor = PanelEdge;

        Text(panel, "Title", "Pause", 34, 44, 30, 380, 52, Paper, TextAlign.Left);
        // The buttons are 372 wide and start at 44, which leaves the same 44 on the right of the
        // 460-wide panel. Each is 66 high, so 104 and 188 leave a gap of 18.
        Button(panel, "Resume Button", "Resume", 44, 104, new Color(0.97f, 0.8f, 0.38f));
        Button(panel, "Restart Button", "Restart", 44, 188, new Color(0.55f, 0.8f, 0.74f));

        Text(panel, "Music Label", "Music", 26, 44, 272, 140, 36, Paper, TextAlign.Left);
        var track = LayoutRect.Create("Music Slider", panel).Place(44, 318, 372, 14);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = new Color(0.02f, 0.05f, 0.05f, 0.55f);
        // Half the track's height of 14, which rounds its ends fully; the knob's 17 is likewise
        // half of 34 and makes it a circle.
        trackImage.CornerRadius = 7;
        var fill = LayoutRect.Create("Fill", track);
        // Anchored to all four corners with no extra size, the fill starts out covering the whole
        // track.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = new Color(0.97f, 0.8f, 0.38f);
        fillImage.CornerRadius = 7;
        var handle = LayoutRect.Create("Handle", track);
        handle.AnchorMin = handle.AnchorMax = handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = new Vector2(34, 34);
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Color = Paper;
        knob.CornerRadius = 17;
        knob.BorderWidth = 3;
        knob.BorderColor = new Color(0.62f, 0.47f, 0.16f);
        // Added once the fill and handle exist, and given its value last, when both parts are
        // already assigned.
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.Value = 0.7f;

        // Read from the component rather than from Effects, so the label is also right when
        // Effects is null and the defaults apply.
        var switches = new List<string>();
        if (effects.PostProcessing)
            switches.Add("post-processing");
        if (effects.Bloom)
            switches.Add("bloom");
        if (effects.AntiAliasing)
            switches.Add("antialiasing");
        if (effects.AmbientOcclusion)
            switches.Add("ambient occlusion");
        // Bloom and antialiasing alone give "Picture: bloom · antialiasing".
        var line = switches.Count == 0 ? "Picture: plain" : "Picture: " + string.Join(" · ", switches);
        Text(panel, "Picture Label", line, 20, 44, 356, 380, 50, new Color(0.85f, 0.93f, 0.88f, 0.85f), TextAlign.Left);
    }

    /// <summary>
    /// Position and size are relative to the parent rect. The label is returned so that a caller
    /// can adjust it further, as Button does.
    /// </summary>
    private static Label Text(LayoutRect parent, string name, string text, float size, float x, float y, float w, float h, Color colour, TextAlign align)
    {
        var label = LayoutRect.Create(name, parent).Place(x, y, w, h).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Align = align;
        label.VerticalAlign = VerticalAlign.Middle;
        return label;
    }

    private static void Button(LayoutRect parent, string name, string caption, float x, float y, Color colour)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, 372, 66);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = 18;
        image.BorderWidth = 2;
        image.BorderColor = new Color(0, 0, 0, 0.25f);
        // The type argument names the engine's Button component, not this method.
        rect.SceneObject.AddComponent<Button>();
        var label = Text(rect, "Caption", caption, 28, 0, 0, 372, 66, Ink, TextAlign.Center);
        // The caption covers the button's whole face, so it is taken out of pointer hits to leave
        // them to the button beneath.
        label.RaycastTarget = false;
    }

    /// <summary>A rotation turning <paramref name="yaw"/> degrees about y after tilting <paramref name="pitch"/> degrees down.</summary>
    private static Quaternion Turn(float yaw, float pitch) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);

    /// <summary>
    /// The board itself is not moved, so its children's local positions are also world positions,
    /// and centre can be used directly for the earth.
    /// </summary>
    private static void BuildFloor(Vector3 centre)
    {
        var board = new SceneObject("Board");
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                // Leaves a hole for the pond, so 34 tiles are made for 35 cells.
                if (x == PondX && y == PondY)
                    continue;
                // Neighbouring cells differ by one in x + y, so the two colours alternate like a
                // chessboard.
                var tile = Primitives.Create(PrimitiveShape.Cube, $"Tile {x},{y}", (x + y) % 2 == 0 ? Moss : MossDark, board);
                // A height of 0.3 centred at -0.15 puts the top exactly at 0, the level the props
                // stand on. The 0.96 width leaves a 0.04 gap between tiles.
                tile.Transform.LocalPosition = new Vector3(x, -0.15f, y);
                tile.Transform.LocalScale = new Vector3(0.96f, 0.3f, 0.96f);
            }
        }
        var pond = Primitives.Create(PrimitiveShape.Plane, "Pond", new Color(0.25f, 0.55f, 0.72f), board);
        pond.Transform.LocalPosition = new Vector3(PondX, -0.1f, PondY);
        // Sized for a plane mesh ten units across: 10 × 0.096 gives the 0.96 of a tile. The water
        // lies 0.1 below the tile tops.
        pond.Transform.LocalScale = new Vector3(0.096f, 1f, 0.096f);
        // The earth the tiles sit on, a little larger than the board.
        var earth = Primitives.Create(PrimitiveShape.Cube, "Earth", Soil, board);
        // The slab's top is at -0.43 + 0.125 = -0.305, a little under the tile bottoms at -0.3, so
        // the two faces do not coincide and flicker.
        earth.Transform.LocalPosition = centre + new Vector3(0, -0.43f, 0);
        earth.Transform.LocalScale = new Vector3(Columns + 0.3f, 0.25f, Rows + 0.3f);
    }

    /// <summary>
    /// Whatever rests on the floor has a centre height of half its vertical scale; the pillar, 0.9
    /// high, sits at 0.45. Change both numbers together or the prop sinks or floats.
    /// </summary>
    private static void BuildProps()
    {
        // A tree: a trunk and a cone of leaves.
        var trunk = Primitives.Create(PrimitiveShape.Cylinder, "Trunk", Bark);
        trunk.Transform.Position = new Vector3(0, 0.25f, 4);
        trunk.Transform.LocalScale = new Vector3(0.22f, 0.5f, 0.22f);
        var crown = Primitives.Create(PrimitiveShape.Cone, "Crown", Leaf);
        // The crown starts at 0.45 if the cone is centred on its position, slightly below the
        // trunk's top at 0.5, so no gap shows.
        crown.Transform.Position = new Vector3(0, 0.95f, 4);
        crown.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);

        var pillar = Primitives.Create(PrimitiveShape.Cylinder, "Pillar", Stone);
        pillar.Transform.Position = new Vector3(6, 0.45f, 3);
        pillar.Transform.LocalScale = new Vector3(0.55f, 0.9f, 0.55f);

        var boulder = Primitives.Create(PrimitiveShape.Sphere, "Boulder", Terracotta);
        boulder.Transform.Position = new Vector3(4, 0.38f, 3);
        boulder.Transform.LocalScale = new Vector3(0.76f);

        var crate = Primitives.Create(PrimitiveShape.Cube, "Crate", new Color(0.62f, 0.45f, 0.26f));
        crate.Transform.Position = new Vector3(5, 0.3f, 1);
        crate.Transform.LocalScale = new Vector3(0.6f);
        // Radians, about 17 degrees, whereas Turn takes degrees.
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        // A little figure: a capsule body with a nose so its facing reads.
        var figure = Primitives.Create(PrimitiveShape.Capsule, "Figure", new Color(0.35f, 0.55f, 0.85f));
        figure.Transform.Position = new Vector3(2, 0.45f, 2);
        figure.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1.2f);
        var nose = Primitives.Create(PrimitiveShape.Sphere, "Nose", new Color(0.95f, 0.72f, 0.55f), figure);
        // The nose is a child, so the figure's scale applies to it: -0.27 × 1.2 puts it 0.32
        // towards -z, the side the camera looks from, and 0.12 × 0.9 puts it 0.11 up.
        nose.Transform.LocalPosition = new Vector3(0, 0.12f, -0.27f);
        nose.Transform.LocalScale = new Vector3(0.1f);

        // The finish: an arrow built from vertex data, lying on its tile.
        var arrow = new SceneObject("Finish Arrow");
        // Raised by 0.01 because the mesh is flat and would otherwise share a plane with the
        // tile's top.
        arrow.Transform.Position = new Vector3(6, 0.01f, 0);
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.Mesh = ArrowMesh();
        arrowRenderer.SharedMaterial = new Material("Finish", Color.White);

        // A pane of glass in front of a lantern that glows on its own.
        var lantern = Primitives.Create(PrimitiveShape.Sphere, "Lantern", new Color(1f, 0.62f, 0.25f), shader: ShaderKind.Unlit);
        lantern.Transform.Position = new Vector3(1, 0.25f, 0);
        lantern.Transform.LocalScale = new Vector3(0.3f);
        var glass = Primitives.Create(PrimitiveShape.Cube, "Glass", new Color(0.7f, 0.9f, 1f, 0.35f), shader: ShaderKind.Transparent);
        glass.Transform.Position = new Vector3(3, 0.35f, 0);
        glass.Transform.LocalScale = new Vector3(0.7f);
        var sign = Primitives.Create(PrimitiveShape.Quad, "Sign", new Color(0.95f, 0.9f, 0.75f));
        sign.Transform.Position = new Vector3(0, 0.4f, 1.1f);
        sign.Transform.LocalScale = new Vector3(0.6f, 0.5f, 1f);
        sign.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // The coin turns slowly; it is bright on its own.
        var coin = Primitives.Create(PrimitiveShape.Cylinder, "Coin", Gold);
        coin.Transform.Position = new Vector3(3, 0.5f, 2);
        var spinner = coin.AddComponent<Spinner>();
        // The quarter turn stands the flat cylinder on its edge. It has to go in Tilt, because
        // Spinner overwrites the local rotation at each update and a pose set on the transform
        // would be lost.
        spinner.Tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        coin.Transform.LocalScale = new Vector3(0.55f, 0.08f, 0.55f);
        // Relies on Primitives.Create having given the coin a renderer with a material; if either
        // were missing, this line would throw.
        coin.GetComponent<MeshRenderer>()!.SharedMaterial!.SetColor(Material.EmissionProperty, Colours.GoldGlow);
    }

    /// <summary>A flat arrow pointing along +z, coloured from its tail to its tip.</summary>
    private static Mesh ArrowMesh()
    {
        var tail = new Color(0.95f, 0.85f, 0.3f);
        var tip = new Color(1f, 0.45f, 0.2f);
        // Vertices 0 to 3 are the shaft and 4 to 6 the head, and Colors must hold one entry per
        // vertex in the same order. The parts share no vertices, so each keeps a flat colour with
        // a sharp change at z 0.05; shared vertices would blend the two.
        var mesh = new Mesh("Arrow")
        {
            Vertices =
            [
                new(-0.12f, 0, -0.35f), new(0.12f, 0, -0.35f), new(0.12f, 0, 0.05f), new(-0.12f, 0, 0.05f),
                new(-0.3f, 0, 0.05f), new(0.3f, 0, 0.05f), new(0, 0, 0.4f),
            ],
            // Clockwise seen from above, so the arrow faces up.
            Triangles = [0, 3, 2, 0, 2, 1, 4, 6, 5],
            Colors = [tail, tail, tail, tail, tip, tip, tip],
        };
        return mesh;
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// In degrees, and kept between -360 and 360 by the remainder in OnUpdate.
    /// </summary>
    private float _angle;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 60f;

    /// <summary>The pose that is turned (applied before the spin).</summary>
    public Quaternion Tilt { get; set; } = Quaternion.Identity;

    protected override void OnUpdate()
    {
        // Scaling by the frame time makes the speed independent of the frame rate: the default 60
        // gives one turn in six seconds. The remainder stops the angle growing until float
        // rounding makes the motion jerk; 359.5 plus 1 becomes 0.5.
        _angle = (_angle + Speed * Time.DeltaTime) % 360f;
        // The right-hand factor applies first, so the object is tilted and then turned about the
        // vertical. Swapped, the coin would roll in its own plane like a wheel.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f) * Tilt;
    }
}
