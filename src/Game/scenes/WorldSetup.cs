using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

/// <summary>
/// What a world scene needs beside its levels for the level flow: the level camera (<see cref="MoveToLevel"/>
/// on "Setup", travelling "Setup/GameplayCamera"), one shadow level per level under "ShadowLevels", the sun, the
/// world's ambient light and backdrop. The world scene builder calls it once its level roots stand.
/// </summary>
public static class WorldSetup
{
    public const string GameplayCameraName = "GameplayCamera";
    public const string ShadowLevelsName = "ShadowLevels";

    /// <summary>The view of every level: seen from above and a little to the side, so board right reads as screen right.</summary>
    public static readonly Quaternion View = Rotations.Euler(50f, -25f, 0f);

    public const float CameraDistance = 40f;

    /// <summary>
    /// Adds the level camera, shadow levels and lights to a world scene. <paramref name="levels"/> are the world's
    /// level roots in level order; <paramref name="setup"/> is the scene's "Setup" root (its "GameplayCamera"
    /// child and sun are made when missing).
    /// </summary>
    public static MoveToLevel AddTo(Scene scene, int world, IReadOnlyList<LevelBuilder> levels, SceneObject setup)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(setup);
        var colours = WorldColours.For(world);
        SetAmbient(colours);

        var rig = setup.Transform.Find(GameplayCameraName)?.SceneObject ?? setup.CreateChild(GameplayCameraName);
        var offset = PrepareCamera(rig, colours);

        var positions = new List<Vector3>(levels.Count);
        var shadowRoot = new SceneObject(ShadowLevelsName);
        var shadows = new List<SceneObject>(levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            var cells = TileCells(levels[i]);
            positions.Add(Centre(cells, levels[i]) + offset);
            shadows.Add(BuildShadow(shadowRoot, $"Shadow {i}", cells, colours.Shadow));
        }

        var lights = setup.GetComponentsInChildren<Light>(includeInactive: true);
        if (lights.Count == 0)
            lights.Add(AddSun(setup, colours.Palette.Sun));

        var camera = setup.AddComponent<MoveToLevel>(m =>
        {
            m._levelBuilders = [.. levels];
            m._shadowLevels = shadows;
            m._levelPositions = positions;
            m._lights = lights;
            m._lightIntensities = lights.Select(l => l.Intensity).ToList();
            m._cameraObject = rig.Transform;
        });

        // Laid out for level 0 from the start, so nothing but the first level shows before the first jump.
        if (positions.Count > 0)
            rig.Transform.Position = positions[0];
        for (var i = 0; i < levels.Count; i++)
        {
            levels[i].SceneObject.SetActive(i == 0);
            shadows[i].SetActive(0 < i && i < MoveToLevel.ShownLevels);
        }
        return camera;
    }

    private static void SetAmbient(WorldColours colours)
    {
        var settings = RenderSettings.Current;
        settings.AmbientSky = colours.AmbientSky;
        settings.AmbientEquator = colours.AmbientEquator;
        settings.AmbientGround = colours.AmbientGround;
        settings.AmbientIntensity = 0.9f;
    }

    /// <summary>Gives the rig an orthographic main camera when it has none; the offset from a level's centre to the rig.</summary>
    private static Vector3 PrepareCamera(SceneObject rig, WorldColours colours)
    {
        var back = -Vector3.Transform(Vector3.UnitZ, View) * CameraDistance;
        var camera = rig.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera is null)
        {
            var child = rig.CreateChild("Camera");
            child.Tag = Camera.MainCameraTag;
            child.Transform.LocalPosition = back;
            child.Transform.LocalRotation = View;
            camera = child.AddComponent<Camera>();
            child.AddComponent<CameraSettingsController>();
            camera.Orthographic = true;
            camera.NearClip = 0.1f;
            camera.FarClip = CameraDistance * 3f;
            camera.Clear = CameraClear.Gradient;
            camera.BackgroundColor = colours.BackdropTop;
            camera.BackgroundBottom = colours.BackdropBottom;
            return Vector3.Zero;
        }
        // A camera on the rig itself travels with it: the rig stands back from each level.
        if (camera.SceneObject == rig)
        {
            rig.Transform.Rotation = View;
            return back;
        }
        return Vector3.Zero;
    }

    private static List<Vector3> TileCells(LevelBuilder level) =>
        level.GetComponentsInChildren<Tile>(includeInactive: true).Select(t => t.Transform.Position).ToList();

    private static Vector3 Centre(List<Vector3> cells, LevelBuilder level)
    {
        if (cells.Count == 0)
            return level.Transform.Position;
        var min = cells.Aggregate(Vector3.Min);
        var max = cells.Aggregate(Vector3.Max);
        return (min + max) * 0.5f;
    }

    /// <summary>A level reduced to one slab per cell, in the world's shadow colour.</summary>
    private static SceneObject BuildShadow(SceneObject root, string name, List<Vector3> cells, Color colour)
    {
        var o = root.CreateChild(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Slabs(cells, 0.9f, -0.8f, -0.05f);
        r.SharedMaterial = new Material(name, colour);
        r.CastShadows = false;
        return o;
    }

    private static Mesh Slabs(List<Vector3> cells, float size, float bottom, float top)
    {
        var vertices = new List<Vector3>(cells.Count * 24);
        var normals = new List<Vector3>(cells.Count * 24);
        var triangles = new List<int>(cells.Count * 36);
        var h = size * 0.5f;
        foreach (var c in cells)
        {
            var lo = new Vector3(c.X - h, c.Y + bottom, c.Z - h);
            var hi = new Vector3(c.X + h, c.Y + top, c.Z + h);
            AddBox(vertices, normals, triangles, lo, hi);
        }
        return new Mesh("Shadow level")
        {
            Normals = [.. normals],
            Vertices = [.. vertices],
            Triangles = [.. triangles],
        };
    }

    // Each face with its own four corners, its triangles turned to face outward as the primitives' are.
    private static void AddBox(List<Vector3> v, List<Vector3> n, List<int> t, Vector3 lo, Vector3 hi)
    {
        void Face(Vector3 normal, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var i = v.Count;
            v.AddRange([a, b, c, d]);
            n.AddRange([normal, normal, normal, normal]);
            var outward = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0;
            t.AddRange(outward ? [i, i + 1, i + 2, i, i + 2, i + 3] : [i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        Face(Vector3.UnitY, new(lo.X, hi.Y, lo.Z), new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, hi.Y, lo.Z));
        Face(-Vector3.UnitY, new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z));
        Face(-Vector3.UnitZ, new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, lo.Y, lo.Z));
        Face(Vector3.UnitZ, new(hi.X, lo.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(lo.X, lo.Y, hi.Z));
        Face(-Vector3.UnitX, new(lo.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(lo.X, hi.Y, lo.Z), new(lo.X, lo.Y, lo.Z));
        Face(Vector3.UnitX, new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, lo.Y, hi.Z));
    }

    private static Light AddSun(SceneObject setup, Color colour)
    {
        var o = setup.CreateChild("Sun");
        o.Transform.Rotation = Rotations.Euler(55f, 35f, 0f);
        var sun = o.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = colour;
        sun.Intensity = 1.05f;
        sun.Shadows = true;
        return sun;
    }
}
