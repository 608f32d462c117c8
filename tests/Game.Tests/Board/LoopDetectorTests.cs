/*
 * Checks the tile that measures how far the character has turned about it, in degrees,
 * counterclockwise positive. Walk turns a string of letters into moves, and most levels are the 3
 * by 3 Ring with the detector in the middle, where one step turns 45 degrees and eight make a lap.
 * Three whole laps in one direction, 1080 degrees, place the secret coin. Other tests follow the
 * sum through undo, bumps and a reload, and compare it with what the spiral shows.
 */
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class LoopDetectorTests
{
    /// <summary>The eight cells round the detector, counterclockwise from its lower right, and the same clockwise.</summary>
    private const string Lap = "UULLDDRR";
    private const string Back = "LLUURRDD";

    /// <summary>
    /// The top line comes first, so the start is cell (2, 0) and the detector is cell (1, 1).
    /// </summary>
    private static readonly string[] Ring = ["...", ".o.", "..@"];

    private static void Walk(LevelFixture level, string moves)
    {
        foreach (var m in moves)
            level.Move(LevelFile.MoveOf(m));
    }

    /// <summary>
    /// A step in Ring adds or takes 45 degrees: 23 steps give 1035, one short of the secret, and 24
    /// give 1080. The sum is signed, so a lap and its reverse cancel out. The last level walks a
    /// small square that does not enclose the detector, so its angles add up to 0 however often it
    /// is repeated.
    /// </summary>
    public static TheoryData<string[], string, double, bool> Paths => new()
    {
        // the level, the moves, the sum of turned angles, the secret coin placed
        { Ring, Lap, 360, false },
        { Ring, Back, -360, false },
        { Ring, Lap + Back, 0, false },
        { Ring, Lap + Lap + Lap[..7], 1035, false },
        { Ring, Lap + Lap + Lap, 1080, true },
        { Ring, Lap + Lap + Lap + "U", 1125, true },
        { Ring, Back + Back + Back, -1080, true },
        { ["o....", ".....", "....@"], "ULDR" + "ULDR", 0, false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_detector_adds_the_angle_turned_about_it_and_three_whole_laps_either_way_place_the_secret(string[] rows, string moves, double loops, bool secret)
    {
        using var level = LevelFixture.File(rows, world: 2);
        var detector = level.Level.Map.Values.OfType<LoopDetectorTile>().Single();

        Walk(level, moves);

        // Compared to six decimal places, since the sum is built from floating-point angles.
        Assert.Equal(loops, detector.Loops, 6);
        Assert.Equal(secret, Secrets.State.SecretSpawned);
    }

    [Fact]
    public void The_secret_appears_at_the_step_that_completes_the_third_lap_and_further_steps_change_nothing_more()
    {
        using var level = LevelFixture.File(Ring, world: 2);
        Walk(level, Lap + Lap + Lap[..7]);
        Assert.False(Secrets.State.SecretSpawned);

        // Step 24 ends on the start cell again and brings the sum to 1080. The two steps after it
        // must neither replace the coin nor place another, so three undos are needed to remove it.
        level.Move(Right);
        Assert.True(level.At(2, 0).HasSecret);
        var coin = level.At(2, 0).secretObject;
        Walk(level, "UU");

        Assert.Same(coin, level.At(2, 0).secretObject);
        level.Board.Undo();
        level.Board.Undo();
        level.Board.Undo(); // the step that placed it
        Assert.False(level.At(2, 0).HasSecret);
    }

    [Fact]
    public void A_bump_registers_nothing_so_the_next_undo_takes_back_the_step_before_it()
    {
        using var level = LevelFixture.File(["...", ".o#", "..@"], world: 2);
        var detector = level.At<LoopDetectorTile>(1, 1);
        // Seen from the detector, the character goes from -45 to -90 degrees, which is a turn of
        // -45.
        level.Move(Left); // an eighth of a turn clockwise
        Assert.Equal(-45, detector.Loops, 6);

        level.Move(Up); // into the detector: a bump
        level.Board.Undo();

        Assert.Equal((new Vector2Int(2, 0), 0.0), (level.Cell, detector.Loops));
    }

    /// <summary>
    /// The first 180 degrees show nothing, then 360 degrees make one unit, with the sign opposite
    /// to the turn. Twelve steps are 540 degrees: (540 - 180) / 360 = 1. Three laps give (1080 -
    /// 180) / 360 = 2.5, the value at which the full number of stones is lit.
    /// </summary>
    public static TheoryData<string, float> Shown => new()
    {
        // the moves, the spiral's progress value
        { Lap[..4], 0f },
        { Back[..4], 0f },
        { Lap + Lap[..4], -1f },
        { Back + Back[..4], 1f },
        { Lap + Lap + Lap, -2.5f },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void The_spiral_shows_nothing_for_the_first_half_turn_and_then_one_unit_a_lap(string moves, float shown)
    {
        using var level = LevelFixture.File(Ring, world: 2);
        var detector = level.At<LoopDetectorTile>(1, 1);

        Walk(level, moves);
        level.Host.Step();

        Assert.Equal(shown, detector._spiralMaterial!.GetFloat(LoopDetectorTile.LoopsProperty), 4);
        var spiral = detector.GetComponent<LoopSpiral>()!;
        // The cast cuts off the fraction, so a stone counts as lit only once its share is fully
        // reached.
        Assert.Equal((int)(Math.Abs(shown) / 2.5f * LoopSpiral.Stones), spiral.Lit);
        // No frame is stepped between the undo and the check, so the undo itself has to bring the
        // material in line with the sum.
        level.Board.Undo();
        Assert.Equal(LoopDetectorTile.Progress(detector.Loops), detector._spiralMaterial.GetFloat(LoopDetectorTile.LoopsProperty));
    }

    [Fact]
    public void Every_load_counts_afresh_from_the_start()
    {
        using var level = LevelFixture.File(Ring, world: 2);
        var detector = level.At<LoopDetectorTile>(1, 1);
        Walk(level, Lap);

        level.Board.Unload();
        // The same level object is loaded again. A lap left over from before would make the sum
        // 360 + 90 = 450 instead of 90.
        level.Load(level.Level);
        Walk(level, "UU");

        Assert.Equal(90, detector.Loops, 6);
    }
}
