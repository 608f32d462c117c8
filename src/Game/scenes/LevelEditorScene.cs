/*
 * Builds the level editor scene as two separate trees plus one controller that holds them both.
 * Build creates the editor tree with its camera, tile map and two line renderers, and collects the
 * map, the lines and the tile palette in a ComponentContainer. BuildGameRoot makes the second
 * tree, a lit floor with its own camera. The controller comes last because it needs both roots,
 * the editor camera and the container.
 */
using System.Numerics;
using LevelEdit;
using Vellowick.Engine;

/// <summary>
/// The level editor: a tile map seen straight on by an orthographic camera, its two teleport lines, the palette's
/// tile assets and the controller, under the root "Editor"; the root "Game", which P shows instead, holds a camera
/// over an empty board.
/// </summary>
public static class LevelEditorScene
{
    public const string Name = "LevelEditor";

    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color BackdropTop = new(0.2f, 0.24f, 0.32f);
    private static readonly Color BackdropBottom = new(0.1f, 0.12f, 0.17f);
    private static readonly Color PlacingLine = new(1f, 0.86f, 0.3f);
    private static readonly Color HoverLine = new(0.55f, 1f, 0.95f);
    private static readonly Color BoardFloor = new(0.5f, 0.62f, 0.4f);

    public static void Build(Scene scene)
    {
        var editorRoot = new SceneObject("Editor");
        var camera = editorRoot.CreateChild("Main Camera").AddComponent<Camera>();
        // Only this camera gets the main camera tag; the board camera in the other tree goes
        // without it.
        camera.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 6f;
        camera.BackgroundColor = BackdropTop;
        camera.BackgroundBottom = BackdropBottom;
        // Looking along +z at the map's plane; the cells round the origin sit below the panel.
        camera.Transform.Position = new Vector3(0.5f, 1.5f, -10f);

        var tilemap = editorRoot.CreateChild("Tilemap").AddComponent<Tilemap>();
        // The callback also creates the two lines, as children of the editor root, so they are
        // hidden along with the editor.
        var container = editorRoot.AddComponent<ComponentContainer>(c =>
        {
            c.Tilemap = tilemap;
            c.PlacingLineRenderer = Line(editorRoot, "Placing line", PlacingLine);
            c.HoverLineRenderer = Line(editorRoot, "Hover line", HoverLine);
            c.StartTile = new TileAsset("Start", new Color(0.3f, 0.68f, 0.36f), TileMark.Triangle, White, "s");
            c.FloorTile = new TileAsset("Floor", new Color(0.8f, 0.66f, 0.46f), TileMark.Cross, new Color(0.35f, 0.24f, 0.14f), "x");
            c.SolidTile = new TileAsset("Solid", new Color(0.72f, 0.73f, 0.72f), TileMark.None, new Color(0.2f, 0.2f, 0.22f), "d");
            c.WallTile = new TileAsset("Wall", new Color(0.3f, 0.32f, 0.38f), TileMark.Bars, new Color(0.66f, 0.68f, 0.74f), "w");
            c.SlipperyTile = new TileAsset("Glide", new Color(0.62f, 0.86f, 0.97f), TileMark.Stripes, new Color(0.15f, 0.4f, 0.62f), "g");
            c.JumpTile = new TileAsset("Jump", new Color(0.96f, 0.58f, 0.2f), TileMark.Chevron, new Color(0.4f, 0.18f, 0.05f), "j");
            c.ToggleTile = new TileAsset("Toggle", new Color(0.55f, 0.36f, 0.78f), TileMark.Dot, White, "o");
            // This tile and the plain toggle differ in their last argument only by case, "O"
            // against "o". The last arguments are distinct across the palette, and a new tile
            // should keep them so.
            c.ToggleTileInverse = new TileAsset("Toggle inverse", new Color(0.86f, 0.78f, 0.96f), TileMark.Ring, new Color(0.45f, 0.25f, 0.65f), "O");
            c.TeleportTile = new TileAsset("Teleport", new Color(0.16f, 0.7f, 0.68f), TileMark.Diamond, White, "t");
            c.KeyTile = new TileAsset("Key", new Color(0.98f, 0.84f, 0.26f), TileMark.Square, new Color(0.45f, 0.32f, 0.02f), "k");
            c.LockTile = new TileAsset("Lock", new Color(0.55f, 0.36f, 0.22f), TileMark.Frame, new Color(0.98f, 0.84f, 0.26f), "l");
            c.FinishTile = new TileAsset("Finish", new Color(0.86f, 0.24f, 0.26f), TileMark.Checks, White, "f");
        });

        var gameRoot = BuildGameRoot();
        // The controller stands on an object outside both roots, so switching either root off does
        // not switch off the controller.
        new SceneObject(nameof(LevelEditController)).AddComponent<LevelEditController>(c =>
        {
            c.mainCamera = camera;
            c.editorParent = editorRoot;
            c.gameParent = gameRoot;
            c.components = container;
        });
    }

    private static LineRenderer Line(SceneObject parent, string name, Color color)
    {
        var line = parent.CreateChild(name).AddComponent<LineRenderer>();
        line.Width = 0.1f;
        line.Color = color;
        // The ribbon faces the camera, which looks along +z.
        line.Normal = -Vector3.UnitZ;
        // A line starts hidden and without points set here; whoever uses it has to enable it.
        line.Enabled = false;
        return line;
    }

    /// <summary>A camera over an empty board of plain floor, lit by a sun.</summary>
    private static SceneObject BuildGameRoot()
    {
        var root = new SceneObject("Game");
        var camera = root.CreateChild("Board Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var view = Quaternion.CreateFromYawPitchRoll(0.6f, 0.75f, 0f);
        camera.Transform.Rotation = view;
        // Steps back 20 units from the origin against the viewing direction, so the origin stays
        // in the middle of the view whatever the angles are. With yaw 0.6 and pitch 0.75, in
        // radians, the camera lands near (-8.3, 13.6, -12.1), above the board and looking down.
        camera.Transform.Position = -Vector3.Transform(Vector3.UnitZ, view) * 20f;
        var sun = root.CreateChild("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0f);
        var board = Primitives.Create(PrimitiveShape.Cube, "Empty board", BoardFloor, root);
        // The cube is one unit high, so a centre at -0.5 puts its top face at y = 0, and the scale
        // of 6 makes the floor run from -3 to 3 both ways.
        board.Transform.Position = new Vector3(0f, -0.5f, 0f);
        board.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        return root;
    }
}
