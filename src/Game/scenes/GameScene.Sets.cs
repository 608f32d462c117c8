/*
 * Builds two scene trees in code, mostly from primitive shapes, and returns the component that
 * runs each one. BuildWorldMap and BuildChest follow the same course: make a root, place it at its
 * origin, add the scenery, camera, light and black fill beneath it, switch mesh shadows off once
 * the meshes exist, hand the references to WorldMap or ChestOpenSequence, and leave the root
 * inactive for a caller to show. The smaller builders work in their parent's local space and lean
 * on Part for placing and scaling. The chest's timeline holds closures over the objects built
 * here, so those objects must live as long as the timeline does. SetBackdrop lets four chest
 * surroundings share one camera, each writing its own sky when enabled.
 */
using System.Numerics;
using Kestrove.Audio;
using Vellowick.Engine.Audio;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using static SceneUi;

// The two sets of the intros and outros, far from the levels so no level camera sees them: the world map with
// its islands, paths and plane, and the chest with the three relics and their surroundings.
public static partial class GameScene
{
    /// <summary>
    /// The two origins lie 4000 units apart on x. The map camera's far clip is 120 and the chest
    /// camera's is 80, so neither can reach the other's set.
    /// </summary>
    public static readonly Vector3 MapOrigin = new(-2000f, 0f, 0f);
    public static readonly Vector3 ChestOrigin = new(2000f, 0f, 0f);

    /// <summary>
    /// How dark the flight's cover makes the map at its darkest, and how fast the map's fades run. The cover dims
    /// the map as the flight opens and as it lands instead of blacking the window out, and at this pace it is
    /// still darkening when the map gives way to the level, so no frame of the flight is a blank screen.
    /// </summary>
    public const float MapCoverStrength = 0.8f;

    /// <summary>
    /// Goes to WorldMap as its _fadeSpeed, while the strength above becomes the alpha of the
    /// cover's panel group. The summary's promise about blank frames depends on the two together,
    /// so change them as a pair.
    /// </summary>
    public const float MapFadeSpeed = 1.8f;

    // The sets' colours, all from the one palette.
    private static readonly Color Sea = Colours.Sea;
    private static readonly Color SeaDeep = Colours.SeaDeep;
    private static readonly Color Shore = Colours.Shore;
    private static readonly Color Moss = WorldPalette.Jungle.Floor;
    private static readonly Color Leaf = Colours.Leaf;
    private static readonly Color Bark = Colours.Bark;
    private static readonly Color Snow = WorldPalette.Ice.WallTop;
    private static readonly Color IceBlue = WorldPalette.Ice.Floor;
    private static readonly Color Sand = WorldPalette.Desert.Floor;
    private static readonly Color Ochre = Colours.Ochre;
    /// <summary>
    /// Shared by the harbour's land, its rock and the ground of the custom chest surroundings, so a
    /// change here shows in both sets.
    /// </summary>
    private static readonly Color Stone = Colours.Stone;
    /// <summary>
    /// Colours the travel lines and also the plane's wings, tail and fin, which keeps the plane
    /// matched to its route.
    /// </summary>
    private static readonly Color Trail = Colours.Coat;
    private static readonly Color Gold = Colours.Gold;
    /// <summary>
    /// Used for the map's pier as well as the chest, whose darker seams and foot are derived from
    /// it.
    /// </summary>
    private static readonly Color Wood = WorldPalette.Jungle.ChestWood;
    private static readonly Color RelicJungle = Colours.RelicJungle;
    private static readonly Color RelicIce = Colours.RelicIce;
    private static readonly Color RelicDesert = Colours.RelicDesert;
    private static readonly Color RelicCustom = Colours.RelicCustom;

    // ------------------------------------------------------------------ world map

    private static WorldMap BuildWorldMap(SceneObject parent)
    {
        var root = parent.CreateChild("WorldMap");
        // Set before anything is attached; from here on the scenery is placed in local
        // coordinates, so moving the origin moves the whole set.
        root.Transform.Position = MapOrigin;

        var pictureRoot = root.CreateChild("Picture");
        Part(PrimitiveShape.Plane, "Sea", Sea, pictureRoot, Vector3.Zero, new Vector3(9f, 1f, 7f));
        // Lies 0.05 below the sea so the two flat planes do not flicker against each other, and
        // with a scale of 30 against 9 by 7 it shows as deep water round the sea's edge.
        Part(PrimitiveShape.Plane, "Deep", SeaDeep, pictureRoot, new Vector3(0f, -0.05f, 0f), new Vector3(30f, 1f, 30f));
        BuildHarbour(pictureRoot);
        BuildJungleIsland(pictureRoot);
        BuildIceIsland(pictureRoot);
        BuildDesertIsland(pictureRoot);
        var picture = pictureRoot.AddComponent<WorldMapPicture>();

        var lines = root.CreateChild("Lines");
        // Knots share the islands' coordinates because neither the line group nor the picture
        // group is offset from the root. Each route starts where the last one ends, on an island's
        // centre: harbour (-24, -16), jungle (-10, 4), ice (10, 18), desert (24, -8). Moving an
        // island therefore means moving its knots too. The height of 1.2 keeps the line above the
        // land, whose top is at 0.3.
        var toJungle = TravelLine(lines, "ToJungle", new(-24f, 1.2f, -16f), new(-22f, 1.2f, -6f), new(-15f, 1.2f, 0f), new(-10f, 1.2f, 4f));
        var toIce = TravelLine(lines, "ToIce", new(-10f, 1.2f, 4f), new(-6f, 1.2f, 12f), new(2f, 1.2f, 17f), new(10f, 1.2f, 18f));
        var toDesert = TravelLine(lines, "ToDesert", new(10f, 1.2f, 18f), new(20f, 1.2f, 12f), new(26f, 1.2f, 2f), new(24f, 1.2f, -8f));

        var plane = BuildPlane(root);

        var rig = root.CreateChild("CameraRig");
        var view = Rotations.Euler(58f, 0f, 0f);
        var cameraObject = rig.CreateChild("MapCamera");
        cameraObject.Transform.LocalRotation = view;
        // Steps back 40 units against the view direction, so the camera looks straight at the
        // rig's own position. A pitch of 58 degrees gives a forward of about (0, -0.85, 0.53),
        // hence an offset of about (0, 33.9, -21.2). Moving the rig slides the view over the map
        // without changing the angle.
        cameraObject.Transform.LocalPosition = -Vector3.Transform(Vector3.UnitZ, view) * 40f;
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraSettingsController>();
        // With an orthographic view the 40 units of distance do not affect how large the map
        // looks; OrthographicSize does. The distance matters for clipping alone, and must keep the
        // scenery between the near and far planes.
        camera.Orthographic = true;
        camera.OrthographicSize = 9f;
        camera.NearClip = 0.1f;
        camera.FarClip = 120f;
        camera.Depth = 5f;
        camera.Clear = CameraClear.Gradient;
        camera.BackgroundColor = Sea;
        camera.BackgroundBottom = SeaDeep;

        Sun(root, "MapLight", Rotations.Euler(55f, 25f, 0f));

        // The group's alpha scales the fill inside it, so a fully opaque black still leaves a
        // fifth of the map's brightness. The fade code can run its image from 0 to 1 without
        // knowing about that limit. Both pointer settings are off so the cover does not catch
        // clicks while it lies over the window.
        var cover = Canvas("Cover", 10, root);
        cover.SceneObject.AddComponent<PanelGroup>(g =>
        {
            g.Alpha = MapCoverStrength;
            g.BlocksPointer = false;
        });
        var black = Fill(cover, "Black", Color.Black);
        black.RaycastTarget = false;

        // Has to follow the scenery, since it walks the meshes that exist at this moment. A mesh
        // added to the map later would keep its own shadow settings.
        NoShadows(root);
        // May be null when the sound is not available, so _planeSound has to be treated as
        // optional.
        var engineSound = PlaneEngineSource();
        var map = root.AddComponent<WorldMap>(m =>
        {
            m._planeSound = engineSound;
            m._cameraRig = rig.Transform;
            m._plane = plane;
            m._toJungleLine = toJungle;
            m._toIceLine = toIce;
            m._toDesertLine = toDesert;
            m._mapImage = picture;
            m._blackFadeImage = black;
            m._fadeSpeed = MapFadeSpeed;
        });
        // Camera, light, cover and scenery hang from the root, so this one switch hides them
        // together. The engine's audio source is not created under the root and has to be silenced
        // separately.
        root.SetActive(false);
        return map;
    }

    /// <summary>
    /// Looks the clip up through the catalogue and gives back null if the entry, its loop asset or
    /// the clip is missing, so the map can still be built without the sound.
    /// </summary>
    private static AudioSource? PlaneEngineSource()
    {
        var clip = SoundCatalogue.Get<LoopAudioAsset>("PlaneEngine")?.loopSubAsset?.GetClip();
        if (clip is null)
            return null;
        var source = AudioHost.Engine.CreateSource();
        source.Clip = clip;
        source.Loop = true;
        // Starts silent and is not played here; whoever holds the source has to start it and raise
        // the volume.
        source.Volume = 0f;
        source.OutputGroup = AudioMixerManager.GroupOf(AudioMixerGroupType.SFX);
        return source;
    }

    // The start of the journey: a stone quay with its pier and a harbour hut.
    private static void BuildHarbour(SceneObject picture)
    {
        var harbour = Island(picture, "Harbour", new Vector3(-24f, 0f, -16f), Stone, (Vector3.Zero, new Vector2(7f, 6f)), (new Vector3(-1.5f, 0f, 1.2f), new Vector2(4f, 3.5f)));
        // Hangs from the picture, not the harbour, so its position is in map coordinates: 3 to the
        // right of the harbour's centre and 2 further up the map. Moving the harbour will not
        // bring it along.
        Part(PrimitiveShape.Cube, "Pier", Wood, picture, new Vector3(-21f, 0.35f, -14f), new Vector3(3f, 0.2f, 0.8f));
        Part(PrimitiveShape.Cube, "Hut", WorldPalette.Jungle.Frame, harbour, new Vector3(-1.2f, 0.75f, 0.6f), new Vector3(1.6f, 1.1f, 1.3f));
        // A gable roof: a long block turned on its edge, its lower half inside the walls.
        var roof = Part(PrimitiveShape.Cube, "Roof", Colours.Terracotta, harbour, new Vector3(-1.2f, 1.3f, 0.6f), new Vector3(1.8f, 1f, 1f));
        // The block is 1 by 1 in cross-section and its centre sits exactly at the top of the
        // walls, 0.75 + 0.55 = 1.3. On its edge it reaches 0.71 each way, so the ridge stands at
        // about 2.0 and the eaves overhang the walls, which reach 0.65, by about 0.06.
        roof.Transform.LocalRotation = Rotations.Euler(45f, 0f, 0f);
        Rock(harbour, new Vector3(1.8f, 0.2f, -1.2f), 0.9f, Stone, seed: 1);
    }

    // A green island thick with trees and palms, ferns between them and a ruin at its heart.
    private static void BuildJungleIsland(SceneObject picture)
    {
        var island = Island(picture, "JungleIsland", new Vector3(-10f, 0f, 4f), Moss,
            (Vector3.Zero, new Vector2(10f, 8f)), (new Vector3(3.2f, 0f, -1.6f), new Vector2(6f, 5f)), (new Vector3(-3.4f, 0f, 1.4f), new Vector2(5.5f, 4.5f)));
        Part(PrimitiveShape.Sphere, "Hill", WorldPalette.Jungle.FloorAlt, island, new Vector3(-1.5f, 0.3f, 1.5f), new Vector3(5f, 1.6f, 3.6f));
        var trees = new (float X, float Z, float Size)[]
        {
            (-3.2f, 2.4f, 1.3f), (-1.2f, 2.8f, 1.5f), (0.8f, 2.2f, 1.2f), (-4.6f, 0.6f, 1.1f), (2.6f, 0.4f, 1.35f),
            (-2.4f, -0.8f, 1f), (4.4f, -1.6f, 1.1f), (0.4f, -2.2f, 0.9f),
        };
        // Trees standing on the hill are lifted by 0.5 so their trunks are not buried. The test is
        // x within 2 of the hill's centre at -1.5 and z above 0.5: the tree at (-3.2, 2.4) is 1.7
        // away and rises to 0.8, while the one at (0.8, 2.2) is 2.3 away and stays at 0.3. A new
        // tree or a moved hill needs this test checked again. The turn comes from x, which varies
        // the trees without another column in the table.
        foreach (var (x, z, size) in trees)
            JungleTree(island, new Vector3(x, 0.3f + (MathF.Abs(x + 1.5f) < 2f && z > 0.5f ? 0.5f : 0f), z), size, x * 40f);
        foreach (var (x, z, turn) in new[] { (5.6f, 0.2f, 0f), (-5.4f, -1.2f, 140f), (2f, -3.1f, 250f) })
            Palm(island, new Vector3(x, 0.3f, z), 1.2f, turn);
        foreach (var (x, z) in new[] { (-0.8f, 0.6f), (1.6f, -1.2f), (-3.6f, -2f), (3.6f, 1.6f) })
            Fern(island, new Vector3(x, 0.3f, z), 0.9f, x * 30f);
        Ruin(island, new Vector3(1.2f, 0.3f, 0.4f), 0.9f, 20f);
    }

    // A snowy island with glaciers, snow-tipped pines and floes drifting around it.
    private static void BuildIceIsland(SceneObject picture)
    {
        var island = Island(picture, "IceIsland", new Vector3(10f, 0f, 18f), Snow,
            (Vector3.Zero, new Vector2(10f, 7.5f)), (new Vector3(-3f, 0f, -1.4f), new Vector2(5.5f, 4.5f)), (new Vector3(3.2f, 0f, 1.2f), new Vector2(5f, 4f)));
        Part(PrimitiveShape.Cone, "Glacier", IceBlue, island, new Vector3(-1.8f, 1.8f, 1.2f), new Vector3(3.6f, 3.2f, 3.2f));
        // Repeats the glacier's x and z. With both cones centred on their positions, the snow's
        // tip is at 2.75 + 0.675 = 3.425, just over the ice's 1.8 + 1.6 = 3.4, so no ice pokes
        // through. The smaller peak keeps the same margin of 0.025, and a change to one cone calls
        // for the same change to its cap.
        Part(PrimitiveShape.Cone, "GlacierSnow", Snow, island, new Vector3(-1.8f, 2.75f, 1.2f), new Vector3(1.9f, 1.35f, 1.7f));
        Part(PrimitiveShape.Cone, "Peak", IceBlue, island, new Vector3(1.4f, 1.3f, 2.1f), new Vector3(2.6f, 2.2f, 2.4f));
        Part(PrimitiveShape.Cone, "PeakSnow", Snow, island, new Vector3(1.4f, 1.95f, 2.1f), new Vector3(1.35f, 0.95f, 1.25f));
        foreach (var (x, z, size) in new[] { (-4.2f, -0.6f, 1.1f), (-3f, -2.2f, 0.9f), (2.8f, -0.8f, 1.2f), (4.2f, 0.8f, 1f), (0.4f, -1.6f, 0.95f), (-0.8f, -0.2f, 0.8f) })
            Pine(island, new Vector3(x, 0.3f, z), size, x * 35f);
        Crystal(island, new Vector3(3.6f, 0.3f, -2f), 0.9f);
        Rock(island, new Vector3(-4.8f, 0.3f, 1.6f), 0.8f, WorldPalette.Ice.Boulder, seed: 3, snow: true);
        // Floes belong to the picture and use map coordinates around the island's centre at (10,
        // 18), so they stay behind if the island moves. Their height of 0.02 is level with the top
        // of the shallows.
        foreach (var (x, z, size, seed) in new[] { (16.5f, 14f, 1.8f, 4), (17.5f, 21f, 1.4f, 5), (3.5f, 21.5f, 1.6f, 6), (5f, 13.2f, 1.2f, 7), (12.5f, 23.5f, 1.3f, 8) })
            Floe(picture, new Vector3(x, 0.02f, z), size, seed, seed * 50f);
    }

    // A sand island: dunes, a pyramid, cacti and dark rocks, and an oasis under two palms.
    private static void BuildDesertIsland(SceneObject picture)
    {
        var island = Island(picture, "DesertIsland", new Vector3(24f, 0f, -8f), Sand,
            (Vector3.Zero, new Vector2(10f, 8f)), (new Vector3(-3.2f, 0f, 1.8f), new Vector2(5.5f, 4.5f)), (new Vector3(3f, 0f, -2f), new Vector2(6f, 4.5f)));
        Pyramid(island, new Vector3(-1.4f, 0.3f, 1.6f), 1.5f, 15f);
        Pyramid(island, new Vector3(1.6f, 0.3f, 2.6f), 0.9f, 15f);
        Dune(island, new Vector3(2.6f, 0.3f, -1.4f), 1.1f, -20f);
        Dune(island, new Vector3(-3.6f, 0.3f, -0.8f), 0.8f, 30f);
        foreach (var (x, z, size) in new[] { (0.6f, -0.4f, 0.9f), (4.4f, 0.8f, 1f), (-2.2f, -2.6f, 0.8f) })
            Cactus(island, new Vector3(x, 0.3f, z), size, x * 50f);
        Rock(island, new Vector3(-4.4f, 0.3f, 1.8f), 0.9f, WorldPalette.Desert.Wall, seed: 9);
        Rock(island, new Vector3(4.8f, 0.3f, -2.6f), 0.7f, WorldPalette.Desert.Wall, seed: 10);
        // The disc is 0.05 thick around 0.32, so its top is at 0.345, just clear of the sand at
        // 0.3. Any lower and the water would sink into the land.
        Part(PrimitiveShape.Cylinder, "Oasis", Colours.SeaShallow, island, new Vector3(-0.6f, 0.32f, -2.4f), new Vector3(2.2f, 0.05f, 1.5f));
        Palm(island, new Vector3(-1.9f, 0.3f, -2.2f), 1f, 60f);
        Palm(island, new Vector3(0.6f, 0.3f, -3f), 0.85f, 200f);
    }

    /// <summary>
    /// An island of a few overlapping lobes (centre offset, size across x and z): shallows, a beach ring and the land
    /// in its colour. Props are placed on its object, whose top is 0.3 above the sea.
    /// </summary>
    private static SceneObject Island(SceneObject parent, string name, Vector3 at, Color land, params (Vector3 Offset, Vector2 Size)[] lobes)
    {
        var island = parent.CreateChild(name);
        island.Transform.LocalPosition = at;
        // Each lobe is three stacked discs whose tops step up from 0.02 for the shallows to 0.25
        // for the beach and 0.3 for the land. Where lobes overlap, one lobe's land hides the
        // other's beach and shallows, so the rings show round the joint outline alone and the
        // lobes read as one island. For a lobe 10 across, the beach is 11.2 wide and the shallows
        // 13, which leaves rims of 0.6 and 1.5.
        foreach (var (offset, size) in lobes)
        {
            var area = new Vector3(size.X, 0f, size.Y);
            Part(PrimitiveShape.Cylinder, "Shallows", Colours.SeaShallow, island, offset + new Vector3(0f, 0.01f, 0f), area + new Vector3(3f, 0.02f, 3f));
            Part(PrimitiveShape.Cylinder, "Beach", Shore, island, offset + new Vector3(0f, 0.05f, 0f), area + new Vector3(1.2f, 0.4f, 1.2f));
            Part(PrimitiveShape.Cylinder, "Land", land, island, offset + new Vector3(0f, 0.1f, 0f), area + new Vector3(0f, 0.4f, 0f));
        }
        return island;
    }

    /// <summary>
    /// Makes one leg of the journey: a spline through the knots on the object itself, with the line
    /// that draws it on a child. Knots are given in the order of travel.
    /// </summary>
    private static WorldMapTravelLine TravelLine(SceneObject parent, string name, params Vector3[] knots)
    {
        var o = parent.CreateChild(name);
        var spline = o.AddComponent<SplineContainer>();
        spline.Spline = new Spline(knots);
        var lineObject = o.CreateChild("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.Width = 0.35f;
        line.Color = Trail;
        var travel = o.AddComponent<WorldMapTravelLine>(t =>
        {
            t._spline = spline;
            t._lineRenderer = line;
        });
        // Called after the callback has handed over both the spline and the renderer, and with the
        // root already standing at the map's origin. Keep it after both.
        travel.PrecalcPoints();
        return travel;
    }

    // A small propeller plane looking along +z.
    private static SceneObject BuildPlane(SceneObject parent)
    {
        var plane = parent.CreateChild("Plane");
        var body = plane.CreateChild("Body");
        // The scale sits on an inner object, so the outer one that WorldMap receives keeps a scale
        // of 1 and can be moved and turned freely. The wings come out 2.6 across.
        body.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        Part(PrimitiveShape.Cube, "Fuselage", Snow, body, Vector3.Zero, new Vector3(0.36f, 0.32f, 1.3f));
        Part(PrimitiveShape.Cube, "Wings", Trail, body, new Vector3(0f, 0.05f, 0.1f), new Vector3(2f, 0.07f, 0.38f));
        Part(PrimitiveShape.Cube, "Tail", Trail, body, new Vector3(0f, 0.05f, -0.55f), new Vector3(0.75f, 0.06f, 0.22f));
        Part(PrimitiveShape.Cube, "Fin", Trail, body, new Vector3(0f, 0.25f, -0.55f), new Vector3(0.06f, 0.36f, 0.26f));
        // Sits at 0.68, just ahead of the fuselage's nose at 0.65. This end marks the front, so
        // code that aims the plane should point +z along the route.
        Part(PrimitiveShape.Cube, "Propeller", Ink, body, new Vector3(0f, 0f, 0.68f), new Vector3(0.8f, 0.08f, 0.04f));
        return plane;
    }

    // ------------------------------------------------------------------ chest

    private static ChestOpenSequence BuildChest(SceneObject parent)
    {
        var root = parent.CreateChild("Chest");
        root.Transform.Position = ChestOrigin;

        var cameraObject = root.CreateChild("ChestCamera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraSettingsController>();
        camera.FieldOfView = 38f;
        camera.Depth = 5f;
        camera.NearClip = 0.1f;
        camera.FarClip = 80f;
        camera.Clear = CameraClear.Gradient;
        // A starting value, the same as the custom surroundings' sky; the surroundings write their
        // own colours over it when they are enabled.
        camera.BackgroundColor = new Color(0.32f, 0.26f, 0.36f);
        camera.BackgroundBottom = new Color(0.12f, 0.1f, 0.16f);
        var far = new Vector3(0f, 3.2f, -8.5f);
        var near = new Vector3(0f, 2.7f, -6.2f);
        var lookAt = new Vector3(0f, 1.1f, 0f);
        // Starts the camera at the position the timeline gives for its first moment, so there is
        // no jump when the sequence begins. From far to near the distance to the look-at point
        // shrinks from about 8.8 to 6.4.
        PlaceCamera(cameraObject, far, lookAt);

        Sun(root, "ChestLight", Rotations.Euler(40f, 25f, 0f));

        var jungle = Environment(root, "JungleEnvironment", WorldPalette.Jungle, camera, BuildJungleSurroundings);
        // Takes the ice palette with just the floor replaced, so the ground is snow while the
        // patch under the chest keeps the ice world's second floor colour.
        var ice = Environment(root, "IceEnvironment", WorldPalette.Ice with { Floor = Colours.Snow }, camera, BuildIceSurroundings);
        var desert = Environment(root, "DesertEnvironment", WorldPalette.Desert, camera, BuildDesertSurroundings);
        // Built on the jungle palette: ground and sky are replaced, and the patch under the chest
        // still takes its colour from the jungle.
        var custom = Environment(root, "CustomEnvironment", WorldPalette.Jungle with { Floor = Stone, SkyTop = new Color(0.32f, 0.26f, 0.36f), SkyBottom = new Color(0.12f, 0.1f, 0.16f) }, camera,
            e => Rock(e, new Vector3(-3f, 0f, 2.5f), 1.4f, Colours.CoolStone, seed: 20));

        var parts = BuildTreasureChest(root);
        // The order jungle, ice, desert, custom matters, because the relics are handed over by
        // index further down. The timeline moves the four alike, so it need not know which one is
        // shown.
        var relics = new[]
        {
            Relic(root, "JungleRelic", JungleIdol),
            Relic(root, "IceRelic", Snowflake),
            Relic(root, "DesertRelic", SunDisc),
            Relic(root, "CustomRelic", r =>
            {
                // Two square slabs, the second turned by 45 degrees, overlap into an eight-pointed
                // star.
                for (var k = 0; k < 2; k++)
                {
                    var arm = Part(PrimitiveShape.Cube, "Arm", RelicCustom, r, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.12f));
                    arm.Transform.LocalRotation = Rotations.Euler(0f, 0f, 45f * k);
                    Glow(arm, RelicCustom);
                }
            }),
        };

        // The lock shakes and springs open, the lid swings up on its hinges, the treasure lights up and the relic
        // rises out of it, turning, while the camera moves in.
        var timeline = new TimelineAsset("OpenTreasure")
            .Animate(0.0, 4.0, f => PlaceCamera(cameraObject, Vector3.Lerp(far, near, Ease(f)), lookAt))
            .Animate(0.15, 0.35, f => parts.Lock.Transform.LocalRotation = Rotations.Euler(0f, 0f, 14f * MathF.Sin(f * MathF.Tau * 3f)))
            .Animate(0.5, 0.2, f => parts.Shackle.Transform.LocalPosition = parts.ShackleClosed + new Vector3(0f, 0.09f * Ease(f), 0f))
            .Animate(0.7, 0.35, f =>
            {
                // The fall uses f squared so the lock gathers speed: it has dropped 0.165 at the
                // halfway point and 0.66 at the end, from 0.72 to 0.06. Positions are worked out
                // from the closed one, not added up, so the result does not depend on the frame
                // rate. The earlier shake writes the same rotation but makes three whole swings,
                // ending at an angle of zero just where this tumble begins.
                parts.Lock.Transform.LocalPosition = parts.LockClosed + new Vector3(0f, -0.66f * f * f, -0.12f * f);
                parts.Lock.Transform.LocalRotation = Rotations.Euler(-70f * f, 0f, 20f * f);
            })
            .Animate(0.8, 0.7, f => parts.Hinge.Transform.LocalRotation = Rotations.Euler(112f * Ease(f), 0f, 0f))
            .Animate(0.9, 0.6, f => parts.Treasure.Transform.LocalScale = new Vector3(1f, 0.2f + 0.8f * Ease(f), 1f))
            .Animate(1.2, 0.7, f =>
            {
                // Starts from 0.75, the height Relic gives, so nothing jumps, and ends at 2.05.
                // The lid began to open at 0.8, so at 1.2 it has already turned about 68 of its
                // 112 degrees and clears the way.
                foreach (var relic in relics)
                    relic.Transform.LocalPosition = new Vector3(0f, 0.75f + 1.3f * Ease(f), 0f);
            })
            .Animate(1.2, 2.4, f =>
            {
                // One full turn, which brings the relic back to face the camera. It begins with
                // the rise but lasts until 3.6, so the relic goes on turning after it has stopped
                // climbing at 1.9.
                foreach (var relic in relics)
                    relic.Transform.LocalRotation = Rotations.Euler(0f, 360f * Ease(f), 0f);
            });
        // Matches the camera move, the longest track. The others finish sooner, the relic's turn
        // last of them at 3.6; a track that runs past 4.0 needs this raised too.
        timeline.Duration = 4.0;
        var director = root.AddComponent<TimelinePlayer>();

        // Unlike the map's cover this fill has no panel group to limit it, so it can black the
        // chest out completely.
        var fade = Canvas("Fade", 10, root);
        var black = Fill(fade, "Black", Color.Black);
        black.RaycastTarget = false;

        // The relics and surroundings are inactive by now but are still reached, because NoShadows
        // looks through hidden objects too.
        NoShadows(root);
        var chest = root.AddComponent<ChestOpenSequence>(c =>
        {
            c._openTreasureTimeline = timeline;
            c._playableDirector = director;
            c._jungleRelic = relics[0];
            c._iceRelic = relics[1];
            c._desertRelic = relics[2];
            c._customRelic = relics[3];
            c._jungleEnvironment = jungle;
            c._iceEnvironment = ice;
            c._desertEnvironment = desert;
            c._customEnvironment = custom;
            c._blackFade = black;
        });
        root.SetActive(false);
        return chest;
    }

    /// <summary>
    /// The surroundings of one world's chest: its ground and props, and its sky behind them while it is shown.
    /// </summary>
    private static SceneObject Environment(SceneObject parent, string name, WorldPalette palette, Camera camera, Action<SceneObject> props)
    {
        var e = parent.CreateChild(name);
        // The ground's top comes out at 0, the height the props are placed at. The patch is raised
        // by 0.01 so its top does not flicker against the ground's.
        Part(PrimitiveShape.Cylinder, "Ground", palette.Floor, e, new Vector3(0f, -0.1f, 0f), new Vector3(18f, 0.2f, 18f));
        Part(PrimitiveShape.Cylinder, "Patch", palette.FloorAlt, e, new Vector3(0f, -0.09f, 0.3f), new Vector3(3.4f, 0.2f, 2.6f));
        props(e);
        e.AddComponent<SetBackdrop>(b =>
        {
            b.Camera = camera;
            b.Top = palette.SkyTop;
            b.Bottom = palette.SkyBottom;
        });
        // Starts hidden, so that showing it later enables its SetBackdrop and recolours the shared
        // camera. Show one set of surroundings at a time: the last one enabled decides the sky.
        e.SetActive(false);
        return e;
    }

    // Trees close in behind the chest, palms and a ruin at the sides, ferns and rocks in front.
    private static void BuildJungleSurroundings(SceneObject e)
    {
        // The camera looks from negative z, so a larger z is further behind the chest. The trees
        // keep to z of 2.2 and beyond, and what stands in front is small enough not to hide the
        // chest.
        foreach (var (x, z, size, turn) in new[] { (-4.4f, 2.6f, 1.5f, 10f), (4.6f, 2.2f, 1.3f, 80f), (-2.2f, 4.6f, 1.4f, 140f), (2.4f, 5f, 1.6f, 200f), (0.2f, 6.5f, 1.5f, 260f), (-6f, 5f, 1.7f, 30f), (6.4f, 5.4f, 1.6f, 300f) })
            JungleTree(e, new Vector3(x, 0f, z), size, turn);
        Palm(e, new Vector3(-3.4f, 0f, 0.8f), 1.35f, 200f);
        Palm(e, new Vector3(3.6f, 0f, 0.4f), 1.2f, 330f);
        Ruin(e, new Vector3(2.6f, 0f, 2.6f), 1.1f, -25f);
        foreach (var (x, z, size) in new[] { (-1.9f, -1.3f, 0.9f), (2.1f, -1.6f, 0.8f), (-2.9f, -0.2f, 0.7f), (1.3f, 1.6f, 0.75f), (-1.2f, 1.8f, 0.8f) })
            Fern(e, new Vector3(x, 0f, z), size, x * 60f);
        Rock(e, new Vector3(-1.4f, 0f, -2.2f), 0.5f, WorldPalette.Jungle.Boulder, seed: 11);
        Rock(e, new Vector3(1.5f, 0f, -2.6f), 0.35f, WorldPalette.Jungle.Wall, seed: 12);
    }

    // Snow around the chest, a frozen lake with floes behind it, pines and crystals at the sides.
    private static void BuildIceSurroundings(SceneObject e)
    {
        // The lake's top is at 0.02, just above the ground and the patch. It covers z from 2.9 to
        // 6.3, and the floes are placed inside that range.
        Part(PrimitiveShape.Cylinder, "Lake", WorldPalette.Ice.FloorAlt, e, new Vector3(0f, -0.08f, 4.6f), new Vector3(11f, 0.2f, 3.4f));
        foreach (var (x, z, size, seed) in new[] { (-2.6f, 4.2f, 1.5f, 13), (0.4f, 5.2f, 1.9f, 14), (2.9f, 4f, 1.2f, 15), (-4.4f, 5.4f, 1.3f, 16) })
            Floe(e, new Vector3(x, -0.02f, z), size, seed, seed * 40f);
        foreach (var (x, z, size) in new[] { (-4.6f, 2f, 1.6f), (-3.4f, 3f, 1.25f), (4.2f, 2.2f, 1.5f), (5.4f, 3.4f, 1.8f), (-6.2f, 3.6f, 1.9f), (3.2f, 6.6f, 1.7f), (-1.6f, 7f, 1.6f) })
            Pine(e, new Vector3(x, 0f, z), size, x * 30f);
        Crystal(e, new Vector3(-2.5f, 0f, 0.4f), 1.1f, 20f);
        Crystal(e, new Vector3(2.7f, 0f, 0.8f), 0.9f, 200f);
        Rock(e, new Vector3(1.9f, 0f, -1.7f), 0.55f, WorldPalette.Ice.Boulder, seed: 17, snow: true);
        Rock(e, new Vector3(-1.8f, 0f, -1.9f), 0.4f, WorldPalette.Ice.Boulder, seed: 18, snow: true);
        // Centred just below the ground, so less than half of the flattened ball shows, as a mound
        // about 0.2 high.
        Part(PrimitiveShape.Sphere, "Drift", Colours.Snow, e, new Vector3(-3.2f, -0.05f, -0.8f), new Vector3(2.2f, 0.5f, 1.4f));
        Part(PrimitiveShape.Sphere, "Drift", Colours.Snow, e, new Vector3(3.4f, -0.05f, -0.4f), new Vector3(1.8f, 0.45f, 1.2f));
    }

    // Dunes roll behind the chest under a far pyramid; cacti, dark rocks and an oasis palm stand around it.
    private static void BuildDesertSurroundings(SceneObject e)
    {
        Dune(e, new Vector3(-3.6f, 0f, 4f), 1.6f, 10f);
        Dune(e, new Vector3(3.2f, 0f, 5f), 1.9f, -15f);
        Dune(e, new Vector3(0f, 0f, 7.5f), 2.2f, 5f);
        Pyramid(e, new Vector3(4.4f, 0f, 8.5f), 2.2f, 20f);
        Cactus(e, new Vector3(-2.8f, 0f, 0.6f), 1.25f, 30f);
        Cactus(e, new Vector3(3f, 0f, 1.6f), 1.05f, 200f);
        Cactus(e, new Vector3(-4.8f, 0f, 2.4f), 0.9f, 90f);
        Rock(e, new Vector3(2f, 0f, -1.6f), 0.6f, WorldPalette.Desert.Wall, seed: 19);
        Rock(e, new Vector3(-1.7f, 0f, -2f), 0.45f, WorldPalette.Desert.Boulder, seed: 21);
        Rock(e, new Vector3(2.6f, 0f, -1f), 0.35f, Colours.Terracotta, seed: 22);
        Part(PrimitiveShape.Cylinder, "Oasis", Colours.SeaShallow, e, new Vector3(-3.8f, -0.03f, -0.6f), new Vector3(2f, 0.1f, 1.2f));
        Palm(e, new Vector3(-4.6f, 0f, -0.2f), 1.4f, 40f);
    }

    /// <summary>
    /// Gives each relic the same start, hidden inside the chest's body, which reaches up to 1. The
    /// shape callback should build round the object's own origin, as the timeline turns the relic
    /// about that point.
    /// </summary>
    private static SceneObject Relic(SceneObject parent, string name, Action<SceneObject> shape)
    {
        var r = parent.CreateChild(name);
        r.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        shape(r);
        r.SetActive(false);
        return r;
    }

    // The jungle's relic: a jade mask with golden eyes under a crown of leaves.
    private static void JungleIdol(SceneObject r)
    {
        var jade = RelicJungle;
        Glow(Part(PrimitiveShape.Capsule, "Face", jade, r, Vector3.Zero, new Vector3(1.1f, 0.8f, 0.5f)), jade);
        // Scaling the colour scales its alpha as well, so alpha is put back to 1. The features sit
        // at negative z, the side that faces the camera.
        Glow(Part(PrimitiveShape.Cube, "Brow", (jade * 0.8f) with { A = 1f }, r, new Vector3(0f, 0.12f, -0.1f), new Vector3(0.5f, 0.08f, 0.12f)), jade);
        foreach (var x in new[] { -0.13f, 0.13f })
            Glow(Part(PrimitiveShape.Sphere, "Eye", Gold, r, new Vector3(x, 0.04f, -0.12f), new Vector3(0.12f, 0.09f, 0.06f)), Gold);
        Part(PrimitiveShape.Cube, "Mouth", Colours.LeafDeep, r, new Vector3(0f, -0.2f, -0.12f), new Vector3(0.22f, 0.05f, 0.04f));
        for (var k = 0; k < 5; k++)
        {
            var leaf = Part(PrimitiveShape.Sphere, "Leaf", k % 2 == 0 ? Colours.LeafLight : Leaf, r, Vector3.Zero, new Vector3(0.12f, 0.42f, 0.05f));
            leaf.Transform.LocalRotation = Rotations.Euler(0f, 0f, (k - 2) * 26f);
            // Reads the rotation set on the line before, so the order matters. Each leaf is pushed
            // 0.2 along its own direction, about half its length of 0.42, so the five fan out from
            // one point at height 0.26, at angles from -52 to 52 degrees.
            leaf.Transform.LocalPosition = new Vector3(0f, 0.26f, 0.02f) + Vector3.Transform(new Vector3(0f, 0.2f, 0f), leaf.Transform.LocalRotation);
        }
    }

    // The ice world's relic: a six-armed crystal flake round a faceted heart.
    private static void Snowflake(SceneObject r)
    {
        // Each bar runs through the centre and makes two opposite arms, so three bars at 0, 60 and
        // 120 degrees give six.
        for (var k = 0; k < 3; k++)
        {
            var arm = Part(PrimitiveShape.Cube, "Arm", RelicIce, r, Vector3.Zero, new Vector3(0.1f, 0.95f, 0.08f));
            arm.Transform.LocalRotation = Rotations.Euler(0f, 0f, k * 60f);
            Glow(arm, RelicIce);
            foreach (var end in new[] { -1f, 1f })
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // Twigs are children of the arm and inherit its scale of (0.1, 0.95, 0.08),
                    // which is why the numbers look large: the offset of 0.9 becomes 0.09 and the
                    // depth of 1 becomes 0.08. The stretch applies after the turn, so a twig's
                    // long edge ends up about 0.05 across and 0.47 along the arm, much steeper
                    // than 45 degrees.
                    var twig = Part(PrimitiveShape.Cube, "Twig", RelicIce, arm, new Vector3(side * 0.9f, end * 0.32f, 0f), new Vector3(0.7f, 0.16f, 1f));
                    // The product of the two signs mirrors the angle, so the twigs on both sides
                    // and at both ends lean outwards to the nearer tip.
                    twig.Transform.LocalRotation = Rotations.Euler(0f, 0f, side * end * 45f);
                    Glow(twig, RelicIce);
                }
            }
        }
        var heart = Part(PrimitiveShape.Cube, "Heart", Colours.Snow, r, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f));
        heart.Transform.LocalRotation = Rotations.Euler(45f, 0f, 45f);
        Glow(heart, RelicIce);
    }

    // The desert's relic: a golden sun with eight rays and a turquoise eye.
    private static void SunDisc(SceneObject r)
    {
        var disc = Part(PrimitiveShape.Cylinder, "Disc", RelicDesert, r, Vector3.Zero, new Vector3(0.62f, 0.1f, 0.62f));
        // A cylinder stands upright by default; this turns its flat face towards the camera.
        disc.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Glow(disc, RelicDesert);
        for (var k = 0; k < 8; k++)
        {
            var ray = Part(PrimitiveShape.Cone, "Ray", RelicDesert, r, Vector3.Zero, new Vector3(0.14f, k % 2 == 0 ? 0.3f : 0.2f, 0.06f));
            ray.Transform.LocalRotation = Rotations.Euler(0f, 0f, k * 45f);
            // Uses the rotation just set to push the ray outwards. Long and short rays get
            // different distances so that both start at 0.3 from the centre (0.45 - 0.15 and 0.4 -
            // 0.1), just inside the disc's radius of 0.31, leaving no gap.
            ray.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, k % 2 == 0 ? 0.45f : 0.4f, 0f), ray.Transform.LocalRotation);
            Glow(ray, RelicDesert);
        }
        Glow(Part(PrimitiveShape.Sphere, "Eye", Colours.Turquoise, r, new Vector3(0f, 0f, -0.06f), new Vector3(0.22f, 0.22f, 0.1f)), Colours.Turquoise * 0.9f);
    }

    /// <summary>The moving parts of the chest that the opening timeline drives.</summary>
    private sealed record ChestParts(SceneObject Hinge, SceneObject Lock, Vector3 LockClosed, SceneObject Shackle, Vector3 ShackleClosed, SceneObject Treasure);

    /// <summary>
    /// A chest of planks with iron corners and gold bands, a round lid on two hinges at the back, a padlock on its
    /// front, and a heap of gold inside that rises when it opens.
    /// </summary>
    private static ChestParts BuildTreasureChest(SceneObject root)
    {
        var wood = Wood;
        // Darkens the wood and restores full alpha, which the multiplication reduces as well.
        var dark = (Wood * 0.7f) with { A = 1f };
        var chest = root.CreateChild("Treasure chest");
        Part(PrimitiveShape.Cube, "Body", wood, chest, new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1f, 1.1f));
        foreach (var y in new[] { 0.34f, 0.67f })
        {
            // Each seam is a thin strip centred just outside the wall, standing about 0.007 proud
            // of it so the two surfaces do not flicker. The front and both sides get seams, the
            // back none.
            Part(PrimitiveShape.Cube, "Seam", dark, chest, new Vector3(0f, y, -0.552f), new Vector3(1.76f, 0.03f, 0.01f));
            Part(PrimitiveShape.Cube, "Seam", dark, chest, new Vector3(-0.902f, y, 0f), new Vector3(0.01f, 0.03f, 1.06f));
            Part(PrimitiveShape.Cube, "Seam", dark, chest, new Vector3(0.902f, y, 0f), new Vector3(0.01f, 0.03f, 1.06f));
        }
        Part(PrimitiveShape.Cube, "Foot", dark, chest, new Vector3(0f, 0.05f, 0f), new Vector3(1.9f, 0.1f, 1.2f));
        foreach (var x in new[] { -0.6f, 0.6f })
            Part(PrimitiveShape.Cube, "Band", Gold, chest, new Vector3(x, 0.5f, 0f), new Vector3(0.14f, 1.02f, 1.12f));
        foreach (var x in new[] { -0.88f, 0.88f })
        {
            foreach (var z in new[] { -0.53f, 0.53f })
            {
                Part(PrimitiveShape.Cube, "Corner", Colours.Iron, chest, new Vector3(x, 0.5f, z), new Vector3(0.08f, 1.04f, 0.08f));
            }
        }
        Part(PrimitiveShape.Cube, "LockPlate", Gold, chest, new Vector3(0f, 0.84f, -0.56f), new Vector3(0.3f, 0.3f, 0.03f));
        Part(PrimitiveShape.Cube, "Keyhole", Colours.Ink, chest, new Vector3(0f, 0.82f, -0.58f), new Vector3(0.05f, 0.1f, 0.02f));

        // Treasure inside, flattened while the lid is shut.
        var treasure = chest.CreateChild("Treasure");
        treasure.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        // Must match the 0.2 the timeline starts from. Flattened, the heap reaches about 0.95 +
        // 0.035 = 0.985, below the rim at 1 where the lid rests; at full scale it rises to 1.125
        // and shows above the edge.
        treasure.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
        foreach (var (x, z, w) in new[] { (0f, 0f, 1.3f), (-0.45f, 0.15f, 0.7f), (0.4f, -0.2f, 0.8f), (0.2f, 0.25f, 0.6f) })
        {
            var heap = Part(PrimitiveShape.Sphere, "Gold", Gold, treasure, new Vector3(x, 0f, z), new Vector3(w, 0.35f, w * 0.7f));
            Glow(heap, Gold);
        }

        // The hinges sit on the back edge; the lid turns about them.
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            var knuckle = Part(PrimitiveShape.Cylinder, "Hinge", Colours.Iron, chest, new Vector3(x, 1f, 0.57f), new Vector3(0.09f, 0.24f, 0.09f));
            knuckle.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            Part(PrimitiveShape.Cube, "HingePlate", Colours.Iron, chest, new Vector3(x, 0.88f, 0.565f), new Vector3(0.16f, 0.22f, 0.02f));
        }
        var hinge = chest.CreateChild("LidHinge");
        // An empty pivot on the top back edge. The lid's pieces are offset by -0.57 in z to bring
        // them back over the chest, so turning this object by a positive angle about x lifts the
        // front edge while the back stays put.
        hinge.Transform.LocalPosition = new Vector3(0f, 1f, 0.57f);
        Part(PrimitiveShape.Cube, "Lid", wood, hinge, new Vector3(0f, 0.09f, -0.57f), new Vector3(1.84f, 0.18f, 1.14f));
        // The rounded top: a cylinder lying along the lid, flattened.
        var vault = Part(PrimitiveShape.Cylinder, "Vault", wood, hinge, new Vector3(0f, 0.18f, -0.57f), new Vector3(0.42f, 1.82f, 1.12f));
        // After this turn the cylinder's length of 1.82 runs along the lid and its x scale of 0.42
        // becomes the height. Centred at 0.18, the lid's upper face, it shows its upper half as a
        // vault 0.21 high.
        vault.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            var band = Part(PrimitiveShape.Cylinder, "LidBand", Gold, hinge, new Vector3(x, 0.18f, -0.57f), new Vector3(0.44f, 0.14f, 1.15f));
            band.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            Part(PrimitiveShape.Cube, "LidBandSide", Gold, hinge, new Vector3(x, 0.09f, -0.57f), new Vector3(0.14f, 0.2f, 1.16f));
            // The factor of 0.92 brings the bands' 0.6 to 0.552, in line with the hinge knuckles
            // at 0.55.
            Part(PrimitiveShape.Cube, "HingeLeaf", Colours.Iron, hinge, new Vector3(x * 0.92f, 0.1f, 0.005f), new Vector3(0.16f, 0.2f, 0.02f));
        }
        // A child of the hinge, so it swings up with the lid. When shut it hangs down to 0.79, in
        // front of the lock plate.
        Part(PrimitiveShape.Cube, "Hasp", Gold, hinge, new Vector3(0f, -0.06f, -1.16f), new Vector3(0.16f, 0.3f, 0.03f));

        // The padlock hangs from the hasp; it springs open and drops when the chest opens.
        var padlock = chest.CreateChild("Padlock");
        var lockClosed = new Vector3(0f, 0.72f, -0.62f);
        padlock.Transform.LocalPosition = lockClosed;
        Part(PrimitiveShape.Cube, "LockBody", Colours.Iron, padlock, Vector3.Zero, new Vector3(0.24f, 0.2f, 0.08f));
        Part(PrimitiveShape.Cylinder, "LockFace", Gold, padlock, new Vector3(0f, 0f, -0.045f), new Vector3(0.08f, 0.01f, 0.08f))
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var shackle = padlock.CreateChild("Shackle");
        var shackleClosed = new Vector3(0f, 0.1f, 0f);
        // The shackle is the padlock's child, so it tumbles along with it after springing open. At
        // 0.1 its legs just meet the top of the lock's body; the timeline lifts it by 0.09 from
        // here, which opens a visible gap.
        shackle.Transform.LocalPosition = shackleClosed;
        foreach (var x in new[] { -0.07f, 0.07f })
            Part(PrimitiveShape.Cylinder, "Leg", Colours.Iron, shackle, new Vector3(x, 0.06f, 0f), new Vector3(0.035f, 0.12f, 0.035f));
        Part(PrimitiveShape.Cube, "Bow", Colours.Iron, shackle, new Vector3(0f, 0.125f, 0f), new Vector3(0.175f, 0.035f, 0.035f));
        // Passes on the two closed positions along with the objects, because the timeline works
        // out its movements from them.
        return new ChestParts(hinge, padlock, lockClosed, shackle, shackleClosed, treasure);
    }

    // ------------------------------------------------------------------ parts

    private static SceneObject Part(PrimitiveShape shape, string name, Color colour, SceneObject parent, Vector3 at, Vector3 scale)
    {
        // Position and scale are relative to the parent, so a part placed under a scaled object is
        // scaled with it. Rotation is left to the caller, who can set it on the returned object.
        var o = Primitives.Create(shape, name, colour, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        return o;
    }

    private static void Glow(SceneObject o, Color colour)
    {
        // Sets the emission to 0.45 of the given colour. An object without a mesh renderer is
        // passed over. The change goes to the shared material, so any other renderer holding the
        // same material glows with it.
        if (o.GetComponent<MeshRenderer>() is { } r)
            r.SharedMaterial!.SetColor(Material.EmissionProperty, colour * 0.45f);
    }

    private static void Sun(SceneObject parent, string name, Quaternion rotation)
    {
        var o = parent.CreateChild(name);
        // A world rotation, so the light's direction does not depend on the parent. A directional
        // light has no range either: distance does not keep it off other scenery, and it goes out
        // when its set's root is inactive.
        o.Transform.Rotation = rotation;
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = WorldPalette.Jungle.Sun;
        light.Intensity = 1.05f;
        light.Shadows = false;
    }

    private static void PlaceCamera(SceneObject camera, Vector3 localPosition, Vector3 localTarget)
    {
        camera.Transform.LocalPosition = localPosition;
        // Position and target are both in the parent's space. They must differ, and the view must
        // not run straight up or down, or no rotation can be derived from them. The timeline calls
        // this throughout the move, so the camera stays aimed while it travels.
        camera.Transform.LocalRotation = Rotations.LookRotation(localTarget - localPosition, Vector3.UnitY);
    }

    // The sets are far from the levels; their shadows would spread the sun's shadow map over both.
    private static void NoShadows(SceneObject root)
    {
        // Including inactive objects matters for the chest, whose relics and surroundings are
        // already hidden when this runs.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
    }

    /// <summary>
    /// Eases in and out: 0, 0.5 and 1 map to themselves, 0.25 gives about 0.16, and the slope is
    /// zero at both ends. The input is not clamped and has to stay within 0 to 1; an input of 1.5
    /// would give 0 again.
    /// </summary>
    private static float Ease(float f) => f * f * (3f - 2f * f);
}

/// <summary>Gives a camera its backdrop colours whenever this object is shown, so each world's set stands under its own sky.</summary>
public sealed class SetBackdrop : Component
{
    /// <summary>
    /// The camera is shared between the surroundings and not owned by this component.
    /// </summary>
    public Camera? Camera;
    public Color Top;
    public Color Bottom;

    protected override void OnEnabled()
    {
        // Leaves quietly when no camera has been set or it no longer exists. Nothing is put back
        // on hiding, so the colours remain until another backdrop is enabled.
        if (!Camera.IsAlive())
            return;
        Camera.BackgroundColor = Top;
        Camera.BackgroundBottom = Bottom;
    }
}
