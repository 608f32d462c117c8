using System.Numerics;
using BenchmarkDotNet.Attributes;
using Controllers;
using Tiles;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Bench;

/// <summary>
/// A plain move (a fifth of a second of frames) against the same frames with the board at rest, and the load of a
/// 100-tile level.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const int MoveFrames = 13;

    private HeadlessGameHost _host = null!;
    private Board _board = null!;
    private LevelBuilder _small = null!;
    private LevelBuilder _large = null!;
    private Direction _next = Direction.Right;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessGameHost();
        // The board's frames, not the headless host's audio mixing.
        _host.World.AudioStep = null;
        Secrets.ResetData(0, 0);
        _small = Build(2, 1, Vector3.Zero);
        _large = Build(10, 10, new Vector3(20, 0, 0));
        _board = Board.Instance;
        _small.InitializeBoard();
        _ = PlayerController.Instance;
        // Warm the board: first moves make the player controller, the level flow and their caches.
        for (var i = 0; i < 4; i++)
            PlainMove();
        _host.Step(MoveFrames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    /// <summary>The frames of one move with nothing moving: the loop's own cost.</summary>
    [Benchmark(Baseline = true)]
    public void RestingFrames() => _host.Step(MoveFrames);

    /// <summary>One plain step, then the history is dropped so it does not grow over millions of runs.</summary>
    [Benchmark]
    public void PlainMove()
    {
        _board.ManuallyMovePlayer(_next);
        _host.Step(MoveFrames);
        _next = _next == Direction.Right ? Direction.Left : Direction.Right;
        _board.ClearUndo();
    }

    [Benchmark]
    public void LoadHundredTiles()
    {
        _board.Unload();
        _large.InitializeBoard();
    }

    private static LevelBuilder Build(int width, int height, Vector3 origin)
    {
        var root = new SceneObject("Level");
        root.Transform.Position = origin;
        var builder = root.AddComponent<LevelBuilder>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = new Vector2Int(x, y);
                if (x == 0 && y == 0)
                    TilePrimitives.CreateTile<StartTile>(root.Transform, cell);
                else if ((x + y) % 7 == 3)
                    TilePrimitives.AddCoin(TilePrimitives.CreateTile<SolidTile>(root.Transform, cell));
                else if ((x * 3 + y) % 11 == 5)
                    TilePrimitives.AddBoulder(TilePrimitives.CreateTile<SolidTile>(root.Transform, cell));
                else
                    TilePrimitives.CreateTile<SolidTile>(root.Transform, cell);
            }
        }
        return builder;
    }
}
