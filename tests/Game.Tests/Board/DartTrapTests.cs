/*
 * Plays dart trap shots on small boards written as text rows and checks where the dart stops, what
 * it changes and what an undo takes back. Most tests build their board through Range, fire with
 * Toggle(true), let Fly step the host until no dart is left, then compare the board. Range leaves
 * the character in the firing row after one move, so a shot has a move that Undo can take back.
 * Cells are column, row with row 0 at the bottom, so in a two-row board the upper row is y = 1.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class DartTrapTests
{
    /// <summary>
    /// A dart trap at the left end of a row shooting right; '*' is the floor the character steps up onto from the
    /// row below before the trap fires.
    /// </summary>
    private static LevelFixture Range(string path, string cells = "")
    {
        // The path needs a '*': without one the index is -1 and writing below[start] throws. For
        // "a..*" it is 3, and the row below becomes "...@".
        var start = path.IndexOf('*', StringComparison.Ordinal);
        var below = new string('.', path.Length).ToCharArray();
        below[start] = '@';
        var level = LevelFixture.File([path.Replace('*', '.'), new string(below)], $"at 0,1: direction = Right\n{cells}", world: 1);
        level.Move(Up);
        return level;
    }

    /// <summary>
    /// Runs until every dart has arrived; gives back the cell the last one was flying into (its last frame is less
    /// than a cell short of it) and whether it burned.
    /// </summary>
    private static (float X, bool Burning) Fly(LevelFixture level)
    {
        // NaN stays in X if no dart is seen in flight.
        var last = (X: float.NaN, Burning: false);
        level.Host.StepUntil(() =>
        {
            var darts = Objects.FindAll<Arrow>();
            // Column offset from the trap, rounded up because the last sighting falls short of the
            // target: 2.7 cells out counts as column 3.
            foreach (var dart in darts)
                last = (MathF.Ceiling(dart.Transform.Position.X - level.At(0, 1).Transform.Position.X), dart.Burning);
            // An empty list of darts is not enough, since the trap may still be playing the death
            // it caused.
            return darts.Count == 0 && !level.At<DartTrapTile>(0, 1).IsAnimatingDeath;
        }, 200);
        level.Rest();
        return last;
    }

    /// <summary>
    /// The stop is a column with the trap at 0: in "a.#*" the wall in column 2 takes the dart and
    /// the character in column 3 lives. The last cell of the reach does not kill: with distance = 1
    /// the character in column 1 survives, and without a distance line it dies in column 9 but
    /// lives in column 10.
    /// </summary>
    public static TheoryData<string, string, bool, int, bool> Paths => new()
    {
        // the row ('a' the trap, '*' the character), its cell lines, the character dies, the cell the dart stops at,
        // it burns (from a lit torch on the way)
        { "a..*", "", true, 3, false },
        { "a*", "", true, 1, false },
        { "a.#*", "", false, 2, false },
        { "a.B*", "", false, 2, false },
        { "aI.*", "", false, 1, false },
        { "a_ .*", "", true, 4, false },
        { "a.d*", "", true, 3, false },
        { "a.s*", "", true, 3, false },
        { "ai.*", "", true, 3, false },
        { "a........*", "", true, 9, false },
        { "a.........*", "", false, 10, false },
        { "a*...", "at 0,1: distance = 1", false, 1, false },
        { "ai.*", "at 1,1: lit = true", true, 3, true },
        { "aiI*", "at 1,1: lit = true", false, 2, true },
        { "aii*", "at 1,1: lit = true", false, 2, true },
        { "a.a*", "at 2,1: direction = Up", true, 3, false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_dart_flies_over_holes_and_floors_and_stops_at_walls_boulders_ice_and_the_character(string path, string cells, bool dies, int stops, bool burns)
    {
        using var level = Range(path, cells);
        var trap = level.At<DartTrapTile>(0, 1);

        trap.Toggle(true);
        var (x, burning) = Fly(level);

        Assert.Equal(dies, level.Board.Dead);
        Assert.Equal((stops, burns), ((int)x, burning));
        // Asked about a character that stays in its cell, the trap answers NotHit, even in the
        // rows where the shot has just killed it there.
        Assert.Equal(TrapResult.NotHit, trap.WouldTriggerTrap(level.Cell, level.Cell));
    }

    public static TheoryData<string, string, string> Hits => new()
    {
        // the row, its cell lines, what the hit changed (before the undo puts it back)
        { "aiI*", "at 1,1: lit = true", "ice melted" },
        { "aii*", "at 1,1: lit = true", "torch lit" },
        { "a..*", "", "character dead" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Undoing_a_shot_that_lit_a_torch_melted_ice_or_killed_gives_back_the_board_as_it_was(string path, string cells, string change)
    {
        using var level = Range(path, cells);
        var trap = level.At<DartTrapTile>(0, 1);
        // Null in the rows without ice, hence the null checks further down.
        var ice = level.Level.Map.Values.OfType<IceBlockTile>().FirstOrDefault();
        // Cell 2,1 is ice in "aiI*", the second torch in "aii*" and floor in "a..*", so the cast
        // gives a torch only in the middle case.
        var torch = level.At(2, 1) as TorchTile;

        trap.Toggle(true);
        // The loaded arrow is hidden by the shot itself, before a frame is stepped.
        Assert.True(trap._staticArrow!.ActiveSelf is false);
        Fly(level);
        var seen = ice is { Opened: true } ? "ice melted" : torch is { Lit: true } ? "torch lit" : level.Board.Dead ? "character dead" : "nothing";
        Assert.Equal(change, seen);

        // The shot belongs to the move that Range made, so undoing that one move must also restore
        // the ice, the torch or the character.
        level.Board.Undo();

        Assert.False(level.Board.Dead);
        Assert.False(ice?.Opened ?? false);
        Assert.False(torch?.Lit ?? false);
        Assert.Equal(TrapResult.NotHit, trap.WouldTriggerTrap(level.Cell, level.Cell));
        Assert.True(trap._staticArrow.ActiveSelf);
    }

    [Theory]
    [InlineData("aiI*", "at 1,1: lit = true")]
    [InlineData("a..*", "")]
    public void An_undo_during_the_flight_removes_the_dart_shows_the_loaded_one_and_takes_back_what_it_would_do(string path, string cells)
    {
        using var level = Range(path, cells);
        var trap = level.At<DartTrapTile>(0, 1);

        trap.Toggle(true);
        // Two frames put the dart in the air without letting it arrive; the count below confirms
        // it.
        level.Host.Step(2);
        Assert.Equal(1, trap.DartsInFlight);
        level.Board.Undo();
        // Resting after the undo gives a leftover dart or death time to show itself before the
        // checks.
        level.Rest();

        Assert.Equal(0, trap.DartsInFlight);
        Assert.True(trap._staticArrow!.ActiveSelf);
        Assert.False(level.Board.Dead);
        // Assert.All passes on an empty sequence, which is what "a..*" gives.
        Assert.All(level.Level.Map.Values.OfType<IceBlockTile>(), ice => Assert.False(ice.Opened));
    }

    [Fact]
    public void Undoing_a_move_whose_shot_hit_nothing_that_matters_leaves_its_flight_running()
    {
        using var level = Range("a.....#*");
        var trap = level.At<DartTrapTile>(0, 1);
        // The shot will belong to this second move. Undoing it returns the character to column 7,
        // behind the wall in column 6, where the dart cannot reach it.
        level.Move(Down);

        trap.Toggle(true);
        level.Host.Step(2);
        level.Board.Undo();

        Assert.Equal(1, trap.DartsInFlight);
        Assert.Equal(6f, Fly(level).X, 3);
    }

    [Fact]
    public void Each_trap_keeps_its_own_darts_so_undoing_one_traps_shot_leaves_anothers_flight()
    {
        using var level = LevelFixture.File(["aiI.", "a...", "...@"], "at 0,2: direction = Right\nat 1,2: lit = true\nat 0,1: direction = Right", world: 1);
        var (melting, plain) = (level.At<DartTrapTile>(0, 2), level.At<DartTrapTile>(0, 1));
        // Gives both shots a move to belong to, on the bottom row and out of either line of fire.
        level.Move(Left);

        melting.Toggle(true);
        plain.Toggle(true);
        level.Host.Step();
        level.Board.Undo();

        // Taking back the upper shot matters because it would melt the ice; the lower one changes
        // nothing on the board, so its dart flies on through the same undo.
        Assert.Equal((0, 1), (melting.DartsInFlight, plain.DartsInFlight));
        Assert.False(level.At<IceBlockTile>(2, 2).Opened);
    }

    [Fact]
    public void Ice_that_a_burning_dart_is_on_its_way_to_can_be_entered_at_once_whatever_the_flight_takes()
    {
        using var level = Range("ai......I*", "at 1,1: lit = true");
        var ice = level.At<IceBlockTile>(8, 1);

        level.At<DartTrapTile>(0, 1).Toggle(true);
        // No frame has been stepped yet: the ice gives way when the shot is fired, not when the
        // dart lands.
        Assert.True(ice.Enterable);
        level.Move(Left);

        Assert.Equal(new Vector2Int(8, 1), level.Cell);
        Fly(level);
        // The visible block has shrunk to nothing by the time the flight is over.
        Assert.Equal(Vector3.Zero, ice.DoorObject!.Transform.LocalScale);
    }

    [Fact]
    public void A_button_that_fires_at_the_character_ends_its_move_in_the_death_which_is_not_counted_and_is_undone()
    {
        using var level = LevelFixture.File(["ab.@"], "at 0,0: direction = Right\nat 1,0: targets = 0,0", world: 1);
        level.Move(Left);

        level.Move(Left); // onto the plate, in the dart's line

        Assert.True(level.Board.Dead);
        // The first step, from column 3 to 2, is the one counted; the step onto the plate ended in
        // death.
        Assert.Equal(1, level.Board.MoveCounter);
        level.Board.Undo();
        Assert.Equal((false, new Vector2Int(2, 0)), (level.Board.Dead, level.Cell));
        Assert.Equal(TrapResult.NotHit, level.At<DartTrapTile>(0, 0).WouldTriggerTrap(level.Cell, level.Cell));
    }

    [Fact]
    public void A_hold_buttons_release_aims_at_the_cell_the_character_steps_to()
    {
        using var level = LevelFixture.File(["a..", "@h."], "at 0,1: direction = Right\nat 1,0: targets = 0,1", world: 1);
        level.Move(Right);
        Assert.False(level.Board.Dead); // the press shoots along the empty row above
        level.Rest();
        // Read after the press, so the later check measures the release step alone.
        var steps = level.Board.MoveCounter;

        level.Move(Up); // the release fires as the character leaves for (1, 1), in the dart's row

        Assert.True(level.Board.Dead);
        Assert.Equal(new Vector2Int(1, 1), level.Cell);
        Assert.Equal(steps + 1, level.Board.MoveCounter); // the step reached its cell before the dart did
        level.Board.Undo();
        Assert.Equal((false, new Vector2Int(1, 0)), (level.Board.Dead, level.Cell));
        Assert.Equal(0, level.At<DartTrapTile>(0, 1).DartsInFlight);
    }

    [Fact]
    public void A_trap_faces_its_direction_and_shows_its_buttons_tint()
    {
        using var level = LevelFixture.File(["a.@b"], "at 0,0: direction = Right\nat 3,0: targets = 0,0; tint = Green", world: 1);
        var trap = level.At<DartTrapTile>(0, 0);

        // The barrel looks along the model's -z.
        Assert.Equal(Vector3.UnitX, Rotations.Rotate(trap.graphic!.Transform.Rotation, -Vector3.UnitZ), new Vec3Tolerance());
        // The tint is written on the button's cell only; the trap gets it from the button that
        // targets it.
        Assert.Equal(TileTint.Green, trap.GetComponentInChildren<TintSymbol>()!.Shown);
        Assert.All(trap.graphic.Transform.GetChild(0).SceneObject.GetComponentsInChildren<Renderer>(),
            r => Assert.Equal(WorldPalette.Tints[(int)TileTint.Green], r.Material.Color));
    }
}

/// <summary>Vectors equal to four places.</summary>
internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Compares the distance between the points, not each component, and a difference of exactly
    /// 1e-4 is unequal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>
    /// Constant, because vectors that count as equal must share a hash and two near ones could
    /// otherwise hash apart.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
