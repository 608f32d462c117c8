using System.Numerics;
using Kestrove.Audio;
using Vellowick.Engine.Audio;
using Vellowick.Engine;
using static SceneUi;

// The two sets of the intros and outros, far from the levels so no level camera sees them: the world map with
// its islands, paths and plane, and the chest with the three relics and their surroundings.
public static partial class GameScene
{
    public static readonly Vector3 MapOrigin = new(-2000f, 0f, 0f);
    public static readonly Vector3 ChestOrigin = new(2000f, 0f, 0f);

    // The sets' colours, all from the one palette.
    private static readonly Color Sea = Colours.Sea;
    private static readonly Color SeaDeep = Colours.SeaDeep;
    private static readonly Color Shore = Colours.Shore;
    private static readonly Color Moss = WorldPalette.Jungle.Floor;
    private static readonly Color Leaf = Colours.Leaf;
    private static readonly Color Bark = Colours.Bark;
    private static readonly Color Snow = WorldPalette.Ice.WallTop;
    private static readonly Color IceBlue = WorldPalette.Ice.Wall;
    private static readonly Color Sand = WorldPalette.Desert.Floor;
    private static readonly Color Ochre = Colours.Ochre;
    private static readonly Color Cactus = Colours.Cactus;
    private static readonly Color Stone = Colours.Stone;
    private static readonly Color Trail = Colours.Coat;
    private static readonly Color Gold = Colours.Gold;
    private static readonly Color Wood = WorldPalette.Jungle.ChestWood;
    private static readonly Color RelicJungle = Colours.RelicJungle;
    private static readonly Color RelicIce = Colours.RelicIce;
    private static readonly Color RelicDesert = Colours.RelicDesert;
    private static readonly Color RelicCustom = Colours.RelicCustom;

    // ------------------------------------------------------------------ world map

    private static WorldMap BuildWorldMap(SceneObject parent)
    {
        var root = parent.CreateChild("WorldMap");
        root.Transform.Position = MapOrigin;

        var pictureRoot = root.CreateChild("Picture");
        Part(PrimitiveShape.Plane, "Sea", Sea, pictureRoot, Vector3.Zero, new Vector3(9f, 1f, 7f));
        Part(PrimitiveShape.Plane, "Deep", SeaDeep, pictureRoot, new Vector3(0f, -0.05f, 0f), new Vector3(30f, 1f, 30f));
        Island(pictureRoot, "Harbour", new Vector3(-24f, 0f, -16f), new Vector3(7f, 0.6f, 6f), Stone);
        Part(PrimitiveShape.Cube, "Pier", Wood, pictureRoot, new Vector3(-21f, 0.35f, -14f), new Vector3(3f, 0.2f, 0.8f));
        var jungle = Island(pictureRoot, "JungleIsland", new Vector3(-10f, 0f, 4f), new Vector3(13f, 0.6f, 10f), Moss);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            Tree(jungle, new Vector3(MathF.Cos(a) * 3.5f, 0.3f, MathF.Sin(a) * 2.6f), 1f + i % 2 * 0.4f);
        }
        var ice = Island(pictureRoot, "IceIsland", new Vector3(10f, 0f, 18f), new Vector3(12f, 0.6f, 9f), Snow);
        Part(PrimitiveShape.Cone, "PeakA", IceBlue, ice, new Vector3(-2f, 1.8f, 1f), new Vector3(3f, 3.2f, 3f));
        Part(PrimitiveShape.Cone, "PeakB", Snow, ice, new Vector3(1.5f, 1.3f, 2f), new Vector3(2.4f, 2.4f, 2.4f));
        Part(PrimitiveShape.Cone, "PeakC", IceBlue, ice, new Vector3(2.5f, 1f, -1.5f), new Vector3(2f, 1.8f, 2f));
        var desert = Island(pictureRoot, "DesertIsland", new Vector3(24f, 0f, -8f), new Vector3(13f, 0.6f, 10f), Sand);
        Part(PrimitiveShape.Cone, "Pyramid", Ochre, desert, new Vector3(-1f, 1.6f, 1f), new Vector3(4f, 2.8f, 4f));
        Part(PrimitiveShape.Cone, "SmallPyramid", Ochre, desert, new Vector3(2.5f, 1f, 2.2f), new Vector3(2.2f, 1.6f, 2.2f));
        Part(PrimitiveShape.Sphere, "Dune", Sand, desert, new Vector3(1.5f, 0.3f, -2.5f), new Vector3(4f, 1f, 2.5f));
        Part(PrimitiveShape.Cylinder, "Oasis", Sea, desert, new Vector3(-3f, 0.32f, -2f), new Vector3(2f, 0.05f, 1.4f));
        var picture = pictureRoot.AddComponent<WorldMapPicture>();

        var lines = root.CreateChild("Lines");
        var toJungle = TravelLine(lines, "ToJungle", new(-24f, 1.2f, -16f), new(-22f, 1.2f, -6f), new(-15f, 1.2f, 0f), new(-10f, 1.2f, 4f));
        var toIce = TravelLine(lines, "ToIce", new(-10f, 1.2f, 4f), new(-6f, 1.2f, 12f), new(2f, 1.2f, 17f), new(10f, 1.2f, 18f));
        var toDesert = TravelLine(lines, "ToDesert", new(10f, 1.2f, 18f), new(20f, 1.2f, 12f), new(26f, 1.2f, 2f), new(24f, 1.2f, -8f));

        var plane = BuildPlane(root);

        var rig = root.CreateChild("CameraRig");
        var view = Rotations.Euler(58f, 0f, 0f);
        var cameraObject = rig.CreateChild("MapCamera");
        cameraObject.Transform.LocalRotation = view;
        cameraObject.Transform.LocalPosition = -Vector3.Transform(Vector3.UnitZ, view) * 40f;
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraSettingsController>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9f;
        camera.NearClip = 0.1f;
        camera.FarClip = 120f;
        camera.Depth = 5f;
        camera.Clear = CameraClear.Gradient;
        camera.BackgroundColor = Sea;
        camera.BackgroundBottom = SeaDeep;

        Sun(root, "MapLight", Rotations.Euler(55f, 25f, 0f));

        var cover = Canvas("Cover", 10, root);
        var black = Fill(cover, "Black", Color.Black);
        black.RaycastTarget = false;

        NoShadows(root);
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
        });
        root.SetActive(false);
        return map;
    }

    private static AudioSource? PlaneEngineSource()
    {
        var clip = SoundCatalogue.Get<LoopAudioAsset>("PlaneEngine")?.loopSubAsset?.GetClip();
        if (clip is null)
            return null;
        var source = AudioHost.Engine.CreateSource();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.OutputGroup = AudioMixerManager.GroupOf(AudioMixerGroupType.SFX);
        return source;
    }

    private static SceneObject Island(SceneObject parent, string name, Vector3 at, Vector3 size, Color colour)
    {
        var island = parent.CreateChild(name);
        island.Transform.LocalPosition = at;
        Part(PrimitiveShape.Cylinder, "Beach", Shore, island, new Vector3(0f, 0.05f, 0f), size + new Vector3(1.2f, -0.2f, 1.2f));
        Part(PrimitiveShape.Cylinder, "Land", colour, island, new Vector3(0f, 0.1f, 0f), size);
        return island;
    }

    private static void Tree(SceneObject parent, Vector3 at, float size)
    {
        Part(PrimitiveShape.Cylinder, "Trunk", Bark, parent, at + new Vector3(0f, 0.6f * size, 0f), new Vector3(0.3f, 1.2f, 0.3f) * size);
        Part(PrimitiveShape.Sphere, "Crown", Leaf, parent, at + new Vector3(0f, 1.5f * size, 0f), new Vector3(1.6f, 1.2f, 1.6f) * size);
    }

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
        travel.PrecalcPoints();
        return travel;
    }

    // A small propeller plane looking along +z.
    private static SceneObject BuildPlane(SceneObject parent)
    {
        var plane = parent.CreateChild("Plane");
        var body = plane.CreateChild("Body");
        body.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        Part(PrimitiveShape.Cube, "Fuselage", Snow, body, Vector3.Zero, new Vector3(0.36f, 0.32f, 1.3f));
        Part(PrimitiveShape.Cube, "Wings", Trail, body, new Vector3(0f, 0.05f, 0.1f), new Vector3(2f, 0.07f, 0.38f));
        Part(PrimitiveShape.Cube, "Tail", Trail, body, new Vector3(0f, 0.05f, -0.55f), new Vector3(0.75f, 0.06f, 0.22f));
        Part(PrimitiveShape.Cube, "Fin", Trail, body, new Vector3(0f, 0.25f, -0.55f), new Vector3(0.06f, 0.36f, 0.26f));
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
        camera.BackgroundColor = new Color(0.32f, 0.26f, 0.36f);
        camera.BackgroundBottom = new Color(0.12f, 0.1f, 0.16f);
        var far = new Vector3(0f, 3.2f, -8.5f);
        var near = new Vector3(0f, 2.7f, -6.2f);
        var lookAt = new Vector3(0f, 1.1f, 0f);
        PlaceCamera(cameraObject, far, lookAt);

        Sun(root, "ChestLight", Rotations.Euler(40f, 25f, 0f));

        var jungle = Environment(root, "JungleEnvironment", Moss, e =>
        {
            foreach (var (x, z, s) in new[] { (-4f, 2f, 1.3f), (4.2f, 1.5f, 1.1f), (-2.6f, 4f, 1f), (3f, 4.5f, 1.4f) })
                Tree(e, new Vector3(x, 0f, z), s);
            Part(PrimitiveShape.Cone, "Fern", Leaf, e, new Vector3(-1.8f, 0.4f, -1.2f), new Vector3(0.8f, 0.8f, 0.8f));
            Part(PrimitiveShape.Cone, "Fern", Leaf, e, new Vector3(2f, 0.4f, -1.5f), new Vector3(0.7f, 0.7f, 0.7f));
        });
        var ice = Environment(root, "IceEnvironment", Snow, e =>
        {
            foreach (var (x, z, s) in new[] { (-3.8f, 2f, 2.4f), (3.6f, 2.4f, 2f), (-1.8f, 4.4f, 1.6f), (1.8f, 4.8f, 2.8f) })
                Part(PrimitiveShape.Cone, "Spike", IceBlue, e, new Vector3(x, s * 0.5f, z), new Vector3(0.9f, s, 0.9f));
            Part(PrimitiveShape.Sphere, "Snowball", Snow, e, new Vector3(-2f, 0.35f, -1f), new Vector3(0.7f, 0.7f, 0.7f));
        });
        var desert = Environment(root, "DesertEnvironment", Sand, e =>
        {
            Part(PrimitiveShape.Sphere, "Dune", Sand, e, new Vector3(-4f, 0.2f, 3f), new Vector3(5f, 1.6f, 3f));
            Part(PrimitiveShape.Cone, "Pyramid", Ochre, e, new Vector3(3.5f, 1.4f, 5f), new Vector3(4f, 2.8f, 4f));
            Part(PrimitiveShape.Cylinder, "Cactus", Cactus, e, new Vector3(-2.5f, 0.7f, -0.5f), new Vector3(0.35f, 1.4f, 0.35f));
            Part(PrimitiveShape.Cylinder, "Arm", Cactus, e, new Vector3(-2.25f, 0.9f, -0.5f), new Vector3(0.2f, 0.6f, 0.2f));
        });
        var custom = Environment(root, "CustomEnvironment", Stone, _ => { });

        // The chest: a banded box whose lid turns about its back edge.
        Part(PrimitiveShape.Cube, "ChestBase", Wood, root, new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1f, 1.1f));
        Part(PrimitiveShape.Cube, "BandLeft", Gold, root, new Vector3(-0.6f, 0.5f, 0f), new Vector3(0.14f, 1.02f, 1.12f));
        Part(PrimitiveShape.Cube, "BandRight", Gold, root, new Vector3(0.6f, 0.5f, 0f), new Vector3(0.14f, 1.02f, 1.12f));
        Part(PrimitiveShape.Cube, "Lock", Gold, root, new Vector3(0f, 0.82f, -0.58f), new Vector3(0.26f, 0.3f, 0.08f));
        var hinge = root.CreateChild("LidHinge");
        hinge.Transform.LocalPosition = new Vector3(0f, 1f, 0.55f);
        Part(PrimitiveShape.Cube, "Lid", Wood, hinge, new Vector3(0f, 0.16f, -0.56f), new Vector3(1.84f, 0.32f, 1.14f));
        Part(PrimitiveShape.Cube, "LidBand", Gold, hinge, new Vector3(0f, 0.16f, -0.56f), new Vector3(0.14f, 0.34f, 1.16f));

        var relics = new[]
        {
            Relic(root, "JungleRelic", r =>
            {
                Glow(Part(PrimitiveShape.Sphere, "Gem", RelicJungle, r, Vector3.Zero, new Vector3(0.55f, 0.75f, 0.55f)), RelicJungle);
            }),
            Relic(root, "IceRelic", r =>
            {
                Glow(Part(PrimitiveShape.Cube, "Shaft", RelicIce, r, Vector3.Zero, new Vector3(0.22f, 0.9f, 0.22f)), RelicIce);
                Glow(Part(PrimitiveShape.Cube, "Cross", RelicIce, r, Vector3.Zero, new Vector3(0.8f, 0.22f, 0.22f)), RelicIce);
                Glow(Part(PrimitiveShape.Cube, "Depth", RelicIce, r, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.8f)), RelicIce);
            }),
            Relic(root, "DesertRelic", r =>
            {
                var disc = Part(PrimitiveShape.Cylinder, "Disc", RelicDesert, r, Vector3.Zero, new Vector3(0.8f, 0.1f, 0.8f));
                disc.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
                Glow(disc, RelicDesert);
                Glow(Part(PrimitiveShape.Sphere, "Eye", Colours.Turquoise, r, new Vector3(0f, 0f, -0.07f), new Vector3(0.24f, 0.24f, 0.1f)), Colours.Turquoise * 0.9f);
            }),
            Relic(root, "CustomRelic", r =>
            {
                for (var k = 0; k < 2; k++)
                {
                    var arm = Part(PrimitiveShape.Cube, "Arm", RelicCustom, r, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.12f));
                    arm.Transform.LocalRotation = Rotations.Euler(0f, 0f, 45f * k);
                    Glow(arm, RelicCustom);
                }
            }),
        };

        var timeline = new TimelineAsset("OpenTreasure")
            .Animate(0.0, 4.0, f => PlaceCamera(cameraObject, Vector3.Lerp(far, near, Ease(f)), lookAt))
            .Animate(0.4, 1.0, f => hinge.Transform.LocalRotation = Rotations.Euler(112f * Ease(f), 0f, 0f))
            .Animate(0.9, 1.5, f =>
            {
                foreach (var relic in relics)
                    relic.Transform.LocalPosition = new Vector3(0f, 0.55f + 1.45f * Ease(f), 0f);
            })
            .Animate(0.9, 3.1, f =>
            {
                foreach (var relic in relics)
                    relic.Transform.LocalRotation = Rotations.Euler(0f, 360f * f, 0f);
            });
        timeline.Duration = 4.0;
        var director = root.AddComponent<TimelinePlayer>();

        var fade = Canvas("Fade", 10, root);
        var black = Fill(fade, "Black", Color.Black);
        black.RaycastTarget = false;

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

    private static SceneObject Environment(SceneObject parent, string name, Color ground, Action<SceneObject> props)
    {
        var e = parent.CreateChild(name);
        Part(PrimitiveShape.Cylinder, "Ground", ground, e, new Vector3(0f, -0.1f, 0f), new Vector3(16f, 0.2f, 16f));
        props(e);
        e.SetActive(false);
        return e;
    }

    private static SceneObject Relic(SceneObject parent, string name, Action<SceneObject> shape)
    {
        var r = parent.CreateChild(name);
        r.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        shape(r);
        r.SetActive(false);
        return r;
    }

    // ------------------------------------------------------------------ parts

    private static SceneObject Part(PrimitiveShape shape, string name, Color colour, SceneObject parent, Vector3 at, Vector3 scale)
    {
        var o = Primitives.Create(shape, name, colour, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        return o;
    }

    private static void Glow(SceneObject o, Color colour)
    {
        if (o.GetComponent<MeshRenderer>() is { } r)
            r.SharedMaterial!.SetColor(Material.EmissionProperty, colour * 0.45f);
    }

    private static void Sun(SceneObject parent, string name, Quaternion rotation)
    {
        var o = parent.CreateChild(name);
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
        camera.Transform.LocalRotation = Rotations.LookRotation(localTarget - localPosition, Vector3.UnitY);
    }

    // The sets are far from the levels; their shadows would spread the sun's shadow map over both.
    private static void NoShadows(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
    }

    private static float Ease(float f) => f * f * (3f - 2f * f);
}
