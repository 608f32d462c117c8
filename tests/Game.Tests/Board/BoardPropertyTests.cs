/*
 * Plays seeded random moves, undos and restarts on hand-written levels and compares text snapshots
 * of the whole board. The three theories differ in how they build and load their level; all hand
 * it to PlayRandomly, which takes a Snapshot at rest, runs 800 actions and demands an equal
 * snapshot through Same after a restart. When play completes a level, the level is unloaded and
 * loaded again, and the new state becomes the reference. The small helpers at the end turn
 * positions, rotations and tile parts into text that can be compared line by line.
 */
using System.Globalization;
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.BoardTests;

/// <summary>Random play never locks the board, and a restart always gives back the level as it was loaded.</summary>
public class BoardPropertyTests
{
    /// <summary>
    /// Rows of the level and the seed for its random play. The seed is fixed, so a failing run can
    /// be repeated action by action; another seed or a changed level gives a different run.
    /// </summary>
    public static TheoryData<string[], int> Levels => new()
    {
        // Hazards everywhere: falls, danger tiles, a trap at rest, boulders into holes and danger tiles.
        { ["c.>_.", "B@.D>", ".A.K.", "c>DcO"], 1 },
        { ["..c.F", "@B.B_", ".>_<.", "cA.Dc"], 2 },
        // Small enough that random play completes it.
        { ["_B.B_", ".c@.c", "B.A.B", "_.F._"], 3 },
        { ["#c..B._", "@.BcA.F", "..>.D_c", "_B..C.."], 4 },
    };

    /// <summary>
    /// The second column holds cell lines, which set up single cells: a button's targets, a timer's
    /// length, the presses a door needs.
    /// </summary>
    public static TheoryData<string[], string, int> SwitchingLevels => new()
    {
        // Glides, a spring, crumbling floors, every button kind on a door and spikes.
        {
            ["@gxG.", "jb.dc", ".hts.", "xBgF."],
            "at 1,2: targets = 3,2\nat 1,1: targets = 3,2 3,1\nat 2,1: targets = 3,1; timer = 2", 5
        },
        // Boulders onto buttons, spikes and doors; a door that needs two presses; a timer that spawns the secret.
        {
            ["..B.d.", "@xhGs.", "bBj.PF", "c.tB.c"],
            "at 2,2: targets = 4,3 4,2\nat 0,1: targets = 4,3 4,2\nat 2,0: targets = 4,2; timer = 1; spawns_secret = true\n"
                + "at 4,3: presses = 2; open = true\nat 4,2: lethal = false",
            6
        },
        { ["_gggx.", "@jBt.F", ".hG.sc", "_d.b.."], "at 1,1: targets = 1,0 4,1\nat 3,2: targets = 4,1; timer = 3\nat 3,0: targets = 1,0", 7 },
    };

    /// <summary>
    /// Columns are rows, cell lines, track lines, world and seed; a level without tracks gives an
    /// empty text.
    /// </summary>
    public static TheoryData<string[], string, string, int, int> HazardLevels => new()
    {
        // Darts through lit and cold torches onto ice, fired by a toggle and a hold button, a timer that lights a torch.
        {
            ["aiI.c", "@b.hI", "ai.t.", "..B.F"],
            "at 0,3: direction = Right\nat 1,3: lit = true\nat 0,1: direction = Right; distance = 4\nat 4,2: coin = true\n"
                + "at 1,2: targets = 0,3\nat 3,2: targets = 0,1 0,3\nat 3,1: targets = 1,1; timer = 2",
            "", 1, 8
        },
        // Flames that turn and switch, winds that turn, facing winds, a blade with a track door and a track button.
        {
            ["f..w.", "@b=%h", "w.=.w", "..&.F"],
            "at 0,3: direction = Right\nat 3,3: direction = Down; clockwise = false\nat 0,1: direction = Right\n"
                + "at 4,1: direction = Left\nat 1,2: targets = 0,3 3,3 3,2; tint = Blue\nat 4,2: targets = 0,3\n"
                + "at 2,0: targets = 3,2; hold = true\nat 3,2: open = true",
            "track = 3,2 2,2 2,1 2,0\nblade = 2,1", 2, 9
        },
        // A loop detector inside a blade's loop, a flame that only switches, a wind over a hole, a spring and a glide.
        {
            ["..==.", "@.==.", ".o.jw", "g.fb_", ".F..."],
            "at 4,2: direction = Down\nat 2,1: direction = Right; rotates = false\nat 3,1: targets = 2,1 4,2",
            "loop = 2,4 3,4 3,3 2,3\nblade = 3,3", 2, 10
        },
    };

    [Theory]
    [MemberData(nameof(HazardLevels))]
    public void Random_play_on_levels_of_torches_ice_darts_flames_winds_blades_and_the_loop_detector_never_locks_and_a_restart_restores_all(
        string[] rows, string cells, string tracks, int world, int seed)
    {
        using var level = new LevelFixture();
        // This call takes world before tracks, the other way round than the data rows.
        var builder = level.LoadFile(rows, cells, world, tracks);
        PlayRandomly(level, builder, seed);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_moves_undos_and_restarts_never_lock_the_board_and_a_restart_restores_the_level(string[] rows, int seed)
    {
        using var level = new LevelFixture();
        // These levels have no cell lines, so the builder is made from the rows alone and loaded
        // in a second step; LoadFile in the other two tests does both.
        var builder = level.Make(rows);
        level.Load(builder);
        PlayRandomly(level, builder, seed);
    }

    [Theory]
    [MemberData(nameof(SwitchingLevels))]
    public void Random_play_on_levels_of_glides_springs_floors_buttons_doors_and_spikes_never_locks_and_a_restart_restores_all(
        string[] rows, string cells, int seed)
    {
        using var level = new LevelFixture();
        var builder = level.LoadFile(rows, cells);
        PlayRandomly(level, builder, seed);
    }

    /// <summary>
    /// Needs a level that is already loaded. The builder serves two ends: its map is read for the
    /// snapshots, and it is loaded again when play completes the level.
    /// </summary>
    private static void PlayRandomly(LevelFixture level, LevelBuilder builder, int seed)
    {
        // Collected before the first move, while the tiles still hold their own boulders and
        // coins. The lists keep hold of an object after it has left its tile, and a boulder's
        // index here identifies it in the snapshots. OfType drops the tiles that have none.
        var boulders = builder.Map.Values.Select(t => t.boulderObject).OfType<SceneObject>().ToList();
        var coins = builder.Map.Values.Select(t => t.coinObject).OfType<SceneObject>().ToList();
        // Movement has to end first, or the reference would show a board half way through it.
        level.Rest();
        var initial = Snapshot(level, builder, boulders, coins);

        var random = new Random(seed);
        var restarts = 0;
        for (var action = 0; action < 800; action++)
        {
            // Of the 100 values, 0 to 81 move, 82 to 95 undo and 96 to 99 restart, which makes
            // about 32 restarts in 800 actions.
            var roll = random.Next(100);
            if (roll < 82)
            {
                level.Board.ManuallyMovePlayer((Direction)random.Next(4));
                // One move in four is interrupted after 0 to 11 frames.
                if (random.Next(4) == 0)
                {
                    // Undo and restart in the middle of a move are ignored.
                    level.Host.Step(random.Next(12));
                    level.Board.Undo();
                    level.Board.UndoAll();
                }
                level.Settle();
                // One time in three the board idles for 0 to 39 more frames, so the next action
                // meets timers and turning traps at differing moments.
                if (random.Next(3) == 0)
                    level.Host.Step(random.Next(40));
            }
            else if (roll < 96)
            {
                // On a dead board the restart comes first and Undo follows at once, so Undo is
                // also tried on a board that has just been restarted.
                if (level.Board.Dead)
                    level.Board.UndoAll();
                level.Board.Undo();
            }
            else
            {
                level.Board.UndoAll();
                restarts++;
                level.Rest();
                Same(initial, Snapshot(level, builder, boulders, coins));
            }

            if (level.Board.Completed)
            {
                // The level flow takes a completed level down and, replayed, builds it again. The character keeps
                // its facing into the next load; everything else is as authored.
                level.Board.Unload();
                level.Load(builder);
                level.Rest();
                var reloaded = Snapshot(level, builder, boulders, coins);
                // The boulder and coin lists are not collected anew. IndexOf gives -1 for a
                // boulder that is not in the list, so the reload must bring back the same objects
                // to match.
                Same(WithoutFacing(initial), WithoutFacing(reloaded));
                // A later restart gives the facing of the new load, so comparing with the old
                // reference could fail on facing alone.
                initial = reloaded;
            }
        }

        // Covers the actions since the last restart, which nothing has compared yet.
        level.Board.UndoAll();
        level.Rest();
        Same(initial, Snapshot(level, builder, boulders, coins));
        // Guards the test itself: with too few restarts the comparisons above would prove little.
        Assert.True(restarts > 5);
        Assert.False(level.Board.IsAnimatingBoulder);
        // An exception that is caught and logged would not fail the test by itself, so the error
        // log is searched for the word.
        Assert.DoesNotContain(level.Logs.Messages(LogLevel.Error), m => m.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The character line must stay first, as WithoutFacing edits index 0. State that is not
    /// written here is not compared, so a new tile field that play can change needs a place in
    /// these lines.
    /// </summary>
    private static List<string> Snapshot(LevelFixture level, LevelBuilder builder, List<SceneObject> boulders, List<SceneObject> coins)
    {
        var board = level.Board;
        var lines = new List<string>
        {
            $"character cell={board.GetPlayerPosition()} facing={board.GetPlayerDirection()} dead={board.Dead} " +
            $"dying={board.IsAnimatingDeath} state={Pose(board.GetPlayerState())} at={V(level.Player.Transform.Position)} " +
            $"steps={board.MoveCounter} complete={board.Completed}",
            $"secrets spawned={Secrets.State.SecretSpawned} collected={Secrets.State.SecretCollected} pushedOff={Secrets.State.BouldersPushedOff}",
        };
        foreach (var (cell, tile) in builder.Map)
        {
            lines.Add($"tile {cell} {tile.GetType().Name} coin={tile.HasCoin}/{tile.CoinCollected} secret={tile.HasSecret} " +
                $"boulder={tile.hasBoulder}/{tile.boulderObject?.Name}{boulders.IndexOf(tile.boulderObject!)} " +
                $"absorb={tile.CanAbsorbBoulder}/{tile.absorbedBoulder} open={(tile as FinishTile)?.Open} walkable={tile.Walkable}");
            // TimerButton is also a ToggleButton and PathDoorTile also a PathTile, so the narrower
            // types come first; the other way round would not compile. A tile type without an arm
            // gives null and adds no second line.
            var kind = tile switch
            {
                FloorTile floor => $"walked={floor.walked}",
                TimerButton timer => $"timer={timer.timer} '{timer.countdown?.Text}' plate={Plate(timer)}",
                ToggleButton button => $"plate={Plate(button)}",
                DoorTile door => $"door open={door.Enterable} presses={door._currentButtons} held={door.HeldOpen} " +
                    $"block={V(door.DoorObject?.Transform.Position ?? default)} stand={V(door.playerOffset)} label='{door.pressesLabel?.Text}'",
                SpikeTile spikes => $"spikes lethal={spikes.lethal} queued={spikes.queueAnimation} " +
                    $"shown={spikes.GetComponent<TileSpike>()?.Active} at={V(spikes.GetComponent<TileSpike>()?.Spike?.Transform.Position ?? default)}",
                TorchTile torch => $"torch lit={torch.Lit} flame={torch.flameFx?.ActiveSelf} burning={TorchTile.ActiveTorches}",
                IceBlockTile ice => $"ice {ice.State} body={V(ice.DoorObject?.Transform.LocalScale ?? default)}",
                DartTrapTile dart => $"darts flying={dart.DartsInFlight} deadly={dart.IsAnimatingDeath} loaded={dart._staticArrow?.ActiveSelf}",
                FlameTrapTile flame => $"flame {flame.direction} active={flame.active} turning={flame.Rotating} " +
                    $"turn={Q(flame.graphic?.Transform.Rotation ?? default)} burning={FlameTrapTile.ActiveFlamethrowers}",
                WindTrapTile wind => $"wind {wind.direction} turning={wind.rotating} turn={Q(wind.graphic?.Transform.Rotation ?? default)} " +
                    $"reach={wind.wind?.Reach}",
                PathDoorTile door => $"track door open={door.Enterable} waiting={door.DelayedAnimation} " +
                    $"block={V(door.DoorObject?.Transform.Position ?? default)} {Blade(door)}",
                PathTile track => Blade(track),
                LoopDetectorTile detector => $"loops={detector.Loops:0.000}",
                _ => null,
            };
            if (kind is not null)
                lines.Add($"  {kind}");
            // Asked apart from the switch because it depends on a component and not on the tile's
            // type, so a tile can add both lines.
            if (tile.GetComponent<TileBreakable>() is { } block)
                lines.Add($"  pieces {V(block._piece1!.Transform.Position)} {V(block._piece2!.Transform.Position)} {V(block._piece3!.Transform.Position)}");
        }
        // Written from the list and not from the map, so a boulder that no tile holds any more
        // still has its line with place, turn and parent.
        foreach (var boulder in boulders)
        {
            lines.Add($"boulder {boulders.IndexOf(boulder)} shown={boulder.ActiveSelf} at={V(boulder.Transform.Position)} " +
                $"turn={Q(boulder.Transform.Rotation)} on={boulder.Transform.Parent?.Name}");
        }
        foreach (var coin in coins)
            lines.Add($"coin {coin.Transform.Parent?.Name} shown={coin.ActiveSelf} at={V(coin.Transform.Position)}");
        return lines;
    }

    /// <summary>Equal snapshots; a difference is shown whole, line against line.</summary>
    private static void Same(List<string> expected, List<string> actual)
    {
        // The shared lines are compared before the counts, so a line missing in the middle shows
        // up as the first text that differs rather than as two bare numbers.
        for (var i = 0; i < Math.Min(expected.Count, actual.Count); i++)
            Assert.Equal(expected[i], actual[i]);
        Assert.Equal(expected.Count, actual.Count);
    }

    /// <summary>A stumble keeps its pose at rest until the next move, whether a restart came between or not.</summary>
    private static Board.PlayerState Pose(Board.PlayerState state) => state == Board.PlayerState.Stumbling ? Board.PlayerState.Standing : state;

    /// <summary>
    /// ActivePatrolTraps is one static count for the blades together, repeated in the line of each
    /// track cell.
    /// </summary>
    private static string Blade(PathTile track) =>
        $"blade={track.HasBlade} forward={track.forward} at={V(track.actor?.Transform.Position ?? default)} blades={PathTile.ActivePatrolTraps}";

    /// <summary>
    /// The place is relative to the plate's parent, so it tells how far the plate is pressed and
    /// not where the tile lies. A button without a plate gives zeros.
    /// </summary>
    private static string Plate(ToggleButton button) => V(button.switchPlate?.Transform.LocalPosition ?? default);

    /// <summary>
    /// Cuts a part such as 'facing=Right ' out of the character line and leaves the others as they
    /// are. The pattern needs the space after the word, so the field must not become the last of
    /// its line.
    /// </summary>
    private static List<string> WithoutFacing(List<string> snapshot) =>
        [System.Text.RegularExpressions.Regex.Replace(snapshot[0], "facing=\\w+ ", ""), .. snapshot.Skip(1)];

    /// <summary>
    /// Four decimals hide tiny rounding differences: 1.00001 and 1 both give 1.0000. The invariant
    /// culture keeps the decimal point the same whatever the machine's settings.
    /// </summary>
    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0000}, {v.Y:0.0000}, {v.Z:0.0000})");

    /// <summary>
    /// q and -q are the same turn but print differently, so equal text asks for equal components
    /// and not just for the same look.
    /// </summary>
    private static string Q(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:0.0000}, {q.Y:0.0000}, {q.Z:0.0000}, {q.W:0.0000})");
}
