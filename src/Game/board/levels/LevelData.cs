using Vellowick.Engine;

namespace Controllers;

/// <summary>
/// A level as its file describes it, before any scene object exists: the cells in map order, the start, the
/// tracks and the known solution. <see cref="LevelFile"/> makes it; the level content builder turns it into tiles.
/// </summary>
public sealed class LevelData
{
    /// <summary>Where the level came from (its file), named in every fault.</summary>
    public string Source { get; init; } = "";

    public string Name { get; init; } = "";

    /// <summary>The world whose look the level takes: 0 Jungle, 1 Ice, 2 Desert.</summary>
    public int World { get; init; }

    public Vector2Int Start { get; init; }

    /// <summary>The known solution, one letter (U, D, L, R) per move.</summary>
    public string Solution { get; init; } = "";

    /// <summary>A second known solution that finds the level's secret coin on the way; empty when the level has none.</summary>
    public string SecretSolution { get; init; } = "";

    /// <summary>The cells that hold a tile, in map order: row by row from the file's first grid row, left to right.</summary>
    public IReadOnlyList<LevelCell> Cells { get; init; } = [];

    public IReadOnlyList<LevelTrack> Tracks { get; init; } = [];

    /// <summary>The grid's size in cells (the longest row, the number of rows).</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>The solution as moves.</summary>
    public IReadOnlyList<Direction> SolutionMoves => [.. Solution.Select(LevelFile.MoveOf)];

    public IReadOnlyList<Direction> SecretSolutionMoves => [.. SecretSolution.Select(LevelFile.MoveOf)];

    public LevelCell? CellAt(Vector2Int cell) => Cells.FirstOrDefault(c => c.Cell == cell);
}

/// <summary>One tile of a level with every authored field a kind may take; a kind reads the ones it has.</summary>
public sealed class LevelCell
{
    public LevelCell(TileKind kind, Vector2Int cell, int line)
    {
        Kind = kind;
        Cell = cell;
        Line = line;
    }

    public TileKind Kind { get; }

    public Vector2Int Cell { get; }

    /// <summary>The file line of the cell's grid row.</summary>
    public int Line { get; }

    public TileKindInfo Info => TileKinds.Of(Kind);

    public bool HasCoin { get; set; }

    public bool HasBoulder { get; set; }

    public bool PreferredForSecret { get; set; }

    public bool CanAbsorbBoulder { get; set; }

    /// <summary>A finish or treasure that is open from the start; a door or track door that starts lowered.</summary>
    public bool Open { get; set; }

    /// <summary>A button's colour, shared with its targets.</summary>
    public TileTint Tint { get; set; } = TileTint.Red;

    /// <summary>A button's targets, in the order they are switched.</summary>
    public List<Vector2Int> Targets { get; } = [];

    public bool SpawnsSecret { get; set; }

    /// <summary>A timer button's steps.</summary>
    public int Timer { get; set; }

    /// <summary>The presses a door needs before it switches.</summary>
    public int Presses { get; set; }

    public bool Lethal { get; set; } = true;

    public bool Lit { get; set; }

    /// <summary>Where a dart, flame or wind trap points.</summary>
    public Direction? Direction { get; set; }

    /// <summary>The cells a dart trap examines, its own included.</summary>
    public int Distance { get; set; } = 10;

    public bool Clockwise { get; set; } = true;

    public bool Rotates { get; set; } = true;

    public bool Active { get; set; } = true;

    /// <summary>A track button that lets go when the character or the blade leaves.</summary>
    public bool Hold { get; set; }

    public bool StopAtEnd { get; set; }

    /// <summary>A spring lets a move wait until its bounce is back at the bottom.</summary>
    public bool WaitForBounce { get; set; }
}

/// <summary>
/// A blade track: its cells from first to last (each linked to the next; a closed track links its last cell back
/// to its first) and the cell its blade starts on.
/// </summary>
public sealed class LevelTrack
{
    public LevelTrack(int line, bool closed = false)
    {
        Line = line;
        Closed = closed;
    }

    public int Line { get; }

    /// <summary>The track is a loop: its last cell leads on to its first.</summary>
    public bool Closed { get; }

    public List<Vector2Int> Cells { get; } = [];

    public List<Vector2Int> Blades { get; } = [];
}

/// <summary>One thing wrong with a level: the file, the line (0 for the file as a whole) and what is wrong.</summary>
public sealed record LevelFault(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}
