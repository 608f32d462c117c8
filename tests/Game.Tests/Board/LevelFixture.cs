using System.Collections;
using System.Numerics;
using Controllers;
using Kestrove.Input;
using Tiles;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.BoardTests;

/// <summary>
/// A headless run with levels built from a few lines of text, one character per cell, the top line highest:
/// <c>.</c> floor, <c>@</c> start (floor), <c>#</c> wall, <c>_</c> or blank a hole, <c>F</c> closed finish,
/// <c>O</c> open finish, <c>T</c> treasure, <c>D</c> danger, <c>A</c> danger that absorbs a boulder, <c>L</c> lava,
/// <c>c</c> coin, <c>B</c> boulder, <c>C</c> coin under a boulder, <c>P</c> preferred for the secret,
/// <c>&gt; &lt; ^ v</c> floors that carry the character on, <c>K</c> a trap that kills at rest, <c>g</c> glide,
/// <c>G</c> crumbling glide floor, <c>x</c> crumbling floor, <c>j</c> spring (plain looks: see <see cref="LoadFile"/>
/// for levels in a world's look).
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public delegate Tile TileMaker(Transform parent, Vector2Int cell);

    private int _levelCount;

    public LevelFixture()
    {
        Host = new HeadlessGameHost();
        Logs = new CapturingLogSink();
        Secrets.ResetData(0, 0);
    }

    public HeadlessGameHost Host { get; }

    public CapturingLogSink Logs { get; }

    public Board Board => Board.Instance;

    /// <summary>The level loaded last by <see cref="Load(string[])"/>.</summary>
    public LevelBuilder Level { get; private set; } = null!;

    public Vector2Int Cell => Board.GetPlayerPosition();

    public SceneObject Player => Board.GetPlayerObject()!;

    public static LevelFixture With(params string[] rows)
    {
        var fixture = new LevelFixture();
        fixture.Load(rows);
        return fixture;
    }

    public LevelBuilder Load(params string[] rows) => Load(rows, null);

    public LevelBuilder Load(string[] rows, IReadOnlyDictionary<char, TileMaker>? custom) => Load(Make(rows, custom));

    /// <summary>Builds a level's tile objects beside the earlier ones, without loading it.</summary>
    public LevelBuilder Make(string[] rows, IReadOnlyDictionary<char, TileMaker>? custom = null) =>
        Create(rows, new Vector3(_levelCount++ * 20, 0, 0), custom);

    /// <summary>
    /// Builds a level from the grid rows and <c>[cells]</c> lines of a level file (docs/levels.md), in a world's
    /// look with every tile's visuals and sounds, and loads it.
    /// </summary>
    public LevelBuilder LoadFile(string[] rows, string cells = "", int world = 0, string tracks = "") => Load(MakeFile(rows, cells, world, tracks));

    /// <summary>
    /// Builds a level from grid rows, <c>[cells]</c> lines and (optionally) <c>[tracks]</c> lines beside the earlier
    /// ones, in a world's look, without loading it.
    /// </summary>
    public LevelBuilder MakeFile(string[] rows, string cells = "", int world = 0, string tracks = "")
    {
        var text = $"world = {world}\nsolution = R\n[grid]\n{string.Join('\n', rows)}\n[cells]\n{cells}\n[tracks]\n{tracks}";
        var load = LevelFile.Parse(text, "levels/test.level");
        if (!load.Ok)
            throw new ArgumentException(string.Join("\n", load.Faults));
        return LevelContent.Build(load.Level!, null, new Vector3(_levelCount++ * 20, 0, 0));
    }

    public static LevelFixture File(string[] rows, string cells = "", int world = 0, string tracks = "")
    {
        var fixture = new LevelFixture();
        fixture.LoadFile(rows, cells, world, tracks);
        return fixture;
    }

    /// <summary>Loads a level built earlier onto the board.</summary>
    public LevelBuilder Load(LevelBuilder level)
    {
        Level = level;
        level.InitializeBoard();
        return level;
    }

    /// <summary>Builds a level's tile objects under a new level root without loading it.</summary>
    public static LevelBuilder Create(string[] rows, Vector3 origin, IReadOnlyDictionary<char, TileMaker>? custom = null)
    {
        var root = new SceneObject("Level");
        root.Transform.Position = origin;
        var builder = root.AddComponent<LevelBuilder>();
        for (var row = 0; row < rows.Length; row++)
        {
            var y = rows.Length - 1 - row;
            for (var x = 0; x < rows[row].Length; x++)
            {
                var ch = rows[row][x];
                var cell = new Vector2Int(x, y);
                if (custom is not null && custom.TryGetValue(ch, out var make))
                {
                    make(root.Transform, cell);
                    continue;
                }
                if (ch == '@')
                    builder.playerPos = cell;
                MakeTile(ch, root.Transform, cell);
            }
        }
        return builder;
    }

    private static void MakeTile(char ch, Transform parent, Vector2Int cell)
    {
        switch (ch)
        {
            case ' ' or '_':
                return;
            case '.':
                TilePrimitives.CreateTile<SolidTile>(parent, cell);
                return;
            case '@':
                TilePrimitives.CreateTile<StartTile>(parent, cell);
                return;
            case '#':
                TilePrimitives.CreateTile<WallTile>(parent, cell);
                return;
            case 'F':
                TilePrimitives.CreateTile<FinishTile>(parent, cell);
                return;
            case 'O':
                TilePrimitives.CreateTile<FinishTile>(parent, cell).Open = true;
                return;
            case 'T':
                TilePrimitives.CreateTile<TreasureTile>(parent, cell);
                return;
            case 'D':
                TilePrimitives.CreateTile<DangerTile>(parent, cell);
                return;
            case 'A':
                TilePrimitives.CreateTile<DangerTile>(parent, cell).CanAbsorbBoulder = true;
                return;
            case 'L':
                TilePrimitives.CreateTile<LavaTile>(parent, cell);
                return;
            case 'c':
                TilePrimitives.AddCoin(TilePrimitives.CreateTile<SolidTile>(parent, cell));
                return;
            case 'B':
                TilePrimitives.AddBoulder(TilePrimitives.CreateTile<SolidTile>(parent, cell));
                return;
            case 'C':
            {
                var tile = TilePrimitives.CreateTile<SolidTile>(parent, cell);
                TilePrimitives.AddCoin(tile);
                TilePrimitives.AddBoulder(tile);
                return;
            }
            case 'P':
                TilePrimitives.CreateTile<SolidTile>(parent, cell).PreferredForSecret = true;
                return;
            case '>' or '<' or '^' or 'v':
                TilePrimitives.CreateTile<CarryTile>(parent, cell).Carry = ch switch
                {
                    '>' => Direction.Right,
                    '<' => Direction.Left,
                    '^' => Direction.Up,
                    _ => Direction.Down,
                };
                return;
            case 'g':
                TilePrimitives.CreateTile<GlideTile>(parent, cell);
                return;
            case 'G':
                TilePrimitives.CreateTile<GlideCrumbleTile>(parent, cell);
                return;
            case 'x':
                TilePrimitives.CreateTile<FloorTile>(parent, cell);
                return;
            case 'j':
                TilePrimitives.CreateTile<JumpTile>(parent, cell);
                return;
            case 'K':
            {
                var trap = TilePrimitives.CreateTile<TrapTile>(parent, cell);
                trap.Answer = (p, o) => p == o && p == trap.Position ? TrapResult.DeadlyHit : TrapResult.NotHit;
                return;
            }
            default:
                throw new ArgumentException($"Unknown level character '{ch}'.", nameof(ch));
        }
    }

    public Tile At(int x, int y) => Level.Map[new Vector2Int(x, y)];

    public T At<T>(int x, int y) where T : Tile => (T)At(x, y);

    /// <summary>Starts a move and runs frames until it is over.</summary>
    public void Move(Direction direction)
    {
        Board.ManuallyMovePlayer(direction);
        Settle();
    }

    public void Moves(params Direction[] directions)
    {
        foreach (var d in directions)
            Move(d);
    }

    public void Settle() => Host.StepUntil(() => !Board.IsHandlingInput(), 5_000);

    /// <summary>Lets every tile animation (coins, boulders, deaths) run out.</summary>
    public void Rest() => Host.StepSeconds(1.6f);

    public Vector3 StandPoint(int x, int y) => At(x, y).Transform.Position + At(x, y).playerOffset;

    /// <summary>
    /// Scripted devices through the real input manager: a pad in slot 0 without a dead zone, so stick values
    /// arrive as given, and the mouse for swipes.
    /// </summary>
    public void AttachInput()
    {
        Kestrove.Utilities.SingletonTemplates.AddStartUp();
        Host.Mapper.Settings.StickDeadZone = 0f;
        Host.Input.Connect(0, "Test Pad");
    }

    public void Stick(float x, float y) => Host.Input.SetStick(0, x, y);

    /// <summary>A drag whose swipe value is (x, y): pressed in one frame, moved to the far point for the next.</summary>
    public void Swipe(float x, float y)
    {
        var centre = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var pixels = new System.Numerics.Vector2(x, y) / Vellowick.Engine.Input.Swipe.FromPixels(System.Numerics.Vector2.One, Host.Input.ScreenSize).X;
        Host.Input.MouseMove(centre).MouseDown();
        Host.Step();
        Host.Input.MouseMove(centre + pixels);
    }

    public void ReleaseInput()
    {
        Host.Input.SetStick(0, 0f, 0f);
        Host.Input.MouseUp();
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}

/// <summary>A floor that carries the character one more cell, like a glide tile.</summary>
internal sealed class CarryTile : Tile
{
    public Direction Carry;

    public override bool Enterable => true;

    public override Direction? LandOnTile(OrderedDictionary<Vector2Int, Tile> map, Vector2Int pos, Direction dir) => Carry;
}

/// <summary>A floor that answers the board's trap questions as told, with a short animation.</summary>
internal sealed class TrapTile : Tile, ITrap
{
    public Func<Vector2Int, Vector2Int, TrapResult>? Answer;
    public int AnimationFrames = 3;
    public int Asked;

    public override bool Enterable => true;

    public TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos)
    {
        Asked++;
        return Answer?.Invoke(playerPos, oldPos) ?? TrapResult.NotHit;
    }

    public IEnumerator WaitForTrapAnim()
    {
        for (var i = 0; i < AnimationFrames; i++)
            yield return null;
    }
}
