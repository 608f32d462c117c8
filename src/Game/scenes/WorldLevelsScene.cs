using System.Numerics;
using Controllers;
using Kestrove.Utilities;
using Vellowick.Engine;

/// <summary>
/// The scene of one world ("WorldLevels-{0}"): every level of the world's catalogue entry under its own
/// <see cref="LevelBuilder"/>, side by side along a gentle path, with the gameplay camera, the sun and the world's
/// ambient light. Started on its own, it plays the world's first level (or the one named by
/// <see cref="StartLevelVariable"/>).
/// </summary>
/// <remarks>
/// Layout: a root "Levels" holds the level roots in level order; each root sits at <see cref="LevelPosition"/> and
/// marks the middle of its board. A root "Setup" holds "GameplayCamera", the camera rig: placed at a level root it
/// frames that level, its child "Camera" (orthographic, tagged "MainCamera") looking down the rig's view from
/// <see cref="CameraDistance"/> away; and "Sun", the world's directional light.
/// </remarks>
public static class WorldLevelsScene
{
    public const string SetupName = "Setup";
    public const string CameraRigName = "GameplayCamera";
    public const string CameraName = "Camera";
    public const string SunName = "Sun";
    public const string LevelsName = "Levels";

    /// <summary>The worlds the game has: 0 Jungle, 1 Ice, 2 Desert.</summary>
    public const int WorldCount = 3;

    /// <summary>How far the camera stands back from the level it frames.</summary>
    public const float CameraDistance = 30f;

    /// <summary>Distance between neighbouring levels along the path; more than a screen's width apart.</summary>
    public const float LevelSpacing = 14f;

    /// <summary>
    /// The view: turned 22 degrees to the left and tilted 52 degrees down, so the board's rows run across the screen
    /// and its columns up it, each well inside the range that the direction input gives that move.
    /// </summary>
    public static readonly Quaternion ViewRotation = Rotations.Euler(52f, -22f, 0f);

    /// <summary>Where level <paramref name="level"/>'s root stands: along the screen's width, swaying gently in depth and height.</summary>
    public static Vector3 LevelPosition(int level)
    {
        var across = Vector3.Transform(Vector3.UnitX, ViewRotation) with { Y = 0f };
        var deep = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, ViewRotation) with { Y = 0f });
        across = Vector3.Normalize(across);
        return across * (level * LevelSpacing) + deep * (2.5f * MathF.Sin(level * 1.3f)) + new Vector3(0f, 0.6f * MathF.Sin(level * 0.9f), 0f);
    }

    /// <summary>Registers the scenes of all worlds.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        for (var i = 0; i < WorldCount; i++)
        {
            var index = i;
            world.RegisterScene(SceneLoadHelper.GetWorldLevelsSceneName(index), scene => Build(scene, index));
        }
    }

    /// <summary>
    /// Builds the scene of <paramref name="worldIndex"/> from the world catalogue and the level files. Started on
    /// its own the scene is complete at once; inside "Game" the scene holds its camera, sun and a
    /// <see cref="WorldLevelsLoader"/> that builds the levels over the next frames, so loading a world never holds
    /// a frame up. The level flow waits for the level camera, which comes last.
    /// </summary>
    public static void Build(Scene scene, int worldIndex)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var palette = WorldPalette.For(worldIndex);
        var settings = RenderSettings.Current;
        settings.AmbientSky = palette.AmbientSky;
        settings.AmbientEquator = palette.AmbientEquator;
        settings.AmbientGround = palette.AmbientGround;
        settings.AmbientIntensity = 0.9f;

        var setup = new SceneObject(SetupName);
        var camera = BuildCamera(setup, palette);
        var sun = setup.CreateChild(SunName);
        sun.Transform.Rotation = Rotations.Euler(50f, -60f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = palette.Sun;
            l.Intensity = 1.05f;
            l.Shadows = true;
        });

        var levels = new SceneObject(LevelsName);
        var files = LevelFiles(worldIndex);
        if (files.Length == 0)
            return;
        var standalone = Objects.FindFirst<GameLevelController>() is null;
        var build = new WorldLevelsBuild(scene, worldIndex, files, levels, setup, camera, standalone);
        if (standalone)
        {
            // A developer's run of one world: there is no flight to build behind, so it is built whole.
            var done = false;
            while (!done)
                done = build.Step(int.MaxValue);
            return;
        }
        // The levels come over the next frames, under the loading camera, until the level camera lays them out.
        setup.AddComponent<WorldLevelsLoader>(l => l.build = build);
    }

    /// <summary>Builds one level from what its file gave, or a placeholder that keeps its place (the fault is logged).</summary>
    internal static (LevelBuilder Builder, LevelData? Data) BuildLevel(LevelLoad load, int worldIndex, int index, Transform parent, string file)
    {
        foreach (var fault in load.Faults)
            Log.Error(fault.ToString());
        if (load.Level is { } data)
        {
            if (data.World != worldIndex)
                Log.Error($"{data.Source}: the file says world {data.World}, the catalogue lists it in world {worldIndex}");
            return (LevelContent.Build(data, parent, LevelPosition(index)), data);
        }
        // A level that does not load keeps its place, so the levels after it keep their numbers.
        var placeholder = new SceneObject(Path.GetFileNameWithoutExtension(file));
        placeholder.Transform.SetParent(parent, keepWorld: false);
        placeholder.Transform.LocalPosition = LevelPosition(index);
        return (placeholder.AddComponent<LevelBuilder>(), null);
    }

    /// <summary>Lays a built world out: the camera on its first level, and either the level flow's camera or a standalone start.</summary>
    internal static void Finish(Scene scene, int worldIndex, IReadOnlyList<(LevelBuilder Builder, LevelData? Data)> built, SceneObject setup, Camera camera, bool standalone)
    {
        if (built.Count == 0)
            return;
        // Inside "Game" the level flow moves the camera and starts the levels; started on its own, the scene plays
        // its first level (or the one a developer names in the environment).
        var first = standalone ? Math.Clamp(StandaloneLevel(), 0, built.Count - 1) : 0;
        Frame(camera, built[first].Builder, built[first].Data);
        if (standalone)
        {
            SingletonTemplates.AddStartUp();
            setup.AddComponent<StandaloneStart>(s => s.level = built[first].Builder);
        }
        else
        {
            WorldSetup.AddTo(scene, worldIndex, built.Select(b => b.Builder).ToList(), setup);
        }
    }

    /// <summary>The environment variable that picks the level a world scene started on its own plays (from 0).</summary>
    public const string StartLevelVariable = "VELLOWICK_START_LEVEL";

    private static int StandaloneLevel() =>
        int.TryParse(Environment.GetEnvironmentVariable(StartLevelVariable), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var level) ? level : 0;

    /// <summary>The level files of a world in play order; none (with the fault logged) when the catalogue cannot be read.</summary>
    private static string[] LevelFiles(int worldIndex)
    {
        try
        {
            var catalogue = RuntimeWorldLevels.Default;
            if (worldIndex >= 0 && worldIndex < catalogue.WorldCount)
                return catalogue[worldIndex].LevelFiles;
            Log.Error($"The world catalogue has no world {worldIndex}.");
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The world catalogue cannot be read: {e.Message}");
        }
        return [];
    }

    private static Camera BuildCamera(SceneObject setup, WorldPalette palette)
    {
        var rig = setup.CreateChild(CameraRigName);
        rig.Transform.Rotation = ViewRotation;
        var lens = rig.CreateChild(CameraName);
        lens.Tag = Camera.MainCameraTag;
        lens.Transform.LocalPosition = new Vector3(0f, 0f, -CameraDistance);
        lens.AddComponent<CameraSettingsController>();
        return lens.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 4.5f;
            c.NearClip = 0.5f;
            c.FarClip = CameraDistance * 3f;
            c.Clear = CameraClear.Gradient;
            c.BackgroundColor = palette.SkyTop;
            c.BackgroundBottom = palette.SkyBottom;
        });
    }

    /// <summary>Puts the camera rig on a level and sizes the view so the whole board shows with a margin.</summary>
    private static void Frame(Camera camera, LevelBuilder level, LevelData? data)
    {
        var rig = camera.Transform.Parent!;
        rig.Position = level.Transform.Position;
        if (data is null || data.Cells.Count == 0)
            return;
        camera.OrthographicSize = ViewHalfSize(data, camera.Aspect) + 0.6f;
    }

    /// <summary>
    /// Half the height of the view, seen through <see cref="ViewRotation"/>, that shows the whole board at
    /// <paramref name="aspect"/>: the block under each cell and what may stand on it, a unit above.
    /// </summary>
    public static float ViewHalfSize(LevelData data, float aspect)
    {
        ArgumentNullException.ThrowIfNull(data);
        var centre = LevelContent.Centre(data);
        var toView = Quaternion.Inverse(ViewRotation);
        var halfWidth = 0f;
        var halfHeight = 0f;
        foreach (var cell in data.Cells)
        {
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3(
                    cell.Cell.X - centre.X + ((corner & 1) == 0 ? -0.5f : 0.5f),
                    (corner & 2) == 0 ? -1f : 1f,
                    cell.Cell.Y - centre.Z + ((corner & 4) == 0 ? -0.5f : 0.5f));
                var v = Vector3.Transform(p, toView);
                halfWidth = MathF.Max(halfWidth, MathF.Abs(v.X));
                halfHeight = MathF.Max(halfHeight, MathF.Abs(v.Y));
            }
        }
        return MathF.Max(halfHeight, halfWidth / aspect);
    }
}

/// <summary>Plays a world scene's first level when the scene was started without the level flow.</summary>
public sealed class StandaloneStart : Component
{
    public LevelBuilder? level;

    protected override void OnFirstRun()
    {
        if (!level.IsAlive())
            return;
        _ = PlayerController.Instance;
        TileSounds.Assign(Board.Instance);
        level.InitializeBoard();
    }
}
