/*
 * Turns the TOML world catalogue into checked, in-memory world records and names the scenes that
 * go with them. The first use of the shared catalogue loads the file and parses it, and the result
 * is kept until it is replaced or reset. Parsing goes world by world and stops at the first fault,
 * so a catalogue that comes out of it is complete. The level flow relies on its counts to tell
 * when a level or world lies past the last.
 */
using Tomlyn;
using Tomlyn.Model;
using Vellowick.Engine;

/// <summary>The fixed names of the game's scenes.</summary>
public static class SceneLoadHelper
{
    public const string BootstrapperSceneName = "Bootstrapper";
    public const string MainMenuSceneName = "MainMenu";
    public const string GameSceneName = "Game";

    /// <summary>
    /// World 2 gives "WorldLevels-2". The level flow builds the name here both to load and to
    /// unload a world, so the two match.
    /// </summary>
    public static string GetWorldLevelsSceneName(int worldIndex) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "WorldLevels-{0}", worldIndex);
}

/// <summary>
/// One world's entry. As filled by the parser, LevelFiles and MinStepsPerLevel run in parallel, one
/// item per level, and LevelCount is their shared length.
/// </summary>
public class RuntimeWorldInfo
{
    public int WorldIndex;
    public string WorldLocalizationKey = "";
    public int MaxStepsForTrophy;
    public int LevelCount;
    public int[] MinStepsPerLevel = [];

    /// <summary>The level files of the world, in level order (names under content/levels).</summary>
    public string[] LevelFiles = [];
}

/// <summary>The world catalogue: how many worlds and levels there are, their titles and step limits.</summary>
public class RuntimeWorldLevels
{
    public const int MaxLevelsPerWorld = 64;
    public const string FileName = "worlds.toml";

    private static RuntimeWorldLevels? _loaded;

    public RuntimeWorldInfo[] Worlds = [];

    public int WorldCount => Worlds.Length;

    public RuntimeWorldInfo this[int index] => Worlds[index];

    /// <summary>The game's catalogue from content/, read once.</summary>
    public static RuntimeWorldLevels Default
    {
        // A load that throws leaves the field null, so the next use tries again. Setting null also
        // forces a fresh read.
        get => _loaded ??= Load(ContentFolder.PathOf(FileName));
        set => _loaded = value;
    }

    // A catalogue put in place of the game's own goes; the next use reads content/ again.
    internal static void ResetStatics() => _loaded = null;

    /// <summary>
    /// Errors in reading the file itself pass through unchanged; only faults in its content become
    /// FormatException.
    /// </summary>
    public static RuntimeWorldLevels Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads and checks the catalogue; a fault throws <see cref="FormatException"/> naming the source.</summary>
    public static RuntimeWorldLevels Parse(string text, string source)
    {
        TomlTable root;
        try
        {
            root = TomlSerializer.Deserialize<TomlTable>(text) ?? new TomlTable();
        }
        catch (TomlException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
        // The key must hold an array of tables, so a single [world] table is refused as well as a
        // missing one.
        if (!root.TryGetValue("world", out var worldsValue) || worldsValue is not TomlTableArray tables)
            throw new FormatException($"{source}: no [[world]] tables.");

        var worlds = new List<RuntimeWorldInfo>();
        foreach (var t in tables)
        {
            // The position of the entry being read, from 0. It labels the error messages and is
            // the index the entry must state.
            var n = worlds.Count;
            string Where(string key) => $"{source}: world {n}, {key}";
            // ToArray runs the checks on each item here, so a bad file name or step count throws
            // before the checks on the whole world below.
            var info = new RuntimeWorldInfo
            {
                WorldIndex = (int)Integer(t, "index", Where),
                WorldLocalizationKey = Text(t, "title", Where),
                MaxStepsForTrophy = (int)Integer(t, "trophy_steps", Where),
                LevelFiles = Array(t, "levels", Where).Select(v => LevelFile(v, text, source, n)).ToArray(),
                MinStepsPerLevel = Array(t, "min_steps", Where).Select(v => v is long l && l is > 0 and < SaveManager.SaveHolder.MaxSteps ? (int)l : throw new FormatException(Where("min_steps") + " must be positive step counts")).ToArray(),
            };
            info.LevelCount = info.LevelFiles.Length;
            if (info.WorldIndex != n)
                throw new FormatException($"{Where("index")} is {info.WorldIndex}; worlds must be listed in order from 0.");
            if (info.LevelCount == 0 || info.LevelCount > MaxLevelsPerWorld)
                throw new FormatException($"{Where("levels")}: a world holds 1 to {MaxLevelsPerWorld} levels, not {info.LevelCount}.");
            if (info.MinStepsPerLevel.Length != info.LevelCount)
                throw new FormatException($"{Where("min_steps")}: {info.MinStepsPerLevel.Length} counts for {info.LevelCount} levels.");
            // Minimum steps of 5 and 7 need a trophy limit of at least 12; with 11 the trophy
            // could not be reached even by perfect play.
            if (info.MaxStepsForTrophy < info.MinStepsPerLevel.Sum())
                throw new FormatException($"{Where("trophy_steps")} ({info.MaxStepsForTrophy}) is below the sum of the minimum steps ({info.MinStepsPerLevel.Sum()}).");
            worlds.Add(info);
        }
        return new RuntimeWorldLevels { Worlds = [.. worlds] };
    }

    // A level is a file under levels/: nothing the catalogue names may open another file.
    private static string LevelFile(object? value, string text, string source, int world)
    {
        if (value is not string name)
            throw new FormatException($"{source}: world {world}, levels must be level file names");
        // A non-null result is the reason for refusal, and it goes into the message with the line
        // found for the name.
        if (DataPaths.Refusal(name) is { } why)
            throw new FormatException($"{source}:{DataPaths.LineOf(text, name)}: world {world}, levels: '{name}' {why}; a level is a file under levels/.");
        return name;
    }

    /// <summary>
    /// TOML integers arrive as long, so a value written as 3.0 or "3" is refused, not converted.
    /// </summary>
    private static long Integer(TomlTable t, string key, Func<string, string> where) =>
        t.TryGetValue(key, out var v) && v is long l ? l : throw new FormatException(where(key) + " must be an integer.");

    /// <summary>
    /// An empty text is refused just like a missing key.
    /// </summary>
    private static string Text(TomlTable t, string key, Func<string, string> where) =>
        t.TryGetValue(key, out var v) && v is string s && s.Length > 0 ? s : throw new FormatException(where(key) + " must be a text.");

    /// <summary>
    /// An empty array passes here; the level count check in Parse is what refuses a world without
    /// levels.
    /// </summary>
    private static TomlArray Array(TomlTable t, string key, Func<string, string> where) =>
        t.TryGetValue(key, out var v) && v is TomlArray a ? a : throw new FormatException(where(key) + " must be an array.");
}
