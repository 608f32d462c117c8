using Controllers;
using Vellowick.Engine;

/// <summary>
/// The build of one world scene's levels, a step at a time. The level files are read and parsed on worker threads
/// from the moment the build is made; each step builds the next levels that fit in a tile budget (always at least
/// one level), each put away as soon as it is built, and the step after the last level lays the world out for the
/// level flow (the level camera, the shadow levels, the first level). The number of steps depends only on the
/// levels, never on the clock, so a run comes out the same every time.
/// </summary>
internal sealed class WorldLevelsBuild
{
    private readonly Scene _scene;
    private readonly int _world;
    private readonly string[] _files;
    private readonly Task<LevelLoad>[] _reads;
    private readonly SceneObject _levels;
    private readonly SceneObject _setup;
    private readonly Camera _camera;
    private readonly bool _standalone;
    private readonly List<(LevelBuilder Builder, LevelData? Data)> _built = [];
    private bool _finished;

    public WorldLevelsBuild(Scene scene, int world, string[] files, SceneObject levels, SceneObject setup, Camera camera, bool standalone)
    {
        _scene = scene;
        _world = world;
        _files = files;
        _levels = levels;
        _setup = setup;
        _camera = camera;
        _standalone = standalone;
        // The paths are taken here: the content folder belongs to the main thread.
        _reads = [.. files.Select(f => ContentFolder.PathOf("levels", f)).Select(path => Task.Run(() => LevelFile.Load(path)))];
    }

    /// <summary>Levels built so far.</summary>
    public int BuiltCount => _built.Count;

    /// <summary>
    /// Builds the next levels that together hold at most <paramref name="tileBudget"/> tiles (at least one level),
    /// or, once every level stands, lays the world out. True when the build is complete.
    /// </summary>
    public bool Step(int tileBudget)
    {
        if (_finished)
            return true;
        if (_built.Count == _files.Length)
        {
            // The level camera and the first level come alive together, as they would in a scene built at once.
            using (World.Current.HoldHooks())
                WorldLevelsScene.Finish(_scene, _world, _built, _setup, _camera, _standalone);
            _finished = true;
            return true;
        }
        var tiles = 0;
        do
        {
            var index = _built.Count;
            var load = Read(index);
            var size = load.Level?.Cells.Count ?? 0;
            // A level that would overrun the budget waits for the next frame, unless it is the frame's first.
            if (tiles > 0 && tiles + size > tileBudget)
                break;
            // Built whole and checked, then put away before any of its hooks run: only the level camera shows levels.
            using (World.Current.HoldHooks())
            {
                var level = WorldLevelsScene.BuildLevel(load, _world, index, _levels.Transform, _files[index]);
                if (!_standalone)
                    level.Builder.SceneObject.SetActive(false);
                _built.Add(level);
            }
            tiles += size;
        }
        while (_built.Count < _files.Length);
        return false;
    }

    // Waits only when a worker is still reading, which it rarely is: the reads start a frame or more before they are
    // needed, and waiting here keeps the build's frames the same from run to run.
    private LevelLoad Read(int index)
    {
        try
        {
            return _reads[index].GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Reading level file '{_files[index]}' failed");
            return new LevelLoad(null, []);
        }
    }
}

/// <summary>
/// Builds a world scene's levels over the frames after the scene is loaded into "Game", a tile budget's worth each
/// frame (in the late step), and goes once the world is laid out.
/// </summary>
public sealed class WorldLevelsLoader : Component
{
    /// <summary>Tiles built in one frame at most, unless a single level has more.</summary>
    public const int TilesPerFrame = 80;

    internal WorldLevelsBuild? build;

    /// <summary>Levels built so far.</summary>
    public int BuiltCount => build?.BuiltCount ?? 0;

    // After the routines: the level flow takes the level camera in the frame after it is made, so the first level's
    // meshes go to the graphics card (under the loading camera) a frame before the flight's map's do.
    protected override void OnLateUpdate()
    {
        if (build is not null)
        {
            var done = build.Step(TilesPerFrame);
            // What a step builds lives as long as the world. Collected now, the young generations hand it on a
            // frame's worth at a time; left alone, the collector moves the whole world at once (some 35 ms here),
            // in whichever frame runs out of young space, often one of the flight's.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            if (!done)
                return;
        }
        Objects.Destroy(this);
    }
}
