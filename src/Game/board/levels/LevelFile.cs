/*
 * Turns the text of a level into a LevelData, or into a list of faults when anything in it is
 * wrong. Load reads a bounded amount of a file and hands it to Parse, which checks the length and
 * gives the text to a new Reader. The Reader first sorts the lines by section, then reads the grid
 * into cells, and after that applies the cell lines, the tracks and the start, which look those
 * cells up. Its steps share one fault list and go on after a fault with a harmless default, so one
 * reading can report several mistakes. A level is made at the end if that list is still empty.
 * MoveOf and LetterOf convert between solution letters and directions.
 */
using System.Globalization;
using Vellowick.Engine;

namespace Controllers;

/// <summary>The outcome of reading a level file: the level when nothing is wrong, and every fault found.</summary>
public sealed class LevelLoad
{
    /// <summary>
    /// Each call here passes either a level with an empty fault list or null with at least one
    /// fault, and Ok relies on that: it looks at the level alone.
    /// </summary>
    internal LevelLoad(LevelData? level, IReadOnlyList<LevelFault> faults)
    {
        Level = level;
        Faults = faults;
    }

    /// <summary>The level; absent when the file has any fault.</summary>
    public LevelData? Level { get; }

    public IReadOnlyList<LevelFault> Faults { get; }

    public bool Ok => Level is not null;
}

/// <summary>
/// Reads the text form of a level (docs/levels.md): a header of <c>key = value</c> lines, a <c>[grid]</c> of cell
/// characters, <c>[cells]</c> lines with the fields a character cannot carry and <c>[tracks]</c> for blade tracks.
/// It never throws on content: it collects every fault with the file and the line.
/// </summary>
public static class LevelFile
{
    public const string Extension = ".level";

    /// <summary>The longest level text read, in characters; a real level is a few hundred.</summary>
    public const int MaxLength = 256 * 1024;

    /// <summary>A grid holds at most this many rows, and a row this many cells.</summary>
    public const int MaxGridSize = 64;

    private const string Comment = "//";
    /// <summary>
    /// The order matters as well as the letters: LetterOf uses a Direction's number as the index
    /// into this string, so the enum's values must run Up 0, Down 1, Left 2, Right 3.
    /// </summary>
    private const string Moves = "UDLR";

    /// <summary>
    /// Keys from the file are lowered before they are looked up here, so an entry with a capital
    /// letter would not be found. The unknown-key message lists them in this order.
    /// </summary>
    private static readonly string[] HeaderKeys = ["name", "world", "start", "solution", "secret_solution"];
    private static readonly string[] Sections = ["grid", "cells", "tracks"];

    /// <summary>Reads a level file; a file that cannot be read is a fault like any other. Only what a level may hold is read.</summary>
    public static LevelLoad Load(string path)
    {
        string text;
        try
        {
            using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            // One character more than the limit, so that a text that is too long arrives in Parse
            // longer than MaxLength and is refused there, instead of being cut to a length that
            // looks valid. ReadBlock keeps reading until the buffer is full or the file ends,
            // whereas Read may return early with less.
            var buffer = new char[MaxLength + 1];
            var read = reader.ReadBlock(buffer, 0, buffer.Length);
            text = new string(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LevelLoad(null, [new LevelFault(path, 0, $"cannot be read ({e.Message})")]);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Source is named in every fault and also supplies the level's name when the header gives
    /// none. A null text is a caller's error and throws; bad content comes back as faults.
    /// </summary>
    public static LevelLoad Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        // StreamReader already removes a byte order mark from a file, but a text passed in
        // directly can still carry one, and it would become part of the first header key.
        if (text.StartsWith('\uFEFF'))
            text = text[1..];
        if (text.Length > MaxLength)
        {
            var line = 1 + text.AsSpan(0, MaxLength).Count('\n');
            return new LevelLoad(null, [new LevelFault(source, line, $"the file goes on past {MaxLength} characters, more than a level may hold")]);
        }
        return new Reader(source).Read(text);
    }

    /// <summary>The move a solution letter stands for.</summary>
    public static Direction MoveOf(char letter) => char.ToUpperInvariant(letter) switch
    {
        'U' => Direction.Up,
        'D' => Direction.Down,
        'L' => Direction.Left,
        'R' => Direction.Right,
        _ => throw new ArgumentOutOfRangeException(nameof(letter), letter, "A move is one of U, D, L, R."),
    };

    /// <summary>The letter of a move, as the solution writes it.</summary>
    public static char LetterOf(Direction move) => Moves[(int)move];

    /// <summary>
    /// Holds the state of one reading. The lists and dictionaries are filled and not cleared, so
    /// each text needs its own Reader.
    /// </summary>
    private sealed class Reader(string source)
    {
        private readonly List<LevelFault> _faults = [];
        /// <summary>
        /// Each value keeps its line, so that a fault found later, when the value is interpreted,
        /// can still point at it.
        /// </summary>
        private readonly Dictionary<string, (string Value, int Line)> _header = new(StringComparer.Ordinal);
        private readonly List<(int Line, string Text)> _rows = [];
        private readonly List<(int Line, string Text)> _cellLines = [];
        private readonly List<(int Line, string Text)> _trackLines = [];
        /// <summary>
        /// Finds a cell by its position, while _order keeps the same LevelCell objects in map
        /// order. A field set through one is therefore seen through the other.
        /// </summary>
        private readonly Dictionary<Vector2Int, LevelCell> _cells = [];
        private readonly List<LevelCell> _order = [];

        // Where a missing header key or section should have been: the [grid] line, else the file's last line.
        private int _gridLine;
        private int _lastLine;

        /// <summary>
        /// Stays right only after Split has run, since Split sets both line numbers. A _gridLine of
        /// 0 means that no [grid] line was met.
        /// </summary>
        private int HeaderEnd => _gridLine > 0 ? _gridLine : _lastLine;

        private void Fault(int line, string message) => _faults.Add(new LevelFault(source, line, message));

        public LevelLoad Read(string text)
        {
            // The order of the steps below is needed. ReadGrid wants all rows collected, cell
            // lines and tracks look up the cells it makes, ReadTracks and CheckCells judge the
            // boulders as the cell lines leave them, and ReadStart searches the finished grid.
            Split(text);
            var width = ReadGrid();
            var name = _header.TryGetValue("name", out var n) ? n.Value : Path.GetFileNameWithoutExtension(source);
            var world = ReadWorld();
            var solution = ReadSolution("solution", required: true);
            var secretSolution = ReadSolution("secret_solution", required: false);
            foreach (var (line, body) in _cellLines)
                ReadCellLine(line, body);
            var tracks = ReadTracks();
            CheckCells();
            var start = ReadStart();

            // The steps return stand-by values such as 0, an empty string or cell (0, 0) after a
            // fault. This test keeps those values out of a LevelData.
            if (_faults.Count > 0)
                return new LevelLoad(null, _faults);
            var level = new LevelData
            {
                Source = source,
                Name = name,
                World = world,
                Start = start,
                Solution = solution,
                SecretSolution = secretSolution,
                Cells = _order,
                Tracks = tracks,
                Width = width,
                Height = _rows.Count,
            };
            return new LevelLoad(level, _faults);
        }

        // ------------------------------------------------------------------ lines and sections

        private void Split(string text)
        {
            // With Windows line ends reduced to a single break, one array entry is one line of the
            // file and its index + 1 is the line number.
            var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            // A text that ends in a break splits into one extra empty entry: "a\nb\n" gives 3
            // entries but has 2 lines, so that entry is not counted.
            _lastLine = text.EndsWith('\n') ? lines.Length - 1 : lines.Length;
            // Null means that no section has begun, so lines belong to the header. An empty string
            // means a refused section, whose lines are skipped without further faults.
            string? section = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < lines.Length; i++)
            {
                var line = i + 1;
                var raw = lines[i];
                // The cut is made wherever the two slashes stand, so neither a header value nor a
                // grid row can contain them.
                var cut = raw.IndexOf(Comment, StringComparison.Ordinal);
                if (cut >= 0)
                    raw = raw[..cut];
                var trimmed = raw.Trim();
                // Blank lines are dropped in the grid too: they add no row and do not shift the y
                // of the rows around them.
                if (trimmed.Length == 0)
                    continue;
                // This test comes before the section is considered, so a grid row that begins with
                // '[' and ends with ']' is read as a section line.
                if (trimmed.StartsWith('[') && trimmed.EndsWith(']'))
                {
                    section = trimmed[1..^1].Trim().ToLowerInvariant();
                    if (!Sections.Contains(section))
                    {
                        Fault(line, $"unknown section '[{section}]'; a level has [grid], [cells] and [tracks]");
                        section = "";
                    }
                    else if (!seen.Add(section))
                    {
                        // The first section of a name stands and the lines of the second are
                        // skipped; merging two grids would change the y of every row in the first.
                        Fault(line, $"a second [{section}] section; a level has one");
                        section = "";
                    }
                    else if (section == "grid")
                    {
                        _gridLine = line;
                    }
                    continue;
                }
                switch (section)
                {
                    case null:
                        ReadHeaderLine(line, trimmed);
                        break;
                    case "grid":
                        if (MisplacedInGrid(trimmed) is { } hint)
                        {
                            Fault(line, hint);
                            break;
                        }
                        if (_rows.Count == MaxGridSize)
                        {
                            Fault(line, $"the grid goes on past {MaxGridSize} rows; a level is at most {MaxGridSize} × {MaxGridSize} cells");
                            // Leaving the section here gives one fault for the whole surplus
                            // rather than one for each further row.
                            section = "";
                            break;
                        }
                        // Leading blanks are holes; trailing ones change nothing.
                        _rows.Add((line, raw.TrimEnd()));
                        break;
                    case "cells":
                        _cellLines.Add((line, trimmed));
                        break;
                    case "tracks":
                        _trackLines.Add((line, trimmed));
                        break;
                    default:
                        break; // the lines of a refused section were faulted with it
                }
            }
            if (!seen.Contains("grid"))
                Fault(_lastLine, "no [grid] section by the end of the file");
        }

        /// <summary>A line of another section left among the grid rows, which no row can be.</summary>
        private static string? MisplacedInGrid(string text)
        {
            // A colon anywhere refuses the line, so ':' cannot serve as a cell character.
            if (text.Contains(':', StringComparison.Ordinal))
                return $"'{text}' is not a grid row; 'at x,y:' lines go under [cells]";
            // An equals sign alone proves nothing, because '=' is also a track tile. The line is
            // refused only when the text before the first '=' is a known key: "start = 1,2" is
            // misplaced, while "==" has its sign at index 0 and stays a row.
            var eq = text.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && HeaderKeys.Contains(text[..eq].Trim().ToLowerInvariant()))
                return $"'{text}' is not a grid row; the header's 'key = value' lines go before [grid]";
            if (eq > 0 && text[..eq].Trim() is "track" or "loop" or "blade")
                return $"'{text}' is not a grid row; tracks go under [tracks]";
            return null;
        }

        private void ReadHeaderLine(int line, string text)
        {
            if (!TrySplitPair(text, out var key, out var value))
            {
                Fault(line, $"expected 'key = value' before the [grid], not '{text}'");
                return;
            }
            key = key.ToLowerInvariant();
            // A repeated key is a fault and the first value is kept, so later checks judge that
            // one.
            if (!HeaderKeys.Contains(key))
                Fault(line, $"unknown key '{key}'; the header takes {string.Join(", ", HeaderKeys)}");
            else if (_header.ContainsKey(key))
                Fault(line, $"'{key}' is given twice");
            else
                _header[key] = (value, line);
        }

        private static bool TrySplitPair(string text, out string key, out string value)
        {
            // Splits at the first '=', so a value may contain further ones. The key must not be
            // empty, but the value may be, and the callers decide what an empty value means.
            var eq = text.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                key = value = "";
                return false;
            }
            key = text[..eq].Trim();
            value = text[(eq + 1)..].Trim();
            return key.Length > 0;
        }

        // ------------------------------------------------------------------ header

        private int ReadWorld()
        {
            if (!_header.TryGetValue("world", out var w))
            {
                Fault(HeaderEnd, "no 'world = 0|1|2' (0 Jungle, 1 Ice, 2 Desert) before the grid");
                return 0;
            }
            // NumberStyles.None accepts digits only, so "-1" already fails to parse and just the
            // upper bound is left to test.
            if (!int.TryParse(w.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var world) || world > 2)
            {
                Fault(w.Line, $"world must be 0, 1 or 2, not '{w.Value}'");
                return 0;
            }
            return world;
        }

        private string ReadSolution(string key, bool required)
        {
            // A missing solution is a fault only when it is required, but a key that is present
            // and empty is a fault for both solutions.
            if (!_header.TryGetValue(key, out var s))
            {
                if (required)
                    Fault(HeaderEnd, $"no '{key} = ...' (the moves that complete the level, U D L R) before the grid");
                return "";
            }
            var moves = new System.Text.StringBuilder();
            foreach (var ch in s.Value)
            {
                // Blanks may group the moves, and small letters are raised: "uu r" becomes "UUR".
                if (char.IsWhiteSpace(ch))
                    continue;
                var up = char.ToUpperInvariant(ch);
                if (!Moves.Contains(up, StringComparison.Ordinal))
                {
                    Fault(s.Line, $"the {key.Replace('_', ' ')} holds '{ch}'; a move is one of U, D, L, R");
                    // Stops at the first wrong letter, so a sentence written by mistake as a
                    // solution gives one fault and not one for each letter.
                    return "";
                }
                moves.Append(up);
            }
            if (moves.Length == 0)
                Fault(s.Line, $"the {key.Replace('_', ' ')} is empty");
            return moves.ToString();
        }

        private Vector2Int ReadStart()
        {
            // A start in the header wins over any '@' in the grid, and it may name any cell that
            // holds a tile. Without it the grid must hold exactly one start tile.
            if (_header.TryGetValue("start", out var s))
            {
                if (!TryCell(s.Value, out var start))
                {
                    Fault(s.Line, $"start must be a cell 'x,y', not '{s.Value}'");
                    return default;
                }
                if (!_cells.ContainsKey(start))
                    Fault(s.Line, $"the start cell {start} holds no tile");
                return start;
            }
            var starts = _order.Where(c => c.Kind == TileKind.Start).ToList();
            if (starts.Count == 1)
                return starts[0].Cell;
            // With rows present the fault points at the first of them, where an '@' could be
            // added; otherwise at the end of the header.
            if (starts.Count == 0)
                Fault(_rows.Count > 0 ? _rows[0].Line : HeaderEnd, "no start: put one '@' in the grid or give 'start = x,y'");
            else
                Fault(starts[1].Line, $"{starts.Count} start tiles '@' and no 'start = x,y' to say which one");
            return default;
        }

        // ------------------------------------------------------------------ grid

        private int ReadGrid()
        {
            var width = 0;
            for (var r = 0; r < _rows.Count; r++)
            {
                var (line, text) = _rows[r];
                // The file's first row is the top of the map and has the highest y. With 5 rows, r
                // = 0 gives y = 4 and the last row gives y = 0, so "at 2,0" means the third
                // character of the bottom row.
                var y = _rows.Count - 1 - r;
                if (text.Length > MaxGridSize)
                {
                    Fault(line, $"the row is {text.Length} cells wide; a level is at most {MaxGridSize} × {MaxGridSize} cells");
                    // The cells of a row that is too wide are not made, but the other rows keep
                    // their y because it comes from the row's index. Cell lines that name a cell
                    // of the skipped row will add faults of their own.
                    continue;
                }
                width = Math.Max(width, text.Length);
                for (var x = 0; x < text.Length; x++)
                {
                    var ch = text[x];
                    if (TileKinds.Holes.Contains(ch, StringComparison.Ordinal))
                        continue;
                    if (!TileKinds.TryFromSymbol(ch, out var info, out var shorthand))
                    {
                        Fault(line, $"unknown cell character '{Show(ch)}' in column {x + 1}");
                        continue;
                    }
                    var cell = new LevelCell(info.Kind, new Vector2Int(x, y), line);
                    // The shorthand sets the cell's first values. A shorthand not listed here
                    // leaves the cell with its defaults.
                    switch (shorthand)
                    {
                        case "open":
                            cell.Open = true;
                            break;
                        case "absorbs":
                            cell.CanAbsorbBoulder = true;
                            break;
                        case "coin":
                            cell.HasCoin = true;
                            break;
                        case "boulder":
                            cell.HasBoulder = true;
                            break;
                        case "coin+boulder":
                            cell.HasCoin = true;
                            cell.HasBoulder = true;
                            break;
                        case "secret":
                            cell.PreferredForSecret = true;
                            break;
                    }
                    // Add cannot meet a duplicate, since every pair of row and column is visited
                    // once.
                    _cells.Add(cell.Cell, cell);
                    _order.Add(cell);
                }
            }
            // A [grid] without any row is not reported here; ReadStart faults it, because no cell
            // can then be the start.
            if (_rows.Count > 0 && _order.Count == 0)
                Fault(_rows[0].Line, "the grid holds no tile");
            return width;
        }

        private static string Show(char ch) => ch == '\t' ? "tab" : ch.ToString();

        // ------------------------------------------------------------------ cell lines

        private readonly HashSet<(Vector2Int, string)> _setKeys = [];

        private void ReadCellLine(int line, string text)
        {
            // When the text starts with "at ", the first colon lies at index 3 or later, so the
            // slice below is valid even for "at :", which yields an empty cell and a fault.
            var colon = text.IndexOf(':', StringComparison.Ordinal);
            if (!text.StartsWith("at ", StringComparison.Ordinal) || colon < 0)
            {
                Fault(line, $"expected 'at x,y: key = value', not '{text}'");
                return;
            }
            var where = text[3..colon].Trim();
            if (!TryCell(where, out var at))
            {
                Fault(line, $"'{where}' is not a cell 'x,y'");
                return;
            }
            if (!_cells.TryGetValue(at, out var cell))
            {
                Fault(line, $"no tile at {at}");
                return;
            }
            // Several fields may share a line, as in "at 3,2: timer = 5; tint = blue". Empty parts
            // are skipped, so a closing semicolon does no harm.
            foreach (var part in text[(colon + 1)..].Split(';'))
            {
                var pair = part.Trim();
                if (pair.Length == 0)
                    continue;
                if (!TrySplitPair(pair, out var key, out var value))
                {
                    Fault(line, $"expected 'key = value', not '{pair}'");
                    continue;
                }
                key = key.ToLowerInvariant();
                if (!cell.Info.Takes(key))
                {
                    // Looks through the public constants of CellKeys to tell a key that belongs to
                    // another kind from a misspelt one. The cast requires those constants to be
                    // strings.
                    var known = typeof(CellKeys).GetFields().Any(f => f.IsLiteral && (string?)f.GetRawConstantValue() == key);
                    Fault(line, known ? $"'{key}' does not apply to a {cell.Info.ClassName}" : $"unknown key '{key}'");
                    continue;
                }
                // The set spans all cell lines, so a cell may have several lines but each key
                // once. Grid shorthand is not recorded in it, which lets "coin = false" override a
                // coin given by the character.
                if (!_setKeys.Add((at, key)))
                {
                    Fault(line, $"'{key}' is set twice for {at}");
                    continue;
                }
                Apply(line, cell, key, value);
            }
        }

        /// <summary>
        /// Stores one value that the cell's kind is known to take. A key without a case here sets
        /// nothing, so a new constant in CellKeys needs one as well.
        /// </summary>
        private void Apply(int line, LevelCell cell, string key, string value)
        {
            switch (key)
            {
                case CellKeys.Coin:
                    Bool(v => cell.HasCoin = v);
                    break;
                case CellKeys.Boulder:
                    Bool(v => cell.HasBoulder = v);
                    break;
                case CellKeys.Secret:
                    Bool(v => cell.PreferredForSecret = v);
                    break;
                case CellKeys.Absorbs:
                    Bool(v => cell.CanAbsorbBoulder = v);
                    break;
                case CellKeys.Open:
                    Bool(v => cell.Open = v);
                    break;
                case CellKeys.SpawnsSecret:
                    Bool(v => cell.SpawnsSecret = v);
                    break;
                case CellKeys.Lethal:
                    Bool(v => cell.Lethal = v);
                    break;
                case CellKeys.Lit:
                    Bool(v => cell.Lit = v);
                    break;
                case CellKeys.Clockwise:
                    Bool(v => cell.Clockwise = v);
                    break;
                case CellKeys.Rotates:
                    Bool(v => cell.Rotates = v);
                    break;
                case CellKeys.Active:
                    Bool(v => cell.Active = v);
                    break;
                case CellKeys.Hold:
                    Bool(v => cell.Hold = v);
                    break;
                case CellKeys.StopAtEnd:
                    Bool(v => cell.StopAtEnd = v);
                    break;
                case CellKeys.WaitForBounce:
                    Bool(v => cell.WaitForBounce = v);
                    break;
                case CellKeys.Timer:
                    // At least 1, because CheckCells reads a timer of 0 as not given.
                    Count(v => cell.Timer = v, min: 1);
                    break;
                case CellKeys.Presses:
                    Count(v => cell.Presses = v, min: 0);
                    break;
                case CellKeys.Distance:
                    Count(v => cell.Distance = v, min: 1);
                    break;
                case CellKeys.Tint:
                    // Enum.TryParse also understands digits, so "1" would pass as a colour without
                    // the IsDigit test. An empty value fails the parse first, so value[0] is not
                    // reached.
                    if (Enum.TryParse<TileTint>(value, ignoreCase: true, out var tint) && Enum.IsDefined(tint) && !char.IsDigit(value[0]))
                        cell.Tint = tint;
                    else
                        Fault(line, $"tint must be Red, Blue, Purple or Green, not '{value}'");
                    break;
                case CellKeys.Direction:
                    if (Enum.TryParse<Direction>(value, ignoreCase: true, out var dir) && Enum.IsDefined(dir) && !char.IsDigit(value[0]))
                        cell.Direction = dir;
                    else
                        Fault(line, $"direction must be Up, Down, Left or Right, not '{value}'");
                    break;
                case CellKeys.Targets:
                    // Blanks separate the targets, so a target must be written without any inside:
                    // "3, 4" falls apart into "3," and "4", and both are faulted.
                    foreach (var token in value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (TryCell(token, out var target))
                            cell.Targets.Add(target);
                        else
                            Fault(line, $"target '{token}' is not a cell 'x,y'");
                    }
                    // Whether the targets exist and can be switched is checked later in
                    // CheckCells, which needs this line number to point at the cell line instead
                    // of the grid row.
                    if (cell.Targets.Count > 0)
                        _targetLines[cell] = line;
                    break;
            }

            // The value must match exactly; "True" is refused.
            void Bool(Action<bool> set)
            {
                if (value is "true" or "false")
                    set(value == "true");
                else
                    Fault(line, $"'{key}' must be true or false, not '{value}'");
            }

            void Count(Action<int> set, int min)
            {
                // Digits only: a sign, a fraction or a number too large for an int fails the parse
                // and ends in the same fault as one below the minimum.
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min)
                    set(n);
                else
                    Fault(line, $"'{key}' must be a whole number of at least {min}, not '{value}'");
            }
        }

        /// <summary>
        /// Keyed by the LevelCell object itself, which compares by reference.
        /// </summary>
        private readonly Dictionary<LevelCell, int> _targetLines = [];

        /// <summary>What a kind needs and what a button may switch.</summary>
        private void CheckCells()
        {
            foreach (var cell in _order)
            {
                var info = cell.Info;
                if (cell.Kind == TileKind.TimerButton && cell.Timer == 0)
                    Fault(cell.Line, $"the timer button at {cell.Cell} needs 'timer = steps'");
                if (info.Keys.Contains(CellKeys.Direction) && cell.Direction is null)
                    Fault(cell.Line, $"the {info.ClassName} at {cell.Cell} needs 'direction = Up|Down|Left|Right'");
                // Judges the final fields. Open starts as false and Lethal as true, so a door or
                // spikes with a boulder are refused unless the file sets them otherwise; a button
                // is refused whatever its fields.
                if (cell.HasBoulder && BoulderCannotStart(cell) is { } where)
                    Fault(cell.Line, $"a boulder cannot start on {where} at {cell.Cell}");
                if (!_targetLines.TryGetValue(cell, out var line))
                    continue;
                foreach (var target in cell.Targets)
                {
                    if (!_cells.TryGetValue(target, out var t))
                        Fault(line, $"target {target} holds no tile");
                    else if (!t.Info.Toggleable)
                        Fault(line, $"target {target} is a {t.Info.ClassName}, which buttons cannot switch");
                }
            }
        }

        /// <summary>Where a level cannot begin with a boulder: a button would be held without ever being pressed.</summary>
        private static string? BoulderCannotStart(LevelCell cell) => cell.Kind switch
        {
            _ when cell.Info.Button => $"the {cell.Info.ClassName}",
            TileKind.Door when !cell.Open => "the closed door",
            TileKind.Spikes when cell.Lethal => "raised spikes",
            _ => null,
        };

        // ------------------------------------------------------------------ tracks

        private List<LevelTrack> ReadTracks()
        {
            var tracks = new List<LevelTrack>();
            // Remembers which track owns a cell. One dictionary for all tracks catches both a cell
            // shared by two tracks and a cell repeated within one.
            var onTrack = new Dictionary<Vector2Int, LevelTrack>();
            foreach (var (line, text) in _trackLines)
            {
                if (!TrySplitPair(text, out var key, out var value) || key is not ("track" or "loop" or "blade"))
                {
                    Fault(line, $"expected 'track = x,y x,y ...', 'loop = x,y x,y ...' or 'blade = x,y', not '{text}'");
                    continue;
                }
                if (key is "track" or "loop")
                {
                    var track = new LevelTrack(line, closed: key == "loop");
                    // Added before its cells are checked, so that a blade line below a faulty
                    // track is still matched with that track.
                    tracks.Add(track);
                    foreach (var token in value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (!TryCell(token, out var c))
                        {
                            Fault(line, $"'{token}' is not a cell 'x,y'");
                            continue;
                        }
                        if (!_cells.TryGetValue(c, out var cell) || !cell.Info.OnTrack)
                            Fault(line, $"track cell {c} is not a track tile ('=', '%' or '&')");
                        else if (!onTrack.TryAdd(c, track))
                            Fault(line, $"track cell {c} is already on a track");
                        // The squared distance is 1 only for a step up, down, left or right. A
                        // diagonal gives 1 + 1 = 2 and a repeated cell gives 0, and both are
                        // refused.
                        if (track.Cells.Count > 0 && (c - track.Cells[^1]).SqrMagnitude != 1)
                            Fault(line, $"track cells {track.Cells[^1]} and {c} are not neighbours");
                        // A faulted cell is appended too, so the next one is compared with the
                        // cell written before it and a single mistake does not also break the
                        // chain.
                        track.Cells.Add(c);
                    }
                    // The count is tested before the closing step, since a loop of two
                    // neighbouring cells would pass that step. The smallest ring on the grid is a
                    // 2 × 2 block of four cells.
                    if (track.Cells.Count == 0)
                        Fault(line, "a track needs its cells");
                    else if (track.Closed && track.Cells.Count < 4)
                        Fault(line, "a loop needs at least four cells");
                    else if (track.Closed && (track.Cells[0] - track.Cells[^1]).SqrMagnitude != 1)
                        Fault(line, $"the loop's last cell {track.Cells[^1]} and its first {track.Cells[0]} are not neighbours");
                    continue;
                }
                // A blade belongs to the nearest track line above it, so the order of the lines in
                // [tracks] matters. The test for an empty list guards the tracks[^1] that follows
                // it.
                if (!TryCell(value, out var at))
                    Fault(line, $"'{value}' is not a cell 'x,y'");
                else if (tracks.Count == 0 || !tracks[^1].Cells.Contains(at))
                    Fault(line, $"blade {at} is not on the track above it");
                else if (tracks[^1].Blades.Count > 0)
                    Fault(line, $"a second blade on the track of line {tracks[^1].Line}; a track carries one");
                else
                    tracks[^1].Blades.Add(at);
            }
            // The reverse check, from the grid to the tracks: the loop above proves that track
            // cells are track tiles, and this one that no track tile was left out.
            foreach (var cell in _order)
            {
                if (cell.Info.OnTrack && !onTrack.ContainsKey(cell.Cell))
                    Fault(cell.Line, $"track tile {cell.Cell} is on no track");
                if (cell.HasBoulder && onTrack.TryGetValue(cell.Cell, out var track) && track.Blades.Contains(cell.Cell))
                    Fault(cell.Line, $"a boulder cannot start on the blade at {cell.Cell}");
            }
            return tracks;
        }

        /// <summary>
        /// Reads "x,y" for every cell written in the file. Blanks around the numbers are allowed,
        /// and so is a sign, so "-1,2" is reported as a cell without a tile and not as badly
        /// written. In "1,2,3" the part after the first comma is no number, and the text is
        /// refused.
        /// </summary>
        private static bool TryCell(string text, out Vector2Int cell)
        {
            cell = default;
            var comma = text.IndexOf(',', StringComparison.Ordinal);
            if (comma < 0)
                return false;
            const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
            if (!int.TryParse(text[..comma], style, CultureInfo.InvariantCulture, out var x)
                || !int.TryParse(text[(comma + 1)..], style, CultureInfo.InvariantCulture, out var y))
                return false;
            cell = new Vector2Int(x, y);
            return true;
        }
    }
}
