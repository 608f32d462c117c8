using Tomlyn;
using Tomlyn.Model;

namespace SaveManager;

/// <summary>
/// The save record as TOML text, keyed by the record's field names. Masks are written as the signed reading of
/// their 64 bits so every mask survives the trip; a value of the wrong kind fails the whole parse.
/// </summary>
public static class SaveToml
{
    public static string Write(SaveData data)
    {
        var root = new TomlTable
        {
            ["WorldDatas"] = TablesOrEmpty(data.WorldDatas.Select(w => new TomlTable
            {
                ["UnlockedLevels"] = unchecked((long)w.UnlockedLevels),
                ["UnlockedSecrets"] = unchecked((long)w.UnlockedSecrets),
                ["BestScores"] = IntArray(w.BestScores),
            })),
            ["LastPlayedLevel"] = (long)data.LastPlayedLevel,
            ["LastPlayedWorld"] = (long)data.LastPlayedWorld,
            ["SerializedAchievementDatas"] = TablesOrEmpty(data.SerializedAchievementDatas.Select(a => new TomlTable
            {
                ["AchievementId"] = a.AchievementId.ToString(),
                ["Flags"] = (long)a.Flags,
                ["Progress"] = (long)a.Progress,
                ["Completed"] = a.Completed,
            })),
            ["GameStartedOnce"] = data.GameStartedOnce,
        };
        return TomlSerializer.Serialize(root);
    }

    /// <summary>Parses stored text; throws <see cref="FormatException"/> (or the parser's error) on bad input.</summary>
    public static SaveData Read(string text)
    {
        var root = TomlSerializer.Deserialize<TomlTable>(text) ?? throw new FormatException("Empty TOML document.");
        var data = new SaveData();
        if (root.TryGetValue("WorldDatas", out var worlds))
            data.WorldDatas = Tables(worlds, "WorldDatas").Select(ReadWorld).ToList();
        if (root.TryGetValue("LastPlayedLevel", out var level))
            data.LastPlayedLevel = Int(level, "LastPlayedLevel");
        if (root.TryGetValue("LastPlayedWorld", out var world))
            data.LastPlayedWorld = Int(world, "LastPlayedWorld");
        if (root.TryGetValue("SerializedAchievementDatas", out var achievements))
            data.SerializedAchievementDatas = Tables(achievements, "SerializedAchievementDatas").Select(ReadAchievement).ToList();
        if (root.TryGetValue("GameStartedOnce", out var started))
            data.GameStartedOnce = Bool(started, "GameStartedOnce");
        return data;
    }

    private static WorldData ReadWorld(TomlTable t)
    {
        var w = new WorldData();
        if (t.TryGetValue("UnlockedLevels", out var levels))
            w.UnlockedLevels = unchecked((ulong)Long(levels, "UnlockedLevels"));
        if (t.TryGetValue("UnlockedSecrets", out var secrets))
            w.UnlockedSecrets = unchecked((ulong)Long(secrets, "UnlockedSecrets"));
        if (t.TryGetValue("BestScores", out var scores))
        {
            if (scores is not TomlArray array)
                throw new FormatException("BestScores must be an array of integers.");
            w.BestScores = array.Select(v => Int(v, "BestScores")).ToList();
        }
        return w;
    }

    private static AchievementData ReadAchievement(TomlTable t)
    {
        var a = new AchievementData();
        if (t.TryGetValue("AchievementId", out var id))
        {
            if (id is not string name || !Enum.GetNames<AchievementId>().Contains(name))
                throw new FormatException($"Unknown achievement '{id}'.");
            a.AchievementId = Enum.Parse<AchievementId>(name);
        }
        if (t.TryGetValue("Flags", out var flags))
        {
            var v = Long(flags, "Flags");
            if (v is < 0 or > uint.MaxValue)
                throw new FormatException("Flags is out of range.");
            a.Flags = (uint)v;
        }
        if (t.TryGetValue("Progress", out var progress))
            a.Progress = Int(progress, "Progress");
        if (t.TryGetValue("Completed", out var completed))
            a.Completed = Bool(completed, "Completed");
        return a;
    }

    private static object TablesOrEmpty(IEnumerable<TomlTable> tables)
    {
        var array = new TomlTableArray();
        foreach (var t in tables)
            array.Add(t);
        // An empty array of tables would vanish from the text; an empty inline array keeps the key.
        return array.Count == 0 ? new TomlArray() : array;
    }

    private static TomlArray IntArray(IEnumerable<int> values)
    {
        var array = new TomlArray();
        foreach (var v in values)
            array.Add((long)v);
        return array;
    }

    private static IEnumerable<TomlTable> Tables(object value, string key) => value switch
    {
        TomlTableArray tables => tables,
        TomlArray array when array.All(x => x is TomlTable) => array.Cast<TomlTable>(),
        _ => throw new FormatException($"{key} must be an array of tables."),
    };

    private static long Long(object? value, string key) =>
        value is long l ? l : throw new FormatException($"{key} must be an integer.");

    private static int Int(object? value, string key)
    {
        var l = Long(value, key);
        return l is < int.MinValue or > int.MaxValue ? throw new FormatException($"{key} is out of range.") : (int)l;
    }

    private static bool Bool(object? value, string key) =>
        value is bool b ? b : throw new FormatException($"{key} must be true or false.");
}
